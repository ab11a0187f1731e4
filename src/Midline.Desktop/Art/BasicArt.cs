using Midline.Engine.Rendering;

namespace Midline.Desktop.Art;

/// <summary>Simple pictures every scene may use; characters' art registers beside these.</summary>
public static class BasicArt
{
    /// <summary>Adds the basic pictures to a registry.</summary>
    public static void Register(SpriteArt art)
    {
        art.Register("arrow", DrawArrow);
        art.Register("coin", DrawCoin);
    }

    // Points along the picture's x axis, like a character's facing.
    private static void DrawArrow(SpriteBrush b)
    {
        b.Fill(ShapeKind.Box, -0.15f, 0, 0.6f, 0.3f, Rgba.White);
        b.Fill(ShapeKind.Triangle, 0.25f, 0, 0.5f, 0.9f, Rgba.White);
    }

    private static void DrawCoin(SpriteBrush b)
    {
        b.Fill(ShapeKind.Circle, 0, 0, 1, 1, new Rgba(214, 160, 28));
        b.Fill(ShapeKind.Circle, 0, 0, 0.78f, 0.78f, new Rgba(246, 200, 60));
        b.Text("$", 0, 0.02f, 0.55f, new Rgba(170, 118, 10));
    }
}
