using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Midline.Tests.Net;

/// <summary>A Redis of a test's own on a free port of 127.0.0.1, keeping nothing on disk; stopped and started at will.</summary>
internal sealed class RedisInstance : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("midline-redis-").FullName;
    private Process? _process;

    public RedisInstance()
    {
        Port = FreePort.Tcp();
        Start();
    }

    public int Port { get; }

    /// <summary>What a server is told: <c>--directory redis://127.0.0.1:PORT</c>.</summary>
    public string Url => $"redis://127.0.0.1:{Port}";

    /// <summary>Starts the store (again, empty, as a restarted Redis without persistence is).</summary>
    public void Start()
    {
        var start = new ProcessStartInfo("redis-server")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--port", Port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", _dir })
        {
            start.ArgumentList.Add(arg);
        }

        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (Cli("PING") != "PONG")
        {
            if (DateTime.UtcNow > deadline || _process.HasExited)
            {
                throw new InvalidOperationException("redis-server did not start");
            }

            Thread.Sleep(50);
        }
    }

    /// <summary>Stops the store by its process.</summary>
    public void Stop()
    {
        if (_process is { HasExited: false })
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }

        _process?.Dispose();
        _process = null;
    }

    /// <summary>One command through redis-cli; its output, trimmed.</summary>
    public string Cli(params string[] command)
    {
        var start = new ProcessStartInfo("redis-cli") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-h", "127.0.0.1", "-p", Port.ToString() }.Concat(command))
        {
            start.ArgumentList.Add(arg);
        }

        using var cli = Process.Start(start)!;
        var output = cli.StandardOutput.ReadToEnd();
        cli.WaitForExit();
        return output.Trim();
    }

    public void Dispose()
    {
        Stop();
        Directory.Delete(_dir, recursive: true);
    }
}
