using System.Globalization;
using Midline.Desktop.FrameLoop;
using Midline.Desktop.Online;
using Midline.Engine.Core;
using Midline.Game;
using Midline.Game.Bots;
using Midline.Game.Frontend;
using Midline.Game.Replays;
using Midline.Game.Scenes;

namespace Midline.Desktop.CommandLine;

/// <summary>Starts the game from a parsed command line, headless or in the window.</summary>
public static class GameLauncher
{
    /// <summary>Frame time of headless runs.</summary>
    public const double HeadlessFrame = 1.0 / 60.0;

    /// <summary>
    /// Runs the game; returns the exit code. Everything is checked before the profile is touched, the display too:
    /// a window run with none throws <see cref="NoDisplayException"/>.
    /// </summary>
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter? stderr = null)
    {
        stderr ??= Console.Error;
        var catalog = MidlineScenes.CreateCatalog();
        var first = options.Scene ?? SceneNames.First;
        if (!catalog.HasScene(first))
        {
            throw new UsageException($"unknown scene {first}");
        }
        var script = options.InputPath != null ? InputScript.Load(options.InputPath) : null;
        if (!options.Headless && DisplayProbe.Problem() is string problem)
        {
            throw new NoDisplayException(problem);
        }

        if (options.DumpStatePath != null && Directory.Exists(options.DumpStatePath))
        {
            throw new UsageException($"--dump-state needs a file, not the folder {options.DumpStatePath}");
        }

        var prefs = MidlineGame.OpenProfile(options.ProfileFolder);
        var host = new GameHost(catalog, prefs, options.Seed);
        // The profile's trouble is one line for whoever started the game; the screens show it too.
        prefs.OnTrouble(t =>
        {
            stderr.WriteLine($"midline: profile: {t.Text}");
            host.Log.Info($"profile: {t.Text}");
        });
        GameSettings.Apply(host);
        var replays = prefs.Folder == null ? null : new ReplayFolder(ReplayFolder.In(prefs.Folder), line =>
        {
            stderr.WriteLine($"midline: {line}");
            host.Log.Info(line);
        });
        if (replays != null)
        {
            ReplayRecorder.Enable(host, replays);
        }
        host.Input.IsHandheld = options.Touch;
        host.Device.ShowFrameRate = options.ShowFps;
        using var online = OnlinePlay.Start(options, prefs, Environment.GetEnvironmentVariable, host.Log.Info);
        host.Net = online.Session;
        host.Device.Browser = page => BrowserOpener.Open(page, host.Log.Info);
        var lobby = new LobbyRequest { CreateRoom = options.CreateRoom, JoinCode = options.JoinRoomCode, WatchCode = options.WatchRoomCode, Rejoin = options.Rejoin };
        using var motion = options.MotionTracePath != null ? new MotionTrace(options.MotionTracePath) : null;
        host.SceneLoaded = scene =>
        {
            if (lobby.Any && (!lobby.Done || (lobby.CreateRoom && !lobby.CodePrinted))
                && (scene.Name == SceneNames.LauncherScene || (lobby.Rejoin && scene.Name == SceneNames.CharacterSelection)))
            {
                scene.CreateObject("CommandLineLobby").AddComponent(new CommandLineLobby(lobby, stdout));
            }
            if (options.StillBots)
            {
                ComputerPlayers.StandStill(scene);
            }
            if (options.TraceScenes)
            {
                stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene {scene.Name} at {host.Clock.Time:0.00}"));
            }
        };
        // The window can show replays (the results screen's and the Replays screen's); a scripted run keeps to the game alone.
        var watching = !options.Headless && replays != null && script == null ? new WatchingWindow(host, replays) : null;
        host.Start(first);

        int code;
        if (options.Headless)
        {
            var quit = options.QuitAfter!.Value;
            var wall = System.Diagnostics.Stopwatch.StartNew();
            var pacer = options.Realtime ? new FramePacer((int)Math.Round(1 / HeadlessFrame), wall.Elapsed) : null;
            while (host.Clock.Time < quit - 1e-9 && !host.QuitRequested)
            {
                script?.ApplyUntil(host.Clock.Time + HeadlessFrame, host.Input);
                host.RunFrame(HeadlessFrame);
                motion?.Write(host);
                if (pacer != null)
                {
                    WaitForFrame(pacer, wall);
                }
            }
            code = 0;
        }
        else
        {
            code = WindowRunner.Run(host, new WindowOptions
            {
                Driver = watching,
                Opened = watching == null ? null : window => watching.Painter = window.Painter,
                QuitAfter = options.QuitAfter,
                ScreenshotPath = options.ScreenshotPath,
                Touch = options.Touch,
                Multisampling = options.Multisampling,
                Size = options.WindowSize,
                FirstFrameShown = options.TraceStart ? () => stdout.WriteLine("first frame") : null,
                BeforeFrame = script == null ? null : t => script.ApplyUntil(t, host.Input),
                // A scripted run keeps the headless frame length, so it plays out the same on screen.
                FixedFrameTime = script == null ? null : HeadlessFrame,
            });
        }
        if (options.DumpStatePath != null && !TryDump(host, options.DumpStatePath, stderr))
        {
            code = code == 0 ? 1 : code;
        }
        stdout.Flush();
        return code;
    }

    // The run is over when the state is written: a path that takes no file is told in a line, not a trace.
    private static bool TryDump(GameHost host, string path, TextWriter stderr)
    {
        try
        {
            StateDump.Write(host, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"midline: cannot write the state to {path}: {(e is UnauthorizedAccessException ? "permission denied" : e.Message)}");
            return false;
        }
    }

    // Sleeps until the next frame is due; the frames stay 1/60 s of game time each, whatever the wait.
    private static void WaitForFrame(FramePacer pacer, System.Diagnostics.Stopwatch wall)
    {
        // Nothing is left when a frame ran late. A negative wait must not reach Thread.Sleep,
        // which throws on it or, at −1 ms, waits forever.
        var left = pacer.Left(wall.Elapsed);
        if (left > TimeSpan.Zero)
        {
            Thread.Sleep(left);
        }
        // Reads the clock afresh, as the sleep has moved it on.
        pacer.Advance(wall.Elapsed);
    }
}
