using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Midline.Tests.Net;

/// <summary>The server program, started from the build output the way an operator starts it, and stopped again.</summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];

    private ServerProcess(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public string[] Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>Resident memory of the server, from /proc.</summary>
    public long ResidentBytes
    {
        get
        {
            var line = File.ReadLines($"/proc/{_process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        }
    }

    /// <summary>CPU time the server has used so far.</summary>
    public TimeSpan CpuTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public static ServerProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        // Started as from a terminal, where Ctrl-C reaches it: a background job of a script starts with SIGINT
        // ignored, the runtime keeps it ignored and passes that on to every child, so env puts the default back.
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--default-signal=INT");
        start.ArgumentList.Add("dotnet");
        // Another build of the server can stand in (MIDLINE_TEST_SERVER), to show what an attack did to it.
        start.ArgumentList.Add(Environment.GetEnvironmentVariable("MIDLINE_TEST_SERVER") ?? Path.Combine(AppContext.BaseDirectory, "midline-server.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.Remove("MIDLINE_SERVER_KEY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        var process = Process.Start(start)!;
        System.Text.RegularExpressions.Match match;
        try
        {
            var first = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"the server said nothing: {process.StandardError.ReadToEnd()}");
            match = ListeningLine().Match(first);
            if (!match.Success)
            {
                throw new InvalidOperationException($"unexpected first line: {first}");
            }
        }
        catch
        {
            process.Kill();
            process.Dispose();
            throw;
        }

        var server = new ServerProcess(process, int.Parse(match.Groups[1].Value));
        var reader = new Thread(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                lock (server._lines)
                {
                    server._lines.Add(line);
                }
            }
        })
        { IsBackground = true, Name = "server output" };
        reader.Start();
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return server;
    }

    /// <summary>Asks the server to stop as Ctrl-C does.</summary>
    public void Interrupt()
    {
        using var kill = Process.Start("kill", ["-INT", _process.Id.ToString()]);
        kill.WaitForExit();
    }

    /// <summary>Kills the server at once, as a crash would: it says goodbye to nobody.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit(5000);
    }

    public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }

        _process.Dispose();
    }

    [GeneratedRegex(@"^listening on [0-9.]+:(\d+) \(midline-server [^ ]+, protocol \d+\)$")]
    private static partial Regex ListeningLine();
}
