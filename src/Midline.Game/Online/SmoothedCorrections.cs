using System.Numerics;
using Midline.Engine.Core;

namespace Midline.Game.Online;

/// <summary>
/// Hides the small jumps a state message makes in a character that another device steers: the body goes to the
/// corrected place at once, while the character is drawn from where it was and eases onto the body within a tenth
/// of a second or so. A jump too large to ease (a character put somewhere else) shows as it is.
/// </summary>
public sealed class SmoothedCorrections : Component
{
    /// <summary>Time constant of the easing, seconds.</summary>
    public const float EaseSeconds = 0.06f;

    /// <summary>Corrections longer than this are shown at once, world units.</summary>
    public const float LargestEased = 1f;

    /// <summary>The body moved by a correction from <paramref name="before"/>: the drawing keeps to where the character was seen.</summary>
    public void Corrected(Vector2 before, Vector2 after)
    {
        var offset = gameObject.DrawOffset + before - after;
        gameObject.DrawOffset = offset.Length() > LargestEased ? Vector2.Zero : offset;
    }

    /// <inheritdoc />
    public override void Update()
    {
        var offset = gameObject.DrawOffset;
        if (offset == Vector2.Zero)
        {
            return;
        }
        offset *= MathF.Exp(-(float)Host.Clock.DeltaTime / EaseSeconds);
        gameObject.DrawOffset = offset.LengthSquared() < 1e-8f ? Vector2.Zero : offset;
    }
}
