/*
 * Paints the lion back to front on a token one unit wide, centred on the origin with y growing
 * downwards. Later shapes cover earlier ones, so the order of the calls is part of the picture.
 * Paired features come from multiplying x by a side of -1 and 1.
 */
using System.Numerics;
using Midline.Engine.Rendering;

namespace Midline.Desktop.Art;

/// <summary>The lion: a golden face in a shaggy ring of mane.</summary>
internal static class LionArt
{
    private static readonly Rgba Ground = new(150, 206, 238);
    private static readonly Rgba ManeDark = new(178, 84, 30);
    private static readonly Rgba Mane = new(222, 124, 40);
    private static readonly Rgba Face = new(246, 196, 96);
    private static readonly Rgba Muzzle = new(253, 238, 204);
    private static readonly Rgba Nose = new(120, 58, 46);

    public static void Draw(SpriteBrush b)
    {
        AnimalArt.Token(b, Ground);
        // The mane's tufts round its edge make the outline read as a lion even when tiny.
        const int tufts = 14;
        for (var i = 0; i < tufts; i++)
        {
            // The half step puts a tuft exactly at the bottom (i = 3, 90°) and the top (i = 10,
            // 270°).
            var a = 2 * MathF.PI * (i + 0.5f) / tufts;
            // Tufts reach 0.3 + 0.1 = 0.4 from the centre, 0.07 beyond the disc below.
            b.Fill(ShapeKind.Circle, MathF.Cos(a) * 0.3f, 0.02f + MathF.Sin(a) * 0.3f, 0.2f, 0.2f, ManeDark);
        }
        b.Fill(ShapeKind.Circle, 0, 0.02f, 0.66f, 0.66f, ManeDark);
        b.Fill(ShapeKind.Circle, 0, 0.03f, 0.56f, 0.56f, Mane);

        foreach (var side in new[] { -1f, 1f })
        {
            b.Fill(ShapeKind.Circle, side * 0.17f, -0.17f, 0.13f, 0.13f, Face, outline: AnimalArt.Shade(Mane, 0.8f));
            b.Fill(ShapeKind.Circle, side * 0.17f, -0.17f, 0.065f, 0.065f, AnimalArt.Shade(Mane, 0.9f));
        }
        // Drawn after the ears, so it overlaps their inner edges.
        b.Fill(ShapeKind.Circle, 0, 0.04f, 0.44f, 0.42f, Face, outline: AnimalArt.Shade(Mane, 0.8f));

        foreach (var side in new[] { -1f, 1f })
        {
            b.Fill(ShapeKind.Circle, side * 0.055f, 0.13f, 0.13f, 0.11f, Muzzle);
            AnimalArt.Eye(b, side * 0.095f, -0.02f, 0.04f);
            // Brows give the face its proud look.
            b.Line(side * 0.065f, -0.085f, side * 0.13f, -0.08f, 0.018f, AnimalArt.Shade(Mane, 0.8f));
            for (var w = 0; w < 3; w++)
            {
                // Whisker dots; w % 2 drops the middle one by 0.015.
                b.Fill(ShapeKind.Circle, side * (0.04f + 0.03f * w), 0.135f + 0.015f * (w % 2), 0.014f, 0.014f, AnimalArt.Shade(Face, 0.6f));
            }
        }
        // The chin must precede the mouth, whose lowest points (y = 0.168) fall inside it.
        b.Fill(ShapeKind.Circle, 0, 0.19f, 0.1f, 0.06f, Muzzle);
        Span<Vector2> nose = [new(-0.055f, 0.05f), new(0.055f, 0.05f), new(0.012f, 0.1f), new(-0.012f, 0.1f)];
        b.Polygon(nose, Nose);
        b.Line(0, 0.1f, 0, 0.15f, 0.014f, Nose);
        AnimalArt.CatMouth(b, 0, 0.15f, 0.04f, Nose);
    }
}
