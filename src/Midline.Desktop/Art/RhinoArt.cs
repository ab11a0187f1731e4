using System.Numerics;
using Midline.Engine.Rendering;

namespace Midline.Desktop.Art;

/// <summary>The rhino: a broad grey head with pointed ears and a big ivory horn standing up from its snout.</summary>
internal static class RhinoArt
{
    private static readonly Rgba Ground = new(236, 204, 140);
    private static readonly Rgba Skin = new(146, 152, 160);
    private static readonly Rgba Snout = new(168, 174, 180);
    private static readonly Rgba Edge = new(78, 84, 92);
    private static readonly Rgba Horn = new(240, 230, 206);
    private static readonly Rgba HornEdge = new(150, 128, 96);

    public static void Draw(SpriteBrush b)
    {
        AnimalArt.Token(b, Ground);
        foreach (var side in new[] { -1f, 1f })
        {
            // Pointing up and a little outwards.
            var degrees = -90f + side * 24f;
            b.Fill(ShapeKind.Triangle, side * 0.21f, -0.26f, 0.22f, 0.16f, Skin, degrees, Edge);
            b.Fill(ShapeKind.Triangle, side * 0.205f, -0.24f, 0.12f, 0.07f, new Rgba(214, 160, 164), degrees);
        }
        b.Fill(ShapeKind.Circle, 0, -0.04f, 0.56f, 0.48f, Skin, outline: Edge);
        b.Fill(ShapeKind.Circle, 0, 0.18f, 0.44f, 0.3f, Snout, outline: Edge);
        foreach (var side in new[] { -1f, 1f })
        {
            AnimalArt.Eye(b, side * 0.165f, -0.07f, 0.035f);
            b.Line(side * 0.13f, -0.135f, side * 0.2f, -0.125f, 0.016f, Edge);
            b.Fill(ShapeKind.Circle, side * 0.1f, 0.24f, 0.065f, 0.04f, Edge, degrees: side * -20f);
            // Folds of the thick skin, only seen large.
            b.Line(side * 0.19f, 0.1f, side * 0.13f, 0.12f, 0.012f, AnimalArt.Shade(Snout, 0.75f));
        }
        b.Line(-0.08f, 0.29f, -0.03f, 0.305f, 0.014f, Edge);
        b.Line(-0.03f, 0.305f, 0.03f, 0.305f, 0.014f, Edge);
        b.Line(0.03f, 0.305f, 0.08f, 0.29f, 0.014f, Edge);
        // The horn leans back a little: its left edge bows out towards the curved tip.
        Span<Vector2> horn = [new(-0.1f, 0.12f), new(-0.05f, -0.06f), new(0.015f, -0.23f), new(0.1f, 0.12f)];
        b.Polygon(horn, Horn, HornEdge);
        Span<Vector2> shine = [new(-0.045f, 0.08f), new(-0.02f, -0.04f), new(0.0f, -0.1f), new(-0.005f, 0.08f)];
        b.Polygon(shine, Rgba.White.WithAlpha(0.7f));
    }
}
