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
        // MIDLINE_RAYLIB_LOG=1 shows raylib's own log, for trouble with the window, fonts or sound.
        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("MIDLINE_RAYLIB_LOG") == "1" ? TraceLogLevel.All : TraceLogLevel.Warning);
        var (glRenderer, multisampled) = OpenWindow(options);
        host.Log.Info($"renderer {glRenderer ?? "unknown"}, multisampling {(multisampled ? "on" : "off")}");
        Raylib.SetWindowMinSize(320, 180);
        // Escape is a game key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        host.Input.IsHandheld = options.Touch;

        var previousAudio = host.Audio;
        var audio = options.Sound ? SynthAudio.TryOpen() : null;
        if (audio != null)
        {
            host.Audio = audio;
        }
        else if (options.Sound)
        {
            host.Log.Info("no sound device: running silent");
        }

        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        var fonts = FontSet.FromAssets(assets);
        var painter = new Painter(fonts, SpriteArt.CreateDefault());
        options.Opened?.Invoke(new OpenedWindow(glRenderer, multisampled, painter));
        var renderer = new SceneRenderer(painter);
        using var frame = new WindowLoop(host, options, renderer);
        try
        {
            frame.Loop();
        }
        finally
        {
            host.BeforeDraw = null;
            host.Audio = previousAudio;
            audio?.Dispose();
            // Font textures belong to the window's GL context, so they go before it closes.
            fonts.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// Opens the window, multisampled when the choice and the GL renderer call for it. Multisampling is fixed when
    /// the window opens and the renderer is only known once it is open, so on auto the window first opens hidden
    /// without it; on a software renderer it is then shown as it is, on a hardware one it opens again multisampled.
    /// </summary>
    private static (string? Renderer, bool Multisampled) OpenWindow(WindowOptions options)
    {
        const ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (options.Multisampling != MultisamplingChoice.Auto)
        {
            var on = Multisampling.Wanted(options.Multisampling, null);
            Raylib.SetConfigFlags(on ? flags | ConfigFlags.Msaa4xHint : flags);
            Raylib.InitWindow(options.Width, options.Height, "Midline");
            return (GlRenderer.Read(), on);
        }
        Raylib.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(options.Width, options.Height, "Midline");
        var renderer = GlRenderer.Read();
        if (!Multisampling.Wanted(MultisamplingChoice.Auto, renderer))
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            return (renderer, false);
        }
        Raylib.CloseWindow();
        Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, "Midline");
        return (renderer, true);
    }
}
