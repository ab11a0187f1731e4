namespace Midline.Desktop.FrameLoop;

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

    /// <summary>Run every frame with this game time instead of the wall time it took, so a script plays as it does headless.</summary>
    public double? FixedFrameTime { get; init; }

    /// <summary>
    /// The window's size in pixels, neither fitted to the screen nor kept in the profile (tests, benchmarks); null
    /// (the game) fits the window to the monitor or puts back the one kept from the last run.
    /// </summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>Whether the window is multisampled; auto leaves it to the GL renderer.</summary>
    public MultisamplingChoice Multisampling { get; init; } = MultisamplingChoice.Auto;

    /// <summary>Told where each frame's update and drawing begin and end; the frame benchmark times them.</summary>
    public IFrameMeter? Meter { get; init; }

    /// <summary>Called once the first frame is on the screen (start-up is measured to it).</summary>
    public Action? FirstFrameShown { get; init; }

    /// <summary>Called once the window is open, before the first frame.</summary>
    public Action<OpenedWindow>? Opened { get; init; }

    /// <summary>Whether to open the sound device; off gives a silent run.</summary>
    public bool Sound { get; init; } = true;

    /// <summary>Runs each window frame instead of the host's own frame (a replay's viewer), and may change the host shown.</summary>
    public IWindowDriver? Driver { get; init; }
}
