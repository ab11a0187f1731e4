using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Midline.Net.Protocol;
using Midline.Net.Transport;
using Midline.Server.Service;

namespace Midline.NetBench;

/// <summary>
/// What a watcher costs the room service: rooms of four in play (each player streaming his character at 20 Hz and
/// making a call a second, as a stage does), with 0, 1, 3 and 8 watchers a room. The service runs alone on one
/// thread behind links that only count what they are handed, so the figures are the service's own work, its memory
/// and the bytes it relays; each datagram then costs the transport its sealing and its send on top (see the
/// loopback and seal lines of the server's bench), which the second table measures with the server program itself.
/// </summary>
internal static class WatcherCost
{
    private const double StreamHz = 20;
    private const double TickHz = 10;

    public static int Run(string[] args)
    {
        var rooms = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 250;
        var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{rooms} rooms of four in play, {seconds:0} s of play on the service's clock, each player streaming at {StreamHz:0} Hz and calling once a second; {MachineLoad.Line()}"));
        Console.WriteLine("| Watchers a room | CPU per room (the service, and the bench writing the players' messages) | Extra per watcher | Bytes to watchers per watcher | Messages per watcher | Streams skipped | Memory per watcher |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        // A first pass for the compiler, not counted; then each load three times, the quickest kept (a busy machine's
        // other work only ever adds).
        Measure(Math.Max(1, rooms / 4), 8, 2);
        Figures? none = null;
        foreach (var watchers in new[] { 0, 1, 3, 8 })
        {
            var f = Enumerable.Range(0, 3).Select(_ => Measure(rooms, watchers, seconds)).MinBy(f => f.CpuPerRoomUs)!;
            none ??= f;
            var extra = watchers == 0 ? 0 : (f.CpuPerRoomUs - none.CpuPerRoomUs) / watchers;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {watchers} | {f.CpuPerRoomUs:F1} µs/s | {(watchers == 0 ? "—" : $"{extra:F1} µs/s")} | {(watchers == 0 ? "—" : $"{f.BytesPerWatcher / 1024:F2} KB/s")} | "
                + $"{(watchers == 0 ? "—" : $"{f.MessagesPerWatcher:F0}/s")} | {f.Skipped} | {(watchers == 0 ? "—" : $"{f.MemoryPerWatcher / 1024:F1} KB")} |"));
        }

