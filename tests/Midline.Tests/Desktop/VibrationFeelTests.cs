/*
 * Feeds VibrationFeel made-up times, a vibration's start and then the current time, so nothing
 * waits on a real clock.
 */
using System.Numerics;
using Midline.Desktop.Drawing;

namespace Midline.Tests.Desktop;

public sealed class VibrationFeelTests
{
    [Fact]
    public void A_vibration_rumbles_a_connected_gamepad_once_and_leaves_the_picture_still()
    {
        var feel = new VibrationFeel();
        Assert.False(feel.Update(-1, 1.0, hasGamepad: true, out _));
        Assert.True(feel.Update(2.0, 2.0, hasGamepad: true, out var offset));
        Assert.Equal(Vector2.Zero, offset);
        // The same start time comes again on later frames, so the object has to remember that it
        // already rumbled for 2.0.
        Assert.False(feel.Update(2.0, 2.05, hasGamepad: true, out offset));
        Assert.Equal(Vector2.Zero, offset);
    }

    [Fact]
    public void Without_a_gamepad_a_vibration_shakes_the_picture_a_few_pixels_for_a_quarter_of_a_second()
    {
        var feel = new VibrationFeel();
        Assert.False(feel.Update(2.0, 2.01, hasGamepad: false, out var offset));
        // The factor 1.5 leaves room for a diagonal offset: ShakePixels on both axes is about 1.41
        // times as long.
        Assert.InRange(offset.Length(), 0.5f, VibrationFeel.ShakePixels * 1.5f);
        feel.Update(2.0, 2.2, hasGamepad: false, out offset);
        // By 0.2 seconds the shake must have faded, not merely be about to stop.
        Assert.InRange(offset.Length(), 0f, VibrationFeel.ShakePixels * 0.3f);
        feel.Update(2.0, 2.3, hasGamepad: false, out offset);
        Assert.Equal(Vector2.Zero, offset);
    }
}
