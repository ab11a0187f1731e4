/*
 * Paints the panda token back to front on the brush it is given: ground, ears, head, muzzle, eye
 * patches with their eyes, then nose and mouth. Later shapes cover earlier ones, so the order of
 * the calls is what builds the face.
 */
using Midline.Engine.Rendering;

namespace Midline.Desktop.Art;

/// <summary>The panda: a white face with black ears and the black patches round its eyes.</summary>
internal static class PandaArt
{
    private static readonly Rgba Ground = new(136, 198, 108);
    private static readonly Rgba Fur = new(250, 250, 246);
    private static readonly Rgba Black = new(30, 30, 34);
    private static readonly Rgba Muzzle = new(234, 232, 226);

    public static void Draw(SpriteBrush b)
    {
        AnimalArt.Token(b, Ground);
        // The ears come before the head, whose top edge at y −0.28 then hides their lower inner
        // parts.
        foreach (var side in new[] { -1f, 1f })
        {
            b.Fill(ShapeKind.Circle, side * 0.23f, -0.22f, 0.21f, 0.21f, Black);
            b.Fill(ShapeKind.Circle, side * 0.23f, -0.22f, 0.1f, 0.1f, new Rgba(70, 66, 72));
        }
        b.Fill(ShapeKind.Circle, 0, 0.04f, 0.7f, 0.64f, Fur, outline: new Rgba(60, 62, 66));
        b.Fill(ShapeKind.Circle, 0, 0.17f, 0.28f, 0.2f, Muzzle);
        foreach (var side in new[] { -1f, 1f })
        {
            // The patches lean in towards the nose, as a panda's do.
            b.Fill(ShapeKind.Circle, side * 0.125f, 0.01f, 0.16f, 0.23f, Black, degrees: side * 32f);
            // A disc in the fur colour sets the eye off from the black patch.
            b.Fill(ShapeKind.Circle, side * 0.115f, 0.0f, 0.085f, 0.085f, Fur);
            AnimalArt.Eye(b, side * 0.115f, 0.005f, 0.027f);
            b.Fill(ShapeKind.Circle, side * 0.15f, 0.14f, 0.07f, 0.04f, new Rgba(250, 188, 196, 150));
        }
        b.Fill(ShapeKind.Circle, 0, 0.12f, 0.12f, 0.075f, Black);
        // Joins the nose to y 0.19, the height handed to the mouth.
        b.Line(0, 0.15f, 0, 0.19f, 0.014f, Black);
        AnimalArt.CatMouth(b, 0, 0.19f, 0.04f, Black);
    }
}
