using System.Diagnostics;
using System.Globalization;
using Midline.Engine.Net;
using Midline.Net.Protocol;
using Midline.Net.Transport;
using Midline.Net.Udp;

namespace Midline.NetBench;

/// <summary>
/// What a watcher costs the room server program over loopback UDP, sealing and sending included: rooms of four games'
/// sessions by code, each player streaming his character at the session's own 20 Hz as in a stage, then 1, 3 and 8
/// watchers a room added in turn; the server's CPU is measured over a window at each.
/// </summary>
internal static class WatcherCostUdp
{
    public static void Run(int rooms, double window)
    {
        // One socket: a server of many shards spends most of a light load napping between looks, which would drown the figure.
        using var server = new BenchServer(null, ["--shards", "1"]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"over UDP: the server program on {server.Address}:{server.Port} with one socket, {rooms} rooms of four by code, each player streaming his character at 20 Hz; {window:0} s measured at each; {MachineLoad.Line()}"));
        var players = new List<Device>();
        var watchers = new List<Device>();
        var codes = new List<string>();
        for (var r = 0; r < rooms; r++)
        {
            var master = Device.Open(server, $"m{r}", s => s.CreateCodeRoom());
            players.Add(master);
            Drive([.. players, .. watchers], () => master.Session.InRoom, 10);
            var code = master.Session.RoomCode;
            codes.Add(code);
            var others = Enumerable.Range(1, 3).Select(i => Device.Open(server, $"p{r}-{i}", s => s.JoinCodeRoom(code))).ToArray();
            players.AddRange(others);
            Drive([.. players, .. watchers], () => master.Session.RoomPlayerCount == 4, 10);
            master.Session.CloseRoom();
            master.Session.LoadLevel("mainGame");
            foreach (var (p, i) in others.Prepend(master).Select((p, i) => (p, i)))
            {
                var view = master.Session.CreateRoomObject("Character", new System.Numerics.Vector2(i, 0), 0);
                master.Session.TransferOwnership(view, p.Session.LocalPlayerNumber);
            }
        }

        Console.WriteLine("| Watchers a room | Server CPU | Extra per watcher | Streams a watcher received a second | Server resident memory |");
        Console.WriteLine("|---|---|---|---|---|");
        double? bare = null;
        foreach (var each in new[] { 0, 1, 3, 8 })
        {
            for (var r = 0; r < rooms; r++)
            {
                while (watchers.Count(w => w.Room == r) < each)
                {
                    var code = codes[r];
                    watchers.Add(Device.Open(server, $"w{r}-{watchers.Count}", s => s.WatchRoom(code), r));
                }
            }

            Drive([.. players, .. watchers], () => watchers.All(w => w.Session.IsWatching), 20);
            Drive([.. players, .. watchers], () => false, 3);
            foreach (var w in watchers)
            {
                w.Streams = 0;
            }

            var cpu = server.CpuTime;
            var wall = Stopwatch.StartNew();
            Drive([.. players, .. watchers], () => false, window);
            var msPerSecond = (server.CpuTime - cpu).TotalMilliseconds / wall.Elapsed.TotalSeconds;
            bare ??= msPerSecond;
            var extra = each == 0 ? "—" : string.Create(CultureInfo.InvariantCulture, $"{(msPerSecond - bare.Value) / (rooms * each) * 1000:F0} µs/s");
            var notes = each == 0 ? "—" : string.Create(CultureInfo.InvariantCulture, $"{watchers.Average(w => w.Streams) / wall.Elapsed.TotalSeconds:F0}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {each} | {msPerSecond:F1} ms/s | {extra} | {notes} | {server.ResidentBytes / 1e6:F0} MB |"));
        }

        foreach (var d in players.Concat(watchers))
        {
            d.Session.Disconnect();
        }

        Console.WriteLine(MachineLoad.Line());
    }

    // Every device's session turns every 2 ms, players sending their notes on time, until done or the time is up.
    private static void Drive(List<Device> devices, Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            foreach (var d in devices)
            {
                d.Tick();
            }

            Thread.Sleep(2);
        }
    }

    private sealed class Device : INetSessionListener, INetStreamHandler
    {
        private readonly Action<NetSession> _ask;

        private Device(NetSession session, Action<NetSession> ask, int room)
        {
            Session = session;
            _ask = ask;
            Room = room;
        }

        public NetSession Session { get; }

        public int Room { get; }

        public long Streams { get; set; }

        public static Device Open(BenchServer server, string name, Action<NetSession> ask, int room = -1)
        {
            var session = new NetSession(new UdpNetConnector(server.Address.ToString(), server.Port)) { GameVersion = "watch-bench", NickName = name };
            var device = new Device(session, ask, room);
            session.AddListener(device);
            session.Connect();
            return device;
        }

        public void Tick()
        {
            Session.DispatchPending();

            // The room's four characters, made by the first player of a fresh room: its objects 1 to 4.
            for (var serial = 1; serial <= 4; serial++)
            {
                if (Session.FindView((1 << NetLimits.ViewIdPlayerShift) | serial) is { StreamHandler: null } view)
                {
                    view.StreamHandler = this;
                }
            }

            Session.SendOutgoing();
        }

        public void OnStream(NetStream stream, NetStreamInfo info)
        {
            if (stream.IsWriting)
            {
                stream.SendNext(new System.Numerics.Vector2(1.5f, -2));
                stream.SendNext(90f);
                stream.SendNext(new System.Numerics.Vector2(3, 0));
                return;
            }

            Streams++;
        }

        public void OnConnected() => _ask(Session);
    }
}
