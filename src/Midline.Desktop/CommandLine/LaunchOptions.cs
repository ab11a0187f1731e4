using System.Globalization;
using Midline.Desktop.FrameLoop;

namespace Midline.Desktop.CommandLine;

/// <summary>The program's command line.</summary>
public sealed class LaunchOptions
{
    /// <summary>Profile folder.</summary>
    public string ProfileFolder { get; private set; } = DefaultProfileFolder();

    /// <summary>First scene; the splash unless given.</summary>
    public string? Scene { get; private set; }

    /// <summary>Seed of the random source.</summary>
    public int Seed { get; private set; }

    /// <summary>Run without a window, as fast as possible.</summary>
    public bool Headless { get; private set; }

    /// <summary>A headless run keeps to the wall clock: one 1/60 s frame every 1/60 s, so other programs keep pace with it.</summary>
    public bool Realtime { get; private set; }

    /// <summary>Quit after this much game time.</summary>
    public double? QuitAfter { get; private set; }

    /// <summary>Save a PNG of the last drawn frame here.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Print every scene load.</summary>
    public bool TraceScenes { get; private set; }

    /// <summary>Timed input script.</summary>
    public string? InputPath { get; private set; }

    /// <summary>Write the state at quit here.</summary>
    public string? DumpStatePath { get; private set; }

    /// <summary>The computer players stand still, so a bot match runs its stages to their full length.</summary>
    public bool StillBots { get; private set; }

    /// <summary>Start as a handheld device.</summary>
    public bool Touch { get; private set; }

    /// <summary>Multisampling of the window: auto (hardware renderers only), on or off.</summary>
    public MultisamplingChoice Multisampling { get; private set; }

    /// <summary>The room service's address (--server HOST:PORT); null: the Online screen's, else look on the local network.</summary>
    public string? ServerHost { get; private set; }

    /// <summary>The identity the room service must show (--server HOST:PORT#SHA256:...); null to trust it as first met.</summary>
    public string? ServerIdentity { get; private set; }

    /// <summary>The room service's port, with <see cref="ServerHost"/>.</summary>
    public int ServerPort { get; private set; } = Game.Frontend.OnlineSettings.DefaultPort;

    /// <summary>The key the room service asks for; null: MIDLINE_SERVER_KEY, else the Online screen's.</summary>
    public string? ServerKey { get; private set; }

    /// <summary>On reaching the lobby, create a room with a code (--create-room).</summary>
    public bool CreateRoom { get; private set; }

    /// <summary>On reaching the lobby, join the room with this code (--join-room CODE).</summary>
    public string? JoinRoomCode { get; private set; }

    /// <summary>On reaching the lobby, watch the room with this code (--watch-room CODE).</summary>
    public string? WatchRoomCode { get; private set; }

    /// <summary>On reaching the menu or the lobby, take back the seat of the match this profile dropped out of (--rejoin).</summary>
    public bool Rejoin { get; private set; }

    /// <summary>Write where every character is drawn, every frame, here (--trace-motion FILE).</summary>
    public string? MotionTracePath { get; private set; }

    /// <summary>Serve rooms from this program as well, for the local network.</summary>
    public bool HostRooms { get; private set; }

    /// <summary>Show the frame-rate readout in the stages for this run, whatever the profile's setting.</summary>
    public bool ShowFps { get; private set; }

    /// <summary>Show the usage and stop.</summary>
    public bool Help { get; private set; }

    /// <summary>Open the window at this size, centred, instead of fitting it to the screen or putting back the last one (--window-size WxH).</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    /// <summary>Print "first frame" once the first frame is on the screen, for timing the start (--trace-start).</summary>
    public bool TraceStart { get; private set; }

    /// <summary>Print the game's version and stop (--version).</summary>
    public bool Version { get; private set; }

