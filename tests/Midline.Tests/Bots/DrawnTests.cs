/*
 * Steps two matches started with equal arguments in lockstep, only one marked as drawn, comparing
 * their objects after every frame and their logs at the end.
 */
using Midline.Game.Bots;

namespace Midline.Tests.Bots;

/// <summary>A match that nothing draws plays as one that is drawn: the pictures that rest then only follow play.</summary>
public sealed class DrawnTests
{
    [Fact]
    public void A_bot_stage_plays_frame_for_frame_the_same_whether_or_not_anything_draws_it()
    {
        var drawn = BotMatchSimulation.StartMatch(3, 2);
        drawn.Drawn = true;
        var undrawn = BotMatchSimulation.StartMatch(3, 2);
        Assert.False(undrawn.Drawn);
        var stage = drawn.Scene!.Name;
        // Stops after 3000 frames or once the drawn match has changed scene; the frame that
        // changes it is still compared.
        for (var frame = 0; frame < 60 * 50 && drawn.Scene?.Name == stage; frame++)
        {
            drawn.RunFrame(BotMatchSimulation.Frame);
            undrawn.RunFrame(BotMatchSimulation.Frame);
            var a = drawn.Scene!.AllObjects;
            var b = undrawn.Scene!.AllObjects;
            // Objects are paired by index, so equal counts keep b[i] in range.
            Assert.Equal(a.Count, b.Count);
            for (var i = 0; i < a.Count; i++)
            {
                // Exact equality, without tolerance: the smallest drift fails here.
                Assert.True(a[i].Name == b[i].Name && a[i].Position == b[i].Position && a[i].Rotation == b[i].Rotation
                    && a[i].ActiveInHierarchy == b[i].ActiveInHierarchy, $"frame {frame}: {a[i].Name} differs");
            }
        }
        Assert.Equal(drawn.Log.Lines, undrawn.Log.Lines);
    }
}
