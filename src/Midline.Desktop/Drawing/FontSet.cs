using System.Numerics;
using Raylib_cs;

namespace Midline.Desktop.Drawing;

/// <summary>
/// The game's TrueType faces, rasterised on demand at a few pixel sizes. Text is drawn from the smallest
/// rasterised size at or above the wanted size, so it only ever shrinks a little and stays crisp at any
/// window size. Without the font files the built-in font stands in.
/// </summary>
public sealed class FontSet : IDisposable
{
    private static readonly int[] RasterSizes = [14, 20, 28, 40, 56, 80, 112, 160];
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<(bool Bold, int Size), Font> _loaded = new();

    private FontSet(string? regularPath, string? boldPath)
    {
        _regularPath = regularPath;
        _boldPath = boldPath;
    }

    /// <summary>True when the TrueType files were found; otherwise the built-in font is used.</summary>
    public bool HasTrueType => _regularPath != null;

    /// <summary>Finds the fonts in the program's Assets folder. Needs an open window.</summary>
    public static FontSet FromAssets(string assetsFolder)
    {
        string? Existing(string name)
        {
            var path = Path.Combine(assetsFolder, "Fonts", name);
            return File.Exists(path) ? path : null;
        }
        var regular = Existing("DejaVuSans.ttf");
        var bold = Existing("DejaVuSans-Bold.ttf") ?? regular;
        return new FontSet(regular, bold);
    }

    /// <summary>Width and height of one line of text at a pixel size.</summary>
    public Vector2 Measure(string text, float pixelSize, bool bold)
    {
        var (font, spacing) = Pick(pixelSize, bold);
        return Raylib.MeasureTextEx(font, text, pixelSize, spacing);
    }

    /// <summary>Where drawn texts are counted.</summary>
    public DrawTally? Tally { get; set; }

    /// <summary>Draws one line with its top-left at a point, turned about <paramref name="origin"/> (relative to that point).</summary>
    public void Draw(string text, Vector2 position, float pixelSize, Color color, bool bold, float degrees = 0, Vector2 origin = default)
    {
        var (font, spacing) = Pick(pixelSize, bold);
        Tally?.Text(text.Length, pixelSize);
        // Whole pixels keep glyph edges sharp when the text is not turned.
        var at = degrees == 0 ? new Vector2(MathF.Round(position.X), MathF.Round(position.Y)) : position;
        Raylib.DrawTextPro(font, text, at + origin, origin, degrees, pixelSize, spacing, color);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var font in _loaded.Values)
        {
            Raylib.UnloadFont(font);
        }
        _loaded.Clear();
    }

    private (Font Font, float Spacing) Pick(float pixelSize, bool bold)
    {
        var path = bold ? _boldPath : _regularPath;
        if (path == null)
        {
            return (Raylib.GetFontDefault(), MathF.Max(1, pixelSize / 10));
        }
        var size = RasterSizeFor(pixelSize);
        if (!_loaded.TryGetValue((bold, size), out var font))
        {
            font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
            if (font.Texture.Id == 0)
            {
                return (Raylib.GetFontDefault(), MathF.Max(1, pixelSize / 10));
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _loaded[(bold, size)] = font;
        }
        return (font, 0);
    }

    /// <summary>The rasterised size text of a pixel size is drawn from: the smallest at or above it.</summary>
    public static int RasterSizeFor(float pixelSize)
    {
        foreach (var s in RasterSizes)
        {
            if (s >= pixelSize - 0.5f)
            {
                return s;
            }
        }
        return RasterSizes[^1];
    }

    // Latin letters with accents cover the names players type; a few typographic marks cover the game's texts.
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c <= 383; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713]);
        return list.ToArray();
    }
}
