using Midline.Engine.Rendering;

namespace Midline.Desktop.Art;

/// <summary>Draws one picture through a brush.</summary>
public delegate void SpritePainter(SpriteBrush brush);

/// <summary>
/// The game's pictures by id ("animal/lion"), each drawn by code. An id without art gets a readable stand-in:
/// a rounded box with the initial of the id's last part, so a missing picture is obvious but not broken.
/// </summary>
public sealed class SpriteArt
{
    private readonly Dictionary<string, SpritePainter> _painters = new(StringComparer.Ordinal);

    /// <summary>Every registered id.</summary>
    public IReadOnlyCollection<string> Ids => _painters.Keys;

    /// <summary>The registry with the game's built-in pictures.</summary>
    public static SpriteArt CreateDefault()
    {
        var art = new SpriteArt();
        BasicArt.Register(art);
        AnimalArt.Register(art);
        RoleIconArt.Register(art);
        HandArt.Register(art);
        GameIconArt.Register(art);
        return art;
    }

    /// <summary>Adds or replaces the art of an id.</summary>
    public SpriteArt Register(string id, SpritePainter painter)
    {
        _painters[id] = painter;
        return this;
    }

    /// <summary>True when the id has art of its own.</summary>
    public bool Has(string id) => _painters.ContainsKey(id);

    /// <summary>Draws the picture of an id, or the stand-in.</summary>
    public void Draw(string id, SpriteBrush brush)
    {
        if (_painters.TryGetValue(id, out var painter))
        {
            painter(brush);
            return;
        }
        DrawStandIn(id, brush);
    }

    /// <summary>The letter the stand-in shows for an id: the first letter or digit of its last part.</summary>
    public static string Initial(string id)
    {
        var last = id.TrimEnd('/');
        var slash = last.LastIndexOf('/');
        last = slash >= 0 ? last[(slash + 1)..] : last;
        foreach (var ch in last)
        {
            if (char.IsLetterOrDigit(ch))
            {
                return char.ToUpperInvariant(ch).ToString();
            }
        }
        return "?";
    }

    private static void DrawStandIn(string id, SpriteBrush brush)
    {
        var box = new Rgba(120, 130, 150);
        brush.Fill(ShapeKind.RoundedBox, 0, 0, 1, 1, box, outline: new Rgba(40, 44, 52));
        var letter = box.Tint(brush.Tint);
        var light = (letter.R * 299 + letter.G * 587 + letter.B * 114) / 1000 > 140;
        var ink = light ? new Rgba(20, 22, 28) : Rgba.White;
        // The ink is drawn untinted so the letter stays readable on any tint.
        brush.WithTint(Rgba.White).Text(Initial(id), 0, 0.02f, 0.6f * MathF.Min(1, brush.Size.X / brush.Size.Y), ink);
    }
}
