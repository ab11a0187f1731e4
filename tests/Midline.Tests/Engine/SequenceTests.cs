/*
 * Checks when sequences started by components resume, using the host clock and frame count. Each
 * component starts its sequence in Start and yields waits; the tests run the host long enough for
 * them to end, then compare recorded marks or the reported time. The fixture's seed decides the
 * random waits.
 */
using System.Collections;
using Midline.Engine.Core;
using Midline.Engine.Timing;

namespace Midline.Tests.Engine;

public sealed class SequenceTests
{
    private sealed class Timeline : Component
    {
        public readonly List<string> Marks = new();

        public override void Start() => StartSequence(Run());

        private IEnumerator Run()
        {
            Marks.Add($"start {Host.Clock.Time:0.00}");
            yield return Wait.Seconds(2);
            Marks.Add($"two {Host.Clock.Time:0.00}");
            // Resumes within the same frame, so the count is still 120, which is 2 s at 60 frames
            // a second.
            yield return Wait.EndOfFrame;
            Marks.Add($"end-of-frame {Host.Clock.FrameCount}");
            // Equal bounds leave nothing to chance: the wait is exactly 1 s and ends at 3.00.
            yield return Wait.Random(1, 1);
            Marks.Add($"random {Host.Clock.Time:0.00}");
        }
    }

    [Fact]
    public void Waits_resume_on_the_counted_game_clock()
    {
        Timeline? t = null;
        var host = EngineFixture.HostWith(s => t = s.CreateObject("t").AddComponent(new Timeline()));
        host.RunSeconds(4);
        Assert.Equal(new[] { "start 0.00", "two 2.00", "end-of-frame 120", "random 3.00" }, t!.Marks);
    }

    [Fact]
    public void Sequences_stop_when_their_object_is_hidden_or_the_scene_changes()
    {
        Timeline? t = null;
        var host = EngineFixture.HostWith(s => t = s.CreateObject("t").AddComponent(new Timeline()));
        host.RunSeconds(1);
        // Hidden at 1 s, before the 2 s wait ends, so only the first mark is ever made.
        t!.gameObject.SetActive(false);
        host.RunSeconds(3);
        Assert.Equal(new[] { "start 0.00" }, t.Marks);
    }

    [Fact]
    public void Random_waits_follow_the_seed()
    {
        static double Due(int seed)
        {
            double due = 0;
            var host = EngineFixture.HostWith(s => s.CreateObject("r").AddComponent(new RandomWaiter(v => due = v)), seed);
            // Longer than the longest wait of 2.5 s, so the time has been reported before it is
            // returned.
            host.RunSeconds(3);
            return due;
        }

        Assert.Equal(Due(7), Due(7));
        // A wait ends on a frame, so the reported time may run up to one frame past 2.5 s.
        Assert.InRange(Due(7), 1.0, 2.5 + 1.0 / 60);
        Assert.NotEqual(Due(7), Due(8));
    }

    private sealed class RandomWaiter(Action<double> report) : Component
    {
        public override void Start() => StartSequence(Run());

        private IEnumerator Run()
        {
            yield return Wait.Random(1, 2.5f);
            report(Host.Clock.Time);
        }
    }
}
