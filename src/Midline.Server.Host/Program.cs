using System.Runtime.InteropServices;
using Midline.Net.Udp;
using Midline.Server.Directory;
using Midline.Server.Operations;
using Midline.Server.Service;
using Midline.Server.Testing;
using Midline.Server.Transport;
using Midline.Net.Sealing;

namespace Midline.Server;

/// <summary>
/// The room server. <c>Midline.Server [--bind ADDRESS] [--port N] [--key SECRET] [--rate N]</c> serves rooms
/// until stopped; <c>Midline.Server fuzz ...</c> and <c>Midline.Server relay ...</c> are the testing tools.
/// </summary>
internal static class Program
{
    private const string OtherUsage =
        "       Midline.Server fuzz --target HOST:PORT [--key SECRET] [--messages N] [--seed N] [--connections N]\n"
        + "       Midline.Server relay --target HOST:PORT [--port N] [--seed N] [--delay MS] [--jitter MS] [--loss P] [--duplicate P] [--reorder P]";

    private static int Main(string[] args)
    {
        if (args.FirstOrDefault() is not ("fuzz" or "relay") && ServerArguments.AsksForHelp(args))
        {
            Console.Out.WriteLine("usage: " + ServerArguments.Usage);
            Console.Out.WriteLine(OtherUsage);
            return 0;
        }

        try
        {
            return args.FirstOrDefault() switch
            {
                "--version" => PrintVersion(),
                "fuzz" => FuzzCommand.Run(args[1..]),
                "relay" => RelayCommand.Run(args[1..]),
                _ => Serve(ServerArguments.Parse(args, Environment.GetEnvironmentVariable)),
            };
        }
        catch (SettingException e)
        {
            // One line that names the setting, for a terminal and for the journal alike.
            Console.Error.WriteLine($"midline-server: {e.Message}");
            return 2;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("usage: " + ServerArguments.Usage);
            Console.Error.WriteLine(OtherUsage);
            return 2;
        }
    }

    /// <summary>The version of Midline this server serves, from the one version of the repository; games of that version meet here.</summary>
    private static readonly string Version = Midline.Net.Protocol.BuildVersion.Of(typeof(Program).Assembly);

    private static int PrintVersion()
    {
        Console.WriteLine($"midline-server {Version} (protocol {Midline.Net.Protocol.NetLimits.ProtocolVersion})");
        return 0;
    }

    /// <summary>The environment variable that holds the directory's Redis password, if it has one (never on the command line, where others see it).</summary>
    private const string DirectoryPasswordVariable = "MIDLINE_DIRECTORY_PASSWORD";

    /// <summary>How often a server sharing a directory announces itself and sweeps out the servers that stopped.</summary>
    private static readonly TimeSpan HeartbeatPeriod = TimeSpan.FromSeconds(1);

    // With --directory, matchmaking, codes and seats are decided in Redis with the other servers, and this server
    // announces itself every second; without it, this server decides alone.
    private static IDisposable? ShareDirectory(ServerArguments arguments, UdpRoomServer server, ServerLog log)
    {
        if (arguments.Directory is not { } store)
        {
            log.Write("directory: this server alone");
            return null;
        }

        var bound = arguments.Bind.Equals(System.Net.IPAddress.Any) || arguments.Bind.Equals(System.Net.IPAddress.IPv6Any) ? System.Net.IPAddress.Loopback : arguments.Bind;
        var reach = arguments.PublicAddress ?? new DirectoryAddress(bound.ToString(), server.Port);
        var shared = RedisDirectory.Connect(store, reach, server.Log.Write, Environment.GetEnvironmentVariable(DirectoryPasswordVariable));
        server.Directory.Shared = shared;
        server.Directory.Heartbeat();
        log.Write($"directory: redis at {store}, this server is {shared.ServerId}, devices reach it at {reach}"
            + (arguments.PublicAddress is null ? " (no --public-address given)" : ""));
        var checks = new PeerChecks(shared, arguments.Options.Key, server.Log.Write);
        var heartbeat = new Timer(_ =>
        {
            server.Directory.Heartbeat();
            checks.Run();
        }, null, TimeSpan.Zero, HeartbeatPeriod);
        return new Shared(heartbeat, shared);
    }

