using System.Buffers.Binary;
using System.Net;
using System.Reflection;
using System.Text;
using Midline.Engine.Net;
using Midline.Net.Protocol;
using Xunit.Abstractions;

namespace Midline.Tests.Net.Attacks;

/// <summary>
/// Someone who knows a player's address and port writes it on datagrams of every kind the network library knows:
/// none may end the player's connection or stop his character on the others' screens. And someone on the path reads
/// nothing of a match: not the nick names, the room's code, the rejoin secret or the server's key.
/// </summary>
[ProcessLane]
public sealed class ForgedDatagramTests(ITestOutputHelper output)
{
    public static TheoryData<string> Kinds => ["connect", "disconnect", "peer-not-found", "sequenced", "reliable", "ping"];

    [RootTheory]
    [MemberData(nameof(Kinds))]
    public void A_datagram_forged_with_a_players_address_and_port_changes_nothing(string kind)
    {
        using var rig = new UdpRig();
        var d = rig.Room(4);
        var player = d[0];

        // The match has begun: the room is closed, as the lobby closes it.
        Assert.True(player.Session.CloseRoom());
        var view = player.Create("Attacker Right");
        var step = 0f;
        player.StreamValues = _ => [step += 1];
        float Seen(TestDevice device) => device.Streams.LastOrDefault(s => s.ViewId == view.ViewId)?.Values[0] is float f ? f : -1;
        rig.Until(() => d.Skip(1).All(o => Seen(o) > 5), "the player's character moving on every screen");

        var (from, connectTime, number) = LibraryPeer(player.Session);
        var server = new IPEndPoint(IPAddress.Loopback, rig.Server.Port);
        using (var forger = new ForgedSender())
        {
            forger.Send(from, server, Forged(kind, server, connectTime, number, view.ViewId));
        }

        // Longer than the time-out after which a silenced player counts as away.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(3);
        rig.Until(() => DateTime.UtcNow > until, "three seconds after the forgery", TimeSpan.FromSeconds(10));
        var before = d.Skip(1).Select(Seen).ToArray();
        output.WriteLine($"after: player {string.Join(", ", player.Events.TakeLast(4))}; others {string.Join(" | ", d.Skip(1).Select(o => string.Join(", ", o.Events.TakeLast(3))))}; seen {string.Join(", ", before)} sent {step}");
        rig.Until(() => d.Skip(1).Select((o, i) => Seen(o) > before[i] + 10).All(moved => moved), "the player's character still moving on every screen");
        output.WriteLine($"forged {kind}: the player's events {string.Join(", ", player.Events.TakeLast(3))}; seen at {string.Join(", ", d.Skip(1).Select(Seen))}");
        Assert.DoesNotContain(player.Events, e => e.StartsWith("disconnected", StringComparison.Ordinal) || e == "lost" || e == "leftRoom");
        Assert.All(d.Skip(1), o => Assert.DoesNotContain(o.Events, e => e == $"away {player.Number}" || e == $"left {player.Number}"));
    }

