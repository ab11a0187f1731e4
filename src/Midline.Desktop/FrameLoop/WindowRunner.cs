using Midline.Desktop.Art;
using Midline.Desktop.Audio;
using Midline.Desktop.Drawing;
using Midline.Engine.Core;
using Raylib_cs;

namespace Midline.Desktop.FrameLoop;

/// <summary>Runs a host in a window: drawing, keyboard, mouse and sound.</summary>
public static class WindowRunner
{
    /// <summary>Frames per second the window aims for.</summary>
    public const int TargetFps = 60;

    /// <summary>The longest frame the game is told about; a stall lets time slip instead of jumping ahead.</summary>
    public const double MaxFrameTime = 0.1;

    /// <summary>Opens the window and runs frames until it closes or the quit time passes. Returns the exit code.</summary>
    public static int Run(GameHost host, WindowOptions options)
    {
        // Raylib says only what went wrong; MIDLINE_RAYLIB_LOG=1 shows its whole log, for trouble with the window, fonts or sound.
        Raylib.SetTraceLogLevel(RaylibLogShown ? TraceLogLevel.All : TraceLogLevel.Error);
        var (glRenderer, multisampled) = OpenWindow(options, host.Prefs);
        host.Log.Info($"renderer {glRenderer ?? "unknown"}, multisampling {(multisampled ? "on" : "off")}");
        Raylib.SetWindowMinSize(WindowPlacement.SmallestWidth, WindowPlacement.SmallestHeight);
        // Escape is a game key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        host.Input.IsHandheld = options.Touch;

        var previousAudio = host.Audio;
        SynthAudio? audio = null;
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        var fonts = FontSet.FromAssets(assets);
        var painter = new Painter(fonts, SpriteArt.CreateDefault());
        options.Opened?.Invoke(new OpenedWindow(glRenderer, multisampled, painter));
        var renderer = new SceneRenderer(painter);
        // The sound device and the window's icon take a few tens of milliseconds that the first picture need not wait
        // for: the start-up splash is silent.
        void AfterFirstFrame()
        {
            IconPictures.SetOnWindow(painter);
            audio = options.Sound ? OpenSound(host) : null;
            if (audio != null)
            {
                host.Audio = audio;
            }
        }
        using var frame = new WindowLoop(host, options, renderer, AfterFirstFrame);
        try
        {
            frame.Loop();
        }
        finally
        {
            if (options.Size == null)
            {
                RememberWindow(host.Prefs);
            }
            host.BeforeDraw = null;
            host.Audio = previousAudio;
            audio?.Dispose();
            // Font textures belong to the window's GL context, so they go before it closes.
            fonts.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>What the game says, once, where no sound device opens.</summary>
    public const string NoSoundText = "no sound device: playing without sound";

    private static bool RaylibLogShown => Environment.GetEnvironmentVariable("MIDLINE_RAYLIB_LOG") == "1";

    // Without a sound device ALSA and raylib print some 35 lines on opening it, which look like a failure of the
    // game: the player hears one line instead. Where a device opens, whatever was printed is shown as it came.
    private static SynthAudio? OpenSound(GameHost host)
    {
        SynthAudio? audio = null;
        var printed = NativeOutputCapture.Run(() => audio = SynthAudio.TryOpen());
        if (audio != null || RaylibLogShown)
        {
            Console.Error.Write(printed);
        }
        if (audio == null)
        {
            Console.Error.WriteLine($"midline: {NoSoundText}");
            host.Log.Info(NoSoundText);
        }
        return audio;
    }

    /// <summary>
    /// Opens the window, multisampled when the choice and the GL renderer call for it, and places it (<see
    /// cref="WindowPlacement"/>) before it is shown. Multisampling is fixed when the window opens and the renderer is
    /// only known once it is open, so on auto a window without it is opened first; on a software renderer it is
    /// then shown as it is, on a hardware one it opens again multisampled.
    /// </summary>
    private static (string? Renderer, bool Multisampled) OpenWindow(WindowOptions options, Engine.Profile.PrefsStore prefs)
    {
        const ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        var (width, height) = options.Size ?? (1280, 720);
        string? renderer;
        bool multisampled;
        if (options.Multisampling != MultisamplingChoice.Auto)
        {
            multisampled = Multisampling.Wanted(options.Multisampling, null);
            Raylib.SetConfigFlags(multisampled ? flags | ConfigFlags.Msaa4xHint : flags);
            Raylib.InitWindow(width, height, "Midline");
            renderer = GlRenderer.Read();
        }
        else
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, "Midline");
            renderer = GlRenderer.Read();
            multisampled = Multisampling.Wanted(MultisamplingChoice.Auto, renderer);
            if (multisampled)
            {
                Raylib.CloseWindow();
                Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
                Raylib.InitWindow(width, height, "Midline");
            }
        }
        if (options.Size == null)
        {
            Place(prefs);
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return (renderer, multisampled);
    }

    // The window kept from the last run where it still fits a monitor, else the largest 16:9 window that fits.
    private static void Place(Engine.Profile.PrefsStore prefs)
    {
        var desktop = WorkArea.Read();
        var areas = new List<ScreenRect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var monitor = new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (!monitor.IsEmpty)
            {
                areas.Add(WindowPlacement.WorkAreaOf(monitor, desktop));
            }
        }
        if (areas.Count == 0)
        {
            return;
        }
        var window = WindowPlacement.Choose(areas, Raylib.GetCurrentMonitor(), WindowMemory.Load(prefs));
        Raylib.SetWindowSize(window.Width, window.Height);
        Raylib.SetWindowPosition(window.X, window.Y);
    }

    // Full screen and a minimised window say nothing of the window to come back to: the last one stays kept.
    private static void RememberWindow(Engine.Profile.PrefsStore prefs)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowState(ConfigFlags.FullscreenMode)
            || Raylib.IsWindowMinimized())
        {
            return;
        }
        var at = Raylib.GetWindowPosition();
        var window = new ScreenRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!window.IsEmpty)
        {
            WindowMemory.Save(prefs, window);
        }
    }
}
