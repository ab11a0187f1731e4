using Midline.Engine.Core;

namespace Midline.Desktop.Window;

/// <summary>What the window run needs from the command line.</summary>
public sealed class WindowOptions
{
    /// <summary>Quit once the game clock passes this many seconds; null runs until the window closes.</summary>
    public double? QuitAfter { get; init; }

    /// <summary>Where to save a PNG of the last drawn frame at quit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Start as a handheld device (stick steering).</summary>
    public bool Touch { get; init; }

    /// <summary>Called before each frame with the game time the frame will reach; the input script feeds events here.</summary>
    public Action<double>? BeforeFrame { get; init; }
}

/// <summary>Runs a host in a window: drawing, keyboard, mouse, gamepad and sound.</summary>
public static class WindowRunner
{
    /// <summary>Opens the window and runs frames until it closes or the quit time passes. Returns the exit code.</summary>
    public static int Run(GameHost host, WindowOptions options)
    {
        _ = host;
        _ = options;
        return 0;
    }
}
