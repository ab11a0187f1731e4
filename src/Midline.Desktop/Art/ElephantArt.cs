using Midline.Engine.Rendering;

namespace Midline.Desktop.Art;

/// <summary>The elephant: a grey-blue head between two great ears, tusks and a trunk hanging down the middle.</summary>
internal static class ElephantArt
{
    private static readonly Rgba Ground = new(246, 178, 148);
    private static readonly Rgba Skin = new(150, 162, 184);
    private static readonly Rgba Edge = new(82, 92, 114);
    private static readonly Rgba EarInside = new(210, 170, 186);
    private static readonly Rgba Tusk = new(250, 244, 226);

    public static void Draw(SpriteBrush b)
    {
        AnimalArt.Token(b, Ground);
        foreach (var side in new[] { -1f, 1f })
        {
            b.Fill(ShapeKind.Circle, side * 0.255f, -0.01f, 0.36f, 0.52f, Skin, degrees: side * 12f, outline: Edge);
            b.Fill(ShapeKind.Circle, side * 0.27f, 0.0f, 0.22f, 0.36f, EarInside, degrees: side * 12f);
        }
        b.Fill(ShapeKind.Circle, 0, -0.07f, 0.42f, 0.44f, Skin, outline: Edge);
        foreach (var side in new[] { -1f, 1f })
        {
            // Pointing down and a little outwards, from either side of the trunk.
            b.Fill(ShapeKind.Triangle, side * 0.1f, 0.15f, 0.14f, 0.06f, Tusk, 90f - side * 28f, AnimalArt.Shade(Tusk, 0.7f));
            AnimalArt.Eye(b, side * 0.1f, -0.09f, 0.035f);
            b.Line(side * 0.065f, -0.145f, side * 0.135f, -0.145f, 0.014f, Edge);
        }
        // The tip curls outwards; the trunk is laid over its root so they join without a seam.
        b.Fill(ShapeKind.Capsule, 0.05f, 0.345f, 0.17f, 0.1f, Skin, -28f, Edge);
        b.Fill(ShapeKind.Capsule, 0, 0.18f, 0.14f, 0.34f, Skin, outline: Edge);
        b.Fill(ShapeKind.Circle, 0.012f, 0.33f, 0.11f, 0.09f, Skin);
        b.Fill(ShapeKind.Circle, 0.115f, 0.325f, 0.035f, 0.03f, Edge);
        for (var i = 0; i < 3; i++)
        {
            var y = 0.1f + 0.07f * i;
            b.Line(-0.045f, y, 0.045f, y + 0.005f, 0.011f, AnimalArt.Shade(Skin, 0.72f));
        }
    }
}
