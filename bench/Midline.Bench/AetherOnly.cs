using System.Diagnostics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Midline.Bench;

/// <summary>
/// The floor the engine stands on: the stage's physics world alone. Copies of the world are taken during a
/// live match of the level (the same bodies, fixtures, masses, drag, velocities and ignored pairs, at the
/// places the characters really stand) and stepped at 50 Hz with nothing around them. Each moving body is
/// pushed just hard enough to hold its velocity against its drag, so the copies keep moving and touching as
/// the live world does instead of falling asleep. Joints (a held Raider) are not copied.
/// </summary>
internal static class AetherOnly
{
    private const float Step = 0.02f;
    private const int StepsPerCopy = 250;
    private const int Matches = 4;
    private const int Rounds = 3;

    /// <summary>Game seconds per wall second of the bare world, its size, and the bytes it allocates per game second.</summary>
    public static (double Ratio, int Bodies, int Fixtures, double BytesPerSecond) Measure(int level, int seed)
    {
        // Warm the stepping code before it is timed.
        foreach (var w in Capture(level, seed + Matches))
        {
            Run(w, StepsPerCopy);
        }
        var copies = new List<World>();
        for (var i = 0; i < Matches; i++)
        {
            copies.AddRange(Capture(level, seed + i));
        }
        if (copies.Count == 0)
        {
            return (0, 0, 0, 0);
        }
        // The copies go on from where the last round left them; the fastest round is the floor.
        var fastest = double.MaxValue;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < Rounds; round++)
        {
            var wall = Stopwatch.StartNew();
            foreach (var w in copies)
            {
                Run(w, StepsPerCopy);
            }
            fastest = Math.Min(fastest, wall.Elapsed.TotalSeconds);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var game = copies.Count * StepsPerCopy * (double)Step;
        var bodies = copies.Max(w => w.BodyList.Count);
        var fixtures = copies.Max(w => w.BodyList.Sum(b => b.FixtureList.Count));
        return (game / fastest, bodies, fixtures, allocated / (game * Rounds));
    }

    private static void Run(World world, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            foreach (var b in world.BodyList)
            {
                if (b.BodyType == BodyType.Dynamic)
                {
                    // Damping takes v·dt·c a step; a force of m·c·v gives it back.
                    b.ApplyForce(b.LinearVelocity * (b.Mass * b.LinearDamping));
                }
            }
            world.Step(Step);
        }
    }

    // Plays a match of the level and copies its stage world every few game seconds of play.
    private static List<World> Capture(int level, int seed)
    {
        var copies = new List<World>();
        StageFrames.Run(seed, level, (host, frames) =>
        {
            if (frames % 180 == 0 && host.Scene is { IsUnloaded: false } now)
            {
                copies.Add(Copy(now.Physics.World));
            }
        });
        return copies;
    }

    private static World Copy(World source)
    {
        var copy = new World(AVector2.Zero);
        var fixtures = new Dictionary<Fixture, Fixture>();
        foreach (var b in source.BodyList)
        {
            if (!b.Enabled)
            {
                continue;
            }
            var nb = copy.CreateBody(b.Position, b.Rotation, b.BodyType);
            nb.LinearDamping = b.LinearDamping;
            nb.AngularDamping = b.AngularDamping;
            nb.FixedRotation = b.FixedRotation;
            nb.SleepingAllowed = false;
            foreach (var f in b.FixtureList)
            {
                var nf = nb.CreateFixture(f.Shape.Clone());
                nf.IsSensor = f.IsSensor;
                nf.Friction = f.Friction;
                nf.Restitution = f.Restitution;
                fixtures[f] = nf;
            }
            if (b.BodyType == BodyType.Dynamic)
            {
                nb.Mass = b.Mass;
                if (!b.FixedRotation)
                {
                    nb.Inertia = b.Inertia;
                }
            }
            nb.LinearVelocity = b.LinearVelocity;
            nb.AngularVelocity = b.AngularVelocity;
        }
        // The pairs the stage keeps apart stay apart: asked once now, then a plain lookup.
        var filter = source.ContactManager.ContactFilter;
        var apart = new HashSet<(Fixture, Fixture)>();
        if (filter != null)
        {
            foreach (var (a, na) in fixtures)
            {
                foreach (var (b, nb) in fixtures)
                {
                    if (a != b && !filter(a, b))
                    {
                        apart.Add((na, nb));
                    }
                }
            }
        }
        copy.ContactManager.ContactFilter = (a, b) => !apart.Contains((a, b));
        return copy;
    }
}
