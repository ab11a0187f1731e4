using System.Numerics;
using Midline.Desktop.Drawing;
using Midline.Engine.Rendering;

namespace Midline.Desktop.Art;

/// <summary>
/// What a picture is drawn with: a frame on screen and shapes placed in the picture's own space, where
/// (0, 0) is the centre, (−0.5, −0.5) the top-left corner and (0.5, 0.5) the bottom-right, whatever the
/// picture's size and turn. Colours are multiplied by the renderer's tint.
/// </summary>
public readonly struct SpriteBrush
{
    private readonly Painter _painter;

    internal SpriteBrush(Painter painter, Vector2 centre, Vector2 size, float degrees, Rgba tint)
    {
        _painter = painter;
        Centre = centre;
        Size = size;
        Degrees = degrees;
        Tint = tint;
    }

    /// <summary>The picture's centre in window pixels.</summary>
    public Vector2 Centre { get; }

    /// <summary>The picture's size in window pixels.</summary>
    public Vector2 Size { get; }

    /// <summary>The picture's turn, clockwise on screen.</summary>
    public float Degrees { get; }

    /// <summary>The colour every part is multiplied by.</summary>
    public Rgba Tint { get; }

    /// <summary>The same frame with another tint, for parts that keep their own colour.</summary>
    public SpriteBrush WithTint(Rgba tint) => new(_painter, Centre, Size, Degrees, tint);

    /// <summary>The frame of a picture drawn inside this one, centred at (x, y) of it and w × h of it in size.</summary>
    public SpriteBrush Inside(float x, float y, float w, float h) => new(_painter, ToScreen(x, y), new Vector2(w * Size.X, h * Size.Y), Degrees, Tint);

    /// <summary>Draws a shape centred at (x, y) of the picture, w × h of it in size, turned by extra degrees (clockwise).</summary>
    public void Fill(ShapeKind shape, float x, float y, float w, float h, Rgba colour, float degrees = 0, Rgba outline = default)
    {
        _painter.Shape(shape == ShapeKind.Sprite ? ShapeKind.RoundedBox : shape, "", ToScreen(x, y),
            new Vector2(w * Size.X, h * Size.Y), Degrees + degrees, colour.Tint(Tint), outline.Tint(Tint), LineWidth);
    }

    /// <summary>Fills a convex polygon of picture points, in order around it.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Rgba colour, Rgba outline = default)
    {
        if (points.Length < 3)
        {
            return;
        }
        var screen = new Vector2[points.Length];
        var centre = Vector2.Zero;
        for (var i = 0; i < points.Length; i++)
        {
            screen[i] = ToScreen(points[i].X, points[i].Y);
            centre += screen[i] / points.Length;
        }
        Painter.Fill(screen, centre, colour.Tint(Tint));
        var low = screen[0];
        var high = screen[0];
        foreach (var p in screen)
        {
            (low, high) = (Vector2.Min(low, p), Vector2.Max(high, p));
        }
        if (colour.A > 0)
        {
            _painter.Tally.Fill(round: false, (low + high) / 2, high - low, Painter.Window);
        }
        if (outline.A > 0)
        {
            Painter.Polyline(screen, LineWidth, outline.Tint(Tint));
            _painter.Tally.Outline(round: false, high - low, LineWidth);
        }
    }

    /// <summary>A stroke with round ends from one picture point to another, its width a share of the picture's smaller side.</summary>
    public void Line(float x1, float y1, float x2, float y2, float width, Rgba colour)
    {
        var a = ToScreen(x1, y1);
        var b = ToScreen(x2, y2);
        var px = MathF.Max(1f, width * MathF.Min(Size.X, Size.Y));
        var d = b - a;
        // Measured on screen, so the stroke keeps its width in a picture that is not square.
        var degrees = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        _painter.Shape(ShapeKind.Capsule, "", (a + b) / 2, new Vector2(d.Length() + px, px), degrees, colour.Tint(Tint), default, 0);
    }

    /// <summary>The width of the parts' outlines in window pixels: it grows with the picture.</summary>
    public float LineWidth => OutlineWidth.ForPicture(Size);

    /// <summary>Writes text centred at (x, y) of the picture, its height a share of the picture's height.</summary>
    public void Text(string text, float x, float y, float height, Rgba colour, bool bold = true)
    {
        _painter.TextCentred(text, ToScreen(x, y), MathF.Max(4, height * Size.Y), colour.Tint(Tint), bold, Degrees);
    }

    /// <summary>A point of the picture's space in window pixels.</summary>
    public Vector2 ToScreen(float x, float y)
    {
        var (sin, cos) = MathF.SinCos(Degrees * MathF.PI / 180f);
        var px = x * Size.X;
        var py = y * Size.Y;
        return Centre + new Vector2(px * cos - py * sin, px * sin + py * cos);
    }
}
