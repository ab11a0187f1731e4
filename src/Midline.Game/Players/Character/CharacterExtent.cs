using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;

namespace Midline.Game.Players;

/// <summary>
/// The world box a character takes on screen: its body and animal, its rings and marks, its name tag and pointer
/// (the pictures that follow it as objects of their own included). The heading cue, which reaches far ahead only
/// while a turn key is held, is left out.
/// </summary>
public static class CharacterExtent
{
    /// <summary>Name of the child left out of the box.</summary>
    public const string HeadingCueName = "HeadingCue";

    /// <summary>The box of everything drawn of the character now, world units.</summary>
    public static (Vector2 Min, Vector2 Max) Of(GameObject character) => Of(character, FollowersOf(character));

    /// <summary>The box of the character and the given followers of it (see <see cref="FollowersOf"/>), world units.</summary>
    public static (Vector2 Min, Vector2 Max) Of(GameObject character, IReadOnlyList<GameObject> followers)
    {
        var at = character.DrawnPosition;
        var box = (Min: at, Max: at);
        Add(character, ref box);
        foreach (var follower in followers)
        {
            if (!follower.IsDestroyed)
            {
                Add(follower, ref box);
            }
        }
        return box;
    }

    /// <summary>The objects of their own that follow the character: its name tag, animal picture and pointer.</summary>
    public static IReadOnlyList<GameObject> FollowersOf(GameObject character) =>
        character.Scene.FindComponents<FollowCharacter>().Where(f => f.target == character).Select(f => f.gameObject).ToList();

    private static void Add(GameObject o, ref (Vector2 Min, Vector2 Max) box)
    {
        if (!o.ActiveInHierarchy || o.Name == HeadingCueName)
        {
            return;
        }
        var at = o.DrawnPosition;
        var scale = new Vector2(MathF.Abs(o.LocalScale.X), MathF.Abs(o.LocalScale.Y));
        foreach (var part in o.Components)
        {
            switch (part)
            {
                case SpriteRenderer { rendererEnabled: true, Enabled: true } r:
                    var size = r.size * scale;
                    // A picture that turns may stand any way round: its longer side counts both ways.
                    var half = r.rotates ? new Vector2(MathF.Max(size.X, size.Y) / 2) : size / 2;
                    Grow(ref box, r.CentreAt(at, o.Rotation), half);
                    break;
                case TextRenderer { Enabled: true } t when t.text.Length > 0:
                    Grow(ref box, at + t.offset, new Vector2(t.EstimatedWidth, t.EstimatedHeight) / 2);
                    break;
            }
        }
        foreach (var child in o.Children)
        {
            Add(child, ref box);
        }
    }

    private static void Grow(ref (Vector2 Min, Vector2 Max) box, Vector2 centre, Vector2 half)
    {
        box.Min = Vector2.Min(box.Min, centre - half);
        box.Max = Vector2.Max(box.Max, centre + half);
    }
}
