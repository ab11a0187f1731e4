using System.Diagnostics;
using System.Net;

namespace Midline.NetBench;

/// <summary>
/// A network namespace of the server's own, joined to this one by a veth pair, so that the server's datagrams cross a
/// link as a host's would instead of loopback, where every send also delivers into the reader's socket and wakes it.
/// Needs root (ip netns). Made when the bench starts and taken down when it ends.
/// </summary>
internal sealed class Veth : IDisposable
{
    private readonly string _outside = $"mlb{Environment.ProcessId}a";
    private readonly string _inside = $"mlb{Environment.ProcessId}b";

    private Veth()
    {
    }

    /// <summary>The server's namespace.</summary>
    public string Namespace { get; } = $"mlbench-{Environment.ProcessId}";

    /// <summary>The server's address inside its namespace.</summary>
    public IPAddress ServerAddress { get; } = IPAddress.Parse("10.231.0.2");

    /// <summary>The devices' address, on this side of the pair.</summary>
    public IPAddress DeviceAddress { get; } = IPAddress.Parse("10.231.0.1");

    /// <summary>Makes the namespace and the pair; throws with what <c>ip</c> said when it cannot (not root, say).</summary>
    public static Veth Create()
    {
        var veth = new Veth();
        try
        {
            Ip("netns", "add", veth.Namespace);
            Ip("link", "add", veth._outside, "type", "veth", "peer", "name", veth._inside);
            Ip("link", "set", veth._inside, "netns", veth.Namespace);
            Ip("addr", "add", $"{veth.DeviceAddress}/24", "dev", veth._outside);
            Ip("link", "set", veth._outside, "up");
            Ip("-n", veth.Namespace, "addr", "add", $"{veth.ServerAddress}/24", "dev", veth._inside);
            Ip("-n", veth.Namespace, "link", "set", veth._inside, "up");
            Ip("-n", veth.Namespace, "link", "set", "lo", "up");
        }
        catch
        {
            veth.Dispose();
            throw;
        }

        return veth;
    }

    public void Dispose()
    {
        // Removing the namespace removes its end of the pair, and with it the other end.
        TryIp("link", "del", _outside);
        TryIp("netns", "del", Namespace);
    }

    private static void Ip(params string[] args)
    {
        var (code, error) = Run(args);
        if (code != 0)
        {
            throw new InvalidOperationException($"ip {string.Join(' ', args)}: {error.Trim()}");
        }
    }

    private static void TryIp(params string[] args) => Run(args);

    private static (int Code, string Error) Run(string[] args)
    {
        var start = new ProcessStartInfo("ip") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, error);
    }
}
