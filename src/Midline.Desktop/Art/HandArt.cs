using Midline.Engine.Rendering;

namespace Midline.Desktop.Art;

/// <summary>
/// The pointing hand of the tutorials: a fist with the index finger stretched out along the picture's x axis,
/// in a sleeve of the tint's colour. The skin keeps its own colour and a dark edge so it reads on grass and panels.
/// </summary>
public static class HandArt
{
    private static readonly Rgba Skin = Rgba.Hex("#FFDDB0");
    private static readonly Rgba Edge = Rgba.Hex("#2A1F05");

    /// <summary>Adds "icon/hand" to a registry.</summary>
    public static void Register(SpriteArt art) => art.Register("icon/hand", Draw);

    private static void Draw(SpriteBrush b)
    {
        var skin = b.WithTint(Rgba.White with { A = b.Tint.A });
        // The sleeve behind the wrist takes the tint.
        b.Fill(ShapeKind.RoundedBox, -0.4f, 0.06f, 0.18f, 0.62f, Rgba.White, outline: Edge);
        skin.Fill(ShapeKind.RoundedBox, -0.14f, 0.08f, 0.42f, 0.56f, Skin, outline: Edge);
        // Three folded fingers under the pointing one.
        foreach (var y in new[] { 0.0f, 0.15f, 0.3f })
        {
            skin.Fill(ShapeKind.Capsule, 0.08f, y, 0.22f, 0.14f, Skin, outline: Edge);
        }
        skin.Fill(ShapeKind.Capsule, 0.18f, -0.16f, 0.62f, 0.16f, Skin, outline: Edge);
        // The thumb along the top of the fist.
        skin.Fill(ShapeKind.Capsule, -0.1f, -0.24f, 0.3f, 0.13f, Skin, -12f, Edge);
    }
}