    private sealed class Shared(Timer heartbeat, RedisDirectory directory) : IDisposable
    {
        public void Dispose()
        {
            heartbeat.Dispose();
            directory.Dispose();
        }
    }

    private static int Serve(ServerArguments arguments)
    {
        var options = arguments.Options;

        // Every line goes out through the sink, which drops what the output refuses instead of ending the server.
        var sink = new LogSink(Console.OpenStandardOutput());
        ServerIdentity identity;
        try
        {
            identity = ServerIdentity.LoadOrCreate(arguments.IdentityFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"midline-server: --identity: cannot keep the server's identity in {arguments.IdentityFile}: {e.Message}");
            return 2;
        }

        Console.SetOut(sink);
        Startup.CheckSockets(arguments);
        // Disposed last, so that the last lines are written out.
        using var log = new ServerLog(arguments.LogFormat);
        using var server = new UdpRoomServer(options, log, arguments.Shards, identity: identity);
        using var metrics = new Operations.ServerMetrics(server, () => sink.Dropped);
        // The metrics port is taken before the game's, so that a port in use is told before anything listens.
        using var endpoint = Startup.Metrics(arguments, () => server.Healthy);
        Startup.Listen(server, arguments);

        // Tools and tests read this first line to learn the port (the text up to the first space after it): in text
        // it stands alone, as it always has.
        var listening = $"listening on {Startup.Show(arguments.Bind, server.Port)} (midline-server {Version}, protocol {Midline.Net.Protocol.NetLimits.ProtocolVersion})";
        if (arguments.LogFormat == LogFormat.Text)
        {
            Console.Out.WriteLine(listening);
        }
        else
        {
            log.Info(listening);
        }

        log.Info($"{arguments.Shards} sockets: ports {string.Join(", ", server.Ports)}");
        log.Info(options.Key is null ? "no key required" : "clients must present the key");
        log.Info($"identity {identity.Fingerprint} (kept in {arguments.IdentityFile}); connections are sealed");
        foreach (var warning in SocketBuffers.Warnings())
        {
            log.Warn(warning);
        }

        using var directory = ShareDirectory(arguments, server, log);
        // A server bound to this machine only (as in tests) keeps out of the network's search, so no stray game finds it.
        using var discovery = new LanDiscoveryResponder(server.Port);
        log.Info(System.Net.IPAddress.IsLoopback(arguments.Bind) ? "bound to this machine: not answering the local network's search"
            : arguments.Bind.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 && !arguments.Bind.Equals(System.Net.IPAddress.IPv6Any)
                ? "bound to an IPv6 address: not answering the local network's search (an IPv4 broadcast)"
            : discovery.Start(arguments.Bind.Equals(System.Net.IPAddress.IPv6Any) ? System.Net.IPAddress.Any : arguments.Bind) ? $"answering the local network's search on port {discovery.Port}"
            : $"not answering the local network's search: port {LanDiscovery.Port} is taken");

        if (endpoint is not null)
        {
            log.Info($"metrics on http://{Startup.Show(arguments.MetricsBind, endpoint.Port)}/metrics, health on /health");
        }

        // Stopped by Ctrl-C, by the service manager's SIGTERM, or by SIGHUP (the terminal or the session it ran in
        // closed; the server reads its settings only at start, so there is nothing to reload): every room hears that
        // the server stops, then it exits.
        using var stop = new ManualResetEventSlim();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Stop);
        SystemdNotify.Send($"READY=1\nSTATUS=listening on {Startup.Show(arguments.Bind, server.Port)}");
        var memory = new Operations.MemoryTrim(() => server.Gate.OpenConnections + server.Directory.ListedRooms, log);
        while (!stop.Wait(Operations.MemoryTrim.Period))
        {
            memory.Check();
        }

        SystemdNotify.Send("STOPPING=1");
        server.Stop();
        log.Info($"stopped ({server.Refused} requests refused in all, {server.Log.Suppressed} log lines suppressed, {sink.Dropped} log lines dropped)");
        return 0;

        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Set();
        }
    }
}
