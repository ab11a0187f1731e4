using System.Numerics;
using Midline.Desktop.Art;
using Midline.Engine.Rendering;
using Raylib_cs;

namespace Midline.Desktop.Drawing;

/// <summary>Draws shapes, pictures and text in window pixels; the world and UI renderers share it.</summary>
public sealed class Painter
{
    /// <summary>Makes a painter over the window's fonts and picture registry.</summary>
    public Painter(FontSet fonts, SpriteArt art)
    {
        Fonts = fonts;
        Art = art;
        fonts.Tally = Tally;
    }

    /// <summary>What has been drawn since the tally was last cleared.</summary>
    public DrawTally Tally { get; } = new();

    /// <summary>The text faces.</summary>
    public FontSet Fonts { get; }

    /// <summary>The named pictures.</summary>
    public SpriteArt Art { get; }

    /// <summary>The window's size in pixels.</summary>
    public static Vector2 Window => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Converts an engine colour.</summary>
    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Draws a shape (or, for Sprite, the named picture) centred at a point, turned clockwise on screen; the
    /// outline, and a ring's band, is lineWidth pixels thick.
    /// </summary>
    public void Shape(ShapeKind kind, string sprite, Vector2 centre, Vector2 size, float degrees, Rgba fill, Rgba outline, float lineWidth)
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
        if (kind == ShapeKind.Ring)
        {
            // A ring is all line: twice the outline so it reads as a mark, never more than a tenth of its size.
            var band = MathF.Max(1.5f, MathF.Min(2 * lineWidth, MathF.Min(size.X, size.Y) * 0.1f));
            Polyline(points, band, fill);
            Tally.Outline(round: true, size, band);
            return;
        }
        Fill(points, centre, fill);
        if (fill.A > 0)
        {
            Tally.Fill(kind is ShapeKind.Circle or ShapeKind.Capsule, centre, size, Window);
        }
        if (outline.A > 0)
        {
            Polyline(points, lineWidth, outline);
            Tally.Outline(kind is ShapeKind.Circle or ShapeKind.Capsule, size, lineWidth);
        }
    }

    /// <summary>Fills a convex polygon given around a point inside it.</summary>
    public static void Fill(ReadOnlySpan<Vector2> points, Vector2 inside, Rgba colour)
    {
        if (colour.A == 0)
        {
            return;
        }
        for (var i = 0; i < points.Length; i++)
        {
            Triangle(inside, points[i], points[(i + 1) % points.Length], colour);
        }
    }

    /// <summary>Strokes a closed convex outline as one band of quads, mitred at the corners, so translucent lines stay even.</summary>
    public static void Polyline(ReadOnlySpan<Vector2> points, float thickness, Rgba colour)
    {
        var n = points.Length;
        if (n < 2 || colour.A == 0)
        {
            return;
        }
        var inner = new Vector2[n];
        var outer = new Vector2[n];
        var centre = Vector2.Zero;
        foreach (var p in points)
        {
            centre += p / n;
        }
        var half = thickness / 2;
        for (var i = 0; i < n; i++)
        {
            var prev = points[(i + n - 1) % n];
            var here = points[i];
            var next = points[(i + 1) % n];
            var offset = MiterOffset(prev, here, next, centre) * half;
            inner[i] = here - offset;
            outer[i] = here + offset;
        }
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Quad(inner[i], outer[i], outer[j], inner[j], colour);
        }
    }

    // The outward direction at a corner, long enough that the band keeps its thickness along both edges.
    private static Vector2 MiterOffset(Vector2 prev, Vector2 here, Vector2 next, Vector2 centre)
    {
        static Vector2 Normal(Vector2 a, Vector2 b)
        {
            var d = b - a;
            var len = d.Length();
            return len < 1e-4f ? Vector2.Zero : new Vector2(d.Y, -d.X) / len;
        }
        var n1 = Normal(prev, here);
        var n2 = Normal(here, next);
        var sum = n1 + n2;
        if (sum.LengthSquared() < 1e-6f)
        {
            sum = n1 == Vector2.Zero ? n2 : n1;
        }
        var m = Vector2.Normalize(sum);
        var cos = Vector2.Dot(m, n1 == Vector2.Zero ? n2 : n1);
        var offset = m / MathF.Max(0.35f, cos);
        // Normals point outwards for one winding only; face them away from the centre either way.
        return Vector2.Dot(offset, here - centre) < 0 ? -offset : offset;
    }

    /// <summary>
    /// Strokes part of a circle as a band of quads: from an angle (degrees clockwise on screen from +x) through a
    /// sweep, so a ring can fill like a clock.
    /// </summary>
    public static void Arc(Vector2 centre, float radius, float thickness, float fromDegrees, float sweepDegrees, Rgba colour)
    {
        if (colour.A == 0 || sweepDegrees <= 0 || radius <= 0)
        {
            return;
        }
        var steps = Math.Max(2, (int)MathF.Ceiling(sweepDegrees / 6f));
        var inner = MathF.Max(0, radius - thickness / 2);
        var outer = radius + thickness / 2;
        Vector2 At(float r, float degrees)
        {
            var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
            return centre + new Vector2(cos, sin) * r;
        }
        for (var i = 0; i < steps; i++)
        {
            var a = fromDegrees + sweepDegrees * i / steps;
            var b = fromDegrees + sweepDegrees * (i + 1) / steps;
            Quad(At(inner, a), At(outer, a), At(outer, b), At(inner, b), colour);
        }
    }

    /// <summary>Fills a four-cornered piece of a band, its corners in order around it.</summary>
    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rgba colour)
    {
        Triangle(a, b, c, colour);
        Triangle(a, c, d, colour);
    }

    /// <summary>Fills a triangle whichever way its corners wind.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Rgba colour)
    {
        if (colour.A == 0)
        {
            return;
        }
        // Raylib culls triangles wound the other way; pick the order that faces the screen.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0)
        {
            Raylib.DrawTriangle(a, c, b, ToColor(colour));
        }
        else
        {
            Raylib.DrawTriangle(a, b, c, ToColor(colour));
        }
    }

    /// <summary>Draws one line of text centred on a point, turned clockwise on screen.</summary>
    public void TextCentred(string text, Vector2 centre, float pixelSize, Rgba colour, bool bold, float degrees = 0)
    {
        var measured = Fonts.Measure(text, pixelSize, bold);
        Fonts.Draw(text, centre - measured / 2, pixelSize, ToColor(colour), bold, degrees, measured / 2);
    }

    /// <summary>Draws one upright line of text centred on a point, with a dark rim around the letters when asked.</summary>
    public void TextCentred(string text, Vector2 centre, float pixelSize, Rgba colour, bool bold, bool rim)
    {
        var measured = Fonts.Measure(text, pixelSize, bold);
        Text(text, centre - measured / 2, pixelSize, colour, bold, rim);
    }

    /// <summary>Draws one upright line of text from its top-left corner; the rim keeps light letters readable on any ground.</summary>
    public void Text(string text, Vector2 topLeft, float pixelSize, Rgba colour, bool bold, bool rim)
    {
        if (rim)
        {
            var d = MathF.Max(1, MathF.Round(pixelSize / 14));
            var shade = ToColor(RimColour.WithAlpha(RimColour.Alpha * colour.Alpha));
            foreach (var (dx, dy) in RimOffsets)
            {
                Fonts.Draw(text, topLeft + new Vector2(dx * d, dy * d), pixelSize, shade, bold);
            }
        }
        Fonts.Draw(text, topLeft, pixelSize, ToColor(colour), bold);
    }

    private static readonly Rgba RimColour = new(0, 0, 0, 200);

    private static readonly (float X, float Y)[] RimOffsets = [(-1, 0), (1, 0), (0, -1), (0, 1), (-1, -1), (1, -1), (-1, 1), (1, 1)];
}
