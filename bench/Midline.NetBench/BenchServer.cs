using System.Diagnostics;

namespace Midline.NetBench;

/// <summary>The server program as a child process on 127.0.0.1, so that its CPU time is its own.</summary>
internal sealed class BenchServer : IDisposable
{
    private readonly Process _process;

    public BenchServer()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Midline.Server.dll"));
        start.ArgumentList.Add("--bind");
        start.ArgumentList.Add("127.0.0.1");
        start.ArgumentList.Add("--port");
        start.ArgumentList.Add("0");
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
        }) { IsBackground = true }.Start();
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
