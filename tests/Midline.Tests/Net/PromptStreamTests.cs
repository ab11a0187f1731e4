/*
 * Checks that StreamSoon sends one object's stream at the next dispatch while the clock stands
 * still, and that the flag clears itself afterwards.
 */
namespace Midline.Tests.Net;

public sealed class PromptStreamTests
{
    [Fact]
    public void An_object_marked_for_a_prompt_stream_sends_at_the_next_dispatch_and_then_waits_for_the_regular_time()
    {
        using var rig = new InProcessRig();
        var d = rig.Room(2);
        var raider = d[0].Create("Attacker Right");
        d[0].StreamValues = _ => [1f];
        rig.Until(() => d[1].Streams.Count > 0, "the first regular stream");
        var count = d[1].Streams.Count;

        // No time passes: only the marked object's stream goes out, once.
        raider.StreamSoon = true;
        rig.Settle();
        Assert.Equal(count + 1, d[1].Streams.Count);
        Assert.False(raider.StreamSoon);
        // With the flag cleared and no time gone by, another round must add nothing.
        rig.Settle();
        Assert.Equal(count + 1, d[1].Streams.Count);
    }
}
