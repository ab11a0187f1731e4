using System.Numerics;
using Midline.Engine.Core;

namespace Midline.Game.Online;

/// <summary>
/// Draws a character that another device steers so that it never visibly jumps: the body goes wherever its state
/// messages and the physics put it, and the drawing follows it at the body's own speed plus a bounded catch-up, so a
/// late message, or a push the copies disagree on, shows as a quicker glide. A gap too large to glide over (a
/// character put somewhere else) shows at once. The character this device steers is drawn where it is.
/// </summary>
public sealed class SmoothedCorrections : Component
{
    /// <summary>Time constant of the catch-up, seconds.</summary>
    public const float EaseSeconds = 0.06f;

    /// <summary>Fastest the drawing closes on the body, units per second, beyond the body's own speed.</summary>
    public const float MostCatchUpSpeed = 10f;

    /// <summary>Gaps longer than this are shown at once, world units.</summary>
    public const float LargestEased = 3f;

    private Vector2? _drawn;

    /// <inheritdoc />
    public override void Update()
    {
        var p = gameObject.Position;
        var body = new Vector2(p.X, p.Y);
        if (GetComponent<IRoomCharacter>() is not { Control.IsControlledHere: false } || _drawn is not { } drawn)
        {
            _drawn = body;
            gameObject.DrawOffset = Vector2.Zero;
            return;
        }
        var gap = body - drawn;
        var length = gap.Length();
        if (length > LargestEased || length < 1e-5f)
        {
            _drawn = body;
            gameObject.DrawOffset = Vector2.Zero;
            return;
        }
        var dt = (float)Host.Clock.DeltaTime;
        var own = (GetComponent<Engine.Physics.RigidBody>()?.Velocity.Length() ?? 0) * dt;
        var rest = MathF.Max(0, length - own);
        var catchUp = MathF.Min(rest * (1 - MathF.Exp(-dt / EaseSeconds)), MostCatchUpSpeed * dt);
        drawn += gap * (MathF.Min(length, own + catchUp) / length);
        _drawn = drawn;
        gameObject.DrawOffset = drawn - body;
    }
}
