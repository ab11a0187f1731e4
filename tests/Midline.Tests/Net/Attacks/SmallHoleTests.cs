/*
 * Covers limits on lobby waiting, on server totals and on LAN search answers. The two lobby tests
 * seat a player beside a raw master and wait for the player's leftRoom event, with the Ping helper
 * called on every pass so that the master keeps showing signs of life. The totals test starts a
 * server with very small limits and looks for the refusals in device events and in the log. The
 * search test floods a responder from one socket on its own thread while a second socket counts
 * the answers it gets.
 */
using System.Net;
using Midline.Net.Protocol;
using Midline.Net.Transport;
using Midline.Net.Udp;
using Xunit.Abstractions;

namespace Midline.Tests.Net.Attacks;

/// <summary>The smaller holes: a master who plays with his room's door, rooms and connections without end, a LAN search flood.</summary>
[ProcessLane]
public sealed class SmallHoleTests(ITestOutputHelper output)
{
    [Fact]
    public void A_master_closing_and_opening_his_room_every_second_resets_nobodys_wait()
    {
        // A lobby wait of three seconds keeps the test short and leaves room for several door
        // changes before it runs out.
        using var rig = new UdpRig(UdpRig.Defaults with { LobbyWait = TimeSpan.FromSeconds(3) });
        var master = rig.RawMaster("opener");
        var player = rig.Device("player");
        rig.Connect(player);
        Assert.True(player.Session.FindRoom());
        rig.Until(() => player.Session.InRoom, "player seated");
        // Number 2 shows that the player joined the raw master's room and did not open one of his
        // own.
        Assert.Equal(2, player.Session.LocalPlayerNumber);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var open = true;
        var toggles = 0;
        rig.Until(() =>
        {
            // Closed at every whole second, open again half a second later.
            if (clock.Elapsed.TotalSeconds >= 0.5 * (toggles + 1))
            {
                // Change n falls due at n times 0.5 s. The room starts open, so the first change,
                // at 0.5 s, closes it and the second, at 1.0 s, opens it again.
                toggles++;
                open = !open;
                master.Send(new SetRoomOpenMessage(open));
            }

            Ping(master);
            return player.Events.Contains("leftRoom");
        }, "the player let go", TimeSpan.FromSeconds(9));
        output.WriteLine($"the player was let go after {clock.Elapsed.TotalSeconds:F1} s of a room closed and opened again every second ({toggles} changes)");
        // Four changes take at least two seconds, so the player was let go after the door had
        // closed and opened repeatedly, not after a single closing.
        Assert.True(toggles >= 4);
    }

    [Fact]
    public void A_closed_room_whose_pinging_master_never_starts_lets_its_players_go()
    {
        using var rig = new UdpRig(UdpRig.Defaults with { LobbyWait = TimeSpan.FromSeconds(3) });
        var master = rig.RawMaster("closer");
        var player = rig.Device("player");
        rig.Connect(player);
        Assert.True(player.Session.FindRoom());
        rig.Until(() => player.Session.InRoom, "player seated");
        Assert.Equal(2, player.Session.LocalPlayerNumber);
        // The door is closed once and stays closed, so the room can gain nobody while its master
        // keeps pinging.
        master.Send(new SetRoomOpenMessage(false));

        var clock = System.Diagnostics.Stopwatch.StartNew();
        rig.Until(() =>
        {
            Ping(master);
            return player.Events.Contains("leftRoom");
        }, "the player let go", TimeSpan.FromSeconds(8));
        output.WriteLine($"the player was let go {clock.Elapsed.TotalSeconds:F1} s after the room closed");
        rig.UntilLogged("no scene loaded");
    }