    /// <summary>The options and what they do, for --help and the README.</summary>
    public const string Usage = """
        usage: Midline.Desktop [options]
          --profile DIR        profile folder (default $XDG_DATA_HOME/midline, else ~/.local/share/midline;
                               %APPDATA%\Midline on Windows, ~/Library/Application Support/Midline on macOS)
          --scene NAME         start in this scene instead of companyLogo
          --seed N             seed of the random source (default 0)
          --headless           no window; fixed frames of 1/60 s as fast as possible (needs --quit-after)
          --realtime           headless frames keep to the wall clock (for a run that meets others online)
          --quit-after SECONDS quit after this much game time
          --screenshot FILE    save a PNG of the last drawn frame at quit (window only)
          --trace-scenes       print "scene NAME at SECONDS" on every scene load
          --trace-start        print "first frame" once the window shows its first frame
          --input FILE         timed input script: SECONDS key|hold|click|type|stick ...
          --dump-state FILE    write scene, time, profile, objects and every text on screen as JSON at quit (a character a person
                               here steers: his "person")
          --touch              play as on a phone: the on-screen stick steers
          --still-bots         the computer players stand still (stages run their full 45 s)
          --show-fps           show the frame-rate readout in the stages (the profile keeps its own setting)
          --window-size WxH    open the window at W x H pixels (default: fit the screen, or the size and place of the last run)
          --msaa auto|on|off   4x multisampling: auto uses it on a hardware renderer only (default auto)
          --server HOST:PORT[#ID]  the room service to play online with (default: the Online screen's, else search the
                               network); #ID (SHA256:...) is the identity it must show, else the one first met is kept
          --server-key KEY     the key the room service asks for (or MIDLINE_SERVER_KEY)
          --host               serve rooms from this game too, for the local network (port 7350, or --server's port)
          --create-room        on reaching the lobby, create a room with a code; prints "room code CODE" once it exists
          --join-room CODE     on reaching the lobby, join the room with this code
          --watch-room CODE    on reaching the lobby, watch the room with this code (no seat, no say)
          --rejoin             on reaching the menu or the lobby, take back the seat of the match this profile dropped out of
          --trace-motion FILE  write where each character is drawn every frame, with the machine's clock (CSV)
          --version            print the game's version ("Midline 2.15") and stop
          --help               this text

        The settings (volumes, window, frame-rate readout, camera, bindings) are kept with the rest of the profile,
        in profile.json in the profile folder.
        """;

