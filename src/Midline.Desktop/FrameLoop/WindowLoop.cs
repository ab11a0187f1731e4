using System.Diagnostics;
using Midline.Desktop.Drawing;
using Midline.Desktop.Input;
using Midline.Engine.Core;
using Midline.Engine.UI;
using Raylib_cs;

namespace Midline.Desktop.FrameLoop;

/// <summary>The frames of an open window: pacing, polling between frames, drawing and the screenshot at quit.</summary>
internal sealed class WindowLoop(GameHost host, WindowOptions options, SceneRenderer renderer, Action? afterFirstFrame = null) : IDisposable
{
    // The host on screen: the one the window was opened with, unless a driver (a replay's viewer) changes it.
    private GameHost Host => options.Driver?.Host ?? host;

    // Events are polled this often while a frame waits, so presses shorter than a frame are seen.
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(1);

    private readonly InputPump _pump = new();
    private readonly RaylibInput _raw = new();

    public void Dispose() => _raw.Dispose();
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private bool _saved;

    public void Loop()
    {
        Host.BeforeDraw = DrawFrame;
        var pacer = new FramePacer(WindowRunner.TargetFps, _wall.Elapsed);
        var frameStart = _wall.Elapsed;
        var dt = 1.0 / WindowRunner.TargetFps;
        while (true)
        {
            if (Raylib.WindowShouldClose() || Host.QuitRequested)
            {
                // The window closed (or the game quit) between frames: draw once more so the saved picture is the last one shown.
                SaveScreenshotOfRedraw();
                break;
            }
            options.BeforeFrame?.Invoke(Host.Clock.Time + dt);
            // Input was fed while the previous frame waited; each feed follows exactly one poll of events.
            options.Meter?.FrameStarted();
            if (options.Driver is { } driver)
            {
                driver.Frame(dt, DrawFrame);
            }
            else
            {
                Host.RunFrame(dt);
            }
            if (afterFirstFrame != null)
            {
                options.FirstFrameShown?.Invoke();
                // What the first picture does not need waits until it is on the screen.
                afterFirstFrame();
                afterFirstFrame = null;
            }
            FollowWindowRequest();
            Poll();
            options.Meter?.FrameEnded();
            if (QuitTimeReached())
            {
                break;
            }
            // Wait out the frame, polling so that short presses are caught between frames.
            while (pacer.Left(_wall.Elapsed) > TimeSpan.Zero)
            {
                Thread.Sleep(PollInterval);
                Raylib.PollInputEvents();
                Poll();
            }
            var now = _wall.Elapsed;
            pacer.Advance(now);
            dt = options.FixedFrameTime ?? Math.Min(WindowRunner.MaxFrameTime, (now - frameStart).TotalSeconds);
            frameStart = now;
        }
        _pump.ReleaseAll(Host);
    }

    // The settings ask for full screen or a window; a borderless window the size of the screen is full screen without a
    // change of video mode.
    private void FollowWindowRequest()
    {
        if (Host.Device.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    private bool QuitTimeReached() => options.QuitAfter is { } quit && Host.Clock.Time >= quit - 1e-9;

    private void Poll() => _pump.Poll(Host, _raw, CurrentBox());

    private static Letterbox CurrentBox() => Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    // Runs at step 5 of the host's frame.
    private void DrawFrame()
    {
        options.Meter?.DrawStarted();
        Raylib.BeginDrawing();
        Draw();
        if (QuitTimeReached())
        {
            SaveScreenshot();
        }
        Raylib.EndDrawing();
        options.Meter?.DrawEnded();
    }

    private void Draw()
    {
        var box = CurrentBox();
        var scene = Host.Scene;
        UiButton? hovered = null;
        if (scene is { IsUnloaded: false } && Host.Input.Pointer is { } pointer)
        {
            hovered = UiTree.ButtonAt(scene, pointer);
        }
        renderer.Draw(Host, box, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), hovered);
        options.Driver?.DrawOverlay();
    }

    private void SaveScreenshotOfRedraw()
    {
        if (options.ScreenshotPath == null || _saved)
        {
            return;
        }
        Raylib.BeginDrawing();
        Draw();
        SaveScreenshot();
        Raylib.EndDrawing();
    }

    // Read back before the buffers swap, so the picture is exactly the frame being shown.
    private void SaveScreenshot()
    {
        if (options.ScreenshotPath is not { } path || _saved)
        {
            return;
        }
        _saved = true;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }
        if (!Raylib.ExportImage(image, path))
        {
            Host.Log.Error($"could not save the screenshot to {path}");
        }
        Raylib.UnloadImage(image);
    }
}
