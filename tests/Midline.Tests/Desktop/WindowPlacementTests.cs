using Midline.Desktop.FrameLoop;
using Midline.Engine.Profile;

namespace Midline.Tests.Desktop;

/// <summary>Where the window opens: fitted to the monitor's work area the first time, put back after, never off the screen.</summary>
public sealed class WindowPlacementTests
{
    // The largest 16:9 window in nine tenths of the area, centred; a tiny screen gets the minimum that fits, still 16:9.
    [Theory]
    [InlineData(800, 600, 720, 405)]
    [InlineData(1366, 768, 1228, 691)]
    [InlineData(1920, 1080, 1728, 972)]
    [InlineData(2560, 1440, 2304, 1296)]
    [InlineData(3440, 1440, 2304, 1296)]
    [InlineData(1080, 1920, 972, 546)]
    [InlineData(640, 480, 640, 360)]
    [InlineData(480, 320, 480, 270)]
    [InlineData(600, 300, 533, 300)]
    public void A_first_window_is_the_largest_16_by_9_that_fits_and_is_centred(int screenWidth, int screenHeight, int width, int height)
    {
        var area = new ScreenRect(0, 0, screenWidth, screenHeight);
        var window = WindowPlacement.Fit(area);

        Assert.Equal((width, height), (window.Width, window.Height));
        Assert.True(area.Contains(window), $"{window} is not on the screen {area}");
        Assert.InRange(window.X - (screenWidth - window.Width - window.X), -1, 1);
        Assert.InRange(window.Y - (screenHeight - window.Height - window.Y), -1, 1);
    }

    [Fact]
    public void The_desktop_s_panels_are_kept_clear_and_a_second_monitor_has_its_own_place()
    {
        // A 32-pixel panel at the top of the first of two 1920 x 1080 monitors side by side.
        var desktopWorkArea = new ScreenRect(0, 32, 3840, 1048);
        var first = WindowPlacement.WorkAreaOf(new ScreenRect(0, 0, 1920, 1080), desktopWorkArea);
        var second = WindowPlacement.WorkAreaOf(new ScreenRect(1920, 0, 1920, 1080), desktopWorkArea);
        Assert.Equal(new ScreenRect(0, 32, 1920, 1048), first);
        Assert.Equal(new ScreenRect(1920, 32, 1920, 1048), second);
        Assert.Equal(new ScreenRect(0, 0, 1920, 1080), WindowPlacement.WorkAreaOf(new ScreenRect(0, 0, 1920, 1080), null));

        var window = WindowPlacement.Choose([first, second], 1, null);
        Assert.True(second.Contains(window), $"{window} is not on the current monitor");
        Assert.Equal((1676, 943), (window.Width, window.Height));
    }

    // The kept window comes back only whole on a monitor there is now and no smaller than the smallest window.
    [Theory]
    [InlineData(100, 80, 900, 500, true)]
    [InlineData(2000, 100, 1200, 700, true)]
    [InlineData(1500, 100, 900, 500, false)]
    [InlineData(-50, 100, 900, 500, false)]
    [InlineData(100, 80, 300, 170, false)]
    [InlineData(0, 0, 2560, 1440, false)]
    public void A_kept_window_comes_back_only_where_it_still_fits(int x, int y, int width, int height, bool restored)
    {
        ScreenRect[] monitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];
        var kept = new ScreenRect(x, y, width, height);

        var window = WindowPlacement.Choose(monitors, 0, kept);

        Assert.Equal(restored ? kept : WindowPlacement.Fit(monitors[0]), window);
    }

    [Fact]
    public void The_profile_keeps_the_window_and_a_missing_or_empty_one_reads_as_none()
    {
        var prefs = PrefsStore.InMemory();
        Assert.Null(WindowMemory.Load(prefs));

        WindowMemory.Save(prefs, new ScreenRect(-1920, 40, 1280, 720));
        Assert.Equal(new ScreenRect(-1920, 40, 1280, 720), WindowMemory.Load(prefs));
        var writes = prefs.WriteCount;
        WindowMemory.Save(prefs, new ScreenRect(-1920, 40, 1280, 720));
        Assert.Equal(writes, prefs.WriteCount);

        prefs.SetInt(WindowMemory.Width, 0);
        Assert.Null(WindowMemory.Load(prefs));
    }
}
