namespace Midline.Tests.Bots;

public sealed class WanderLoopTests
{
    private const double Frame = GameFixture.Frame;

    [Theory]
    // stage, character, spawn heading, wander loops, longest wait, push
    [InlineData("BotSecondStage", "Attacker Left", 0f, 1, 2.5, 300f)]
    [InlineData("BotSecondStage", "Mine Left", 0f, 1, 2.0, 100f)]
    [InlineData("BotSecondStage", "Defender Right", 180f, 1, 2.5, 150f)]
    [InlineData("BotMainGame", "Second Defender Left", 0f, 2, 2.5, 150f)]
    [InlineData("BotMainGame", "Mine Right", 180f, 1, 2.0, 100f)]
    public void The_wander_loop_turns_by_minus_10_to_20_degrees_and_pushes_once_the_intro_is_over(
        string stage, string name, float spawn, int loops, double longestWait, float push)
    {
        var f = new BotFixture(stage, playing: name);
        f.Body(name).Mass = BotFixture.HeavyMass;
        var cycles = LoopWatch.Watch(f, name, spawn, 40);

        // The first cycle comes at once, when the character starts.
        Assert.Equal(0, cycles[0].Time);
        Assert.All(cycles, c => Assert.InRange(c.Turn, -10f - 1e-3f, 20f + 1e-3f));
        // While the stage message freezes the stage the loop only turns; afterwards every turn brings a push.
        Assert.Contains(cycles, c => c.StageChanging);
        Assert.All(cycles.Where(c => c.StageChanging && !float.IsNaN(c.Push)), c => Assert.InRange(c.Push, -0.02f * push, 0.02f * push));
        var running = cycles.Where(c => !c.StageChanging).ToList();
        Assert.True(running.Count > 8 * loops);
        Assert.All(running.Where(c => !float.IsNaN(c.Push)), c => Assert.InRange(c.Push, push * 0.97f, push * 1.03f));

        // One loop waits 1 s up to its longest wait between cycles; two loops interleave and come twice as often.
        var gaps = cycles.Zip(cycles.Skip(1), (a, b) => b.Time - a.Time).ToList();
        if (loops == 1)
        {
            Assert.All(gaps, g => Assert.InRange(g, 1 - 1e-6, longestWait + Frame + 1e-6));
        }
        else
        {
            Assert.Contains(gaps, g => g < 1);
            Assert.InRange(cycles.Count, 2 * 40 / longestWait, 2 * (40 + 1));
        }
    }

    [Fact]
    public void The_same_seed_draws_the_same_loops_and_another_seed_other_ones()
    {
        static List<LoopCycle> Cycles(int seed)
        {
            var f = new BotFixture("BotSecondStage", seed: seed, playing: "Attacker Left");
            f.Body("Attacker Left").Mass = BotFixture.HeavyMass;
            return LoopWatch.Watch(f, "Attacker Left", 0f, 12);
        }

        Assert.Equal(Cycles(7), Cycles(7));
        Assert.NotEqual(Cycles(7).Select(c => c.Turn), Cycles(8).Select(c => c.Turn));
    }
}
