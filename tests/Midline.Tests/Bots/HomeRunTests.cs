/*
 * Puts a computer-steered raider into staged positions and checks how it turns and scores. One
 * test fills its tagged list by hand and reads the run home through LoopWatch, another earns two
 * touches by real contact and follows them to the stored score, and the last throws it at a wall
 * three times. Each test first runs the fixture for a while, then places characters, so the order
 * of run, place and velocity matters.
 */
using System.Numerics;
using Midline.Game.Players;

namespace Midline.Tests.Bots;

public sealed class HomeRunTests
{
    [Theory]
    // The second stage's raid runs home at half the push of the fourth's.
    [InlineData("BotSecondStage", "Attacker Left", 100f)]
    [InlineData("BotFourthStage", "Second Attacker Left", 200f)]
    public void After_touching_both_defenders_the_raider_stops_wandering_and_aims_home_every_half_second(string stage, string name, float push)
    {
        var f = new BotFixture(stage, playing: name);
        var raider = f.Get<BotAttackerScript>(name);
        f.Run(6);
        raider.taggedEnemyList.AddRange(new[] { "Defender Right", "Second Defender Right" });
        f.Place(name, 2, 4, 90);
        f.Body(name).Mass = BotFixture.HeavyMass;
        // Watch takes an absolute end time, so the start is added. Dropping the first 0.5 s of 4.5
        // s leaves a 4 s window, which holds 7 or 8 ticks of 0.5 s.
        var start = f.Host.Clock.Time;
        // The first home tick comes within 0.5 s; from then on the wander loop is stopped.
        var cycles = LoopWatch.Watch(f, name, 90, start + 4.5).Where(c => c.Time > start + 0.5).ToList();
        var home = new Vector2(-(Midline.Game.Scenes.StageField.HalfWidth + Midline.Game.Scenes.StageField.WallThickness / 2), 0);
        // Every 0.5 s: facing the home wall within 10°, one push; no wander turn in between.
        Assert.InRange(cycles.Count, 7, 8);
        Assert.All(cycles.Zip(cycles.Skip(1), (a, b) => b.Time - a.Time), g => Assert.InRange(g, 0.5 - 1e-6, 0.5 + GameFixture.Frame));
        // A NaN push marks turns whose pushes LoopWatch could not tell apart, so those cycles are
        // left out.
        Assert.All(cycles.Where(c => !float.IsNaN(c.Push)), c => Assert.InRange(c.Push, push * 0.97f, push * 1.03f));
        var toHome = Vector2.Normalize(home - f.Body(name).Position);
        Assert.True(Vector2.Dot(toHome, raider.Facing) > MathF.Cos(10.5f * MathF.PI / 180f));
    }

    [Fact]
    public void A_raider_that_has_touched_both_defenders_runs_home_and_banks_two_points()
    {
        var f = new BotFixture("BotSecondStage", playing: "Attacker Left");
        var raider = f.Get<BotAttackerScript>("Attacker Left");
        f.Run(5.5);
        f.Place("Defender Right", 6, -3, 180);
        f.Place("Second Defender Right", 6, -5, 180);
        f.Place("Attacker Left", 4.2f, -3, 0);
        // The centres are 1.8 units apart, about 0.6 s at this speed, inside the 1 s allowed for
        // the touch.
        f.Body("Attacker Left").Velocity = new Vector2(3, 0);
        Assert.NotNull(f.TimeUntil(() => raider.PointCollected == 1, 1));
        f.Place("Attacker Left", 4.2f, -5, 0);
        f.Body("Attacker Left").Velocity = new Vector2(3, 0);
        Assert.NotNull(f.TimeUntil(() => raider.PointCollected == 2, 1));
        // Charges queued by the Defenders it noticed still pull it about before it gets home.
        Assert.NotNull(f.TimeUntil(() => !f.Manager.hasNotReturnedBack, 15));
        Assert.Equal("2", f.Host.Prefs.GetString("BotLeftScorePrefKey"));
    }

    [Fact]
    public void The_first_wall_turns_the_raider_right_by_45_to_90_degrees_and_every_later_one_left_by_90_to_180()
    {
        var f = new BotFixture("BotSecondStage", playing: "Attacker Left");
        f.Run(0.5);
        var turns = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            f.Place("Attacker Left", 1.5f - Midline.Game.Scenes.StageField.HalfWidth, 3, 180);
            f.Body("Attacker Left").Velocity = new Vector2(-6, 0);
            var before = f.Get<BotAttackerScript>("Attacker Left").gameObject.Rotation;
            // The smallest wall turn is 45° and a wander turn is at most 20°, so a 30° threshold
            // waits for the wall.
            Assert.NotNull(f.TimeUntil(() => MathF.Abs(f.Get<BotAttackerScript>("Attacker Left").gameObject.Rotation - before) > 30, 0.6));
            turns.Add(f.Get<BotAttackerScript>("Attacker Left").gameObject.Rotation - before);
        }
        Assert.InRange(turns[0], -90f, -45f);
        Assert.All(turns.Skip(1), t => Assert.InRange(t, 90f, 180f));
    }
}
