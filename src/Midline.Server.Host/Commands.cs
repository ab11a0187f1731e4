using System.Globalization;
using System.Net;
using Midline.Server.Testing;

namespace Midline.Server;

/// <summary><c>Midline.Server fuzz --target HOST:PORT [--key K] [--messages N] [--seed N] [--connections N] [--rate N]</c></summary>
internal static class FuzzCommand
{
    public static int Run(string[] args)
    {
        var options = Options.Parse(args);
        var (host, port) = Options.Target(options);
        var settings = new FuzzSettings
        {
            Host = host,
            Port = port,
            Key = options.GetValueOrDefault("--key") ?? Environment.GetEnvironmentVariable(ServerArguments.KeyVariable),
            GameVersion = options.GetValueOrDefault("--version") ?? Midline.Net.Protocol.BuildVersion.Text,
            Messages = long.Parse(options.GetValueOrDefault("--messages") ?? "1000000", CultureInfo.InvariantCulture),
            Seed = int.Parse(options.GetValueOrDefault("--seed") ?? "1", CultureInfo.InvariantCulture),
            Connections = int.Parse(options.GetValueOrDefault("--connections") ?? "32", CultureInfo.InvariantCulture),
            MessagesPerSecond = double.Parse(options.GetValueOrDefault("--rate") ?? "150", CultureInfo.InvariantCulture),
        };
        var report = new ServerFuzzer(settings).Run();
        Console.WriteLine($"sent {report.Sent} messages on {report.Connects} connections ({report.DroppedByServer} dropped by the server) in {report.Elapsed.TotalSeconds:F1} s");
        return 0;
    }
}

/// <summary><c>Midline.Server relay --target HOST:PORT [--port N] [--seed N] [--delay MS] [--jitter MS] [--loss P] [--duplicate P] [--reorder P]</c></summary>
internal static class RelayCommand
{
    public static int Run(string[] args)
    {
        var options = Options.Parse(args);
        var (host, port) = Options.Target(options);
        double Number(string name) => double.Parse(options.GetValueOrDefault(name) ?? "0", CultureInfo.InvariantCulture);
        var settings = new RelaySettings
        {
            Seed = (int)Number("--seed"),
            Delay = TimeSpan.FromMilliseconds(Number("--delay")),
            Jitter = TimeSpan.FromMilliseconds(Number("--jitter")),
            Loss = Number("--loss"),
            Duplicate = Number("--duplicate"),
            Reorder = Number("--reorder"),
        };
        var address = IPAddress.TryParse(host, out var ip) ? ip : Dns.GetHostAddresses(host)[0];
        using var relay = new LoopbackRelay(new IPEndPoint(address, port), settings, (int)Number("--port"));
        Console.WriteLine($"relaying on 127.0.0.1:{relay.Port} to {host}:{port}");
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        stop.Wait();
        Console.WriteLine($"forwarded {relay.Forwarded}, dropped {relay.Dropped}, duplicated {relay.Duplicated}, reordered {relay.Reordered}");
        return 0;
    }
}

internal static class Options
{
    public static Dictionary<string, string> Parse(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                throw new ArgumentException($"unexpected {args[i]}");
            }

            options[args[i]] = args[i + 1];
        }

        if (args.Length % 2 != 0)
        {
            throw new ArgumentException($"{args[^1]} needs a value");
        }

        return options;
    }

    public static (string Host, int Port) Target(Dictionary<string, string> options)
    {
        var target = options.GetValueOrDefault("--target") ?? throw new ArgumentException("--target HOST:PORT is needed");
        var colon = target.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(target.AsSpan(colon + 1), CultureInfo.InvariantCulture, out var port))
        {
            throw new ArgumentException($"not HOST:PORT: {target}");
        }

        return (target[..colon], port);
    }
}
