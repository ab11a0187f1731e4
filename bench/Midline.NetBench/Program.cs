using System.Diagnostics;

namespace Midline.NetBench;

/// <summary>
/// Rooms of four devices, each streaming three objects at 20 Hz and sending a remote call a second, relayed by one
/// server process over loopback UDP. Prints relay latency (device to server to device, for all devices and for the
/// probe rooms whose devices are never kept waiting by the bench's own threads) and the server's CPU per room, for
/// each number of rooms given (100, 500 and 1,000 by default), in one run.
/// </summary>
internal static class Program
{
    // Long enough that the collections after the seating burst, which moves every new connection's objects to the
    // old generation, are over before the measured play: they are not what a server at a steady load sees.
    private static TimeSpan WarmUp { get; set; } = TimeSpan.FromSeconds(10);
    private static TimeSpan Window { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// One room in this many is a probe room, on a device thread of its own. Odd, so that the probe rooms fall on every
    /// shard when the rooms are dealt to a power of two of them in turn.
    /// </summary>
    private const int ProbeEvery = 51;

    private static int Main(string[] args)
    {
        if (args is ["motion", ..])
        {
            return MotionBench.Run(args[1..]);
        }

        if (args is ["loopback", ..])
        {
            return LoopbackCost.Run(args[1..]);
        }

        if (args is ["library-turn", ..])
        {
            return LibraryTurnCost.Run(args[1..]);
        }

        if (args is ["lab", ..])
        {
            return LabDevices.Run(args[1..]);
        }

        if (args is ["minimal-relay", ..])
        {
            return MinimalRelay.Run(args[1..]);
        }

        if (args is ["watchers", ..])
        {
            return WatcherCost.Run(args[1..]);
        }

        // [--server-cores LIST] [--shards N] [--servers N] [--warm-up S] [--window S] [--veth] [--no-relay] [--SERVER-OPTION VALUE ...] [ROOMS ...]
        string? cores = null;
        var servers = 1;
        var veth = false;
        var relay = true;
        int? shards = null;
        var extra = new List<string>();
        var counts = new List<int>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--server-cores":
                    cores = args[++i];
                    break;
                case "--window":
                    // Seconds measured per load: longer for a profile taken while it runs.
                    Window = TimeSpan.FromSeconds(int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "--warm-up":
                    WarmUp = TimeSpan.FromSeconds(int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "--servers":
                    servers = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "--shards":
                    shards = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
                    extra.AddRange(["--shards", args[++i]]);
                    break;
                case "--veth":
                    veth = true;
                    break;
                case "--no-relay":
                    relay = false;
                    break;
                case var option when option.StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length:
                    // Any other option goes to the servers as it is (--master-silence S, --max-rooms N, ...).
                    extra.AddRange([option, args[++i]]);
                    break;
                default:
                    counts.Add(int.Parse(args[i], System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }

        int[] roomCounts = counts.Count > 0 ? [.. counts] : [100, 500, 1000];
        if (servers > 1)
        {
            return ManyServers.Run(servers, cores, extra, roomCounts);
        }

        Console.WriteLine(SealCost.Line());
        using var link = veth ? Veth.Create() : null;
        using var server = new BenchServer(cores, extra, link);
        // The relay gets a socket a core, as the room server does by default.
        var relayShards = shards ?? CoreCount(cores);
        Console.WriteLine($"server on {server.Address}:{server.Port} ({(link == null ? "loopback" : $"in network namespace {link.Namespace} behind a veth pair")}); "
            + $"server cores {cores ?? "any"}, {Environment.ProcessorCount} cores for the devices; {Window.TotalSeconds:F0} s measured after {WarmUp.TotalSeconds:F0} s warm-up; "
            + (relay ? $"beside each load the minimal relay on the same cores with {relayShards} sockets; " : "")
            + MachineLoad.Line());
        var idle = server.ResidentBytes;
        var results = new List<(int Rooms, LoadFigures Ours, LoadFigures? Relay)>();
        foreach (var rooms in roomCounts)
        {
            var ours = Run(server, rooms);
            LoadFigures? theirs = null;
            if (relay)
            {
                // A fresh relay for each load, on the same cores, measured the same way right after.
                using var minimal = BenchServer.Relay(cores, relayShards, link);
                theirs = Run(minimal, rooms);
                Console.WriteLine($"N = {rooms} rooms, CPU per room: ours {ours.CpuPerRoomMs:F2} ms a second, the minimal relay's {theirs.CpuPerRoomMs:F2}: "
                    + $"{ours.CpuPerRoomMs / theirs.CpuPerRoomMs:F2} of it (goal at most {RelayShareGoal:F2}: {(ours.CpuPerRoomMs <= RelayShareGoal * theirs.CpuPerRoomMs ? "met" : "missed")}); "
                    + $"per message delivered ours {ours.CpuPerMessageUs:F2} µs, the relay's {theirs.CpuPerMessageUs:F2} ({ours.CpuPerMessageUs / theirs.CpuPerMessageUs:F2} of it; "
                    + $"they delivered {ours.Delivered:P1} and {theirs.Delivered:P1}); {MachineLoad.Line()}");
            }

            results.Add((rooms, ours, theirs));
        }

        PrintSummary(results);

        // The load has ended, but rooms keep their players' seats for 30 s: the server should give its memory back
        // within a few looks at its load after that.
        var ended = server.ResidentBytes;
        Thread.Sleep(TimeSpan.FromSeconds(50));
        Console.WriteLine($"server resident memory: {idle / 1e6:F0} MB before the first load, {ended / 1e6:F0} MB as the last one ended, "
            + $"{server.ResidentBytes / 1e6:F0} MB 50 s later");
        return 0;
    }

    /// <summary>The server's CPU per room may be at most this share of the minimal relay's.</summary>
    private const double RelayShareGoal = 0.75;

    /// <summary>A load counts towards the capacity when its all-devices p99 is at most this, in ms.</summary>
    private const double CapacityP99Ms = 20;

    private static int CoreCount(string? cores)
    {
        if (cores == null)
        {
            return Environment.ProcessorCount;
        }

        // "0-7", "0,2,4" or "0-3,8-11"
        return cores.Split(',').Sum(part => part.Split('-') is [var a, var b]
            ? int.Parse(b, System.Globalization.CultureInfo.InvariantCulture) - int.Parse(a, System.Globalization.CultureInfo.InvariantCulture) + 1
            : 1);
    }

    // One table of the run, and the capacity it shows: the largest load at which the devices drained what the server
    // sent (see LoadFigures.Drained) and the p99 over all devices stayed within the bound.
    private static void PrintSummary(List<(int Rooms, LoadFigures Ours, LoadFigures? Relay)> results)
    {
        Console.WriteLine();
        Console.WriteLine("| Rooms | Delivered | p99 all devices (unread in their sockets) | p99 probe rooms | Server CPU | CPU per room | Minimal relay: delivered, p99 all devices, CPU per room | Ours / relay per room (per message) | Load (1 min) |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var (rooms, ours, relay) in results)
        {
            Console.WriteLine($"| {rooms:N0} | {ours.Delivered:P1} | {Ms(ours.P99All)} ({ours.UnreadMb:F1} MB) | {Ms(ours.P99Probe)} | {ours.Cores:F1} cores | {ours.CpuPerRoomMs:F2} ms/s | "
                + (relay == null ? "— | — " : $"{relay.Delivered:P1}, {Ms(relay.P99All)}, {relay.CpuPerRoomMs:F2} ms/s | {ours.CpuPerRoomMs / relay.CpuPerRoomMs:F2} ({ours.CpuPerMessageUs / relay.CpuPerMessageUs:F2}) ")
                + $"| {ours.LoadBefore:F1} to {ours.LoadAfter:F1} |");
        }

        var held = results.Where(r => r.Ours.Drained && r.Ours.P99All <= CapacityP99Ms).Select(r => r.Rooms).DefaultIfEmpty(0).Max();
        var first = results.Where(r => !(r.Ours.Drained && r.Ours.P99All <= CapacityP99Ms)).Select(r => r.Rooms).DefaultIfEmpty(0).Min();
        Console.WriteLine();
        Console.WriteLine(held > 0
            ? $"capacity: {held:N0} rooms, the largest load measured at which the devices drained (at least 99 % delivered, under 0.25 MB left unread) "
                + $"with the p99 over all devices at most {CapacityP99Ms:F0} ms" + (first > 0 ? $" (missed at {first:N0})" : "") + $"; {MachineLoad.Line()}"
            : $"capacity: none of the loads measured drained with the p99 over all devices at most {CapacityP99Ms:F0} ms; {MachineLoad.Line()}");
    }

    // The histograms count up to a second.
    private static string Ms(double ms) => double.IsPositiveInfinity(ms) ? "over 1,000 ms" : $"{ms:F2} ms";

    private static LoadFigures Run(BenchServer server, int rooms)
    {
        var clients = new List<BenchClient>();
        for (var room = 0; room < rooms; room++)
        {
            var version = $"bench-{rooms}-{room}";
            // The minimal relay's rooms are dealt to its sockets here; the room server moves each device to its room's.
            var port = server.ShardPorts.Count > 0 ? server.ShardPorts[room % server.ShardPorts.Count] : 0;
            for (var seat = 0; seat < 4; seat++)
            {
                var local = System.Net.IPAddress.IsLoopback(server.Address) ? BenchClient.LoopbackOf(clients.Count) : null;
                clients.Add(new BenchClient(version, seat == 0, port: port, local: local) { ServerAddress = server.Address });
            }
        }

        return Measure(server, clients, () => server.CpuTime, rooms, null, server.HasMetrics ? "" : "minimal relay: ");
    }

    /// <summary>
    /// Seats the clients, lets them play and prints what was measured: CPU by <paramref name="serverCpu"/>, memory and
    /// the relay inside a server by <paramref name="server"/>; <paramref name="extra"/> adds to the line.
    /// </summary>
    internal static LoadFigures Measure(BenchServer server, List<BenchClient> clients, Func<TimeSpan> serverCpu, int rooms, Func<string>? extra, string label = "")
    {
        var loadBefore = MachineLoad.OneMinute();

        // Enough device threads that each visits its devices well within a millisecond, and no more than
        // the cores this side was given (the server runs on cores of its own): spinning threads on shared
        // cores would take time from the server being measured.
        var drivers = Math.Clamp(clients.Count / 130, 2, Math.Max(2, Environment.ProcessorCount));

        // One room in ProbeEvery (all four of its devices) has the last thread to itself, which is never busy: at
        // thousands of rooms the other threads cannot read their devices' sockets as fast as the server fills them,
        // so their latencies carry the bench's own backlog as well as the server's; the probe rooms' carry only the
        // server's and the network's, as a player's would.
        bool IsProbe(int device) => drivers > 2 && device / 4 % ProbeEvery == 0;
        var load = clients.Where((_, n) => !IsProbe(n)).ToArray();
        var probes = clients.Where((_, n) => IsProbe(n)).ToArray();
        var loadDrivers = probes.Length > 0 ? drivers - 1 : drivers;
        var groups = Enumerable.Range(0, loadDrivers).Select(i => load.Where((_, n) => n % loadDrivers == i).ToArray())
            .Concat(probes.Length > 0 ? [probes] : [])
            .ToArray();
        var clock = Stopwatch.StartNew();
        var phase = Phase.Seating;
        var stop = false;
        var passes = new long[drivers];
        var histograms = groups.Select(group =>
        {
            var histogram = new LatencyHistogram();
            Array.ForEach(group, c => c.Latencies = histogram);
            return histogram;
        }).ToArray();
        var probeHistograms = probes.Length > 0 ? histograms[^1..] : [];
        var threads = groups.Select((group, i) => new Thread(() => passes[i] = Drive(group, server.Port, clock, () => phase, () => stop)) { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());

        var seatingDeadline = clock.Elapsed + TimeSpan.FromSeconds(60);
        while (!clients.All(c => c.Ready) && clock.Elapsed < seatingDeadline)
        {
            Thread.Sleep(50);
        }

        var ready = clients.Count(c => c.Ready);
        phase = Phase.Playing;
        Thread.Sleep(WarmUp);
        var received = clients.Sum(c => c.Received);
        var udpBefore = UdpCounters.Read();
        var pauseBefore = GC.GetTotalPauseDuration();
        var gen0Before = GC.CollectionCount(0);
        var gen2Before = GC.CollectionCount(2);
        var cpuBefore = serverCpu();
        var relayBefore = server.RelayHistogram();
        var start = clock.Elapsed;
        Console.Error.WriteLine($"measuring {rooms} rooms for {Window.TotalSeconds:F0} s");
        clients.ForEach(c => c.Recording = true);

        // What waits unread in the devices' sockets, looked at once a second through the window.
        var devicePorts = clients.Select(c => c.Socket?.LocalEndPoint).OfType<System.Net.IPEndPoint>().Select(e => e.Port).ToHashSet();
        var backlog = new List<long>();
        for (var left = Window; left > TimeSpan.Zero; left -= TimeSpan.FromSeconds(1))
        {
            Thread.Sleep(left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
            backlog.Add(UdpCounters.QueuedBytes(devicePorts));
        }

        clients.ForEach(c => c.Recording = false);
        var cpu = serverCpu() - cpuBefore;
        var resident = server.ResidentBytes;
        var relayAfter = server.RelayHistogram();
        var udp = UdpCounters.Read() - udpBefore;
        var pause = GC.GetTotalPauseDuration() - pauseBefore;
        var gen0 = GC.CollectionCount(0) - gen0Before;
        var gen2 = GC.CollectionCount(2) - gen2Before;
        var elapsed = clock.Elapsed - start;
        received = clients.Sum(c => c.Received) - received;
        stop = true;
        threads.ForEach(t => t.Join());
        clients.ForEach(c => c.Stop());

        var passTime = clock.Elapsed.TotalMilliseconds / (passes.Take(loadDrivers).Sum() / (double)loadDrivers);
        double Percentile(double p) => LatencyHistogram.Percentile(histograms, p);
        double ProbePercentile(double p) => LatencyHistogram.Percentile(probeHistograms, p);
        var cpuShare = cpu.TotalSeconds / elapsed.TotalSeconds;
        double ServerPercentile(double p)
        {
            var total = relayAfter.Values.LastOrDefault() - relayBefore.Values.LastOrDefault();
            foreach (var (bound, count) in relayAfter)
            {
                if (count - relayBefore.GetValueOrDefault(bound) >= p * total)
                {
                    return bound;
                }
            }

            return double.NaN;
        }

        var expected = rooms * ((4 * BenchClient.ObjectsEach * 20 * 3) + (4 * 3));
        var delivered = received / elapsed.TotalSeconds / expected;
        var unreadAtEnd = backlog.DefaultIfEmpty().Last();
        var figures = new LoadFigures(
            delivered,
            Percentile(0.99),
            probes.Length == 0 ? double.NaN : ProbePercentile(0.99),
            backlog.DefaultIfEmpty().Average() / 1e6,
            cpuShare,
            cpuShare * 1000 / rooms,
            cpu.TotalMilliseconds * 1000 / Math.Max(1, received),
            delivered >= 0.99 && unreadAtEnd < 250_000,
            loadBefore,
            MachineLoad.OneMinute());
        Console.WriteLine(
            $"{label}N = {rooms} rooms ({clients.Count} devices, {ready} seated, {clients.Sum(c => c.Drops)} restarts after a drop): {received / elapsed.TotalSeconds:N0} messages/s delivered "
            + $"({received / elapsed.TotalSeconds / expected:P1} of {expected:N0}), "
            + $"relay latency p50 {Percentile(0.50):F2} ms, p99 {Percentile(0.99):F2} ms ({histograms.Sum(h => h.Count):N0} samples); "
            + (probes.Length == 0 ? "" : $"in the {probes.Length / 4} probe rooms p50 {ProbePercentile(0.50):F2} ms, p99 {ProbePercentile(0.99):F2} ms; ")
            + $"the devices' sockets held {backlog.DefaultIfEmpty().Average() / 1e6:F1} MB unread on average; "
            + (server.HasMetrics ? $"inside the server p50 ≤ {ServerPercentile(0.5):G3} ms, p99 ≤ {ServerPercentile(0.99):G3} ms; " : "")
            + $"server CPU {cpuShare * 100:F0} % of a core, {cpuShare * 1000 / rooms:F3} ms per second per room; "
            + $"server memory {resident / 1e6:F0} MB, {resident / 1024.0 / rooms:F0} KB per room; "
            + $"each of {loadDrivers} device threads visits its devices every {passTime:F2} ms; "
            + $"the devices' own collector paused {pause.TotalMilliseconds:F0} ms in {gen0} collections ({gen2} full); "
            + $"loopback UDP (whole machine): {udp.OutDatagrams / elapsed.TotalSeconds:N0} datagrams/s, {udp.ReceiveBufferErrors} dropped for a full receive buffer, {udp.SendBufferErrors} for a full send buffer"
            + (extra is null ? "" : "; " + extra())
            + $"; {MachineLoad.Line()}");

        // Let the server see everyone go before the next round.
        Thread.Sleep(1000);
        return figures;
    }

    /// <returns>How many passes over its devices the thread made.</returns>
    private static long Drive(BenchClient[] group, int port, Stopwatch clock, Func<Phase> phase, Func<bool> stop)
    {
        long passes = 0;
        var random = new Random(group.Length);
        var last = clock.Elapsed.TotalMilliseconds;
        var lastUpdate = new double[group.Length];
        var seatedAt = new double[group.Length];
        var ready = new bool[group.Length];
        var watched = new bool[group.Length];
        var readable = new List<int>(group.Length);
        using var epoll = new Epoll(group.Length);
        for (var i = 0; i < group.Length; i++)
        {
            if (group[i].IsMaster)
            {
                seatedAt[i] = -1;
                group[i].Connect(group[i].Port != 0 ? group[i].Port : port);
            }
        }

        while (!stop())
        {
            // One wait for the whole group, which returns only the devices with something to read. A device's
            // socket is its manager's, the same for all of its connections.
            for (var i = 0; i < group.Length; i++)
            {
                if (!watched[i] && group[i].Socket is { } socket)
                {
                    epoll.Add(socket, i);
                    watched[i] = true;
                }
            }

            Array.Clear(ready);
            // The devices look without sleeping, on cores of their own. On loopback a datagram's sender pays for
            // waking the thread it is for: with the devices asleep in the wait, each of the server's sends cost
            // three to four times as much on this machine's virtual cores as with them looking, which a server
            // whose devices are across a network never pays.
            epoll.Wait(0, readable);
            foreach (var i in readable)
            {
                ready[i] = true;
            }

            var now = clock.Elapsed.TotalMilliseconds;
            last = now;
            for (var i = 0; i < group.Length; i++)
            {
                var client = group[i];
                if (seatedAt[i] == 0 && now > 100)
                {
                    // Guests come once the masters have had a moment to open their rooms. (A device that pressed
                    // Play first may find itself a guest in another's room: it has come already.)
                    seatedAt[i] = now;
                    client.Connect(client.Port != 0 ? client.Port : port);
                }

                // The server takes one request for a random room a second from a connection.
                if (client.JoinFailed && now - seatedAt[i] > 1050)
                {
                    client.JoinFailed = false;
                    seatedAt[i] = now;
                    client.Retry();
                }

                var sent = false;
                if (client.Greeted && now >= client.NextPing)
                {
                    client.NextPing = now + 1000 + (random.NextDouble() * 100);
                    client.Ping(now / 1000);
                    sent = true;
                }

                if (phase() == Phase.Playing && client.Ready)
                {
                    var seconds = now / 1000;
                    if (client.NextStream == 0)
                    {
                        client.NextStream = seconds + (random.NextDouble() * 0.05);
                        client.NextCall = seconds + random.NextDouble();
                    }

                    if (seconds >= client.NextStream)
                    {
                        client.NextStream += 0.05;
                        client.StreamAll();
                        sent = true;
                    }

                    if (seconds >= client.NextCall)
                    {
                        client.NextCall += 1;
                        client.Call();
                        sent = true;
                    }
                }

                if (ready[i])
                {
                    client.Receive();
                }

                // Sends go at once, taking pending acks along; the library's other timers (pings, resends) are content
                // with a turn every 50 ms.
                if (sent || now - lastUpdate[i] > 50)
                {
                    client.Update((float)(now - lastUpdate[i]));
                    lastUpdate[i] = now;
                }
            }

            passes++;
        }

        return passes;
    }

    /// <summary>What one load showed; <see cref="Drained"/> when the devices read what the server sent (at least 99 % delivered, under 0.25 MB left unread at the end).</summary>
    internal sealed record LoadFigures(double Delivered, double P99All, double P99Probe, double UnreadMb, double Cores, double CpuPerRoomMs, double CpuPerMessageUs, bool Drained, double LoadBefore, double LoadAfter);

    private enum Phase
    {
        Seating,
        Playing,
    }
}

/// <summary>The kernel's UDP counters (/proc/net/snmp): datagrams, and those dropped for a full socket buffer.</summary>
internal readonly record struct UdpCounters(long OutDatagrams, long ReceiveBufferErrors, long SendBufferErrors)
{
    public static UdpCounters Read()
    {
        var lines = File.ReadAllLines("/proc/net/snmp").Where(l => l.StartsWith("Udp:", StringComparison.Ordinal)).ToArray();
        var names = lines[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var values = lines[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        long Value(string name) => long.Parse(values[Array.IndexOf(names, name)], System.Globalization.CultureInfo.InvariantCulture);
        return new UdpCounters(Value("OutDatagrams"), Value("RcvbufErrors"), Value("SndbufErrors"));
    }

    /// <summary>Bytes (as the kernel counts them, with their buffers) waiting unread in the sockets bound to <paramref name="ports"/>.</summary>
    public static long QueuedBytes(IReadOnlySet<int> ports)
    {
        long queued = 0;
        foreach (var line in File.ReadLines("/proc/net/udp").Skip(1))
        {
            // "sl local_address rem_address st tx_queue:rx_queue ...", addresses and queues in hex
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var port = Convert.ToInt32(fields[1][(fields[1].IndexOf(':') + 1)..], 16);
            if (ports.Contains(port))
            {
                queued += Convert.ToInt64(fields[4][(fields[4].IndexOf(':') + 1)..], 16);
            }
        }

        return queued;
    }

    public static UdpCounters operator -(UdpCounters a, UdpCounters b) =>
        new(a.OutDatagrams - b.OutDatagrams, a.ReceiveBufferErrors - b.ReceiveBufferErrors, a.SendBufferErrors - b.SendBufferErrors);
}
