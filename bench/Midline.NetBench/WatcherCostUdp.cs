using System.Diagnostics;
using System.Globalization;
using Midline.Engine.Net;
using Midline.Net.Protocol;
using Midline.Net.Transport;
using Midline.Net.Udp;

namespace Midline.NetBench;

/// <summary>
/// What a watcher costs the room server program over loopback UDP, sealing and sending included. Two server programs
/// run side by side, each pinned to a core of its own and each holding the same rooms of four games' sessions by code,
/// every player streaming his character at the session's own 20 Hz as in a stage. In each round eight watchers a room
/// watch the rooms of one of the two, the two servers' CPU is measured over the same window, and the watchers leave;
/// the next round watches the other. The cost per watcher is the watched server's CPU less the other's, over the
/// watchers: whatever else the machine does in that window falls on both, and taking each server in turn as the
/// watched one cancels what differs between the two cores.
/// </summary>
internal static class WatcherCostUdp
{
    private const int WatchersEach = 8;

    public static void Run(int rooms, double window, int rounds, string cores)
    {
        var pins = cores.Split('/');
        // One socket each: a server of many shards spends most of a light load napping between looks, which would drown the figure.
        using var a = new BenchServer(pins[0], ["--shards", "1"]);
        using var b = new BenchServer(pins.Length > 1 ? pins[1] : pins[0], ["--shards", "1"]);
        var servers = new[] { a, b };
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"over UDP: two server programs side by side with one socket each (on cores {pins[0]} and {(pins.Length > 1 ? pins[1] : pins[0])}), {rooms} rooms of four by code on each, each player streaming his character at 20 Hz; "
            + $"{rounds} rounds of {window:0} s, {WatchersEach} watchers a room on one server in each round, in turn; {MachineLoad.Line()}"));
        var players = new List<Device>();
        var codes = new[] { new List<string>(), new List<string>() };
        for (var s = 0; s < 2; s++)
        {
            for (var r = 0; r < rooms; r++)
            {
                codes[s].Add(OpenRoom(servers[s], $"{s}-{r}", players));
            }
        }

        Console.WriteLine("| Round | Watched server | Its CPU | The other's CPU | Difference | Per watcher | Streams a watcher received a second |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        var perWatcher = new List<double>();
        var bare = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            var watched = round % 2;
            var watchers = new List<Device>();
            for (var r = 0; r < rooms; r++)
            {
                var code = codes[watched][r];
                for (var w = 0; w < WatchersEach; w++)
                {
                    watchers.Add(Device.Open(servers[watched], $"w{r}-{w}", s => s.WatchRoom(code)));
                }
            }

            Drive([.. players, .. watchers], () => watchers.All(w => w.Session.IsWatching), 30);
            if (!watchers.All(w => w.Session.IsWatching))
            {
                Console.WriteLine($"only {watchers.Count(w => w.Session.IsWatching)} of {watchers.Count} watchers got in");
            }

            Drive([.. players, .. watchers], () => false, 3);
            foreach (var w in watchers)
            {
                w.Streams = 0;
            }

            var before = servers.Select(s => s.CpuTime).ToArray();
            var wall = Stopwatch.StartNew();
            Drive([.. players, .. watchers], () => false, window);
            var ms = servers.Select((s, i) => (s.CpuTime - before[i]).TotalMilliseconds / wall.Elapsed.TotalSeconds).ToArray();
            var difference = ms[watched] - ms[1 - watched];
            var each = difference / watchers.Count * 1000;
            perWatcher.Add(each);
            bare.Add(ms[1 - watched]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {round + 1} | {(watched == 0 ? "A" : "B")} | {ms[watched]:F1} ms/s | {ms[1 - watched]:F1} ms/s | {difference:F1} ms/s | {each:F0} µs/s | {watchers.Average(w => w.Streams) / wall.Elapsed.TotalSeconds:F0} |"));
            foreach (var w in watchers)
            {
                w.Session.Disconnect();
            }

            Drive(players, () => false, 2);
        }

        // Each pair of rounds watches each server once, so its mean cancels what differs between the two cores.
        var pairs = Enumerable.Range(0, perWatcher.Count / 2).Select(i => (perWatcher[2 * i] + perWatcher[(2 * i) + 1]) / 2).ToList();
        var mean = pairs.Count > 0 ? pairs.Average() : perWatcher.Average();
        var spread = pairs.Count > 1 ? $", pairs from {pairs.Min():F0} to {pairs.Max():F0} µs/s" : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"per watcher: {mean:F0} µs of server CPU a second{spread}; a room of four without watchers: {bare.Average() / rooms * 1000:F0} µs/s, so a watcher costs {mean / (bare.Average() / rooms * 1000) * 100:F0} % of a room of four"));
        foreach (var d in players)
        {
            d.Session.Disconnect();
        }

        Console.WriteLine(MachineLoad.Line());
    }

    // A room of four by code on the server, its four characters made and each given to its player.
    private static string OpenRoom(BenchServer server, string name, List<Device> players)
    {
        var master = Device.Open(server, $"m{name}", s => s.CreateCodeRoom());
        players.Add(master);
        Drive(players, () => master.Session.InRoom, 10);
        var code = master.Session.RoomCode;
        var others = Enumerable.Range(1, 3).Select(i => Device.Open(server, $"p{name}-{i}", s => s.JoinCodeRoom(code))).ToArray();
        players.AddRange(others);
        Drive(players, () => master.Session.RoomPlayerCount == 4, 10);
        master.Session.CloseRoom();
        master.Session.LoadLevel("mainGame");
        foreach (var (p, i) in others.Prepend(master).Select((p, i) => (p, i)))
        {
            var view = master.Session.CreateRoomObject("Character", new System.Numerics.Vector2(i, 0), 0);
            master.Session.TransferOwnership(view, p.Session.LocalPlayerNumber);
        }

        return code;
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

        private Device(NetSession session, Action<NetSession> ask)
        {
            Session = session;
            _ask = ask;
        }

        public NetSession Session { get; }

        public long Streams { get; set; }

        public static Device Open(BenchServer server, string name, Action<NetSession> ask)
        {
            var session = new NetSession(new UdpNetConnector(server.Address.ToString(), server.Port)) { GameVersion = "watch-bench", NickName = name };
            var device = new Device(session, ask);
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
