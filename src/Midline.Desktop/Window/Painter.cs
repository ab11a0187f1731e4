using System.Numerics;
using Midline.Engine.Rendering;
using Raylib_cs;

namespace Midline.Desktop.Window;

/// <summary>Draws shapes, pictures and text in window pixels; the world and UI renderers share it.</summary>
public sealed class Painter
{
    /// <summary>Makes a painter over the window's fonts and picture registry.</summary>
    public Painter(FontSet fonts, SpriteArt art)
    {
        Fonts = fonts;
        Art = art;
    }

    /// <summary>The text faces.</summary>
    public FontSet Fonts { get; }

    /// <summary>The named pictures.</summary>
    public SpriteArt Art { get; }

    /// <summary>Converts an engine colour.</summary>
    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Draws a shape (or, for Sprite, the named picture) centred at a point, turned clockwise on screen.</summary>
    public void Shape(ShapeKind kind, string sprite, Vector2 centre, Vector2 size, float degrees, Rgba fill, Rgba outline)
    {
        if (size.X <= 0 || size.Y <= 0)
        {
            return;
        }
        if (kind == ShapeKind.Sprite)
        {
            Art.Draw(sprite, new SpriteBrush(this, centre, size, degrees, fill));
            return;
        }
        var points = ShapeGeometry.Outline(kind, size);
        ShapeGeometry.Place(points, centre, degrees);
        var thickness = MathF.Max(1.5f, MathF.Min(size.X, size.Y) * 0.08f);
        if (kind == ShapeKind.Ring)
        {
            Polyline(points, MathF.Max(2f, MathF.Min(size.X, size.Y) * 0.1f), fill);
            return;
        }
        Fill(points, centre, fill);
        if (outline.A > 0)
        {
            Polyline(points, thickness, outline);
        }
    }

    /// <summary>Fills a convex polygon given around a point inside it.</summary>
    public static void Fill(ReadOnlySpan<Vector2> points, Vector2 inside, Rgba colour)
    {
        if (colour.A == 0)
        {
            return;
        }
        var c = ToColor(colour);
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            // Raylib culls triangles wound the other way; pick the order that faces the screen.
            var cross = (a.X - inside.X) * (b.Y - inside.Y) - (a.Y - inside.Y) * (b.X - inside.X);
            if (cross > 0)
            {
                Raylib.DrawTriangle(inside, b, a, c);
            }
            else
            {
                Raylib.DrawTriangle(inside, a, b, c);
            }
        }
    }

    /// <summary>Strokes a closed outline, with round joints so thick lines have no gaps at the corners.</summary>
    public static void Polyline(ReadOnlySpan<Vector2> points, float thickness, Rgba colour)
    {
        var c = ToColor(colour);
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            Raylib.DrawLineEx(a, b, thickness, c);
            if (thickness > 2.5f)
            {
                Raylib.DrawCircleV(a, thickness / 2, c);
            }
        }
    }

    /// <summary>Draws one line of text centred on a point, turned clockwise on screen.</summary>
    public void TextCentred(string text, Vector2 centre, float pixelSize, Rgba colour, bool bold, float degrees = 0)
    {
        var measured = Fonts.Measure(text, pixelSize, bold);
        Fonts.Draw(text, centre - measured / 2, pixelSize, ToColor(colour), bold, degrees, measured / 2);
    }
}
