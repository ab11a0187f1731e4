using Midline.Engine.Rendering;

namespace Midline.Desktop.Art;

/// <summary>
/// The four animals, each a face seen from the front on a round token of its own colour. They are drawn
/// bold and simple so that the shape alone (a mane, black eye patches, a horn, a trunk between big ears)
/// tells them apart at the size of a character on the field, with detail that only shows when large.
/// </summary>
public static class AnimalArt
{
    /// <summary>Adds "animal/lion", "animal/panda", "animal/rhino" and "animal/elephant" to a registry.</summary>
    public static void Register(SpriteArt art)
    {
        art.Register("animal/lion", LionArt.Draw);
        art.Register("animal/panda", PandaArt.Draw);
        art.Register("animal/rhino", RhinoArt.Draw);
        art.Register("animal/elephant", ElephantArt.Draw);
    }

    /// <summary>Ink for eyes, noses and lines.</summary>
    public static readonly Rgba Ink = new(34, 30, 36);

    /// <summary>The round token behind a face, with a darker rim.</summary>
    public static void Token(SpriteBrush b, Rgba ground)
    {
        b.Fill(ShapeKind.Circle, 0, 0, 1, 1, ground, outline: Shade(ground, 0.7f));
        // A lighter upper half gives the token a little depth.
        b.Fill(ShapeKind.Circle, 0, -0.06f, 0.8f, 0.7f, Shade(ground, 1.08f));
    }

    /// <summary>An eye of a radius at a point: dark, with a spot of light so it looks alive.</summary>
    public static void Eye(SpriteBrush b, float x, float y, float radius)
    {
        b.Fill(ShapeKind.Circle, x, y, 2 * radius, 2 * radius, Ink);
        b.Fill(ShapeKind.Circle, x + radius * 0.3f, y - radius * 0.35f, radius * 0.7f, radius * 0.7f, Rgba.White);
    }

    /// <summary>The small "w" of a cat's or bear's mouth hanging under the nose at a point, half a width either side.</summary>
    public static void CatMouth(SpriteBrush b, float x, float y, float halfWidth, Rgba colour)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            b.Line(x, y, x + side * halfWidth * 0.55f, y + halfWidth * 0.45f, 0.014f, colour);
            b.Line(x + side * halfWidth * 0.55f, y + halfWidth * 0.45f, x + side * halfWidth, y + halfWidth * 0.1f, 0.014f, colour);
        }
    }

    /// <summary>A colour made darker (below 1) or lighter (above 1).</summary>
    public static Rgba Shade(Rgba c, float factor)
    {
        static byte S(byte v, float f) => (byte)Math.Clamp(MathF.Round(f <= 1 ? v * f : v + (255 - v) * (f - 1) * 2), 0, 255);
        return new Rgba(S(c.R, factor), S(c.G, factor), S(c.B, factor), c.A);
    }
}
