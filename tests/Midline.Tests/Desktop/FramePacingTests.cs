using Midline.Desktop.FrameLoop;

namespace Midline.Tests.Desktop;

/// <summary>The window's frame schedule and its multisampling decision, both worked out without a window.</summary>
public sealed class FramePacingTests
{
    // The window's wait loop: sleep a poll interval at a time until the frame is due. Sleeps wake late by
    // up to a little over a millisecond, as Linux's do, and a frame's own work takes 2 to 12 ms.
    private static List<TimeSpan> FrameStarts(TimeSpan length, Func<int, TimeSpan>? work = null)
    {
        var random = new Random(7);
        var now = TimeSpan.Zero;
        var pacer = new FramePacer(60, now);
        var starts = new List<TimeSpan>();
        for (var frame = 0; now < length; frame++)
        {
            starts.Add(now);
            now += work?.Invoke(frame) ?? TimeSpan.FromMilliseconds(2 + 10 * random.NextDouble());
            while (pacer.Left(now) > TimeSpan.Zero)
            {
                now += TimeSpan.FromMilliseconds(1 + 1.2 * random.NextDouble());
            }
            pacer.Advance(now);
        }
        return starts;
    }

    [Fact]
    public void Late_waking_sleeps_still_give_sixty_frames_every_second()
    {
        var starts = FrameStarts(TimeSpan.FromSeconds(10));

        Assert.InRange(starts.Count, 600, 601);
        for (var second = 1; second < 10; second++)
        {
            Assert.InRange(starts.Count(t => t >= TimeSpan.FromSeconds(second - 1) && t < TimeSpan.FromSeconds(second)), 59, 61);
        }
    }

    [Fact]
    public void After_a_stall_frames_resume_at_the_normal_rate_without_a_burst()
    {
        var starts = FrameStarts(TimeSpan.FromSeconds(3), f => TimeSpan.FromMilliseconds(f == 60 ? 500 : 3));

        var gaps = starts.Zip(starts.Skip(1), (a, b) => (b - a).TotalMilliseconds).ToList();
        Assert.True(gaps[60] >= 500);
        // No frames squeezed together to make up the lost time: each is a frame length apart, give or take a
        // late wake-up, and the second after the stall holds sixty.
        Assert.All(gaps.Skip(61), g => Assert.InRange(g, 14.0, 19.0));
        var resumed = starts[61];
        Assert.InRange(starts.Count(t => t >= resumed && t < resumed + TimeSpan.FromSeconds(1)), 59, 61);
    }

    [Theory]
    [InlineData(MultisamplingChoice.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(MultisamplingChoice.Auto, "softpipe", false)]
    [InlineData(MultisamplingChoice.Auto, "Google SwiftShader", false)]
    [InlineData(MultisamplingChoice.Auto, "zink Vulkan 1.3(llvmpipe (LLVM 15.0.6, 256 bits))", false)]
    [InlineData(MultisamplingChoice.Auto, "GDI Generic", false)]
    [InlineData(MultisamplingChoice.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData(MultisamplingChoice.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(MultisamplingChoice.Auto, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", true)]
    [InlineData(MultisamplingChoice.Auto, null, false)]
    [InlineData(MultisamplingChoice.On, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(MultisamplingChoice.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void Multisampling_is_used_on_a_hardware_renderer_unless_the_command_line_says_otherwise(
        MultisamplingChoice choice, string? renderer, bool expected) =>
        Assert.Equal(expected, Multisampling.Wanted(choice, renderer));
}
