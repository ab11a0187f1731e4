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

        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Midline.Server.dll"));
        start.ArgumentList.Add("--bind");
        start.ArgumentList.Add("127.0.0.1");
        start.ArgumentList.Add("--port");
        start.ArgumentList.Add("0");

        // Every bench device comes from 127.0.0.1, thousands at once.
        start.ArgumentList.Add("--max-per-address");
        start.ArgumentList.Add("0");
        start.ArgumentList.Add("--connect-rate");
        start.ArgumentList.Add("100000");
        foreach (var arg in extra)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.Remove("MIDLINE_SERVER_KEY");
        _process = Process.Start(start)!;
        var first = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server said nothing");
        Port = int.Parse(first[(first.LastIndexOf(':') + 1)..]);

        // The log goes nowhere, but it must be read so that the server never blocks on a full pipe.
        new Thread(() =>
        {
            while (_process.StandardOutput.ReadLine() is not null)
            {
            }
        })
        { IsBackground = true }.Start();
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
    }

    public int Port { get; }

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