    /// <summary>Parses the arguments; a refused line throws <see cref="UsageException"/>.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new UsageException($"option {a} needs a value");
                }
                return args[++i];
            }

            switch (a)
            {
                case "--profile":
                    o.ProfileFolder = Value();
                    break;
                case "--scene":
                    o.Scene = Value();
                    break;
                case "--seed":
                    var seedText = Value();
                    o.Seed = int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
                        ? seed
                        : throw new UsageException($"--seed needs a whole number, not {seedText}");
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--server":
                    var address = Value();
                    if (address.IndexOf('#', StringComparison.Ordinal) is var mark and >= 0)
                    {
                        // HOST:PORT#SHA256:... names the identity the server must show.
                        o.ServerIdentity = address[(mark + 1)..];
                        address = address[..mark];
                    }

                    o.ServerHost = Game.Frontend.OnlineSettings.TryParseAddress(address, out var serverHost, out var serverPort)
                        ? serverHost
                        : throw new UsageException($"--server needs HOST:PORT, not {address}");
                    o.ServerPort = serverPort;
                    break;
                case "--server-key":
                    var key = Value();
                    o.ServerKey = Game.Frontend.OnlineSettings.IsValidKey(key) ? key : throw new UsageException("--server-key needs printable text of at most 64 characters");
                    break;
                case "--host":
                    o.HostRooms = true;
                    break;
                case "--create-room":
                    o.CreateRoom = true;
                    break;
                case "--join-room":
                    var code = Value();
                    o.JoinRoomCode = Midline.Net.Protocol.NetLimits.CleanRoomCode(code)
                        ?? throw new UsageException($"--join-room needs a room code of 5 letters or digits, not {code}");
                    break;
                case "--watch-room":
                    var watched = Value();
                    o.WatchRoomCode = Midline.Net.Protocol.NetLimits.CleanRoomCode(watched)
                        ?? throw new UsageException($"--watch-room needs a room code of 5 letters or digits, not {watched}");
                    break;
                case "--rejoin":
                    o.Rejoin = true;
                    break;
                case "--trace-motion":
                    o.MotionTracePath = Value();
                    break;
                case "--realtime":
                    o.Realtime = true;
                    break;
                case "--quit-after":
                    var q = Value();
                    o.QuitAfter = double.TryParse(q, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) && secs >= 0 && double.IsFinite(secs)
                        ? secs
                        : throw new UsageException($"--quit-after needs seconds, not {q}");
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    break;
                case "--trace-scenes":
                    o.TraceScenes = true;
                    break;
                case "--trace-start":
                    o.TraceStart = true;
                    break;
                case "--input":
                    o.InputPath = Value();
                    break;
                case "--dump-state":
                    o.DumpStatePath = Value();
                    break;
                case "--touch":
                    o.Touch = true;
                    break;
                case "--still-bots":
                    o.StillBots = true;
                    break;
                case "--show-fps":
                    o.ShowFps = true;
                    break;
                case "--msaa":
                    var msaa = Value();
                    o.Multisampling = FrameLoop.Multisampling.Parse(msaa) ?? throw new UsageException($"--msaa needs auto, on or off, not {msaa}");
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--window-size":
                    var sizeText = Value();
                    o.WindowSize = ParseSize(sizeText) ?? throw new UsageException($"--window-size needs WIDTHxHEIGHT of at least 320x180, not {sizeText}");
                    break;
                case "--version":
                    o.Version = true;
                    break;
                default:
                    throw new UsageException($"unknown option {a}");
            }
        }
        if (o.Headless && o.QuitAfter == null)
        {
            throw new UsageException("--headless needs --quit-after");
        }
        if (o.Realtime && !o.Headless)
        {
            throw new UsageException("--realtime is for --headless runs; the window keeps to the wall clock anyway");
        }
        if ((o.CreateRoom ? 1 : 0) + (o.JoinRoomCode != null ? 1 : 0) + (o.Rejoin ? 1 : 0) + (o.WatchRoomCode != null ? 1 : 0) > 1)
        {
            throw new UsageException("--create-room, --join-room, --watch-room and --rejoin go one at a time");
        }
        if (o.Headless && o.ScreenshotPath != null)
        {
            throw new UsageException("--screenshot needs the window; drop --headless");
        }
        return o;
    }

    internal static (int, int)? ParseSize(string text)
    {
        var parts = text.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= WindowPlacement.SmallestWidth and <= 16384 && h is >= WindowPlacement.SmallestHeight and <= 16384
            ? (w, h)
            : null;
    }

    private static string DefaultProfileFolder() => DefaultProfileFolder(
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
        OperatingSystem.IsWindows() ? ProfileHome.Windows : OperatingSystem.IsMacOS() ? ProfileHome.MacOs : ProfileHome.Unix,
        Directory.Exists);

    /// <summary>Where each desktop keeps a program's own files.</summary>
    public enum ProfileHome
    {
        Unix,
        Windows,
        MacOs,
    }

    /// <summary>
    /// The profile folder where the player's desktop expects it: $XDG_DATA_HOME/midline (else ~/.local/share/midline)
    /// on Linux, %APPDATA%\Midline on Windows, ~/Library/Application Support/Midline on macOS. A player whose profile
    /// is already in ~/.local/share/midline on Windows or macOS (where earlier builds kept it) keeps it there, coins
    /// and all, and so does anyone who set $XDG_DATA_HOME.
    /// </summary>
    public static string DefaultProfileFolder(
        Func<string, string?> environment, string home, string appData, ProfileHome desktop, Func<string, bool> folderExists)
    {
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg))
        {
            return Path.Combine(xdg, "midline");
        }
        var unix = Path.Combine(home, ".local", "share", "midline");
        if (desktop == ProfileHome.Unix || folderExists(unix))
        {
            return unix;
        }
        if (desktop == ProfileHome.Windows)
        {
            return appData.Length > 0 ? Path.Combine(appData, "Midline") : unix;
        }
        return Path.Combine(home, "Library", "Application Support", "Midline");
    }
}
