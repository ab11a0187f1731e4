using System.Diagnostics;
using System.Net;
using Midline.Net.Protocol;
using Midline.Net.Udp;
using Xunit.Abstractions;

namespace Midline.Tests.Net.Attacks;

/// <summary>
/// A forger writes a victim's address on a connect request, a hello and a join, and keeps the connection alive with
/// forged pings: the server must not make itself a flood aimed at the victim.
/// </summary>
[ProcessLane]
public sealed class ReflectionTests(ITestOutputHelper output)
{
    [RootFact]
    public void A_forged_join_sends_the_victim_no_more_bytes_than_were_sent_in_his_name()
    {
        using var rig = new UdpRig();

        // A room with something in it to send a joiner.
        var d = rig.Room(2);
        var checkmarks = new string('✓', 4096);
        for (var i = 0; i < 4; i++)
        {
            d[0].Session.SetRoomProperty($"big{i}", checkmarks);
        }

        rig.Until(() => d[1].Session.GetRoomProperty("big3") == checkmarks, "48 KB in the room");

        using var victim = new Victim(IPAddress.Parse("127.0.0.66"));
        using var forger = new ForgedSender();
        var server = new IPEndPoint(IPAddress.Loopback, rig.Server.Port);
        var clock = Stopwatch.StartNew();
        forger.Send(victim.EndPoint, server, LnlDatagrams.ConnectRequest(LnlDatagrams.SealedConnectData(), server, DateTime.UtcNow.Ticks));
        Thread.Sleep(50);
        forger.Send(victim.EndPoint, server, LnlDatagrams.Channeled(0, 0, LnlDatagrams.ReliableOrderedChannel0,
            NetMessageCodec.Encode(new HelloMessage(NetLimits.ProtocolVersion, "2.14", "victim"))));
        forger.Send(victim.EndPoint, server, LnlDatagrams.Channeled(0, 1, LnlDatagrams.ReliableOrderedChannel0, NetMessageCodec.Encode(new FindRoomMessage())));
        for (ushort ping = 1; clock.Elapsed < TimeSpan.FromSeconds(3); ping++)
        {
            Thread.Sleep(200);
            forger.Send(victim.EndPoint, server, LnlDatagrams.Ping(0, ping));
        }

        Thread.Sleep(300);
        output.WriteLine($"forged in the victim's name: {forger.Sent} bytes; sent to the victim: {victim.Received} bytes ({victim.Received / (double)forger.Sent:F1}x)");
        Assert.InRange(victim.Received, 0, forger.Sent);
        Assert.Equal(2, d[0].Session.RoomPlayerCount);
    }
}
