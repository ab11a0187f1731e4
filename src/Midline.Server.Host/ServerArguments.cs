using System.Globalization;
using System.Net;
using Midline.Net.Protocol;
using Midline.Server.Directory;
using Midline.Server.Service;

namespace Midline.Server;

/// <summary>The server program's command line; see <see cref="Usage"/>.</summary>
internal sealed record ServerArguments(IPAddress Bind, int Port, int Shards, RoomServiceOptions Options)
{
    /// <summary>The shared directory's store (<c>--directory redis://HOST:PORT</c>); null for this server alone.</summary>
    public DirectoryAddress? Directory { get; init; }

    /// <summary>Where devices reach this server (<c>--public-address HOST:PORT</c>); null for the bound address and port.</summary>
    public DirectoryAddress? PublicAddress { get; init; }
    /// <summary>
    /// The file that keeps the server's identity (<c>--identity FILE</c>), made on first start; by default
    /// identity.key in the service manager's state folder ($STATE_DIRECTORY) or in $XDG_DATA_HOME/midline-server.
    /// </summary>
    public string IdentityFile { get; init; } = "";

    /// <summary>The port of the metrics and health endpoint; 0 for none (the default).</summary>
    public int MetricsPort { get; init; }

    /// <summary>The address the metrics endpoint listens on: this machine only unless told otherwise.</summary>
    public IPAddress MetricsBind { get; init; } = IPAddress.Loopback;

    /// <summary>How log lines are written: <c>--log-format text</c> (time, level, text) or <c>json</c> (one object a line).</summary>
    public LogFormat LogFormat { get; init; }

    public const int DefaultPort = Midline.Net.Protocol.NetLimits.DefaultPort;

    /// <summary>Every option also comes from the environment as MIDLINE_SERVER_ and its name in capitals (the key too).</summary>
    public const string VariablePrefix = "MIDLINE_SERVER_";

    public const string KeyVariable = VariablePrefix + "KEY";

    /// <summary>The settings file: <c>--settings FILE</c> or this variable.</summary>
    public const string SettingsVariable = VariablePrefix + "SETTINGS";

    /// <summary>Every option the server takes, without its dashes.</summary>
    public static readonly string[] OptionNames =
    [
        "bind", "port", "shards", "key", "rate", "room-size", "lobby-wait", "master-silence", "join-timeout", "play-check",
        "max-per-address", "connect-rate", "connect-rate-per-address", "seats-per-address", "max-connections", "max-rooms",
        "max-held-mb", "log-rate", "log-format", "metrics-port", "metrics-bind", "directory", "public-address", "identity",
    ];

    public const string Usage =
        "Midline.Server [--bind ADDRESS] [--port N] [--key SECRET] [--rate N] [--shards N] [--room-size N] [--lobby-wait S]\n"
        + "               [--master-silence S] [--join-timeout S] [--play-check S] [--max-per-address N] [--connect-rate N] [--connect-rate-per-address N]\n"
        + "               [--seats-per-address N] [--max-connections N] [--max-rooms N] [--max-held-mb N] [--log-rate N]\n"
        + "               [--log-format text|json] [--metrics-port N] [--metrics-bind ADDRESS] [--directory redis://HOST:PORT]\n"
        + "               [--public-address HOST:PORT] [--identity FILE] [--settings FILE]\n"
        + "Every option can also be set as MIDLINE_SERVER_NAME in the environment (MIDLINE_SERVER_PORT=7350) or as\n"
        + "'name = value' in the settings file; the command line wins over the environment, the environment over the file.\n"
        + "ADDRESS may be IPv4 or IPv6 ('::' listens on both). See the README, \"Room server\".";

    /// <summary>True when the command line asks for the usage.</summary>
    public static bool AsksForHelp(IReadOnlyList<string> args) => args.Any(a => a is "--help" or "-h");

    /// <summary>
    /// The settings in the order they count (a later one wins): the settings file, the environment, the command line;
    /// each with where it came from, for the one line that names a wrong one.
    /// </summary>
    private static List<(string Name, string Value, string Source)> Settings(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var given = new List<(string, string, string)>();
        string? file = null;
        for (var i = 0; i < args.Count; i += 2)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                throw new SettingException(args[i], "unexpected: options are --name value (see --help)");
            }

            if (i + 1 >= args.Count)
            {
                throw new SettingException(args[i], "needs a value");
            }

            if (args[i] == "--settings")
            {
                file = args[i + 1];
                continue;
            }

