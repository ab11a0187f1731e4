using System.Numerics;
using Midline.Engine.Rendering;

namespace Midline.Desktop.Art;

/// <summary>
/// The role icons of the HUD: a disc in the role's colour (the tint) with a white sign on it, a running
/// arrow for the raid, a shield for defence and a burst for the shove of the Support's mine.
/// </summary>
public static class RoleIconArt
{
    private static readonly Rgba Rim = new(24, 26, 34);

    /// <summary>Adds "icon/attack", "icon/defence" and "icon/mine" to a registry.</summary>
    public static void Register(SpriteArt art)
    {
        art.Register("icon/attack", b => Icon(b, DrawAttack));
        art.Register("icon/defence", b => Icon(b, DrawDefence));
        art.Register("icon/mine", b => Icon(b, DrawMine));
    }

    private static void Icon(SpriteBrush b, Action<SpriteBrush, SpriteBrush, SpriteBrush> sign)
    {
        // The sign keeps its white on any role colour; only the tint's fading reaches it.
        var ink = b.WithTint(Rgba.White with { A = b.Tint.A });
        var shadow = b.WithTint(Rgba.Black with { A = (byte)(b.Tint.A * 0.3f) });
        b.Fill(ShapeKind.Circle, 0, 0, 1, 1, Rgba.White, outline: Rim);
        // A lighter crown gives the disc a little depth.
        ink.Fill(ShapeKind.Circle, 0, -0.08f, 0.78f, 0.64f, Rgba.White.WithAlpha(0.16f));
        sign(b, ink, shadow);
    }

    // A raider's dash: an arrow with speed lines behind it.
    private static void DrawAttack(SpriteBrush role, SpriteBrush ink, SpriteBrush shadow)
    {
        foreach (var (b, dx, dy) in new[] { (shadow, 0.02f, 0.03f), (ink, 0f, 0f) })
        {
            b.Line(-0.08f + dx, dy, 0.1f + dx, dy, 0.13f, Rgba.White);
            b.Fill(ShapeKind.Triangle, 0.19f + dx, dy, 0.22f, 0.34f, Rgba.White);
            b.Line(-0.36f + dx, -0.13f + dy, -0.19f + dx, -0.13f + dy, 0.07f, Rgba.White);
            b.Line(-0.31f + dx, dy, -0.19f + dx, dy, 0.07f, Rgba.White);
            b.Line(-0.36f + dx, 0.13f + dy, -0.19f + dx, 0.13f + dy, 0.07f, Rgba.White);
        }
    }

    // A shield with a band down its middle.
    private static void DrawDefence(SpriteBrush role, SpriteBrush ink, SpriteBrush shadow)
    {
        foreach (var (b, dx, dy) in new[] { (shadow, 0.02f, 0.03f), (ink, 0f, 0f) })
        {
            b.Polygon(Shield(0.24f, dx, dy), Rgba.White);
        }
        // The inner shield in the role colour turns the white into a thick rim.
        role.Polygon(Shield(0.16f, 0, -0.005f), Rgba.White);
        ink.Line(0, -0.14f, 0, 0.14f, 0.065f, Rgba.White);
    }

    private static Vector2[] Shield(float half, float dx, float dy)
    {
        var s = half / 0.24f;
        return
        [
            new(-0.24f * s + dx, -0.26f * s + dy), new(0.24f * s + dx, -0.26f * s + dy), new(0.235f * s + dx, 0.02f * s + dy),
            new(0.15f * s + dx, 0.19f * s + dy), new(dx, 0.3f * s + dy), new(-0.15f * s + dx, 0.19f * s + dy),
            new(-0.235f * s + dx, 0.02f * s + dy),
        ];
    }

    // A burst: eight points thrown out from a core.
    private static void DrawMine(SpriteBrush role, SpriteBrush ink, SpriteBrush shadow)
    {
        foreach (var (b, dx, dy) in new[] { (shadow, 0.02f, 0.03f), (ink, 0f, 0f) })
        {
            for (var i = 0; i < 8; i++)
            {
                var degrees = i * 45f - 22.5f;
                var a = degrees * MathF.PI / 180f;
                var reach = i % 2 == 0 ? 0.25f : 0.2f;
                b.Fill(ShapeKind.Triangle, MathF.Cos(a) * reach + dx, MathF.Sin(a) * reach + dy, i % 2 == 0 ? 0.22f : 0.16f, 0.14f, Rgba.White, degrees);
            }
            b.Fill(ShapeKind.Circle, dx, dy, 0.3f, 0.3f, Rgba.White);
        }
    }
}