    [RootFact]
    public void A_whole_match_over_udp_shows_no_nick_name_room_code_rejoin_secret_or_key_to_the_path()
    {
        const string key = "kestrel-lantern-42";
        using var capture = new LoopbackCapture();
        using var rig = new UdpRig(UdpRig.Defaults with { Key = key });
        var host = rig.Device("Marigold");
        rig.Connect(host);
        Assert.True(host.Session.CreateCodeRoom());
        rig.Until(() => host.Session.RoomCode.Length > 0, "the room's code");
        var code = host.Session.RoomCode;
        var guests = new[] { "Thistlewood", "Quillon", "Brambleby" }.Select(n => rig.Device(n)).ToArray();
        foreach (var guest in guests)
        {
            rig.Connect(guest);
            Assert.True(guest.Session.JoinCodeRoom(code));
        }

        rig.Until(() => host.Session.RoomPlayerCount == 4, "four in the room");
        Assert.True(host.Session.CloseRoom());
        host.Create("Attacker Right");
        host.StreamValues = _ => [1f];
        host.Session.SetRoomProperty("leftScorePrefKey", "7");
        rig.Until(() => guests.All(g => g.Streams.Count > 40 && g.Session.GetRoomProperty("leftScorePrefKey") == "7"), "the match under way");
        var secrets = d(host, guests).Select(x => x.Session.RejoinSecret).Where(s => s.Length > 0).ToArray();
        Assert.Equal(4, secrets.Length);
        host.Session.Disconnect();
        rig.Settle();

        var server = rig.Server.Port;
        var seen = capture.Datagrams.Where(c => c.From.Port == server || c.To.Port == server).ToList();
        output.WriteLine($"{seen.Count} datagrams, {seen.Sum(c => c.Payload.Length)} bytes to and from the server");
        Assert.True(seen.Count > 100, "the capture holds the match");
        string[] secretsInClear = ["Marigold", .. guests.Select(g => g.Session.NickName), code, .. secrets, key];
        foreach (var text in secretsInClear)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            var found = seen.Count(c => c.Payload.AsSpan().IndexOf(bytes) >= 0);
            output.WriteLine($"\"{text}\" in {found} datagrams");
            Assert.Equal(0, found);
        }

        static IEnumerable<TestDevice> d(TestDevice first, TestDevice[] rest) => [first, .. rest];
    }

    /// <summary>The device's local end, and its connection's time and number, which the library writes in its packets.</summary>
    internal static (IPEndPoint From, long ConnectTime, byte Number) LibraryPeer(NetSession session)
    {
        const BindingFlags hidden = BindingFlags.NonPublic | BindingFlags.Instance;
        var connection = typeof(NetSession).GetField("_connection", hidden)!.GetValue(session)!;
        var manager = (LiteNetLib.NetManager)connection.GetType().GetField("_manager", hidden)!.GetValue(connection)!;
        var peer = (LiteNetLib.LiteNetPeer)connection.GetType().GetField("_peer", hidden)!.GetValue(connection)!;
        var time = (long)typeof(LiteNetLib.LiteNetPeer).GetProperty("ConnectTime", hidden)!.GetValue(peer)!;
        var number = (byte)typeof(LiteNetLib.LiteNetPeer).GetProperty("ConnectionNum", hidden)!.GetValue(peer)!;
        return (new IPEndPoint(IPAddress.Loopback, manager.LocalPort), time, number);
    }

    /// <summary>One datagram of the kind, as the library lays it out, aimed at the connection it names.</summary>
    private static byte[] Forged(string kind, IPEndPoint server, long connectTime, byte number, int viewId)
    {
        switch (kind)
        {
            case "connect":
                return LnlDatagrams.ConnectRequest(LnlDatagrams.SealedConnectData(), server, DateTime.UtcNow.Ticks);
            case "disconnect":
                var disconnect = new byte[9];
                disconnect[0] = (byte)(8 | (number << 5));
                BinaryPrimitives.WriteInt64LittleEndian(disconnect.AsSpan(1), connectTime);
                return disconnect;
            case "peer-not-found":
                var notFound = new byte[10];
                notFound[0] = 15;
                notFound[1] = 1;
                BinaryPrimitives.WriteInt64LittleEndian(notFound.AsSpan(2), connectTime);
                return notFound;
            case "sequenced":
                // Far ahead of the player's own numbers on his object's channel, so that his own would look old.
                var stream = NetMessageCodec.Encode(new StreamMessage(viewId, 0, [-1000f]));
                return LnlDatagrams.Channeled(number, 16000, (byte)(((1 + (viewId % 15)) * 4) + 1), stream);
            case "reliable":
                return LnlDatagrams.Channeled(number, 3, LnlDatagrams.ReliableOrderedChannel0, NetMessageCodec.Encode(new LeaveRoomMessage()));
            default:
                return LnlDatagrams.Ping(number, 30000);
        }
    }
}