            given.Add((args[i], args[i + 1], args[i] == "--key" ? "--key" : $"{args[i]} {args[i + 1]}"));
        }

        var settings = new List<(string, string, string)>();
        file ??= environment(SettingsVariable) is { Length: > 0 } named ? named : null;
        if (file is not null)
        {
            settings.AddRange(FromFile(file));
        }

        foreach (var name in OptionNames)
        {
            var variable = VariablePrefix + name.ToUpperInvariant().Replace('-', '_');
            if (environment(variable) is { Length: > 0 } value)
            {
                // The key's value is never repeated in a message.
                settings.Add(("--" + name, value, name == "key" ? variable : $"{variable}={value}"));
            }
        }

        settings.AddRange(given);
        return settings;
    }

    private static IEnumerable<(string, string, string)> FromFile(string file)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingException("--settings " + file, "cannot be read: " + e.Message);
        }

        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var equals = line.IndexOf('=', StringComparison.Ordinal);
            var name = equals < 0 ? line : line[..equals].Trim();
            var where = $"{file}:{n + 1} ({name})";
            if (equals < 0)
            {
                throw new SettingException(where, "not 'name = value'");
            }

            if (!OptionNames.Contains(name))
            {
                throw new SettingException(where, "unknown option (see --help)");
            }

            yield return ("--" + name, line[(equals + 1)..].Trim(), where);
        }
    }

    /// <summary>Reads the arguments; the key comes from <c>--key</c> or else the environment. There is no built-in key.</summary>
    public static ServerArguments Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var bind = IPAddress.Any;
        var port = DefaultPort;
        // One socket and thread per core the process is given (taskset, a container's share).
        var shards = Math.Clamp(Environment.ProcessorCount, 1, MostShards);
        var options = new RoomServiceOptions();
        string? key = null;
        string? identity = null;
        string? keySource = null;
        double? perAddressRate = null;
        var metricsPort = 0;
        var metricsBind = IPAddress.Loopback;
        int? seatsPerAddress = null;
        DirectoryAddress? directory = null;
        DirectoryAddress? publicAddress = null;
        var logFormat = LogFormat.Text;
        var currentSource = "";
        foreach (var (name, value, source) in Settings(args, environment))
        {
            currentSource = source;
            try
            {
                Apply(name, value);
            }
            catch (ArgumentException e)
            {
                throw new SettingException(source, e.Message);
            }
        }

        void Apply(string name, string value)
        {
            switch (name)
            {
                case "--bind":
                    bind = IPAddress.TryParse(value, out var address) ? address : throw new ArgumentException($"not an address: {value}");
                    break;
                case "--port":
                    port = Whole(value, 0, 65535, "a port");
                    break;
                case "--directory":
                    directory = DirectoryAddress.Parse(value, "redis");
                    break;
                case "--public-address":
                    publicAddress = DirectoryAddress.Parse(value);
                    break;
                case "--identity":
                    identity = value;
                    break;
                case "--key":
                    key = value.Length == 0 ? null : value;
                    keySource = key is null ? null : currentSource;
                    break;
                case "--rate":
                    var rate = Number(value, "a message rate");
                    options = options with { MessagesPerSecond = rate, MessageBurst = rate * 2 };
                    break;
                case "--shards":
                    shards = Whole(value, 1, MostShards, "a number of sockets");
                    break;
                case "--metrics-port":
                    metricsPort = Whole(value, 1, 65535, "a port");
                    break;
                case "--metrics-bind":
                    metricsBind = IPAddress.TryParse(value, out var metricsAddress) ? metricsAddress : throw new ArgumentException($"not an address: {value}");
                    break;
                case "--connect-rate-per-address":
                    perAddressRate = Whole(value, 0, int.MaxValue, "a connection rate");
                    break;
                case "--seats-per-address":
                    seatsPerAddress = Whole(value, 0, 255, "a number of seats");
                    break;
                case "--max-connections":
                    options = options with { MaxConnections = Whole(value, 0, int.MaxValue, "a number of connections") };
                    break;
                case "--max-rooms":
                    options = options with { MaxRooms = Whole(value, 0, int.MaxValue, "a number of rooms") };
                    break;
                case "--max-held-mb":
                    options = options with { MaxHeldBytes = (long)Whole(value, 0, 1 << 20, "a number of megabytes") << 20 };
                    break;
                case "--room-size":
                    options = options with { RoomSize = Whole(value, 1, 255, "a room size") };
                    break;
                case "--lobby-wait":
                    options = options with { LobbyWait = Seconds(value) };
                    break;
                case "--master-silence":
                    options = options with { MasterSilence = Seconds(value) };
                    break;
                case "--join-timeout":
                    options = options with { JoinTimeout = Seconds(value) };
                    break;
                case "--play-check":
                    options = options with { PlayCheck = Seconds(value) };
                    break;
                case "--max-per-address":
                    options = options with { MaxConnectionsPerAddress = Whole(value, 0, int.MaxValue, "a number of connections") };
                    break;
                case "--connect-rate":
                    var connects = Number(value, "a connection rate");
                    options = options with { ConnectionsPerSecond = connects, ConnectionBurst = connects * 2 };
                    break;
                case "--log-rate":
                    var lines = Number(value, "a log line rate");
                    options = options with { LogLinesPerSecond = lines, LogBurst = lines * 5 };
                    break;
                case "--log-format":
                    logFormat = value switch
                    {
                        "text" => LogFormat.Text,
                        "json" => LogFormat.Json,
                        _ => throw new ArgumentException($"not text or json: {value}"),
                    };
                    break;
                default:
                    throw new ArgumentException("unknown option (see --help)");
            }
        }

        // A key no device can present would shut everyone out: the game's settings take at most this many characters.
        if (key is not null && !NetLimits.IsValidKey(key))
        {
            throw new SettingException(keySource ?? "--key", $"a key is printable text of at most {NetLimits.MaxKeyLength} characters (this one has {key.Length})");
        }

        // A server bound to this machine only serves windows and tests on it, all from one address: the limits per
        // address would keep them apart, so they are off unless asked for.
        var local = IPAddress.IsLoopback(bind);
        options = options with
        {
            Key = string.IsNullOrEmpty(key) ? null : key,
            ConnectsPerAddressPerSecond = perAddressRate ?? (local ? 0 : RoomServiceOptions.PublicConnectsPerAddressPerSecond),
            SeatsPerAddress = seatsPerAddress ?? (local ? 0 : RoomServiceOptions.PublicSeatsPerAddress),
        };
        return new ServerArguments(bind, port, shards, options)
        {
            MetricsPort = metricsPort, MetricsBind = metricsBind, Directory = directory, PublicAddress = publicAddress,
            IdentityFile = string.IsNullOrEmpty(identity) ? DefaultIdentityFile(environment) : identity,
            LogFormat = logFormat,
        };
    }

    /// <summary>Where the identity is kept when no --identity is given.</summary>
    public static string DefaultIdentityFile(Func<string, string?> environment)
    {
        if (environment("STATE_DIRECTORY") is { Length: > 0 } state)
        {
            return Path.Combine(state.Split(':')[0], "identity.key");
        }

        var data = environment("XDG_DATA_HOME") is { Length: > 0 } home ? home
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "midline-server", "identity.key");
    }

    /// <summary>Most sockets one server opens.</summary>
    public const int MostShards = 256;

    private static int Whole(string value, int least, int most, string what) =>
        int.TryParse(value, CultureInfo.InvariantCulture, out var n) && n >= least && n <= most ? n : throw new ArgumentException($"not {what}: {value}");

    /// <summary>Longest wait an option may set: a day. Longer ones overflow the timers and mean nothing to a room.</summary>
    public const double MostSeconds = 86_400;

    private static TimeSpan Seconds(string value) =>
        double.TryParse(value, CultureInfo.InvariantCulture, out var n) && n > 0 && n <= MostSeconds
            ? TimeSpan.FromSeconds(n)
            : throw new ArgumentException($"not a number of seconds from 0 to {MostSeconds:0}: {value}");

    private static double Number(string value, string what) =>
        double.TryParse(value, CultureInfo.InvariantCulture, out var n) && n > 0 && double.IsFinite(n) ? n : throw new ArgumentException($"not {what}: {value}");
}

/// <summary>How the server writes its log.</summary>
internal enum LogFormat
{
    /// <summary>One line each: time, level, text.</summary>
    Text,

    /// <summary>One JSON object a line, for a log shipper.</summary>
    Json,
}

/// <summary>A wrong setting, told in one line that names it: the program exits with 2.</summary>
internal sealed class SettingException(string setting, string problem) : Exception($"{setting}: {problem}")
{
    /// <summary>The option as given (or the variable, or the settings file's line).</summary>
    public string Setting { get; } = setting;
}
