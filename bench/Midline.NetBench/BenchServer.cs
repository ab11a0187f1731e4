using System.Diagnostics;

namespace Midline.NetBench;

/// <summary>
/// The server program as a child process, so that its CPU time is its own: on 127.0.0.1, or in a network namespace
/// of its own behind a veth pair (<see cref="Veth"/>). The same class starts the bench's minimal relay to compare with.
/// </summary>
internal sealed class BenchServer : IDisposable
{
    /// <summary>The room server program the bench measures, beside the bench's own binaries (the one place to change when it moves).</summary>
    public const string ServerProgram = "midline-server.dll";

    private readonly Process _process;

    /// <summary>Starts the room server, on <paramref name="cores"/> (a taskset list) if given, with any further arguments.</summary>
    public BenchServer(string? cores, IEnumerable<string> extra, Veth? veth = null)
        : this(cores, veth, Path.Combine(AppContext.BaseDirectory, ServerProgram), RoomServerArguments(veth, extra), metrics: true)
    {
    }

    private BenchServer(string? cores, Veth? veth, string program, IReadOnlyList<string> arguments, bool metrics)
    {
        // [ip netns exec NAME] [taskset -c CORES] dotnet PROGRAM ARGUMENTS
        var command = new List<string>();
        if (veth != null)
        {
            command.AddRange(["ip", "netns", "exec", veth.Namespace]);
        }

        if (cores is not null)
        {
            command.AddRange(["taskset", "-c", cores]);
        }

        command.AddRange(["dotnet", program]);
        command.AddRange(arguments);
        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in command.Skip(1))
        {
            start.ArgumentList.Add(arg);
        }

        Address = veth?.ServerAddress ?? System.Net.IPAddress.Loopback;
        if (metrics)
        {
            // The server's own view of its relay latency, read from its metrics.
            MetricsPort = FreePort();
            start.ArgumentList.Add("--metrics-port");
            start.ArgumentList.Add(MetricsPort.ToString(System.Globalization.CultureInfo.InvariantCulture));
            start.ArgumentList.Add("--metrics-bind");
            start.ArgumentList.Add(Address.ToString());
        }

        start.Environment.Remove("MIDLINE_SERVER_KEY");
        _process = Process.Start(start)!;
        var first = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server said nothing");
        // "listening on ADDRESS:PORT", then what the program says of itself.
        var address = first.Split(' ')[2];
        Port = int.Parse(address[(address.LastIndexOf(':') + 1)..]);
        if (!metrics)
        {
            // The minimal relay names every socket's port on its second line.
            var ports = _process.StandardOutput.ReadLine() ?? "";
            ShardPorts = [.. ports[(ports.IndexOf(':') + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse)];
        }

        // The log goes to a file of its own (by port, as several servers may run) among this machine's temporary
        // files, read so that the server never blocks on a full pipe.
        var logPath = Path.Combine(Path.GetTempPath(), $"midline-netbench-server-{Port}.log");
        new Thread(() =>
        {
            using var log = new StreamWriter(logPath);
            while (_process.StandardOutput.ReadLine() is { } line)
            {
                log.WriteLine(line);
            }
        })
        { IsBackground = true }.Start();
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
    }

    /// <summary>
    /// The bench's minimal relay (<see cref="MinimalRelay"/>) on the same cores, with a socket a core as the room server
    /// has by default.
    /// </summary>
    public static BenchServer Relay(string? cores, int shards, Veth? veth = null) =>
        new(cores, veth, Path.Combine(AppContext.BaseDirectory, "Midline.NetBench.dll"),
            ["minimal-relay", "--shards", shards.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--bind", (veth?.ServerAddress ?? System.Net.IPAddress.Loopback).ToString()], metrics: false);

    private static List<string> RoomServerArguments(Veth? veth, IEnumerable<string> extra)
    {
        // Every bench device comes from one address, thousands at once.
        List<string> arguments = ["--bind", (veth?.ServerAddress ?? System.Net.IPAddress.Loopback).ToString(), "--port", "0",
            "--max-per-address", "0", "--connect-rate", "100000", "--max-connections", "0",
            // Thousands of devices seat at once and a slow one may start its streams late: the rooms are there to be
            // relayed, not judged.
            "--play-check", "600"];
        if (veth != null)
        {
            // Off by themselves only on a loopback address.
            arguments.AddRange(["--connect-rate-per-address", "0", "--seats-per-address", "0"]);
        }

        arguments.AddRange(extra);
        return arguments;
    }

    /// <summary>Where the devices reach the server.</summary>
    public System.Net.IPAddress Address { get; }

    /// <summary>Every socket's port, for the minimal relay, whose rooms the bench deals to them itself; empty for the room server.</summary>
    public IReadOnlyList<int> ShardPorts { get; } = [];

    public int Port { get; }

    public int MetricsPort { get; }

    /// <summary>True for the room server, whose metrics say how long its own turns took.</summary>
    public bool HasMetrics => MetricsPort != 0;

    /// <summary>Resident memory of the server, from /proc.</summary>
    public long ResidentBytes
    {
        get
        {
            var line = File.ReadLines($"/proc/{_process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) * 1024;
        }
    }

    /// <summary>The server's relay latency histogram: cumulative counts by upper bound in ms.</summary>
    public SortedDictionary<double, long> RelayHistogram()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        if (!HasMetrics)
        {
            return [];
        }

        var text = http.GetStringAsync($"http://{Address}:{MetricsPort}/metrics").GetAwaiter().GetResult();
        var buckets = new SortedDictionary<double, long>();
        foreach (var line in text.Split('\n').Where(l => l.StartsWith("midline_server_relay_latency_bucket{le=\"", StringComparison.Ordinal)))
        {
            var bound = line[(line.IndexOf('"') + 1)..line.LastIndexOf('"')];
            var value = long.Parse(line[(line.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            buckets[bound == "+Inf" ? double.PositiveInfinity : double.Parse(bound, System.Globalization.CultureInfo.InvariantCulture)] = value;
        }

        return buckets;
    }

    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }

    public TimeSpan CpuTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }

        _process.Dispose();
    }
}