        Console.WriteLine(MachineLoad.Line());
        Console.WriteLine();
        // [UDP-ROOMS [WINDOW [ROUNDS [CORES-A/CORES-B]]]]: by default the machine's last two cores, one server on each.
        var last = Environment.ProcessorCount - 1;
        WatcherCostUdp.Run(
            args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 10,
            args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 10,
            args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 4,
            args.Length > 5 ? args[5] : $"{last - 1}/{last}");
        return 0;
    }

    private sealed record Figures(double CpuPerRoomUs, double BytesPerWatcher, double MessagesPerWatcher, long Skipped, double MemoryPerWatcher);

    private static Figures Measure(int roomCount, int watchersEach, double seconds)
    {
        var time = new Clock();
        var service = new RoomService(new RoomServiceOptions { MaxConnectionsPerAddress = 0, PlayCheck = TimeSpan.Zero, CodeMissesPerAddressBurst = 1e9 }, null, time);
        var devices = 0;
        Device New()
        {
            var link = new CountingLink($"10.{devices / 65536 % 256}.{devices / 256 % 256}.{devices % 256}");
            devices++;
            var d = new Device(service, link);
            d.Send(new HelloMessage(NetLimits.ProtocolVersion, "bench", $"d{devices}"));
            return d;
        }

        var rooms = new List<Device[]>();
        for (var r = 0; r < roomCount; r++)
        {
            var master = New();
            master.Send(new CreateCodeRoomMessage());
            var code = master.Link.Joined!.Code;
            var players = new[] { master }.Concat(Enumerable.Range(0, 3).Select(_ => New())).ToArray();
            foreach (var p in players[1..])
            {
                p.Send(new JoinCodeRoomMessage(code));
            }

            master.Send(new SetRoomOpenMessage(false));
            master.Send(new LoadSceneMessage("mainGame"));
            for (var i = 0; i < 4; i++)
            {
                var view = (master.Number << NetLimits.ViewIdPlayerShift) | (i + 1);
                master.Send(new CreateObjectMessage(view, "Character", i, 0, 0));
                master.Send(new TransferOwnershipMessage(view, players[i].Number));
                players[i].View = view;
            }

            rooms.Add(players);
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var before = GC.GetTotalMemory(true);
        var watchers = new List<Device>();
        foreach (var players in rooms)
        {
            for (var w = 0; w < watchersEach; w++)
            {
                var watcher = New();
                watcher.Send(new WatchRoomMessage(players[0].Link.Joined!.Code));
                watchers.Add(watcher);
            }
        }

        var memory = watchers.Count == 0 ? 0 : (GC.GetTotalMemory(true) - before) / (double)watchers.Count;
        foreach (var w in watchers)
        {
            w.Link.Reset();
        }

        // The play: streams every 50 ms, a call a second, the service's turn ten times a second.
        var steps = (int)(seconds * StreamHz);
        var cpu = Stopwatch.StartNew();
        for (var step = 0; step < steps; step++)
        {
            time.Advance(TimeSpan.FromSeconds(1 / StreamHz));
            foreach (var players in rooms)
            {
                foreach (var p in players)
                {
                    p.Stream(time.Seconds);
                    if (step % (int)StreamHz == p.Number)
                    {
                        p.Send(new RemoteCallMessage(p.View, "VibrateDefendersDevice", RemoteCallTarget.Others, []));
                    }
                }
            }

            if (step % (int)(StreamHz / TickHz) == 0)
            {
                service.Tick();
            }
        }

        cpu.Stop();
        var watched = Math.Max(1, watchers.Count) * seconds;
        return new Figures(cpu.Elapsed.TotalMicroseconds / roomCount / seconds, watchers.Sum(w => w.Link.Bytes) / watched,
            watchers.Sum(w => w.Link.Messages) / watched, service.WatcherStreamsSkipped, memory);
    }

    private sealed class Device(RoomService service, CountingLink link)
    {
        private readonly ServiceConnection _connection = service.Open(link);
        private readonly NetWriter _writer = new();

        public CountingLink Link { get; } = link;

        public int Number => Link.Joined?.LocalPlayerNumber ?? 0;

        public int View { get; set; }

        public void Send(NetMessage message)
        {
            NetMessageCodec.Write(_writer, message);
            service.Receive(_connection, _writer.Written, message.Type == MessageType.Stream ? NetDelivery.Sequenced : NetDelivery.ReliableOrdered);
        }

        public void Stream(double now)
        {
            NetMessageCodec.Write(_writer, new StreamMessage(View, now, [new Vector2(1.5f, -2), 90f, new Vector2(3, 0)]));
            service.Receive(_connection, _writer.Written, NetDelivery.Sequenced);
        }
    }

    /// <summary>A link that counts what the service hands it, and keeps the room it was seated in.</summary>
    private sealed class CountingLink(string address) : IPeerLink
    {
        public string Description => address;

        public string Address => address;

        public JoinedRoomMessage? Joined { get; private set; }

        public long Bytes { get; private set; }

        public long Messages { get; private set; }

        public void Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence = 0)
        {
            Bytes += message.Length;
            Messages++;
            if (message[0] == (byte)MessageType.JoinedRoom)
            {
                Joined = (JoinedRoomMessage)NetMessageCodec.Read(message);
            }
        }

        public void Reset() => (Bytes, Messages) = (0, 0);

        public void Disconnect()
        {
        }
    }

    private sealed class Clock : TimeProvider
    {
        private long _ticks;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public double Seconds => _ticks / (double)TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _ticks;

        public void Advance(TimeSpan by) => _ticks += by.Ticks;
    }
}
