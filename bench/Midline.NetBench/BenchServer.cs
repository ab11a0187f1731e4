using System.Diagnostics;

namespace Midline.NetBench;

/// <summary>The server program as a child process on 127.0.0.1, so that its CPU time is its own.</summary>
internal sealed class BenchServer : IDisposable
{
    private readonly Process _process;

    /// <summary>Starts the server, on <paramref name="cores"/> (a taskset list) if given, with any further arguments.</summary>
    public BenchServer(string? cores, IEnumerable<string> extra)
    {
        var start = new ProcessStartInfo(cores is null ? "dotnet" : "taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (cores is not null)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(cores);
            start.ArgumentList.Add("dotnet");
        }

        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "midline-server.dll"));
        start.ArgumentList.Add("--bind");
        start.ArgumentList.Add("127.0.0.1");
        start.ArgumentList.Add("--port");
        start.ArgumentList.Add("0");

        // Every bench device comes from 127.0.0.1, thousands at once.
        start.ArgumentList.Add("--max-per-address");
        start.ArgumentList.Add("0");
        start.ArgumentList.Add("--connect-rate");
        start.ArgumentList.Add("100000");
        start.ArgumentList.Add("--max-connections");
        start.ArgumentList.Add("0");

        // The server's own view of its relay latency, read from its metrics.
        MetricsPort = FreePort();
        start.ArgumentList.Add("--metrics-port");
        start.ArgumentList.Add(MetricsPort.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var arg in extra)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.Remove("MIDLINE_SERVER_KEY");
        _process = Process.Start(start)!;
        var first = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server said nothing");
        var address = first.Split(' ')[2];
        Port = int.Parse(address[(address.LastIndexOf(':') + 1)..]);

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

    public int Port { get; }

    public int MetricsPort { get; }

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
        var text = http.GetStringAsync($"http://127.0.0.1:{MetricsPort}/metrics").GetAwaiter().GetResult();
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