    [Fact]
    public void Connections_and_rooms_beyond_the_servers_totals_are_refused_in_so_many_words()
    {
        // With one seat to a room each player needs a room of his own, so the third is within the
        // connection limit but beyond the room limit.
        using var rig = new UdpRig(UdpRig.Defaults, null, "--max-connections", "3", "--max-rooms", "2", "--room-size", "1");
        var d = Enumerable.Range(1, 3).Select(i => rig.Device($"player{i}")).ToArray();
        foreach (var device in d)
        {
            rig.Connect(device);
            device.Session.FindRoom();
        }

        // Which of the three is refused is left open; only the counts matter.
        rig.Until(() => d.Count(x => x.Session.InRoom) == 2 && d.Any(x => x.Events.Contains("joinRandomFailed")), "two rooms, and a refusal");
        rig.UntilLogged("the server holds as many rooms as it may");

        var fourth = rig.Device("fourth");
        // Connect returns true even for a connection the server will refuse: the refusal shows up
        // later as a disconnected event.
        Assert.True(fourth.Session.Connect());
        rig.Until(() => fourth.Events.Any(e => e.StartsWith("disconnected", StringComparison.Ordinal)), "the fourth connection refused");
        rig.UntilLogged("the server holds 3 connections");
        output.WriteLine(string.Join("; ", fourth.Events));
    }

    [Fact]
    public void A_socket_sending_two_thousand_searches_a_second_leaves_the_search_working_for_everyone_else()
    {
        using var responder = new LanDiscoveryResponder(7777, "2.14");
        // Port 0 lets the system pick a free port for the responder; 7777 is only the game port it
        // announces in its answers.
        Assert.True(responder.Start(IPAddress.Loopback, 0));
        var target = new IPEndPoint(IPAddress.Loopback, responder.Port);
        using var noisy = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Parse("127.0.7.1"), 0));
        var request = LanDiscoveryRequest();
        using var stop = new CancellationTokenSource();
        var flood = new Thread(() =>
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var sent = 0;
            while (!stop.IsCancellationRequested)
            {
                // Sends are timed against the whole run and not from one to the next, so a delayed
                // thread catches up: by 100 ms about 200 are due.
                if (clock.Elapsed.TotalMilliseconds >= sent * 0.5)
                {
                    noisy.Send(request, target);
                    sent++;
                }
                else
                {
                    Thread.Yield();
                }
            }
        })
        { IsBackground = true };
        flood.Start();
        try
        {
            Thread.Sleep(500);

            // Five searches from another socket, a little apart, each sent to this machine only.
            using var quiet = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Parse("127.0.7.2"), 0));
            // A search left unanswered for a second throws SocketException, which is swallowed
            // below and simply leaves the count short.
            quiet.Client.ReceiveTimeout = 1000;
            var found = 0;
            for (var i = 0; i < 5; i++)
            {
                quiet.Send(request, target);
                var from = new IPEndPoint(IPAddress.Any, 0);
                try
                {
                    var answer = quiet.Receive(ref from);
                    // The first byte is the library's header, the same one LanDiscoveryRequest
                    // puts in front, so the reader starts after it.
                    found += LanDiscovery.TryReadAnswer(new LiteNetLib.Utils.NetDataReader(answer[1..]), out var port, out _) && port == 7777 ? 1 : 0;
                }
                catch (System.Net.Sockets.SocketException)
                {
                }

                Thread.Sleep(100);
            }

            Thread.Sleep(200);
            var answers = 0;
            // Available is checked before each receive, so the loop drains what has arrived
            // without blocking.
            while (noisy.Available > 0)
            {
                var from = new IPEndPoint(IPAddress.Any, 0);
                // No answer may be longer than the request, so a search cannot draw more bytes
                // than it cost to send.
                Assert.InRange(noisy.Receive(ref from).Length, 1, request.Length);
                answers++;
            }

            output.WriteLine($"{found} of 5 searches answered during the flood; the flooding socket got {answers} answers in all");
            Assert.Equal(5, found);
        }
        finally
        {
            stop.Cancel();
            // The flood thread sends through the noisy socket, so it must end before that socket
            // is disposed on leaving the method.
            flood.Join();
        }
    }

    // The master shows he is there, as a device does every second.
    private static void Ping(RawDevice master)
    {
        // Sends only in the first 5 ms of each 200 ms of the system's tick count: 1003 leaves 3
        // and sends, 1007 leaves 7 and does not. It relies on being called every few milliseconds,
        // since a slow caller can miss a window.
        if (Environment.TickCount64 % 200 < 5)
        {
            master.Send(new PingMessage(0), NetDelivery.Unreliable);
        }
    }

    // What a probe sends: the library's header of an unconnected message, then the request.
    private static byte[] LanDiscoveryRequest() => [9, .. LanDiscovery.Request("2.14").CopyData()];
}
