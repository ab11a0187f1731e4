using System.Numerics;

namespace Midline.Desktop.Drawing;

/// <summary>
/// What the painter has drawn since it was last cleared: filled shapes by kind with the window pixels they
/// cover, outlines and texts. The frame benchmark draws as much with plain raylib calls to find the floor.
/// </summary>
public sealed class DrawTally
{
    // A shape covering this share of the window counts as large: the field, its stripes, panels.
    private const float LargeShare = 0.1f;

    /// <summary>How many shapes of a kind were filled and the window pixels they covered.</summary>
    public readonly record struct Cover(long Count, double Area)
    {
        internal Cover Add(double area) => new(Count + 1, Area + area);
    }

    /// <summary>Small filled round shapes: circles and capsules.</summary>
    public Cover Round { get; private set; }

    /// <summary>Small filled shapes with corners: boxes, rounded boxes, triangles and polygons.</summary>
    public Cover Cornered { get; private set; }

    /// <summary>Filled shapes covering a tenth of the window or more.</summary>
    public Cover Large { get; private set; }

    /// <summary>Outlines around round shapes, and rings.</summary>
    public long RoundOutlines { get; private set; }

    /// <summary>Outlines around shapes with corners.</summary>
    public long CornerOutlines { get; private set; }

    /// <summary>The outlines' larger sides added up, in pixels.</summary>
    public double OutlineSpan { get; private set; }

    /// <summary>The outlines' thicknesses added up, in pixels.</summary>
    public double OutlineWidth { get; private set; }

    /// <summary>Texts drawn, each rim pass counted apart.</summary>
    public long Texts { get; private set; }

    /// <summary>Letters in those texts.</summary>
    public long Glyphs { get; private set; }

    /// <summary>The texts' pixel sizes added up.</summary>
    public double TextPixels { get; private set; }

    /// <summary>Counts a filled shape by the part of its bounds inside the window; round ones cover a quarter less.</summary>
    public void Fill(bool round, Vector2 centre, Vector2 size, Vector2 window)
    {
        var w = MathF.Min(centre.X + size.X / 2, window.X) - MathF.Max(centre.X - size.X / 2, 0);
        var h = MathF.Min(centre.Y + size.Y / 2, window.Y) - MathF.Max(centre.Y - size.Y / 2, 0);
        if (w <= 0 || h <= 0)
        {
            return;
        }
        var area = w * h * (round ? MathF.PI / 4 : 1);
        if (area >= LargeShare * window.X * window.Y)
        {
            Large = Large.Add(area);
        }
        else if (round)
        {
            Round = Round.Add(area);
        }
        else
        {
            Cornered = Cornered.Add(area);
        }
    }

    /// <summary>Counts an outline of a thickness around a shape of a size.</summary>
    public void Outline(bool round, Vector2 size, float width)
    {
        if (round)
        {
            RoundOutlines++;
        }
        else
        {
            CornerOutlines++;
        }
        OutlineSpan += MathF.Max(size.X, size.Y);
        OutlineWidth += width;
    }

    /// <summary>Counts a text of some letters at a pixel size.</summary>
    public void Text(int letters, float pixelSize)
    {
        Texts++;
        Glyphs += letters;
        TextPixels += pixelSize;
    }

    /// <summary>Starts counting again from nothing.</summary>
    public void Clear()
    {
        Round = Cornered = Large = default;
        RoundOutlines = CornerOutlines = Texts = Glyphs = 0;
        OutlineSpan = OutlineWidth = TextPixels = 0;
    }
}
