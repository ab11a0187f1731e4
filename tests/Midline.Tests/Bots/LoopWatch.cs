using System.Numerics;
using Midline.Engine.Physics;
using Midline.Game.Players;

namespace Midline.Tests.Bots;

/// <summary>
/// Watches a heavy, computer-steered character frame by frame: every change of its heading is a loop's
/// turn, and the velocity step of the physics step after it gives the push (force = mass × Δv / step,
/// undoing the body's drag).
/// </summary>
internal static class LoopWatch
{
    public static List<LoopCycle> Watch(BotFixture f, string name, float spawnRotation, double seconds)
    {
        var character = f.Get<CharacterBody>(name);
        var body = f.Body(name);
        var cycles = new List<LoopCycle>();
        // The first cycle ran when the character started, before any frame.
        var rotation = character.gameObject.Rotation;
        if (MathF.Abs(rotation - spawnRotation) > 0.1f)
        {
            cycles.Add(new LoopCycle(0, rotation - spawnRotation, float.NaN, true));
        }
        LoopCycle? pending = null;
        Vector2 before = default;
        long stepsBefore = 0;
        while (f.Host.Clock.Time < seconds)
        {
            f.Frame();
            var steps = f.Scene.Physics.StepCount;
            if (pending != null && steps == stepsBefore + 1)
            {
                cycles.Add(float.IsNaN(pending.Push) ? pending : pending with { Push = PushAlong(body, before, character.Facing) });
                pending = null;
            }
            else if (pending != null && steps > stepsBefore + 1)
            {
                pending = null;
            }
            var now = character.gameObject.Rotation;
            // The pose comes back from the physics with a little round-off; a loop's turn is far larger.
            if (MathF.Abs(now - rotation) > 0.1f)
            {
                if (pending != null)
                {
                    // Two loops turned before one physics step: their pushes cannot be told apart.
                    cycles.Add(pending with { Push = float.NaN });
                }
                pending = new LoopCycle(f.Host.Clock.Time, now - rotation, pending == null ? 0 : float.NaN, f.Manager.isChangingStage);
                before = body.Velocity;
                stepsBefore = steps;
                rotation = now;
            }
        }
        return cycles;
    }

    private static float PushAlong(RigidBody body, Vector2 before, Vector2 facing)
    {
        const float step = 0.02f;
        var change = body.Velocity * (1 + step * body.LinearDrag) - before;
        return Vector2.Dot(change, facing) * body.Mass / step;
    }
}
