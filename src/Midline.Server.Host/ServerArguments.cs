using System.Globalization;
using System.Net;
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

    public const int DefaultPort = Midline.Net.Protocol.NetLimits.DefaultPort;

    public const string KeyVariable = "MIDLINE_SERVER_KEY";

    public const string Usage =
        "Midline.Server [--bind ADDRESS] [--port N] [--key SECRET] [--rate N] [--shards N] [--room-size N] [--lobby-wait S]\n"
        + "               [--master-silence S] [--join-timeout S] [--max-per-address N] [--connect-rate N] [--connect-rate-per-address N]\n"
        + "               [--seats-per-address N] [--max-connections N] [--max-rooms N] [--max-held-mb N] [--log-rate N]\n"
        + "               [--metrics-port N] [--metrics-bind ADDRESS] [--directory redis://HOST:PORT] [--public-address HOST:PORT]\n"
        + "               [--identity FILE]";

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
        double? perAddressRate = null;
        var metricsPort = 0;
        var metricsBind = IPAddress.Loopback;
        int? seatsPerAddress = null;
        DirectoryAddress? directory = null;
        DirectoryAddress? publicAddress = null;
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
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
                    key = value;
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
                    options = options with { LobbyWait = TimeSpan.FromSeconds(Number(value, "a number of seconds")) };
                    break;
                case "--master-silence":
                    options = options with { MasterSilence = TimeSpan.FromSeconds(Number(value, "a number of seconds")) };
                    break;
                case "--join-timeout":
                    options = options with { JoinTimeout = TimeSpan.FromSeconds(Number(value, "a number of seconds")) };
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
                default:
                    throw new ArgumentException($"unknown option {args[i]}");
            }

            i++;
        }

        if (string.IsNullOrEmpty(key))
        {
            key = environment(KeyVariable);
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

    private static double Number(string value, string what) =>
        double.TryParse(value, CultureInfo.InvariantCulture, out var n) && n > 0 && double.IsFinite(n) ? n : throw new ArgumentException($"not {what}: {value}");
}
