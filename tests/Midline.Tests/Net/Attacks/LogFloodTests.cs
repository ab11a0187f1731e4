/*
 * Sends random datagrams from one loopback socket for five seconds at a server that already has a
 * room of two in play, and bounds how many log lines the server adds. The sending loop also
 * dispatches both devices' pending work, so the room stays active meanwhile. Afterwards a remote
 * call from one device to the other shows that play goes on.
 */
using System.Net;
using System.Net.Sockets;
using Xunit.Abstractions;

namespace Midline.Tests.Net.Attacks;

/// <summary>Random datagrams at the server's port: whatever the library makes of them goes through the service's log limits.</summary>
[ProcessLane]
public sealed class LogFloodTests(ITestOutputHelper output)
{
    [Fact]
    public void Five_seconds_of_random_datagrams_write_fewer_than_a_thousand_lines()
    {
        using var rig = new UdpRig();
        var d = rig.Room(2);
        // Lines written by startup and by seating the room are subtracted later, so only the
        // flood's own lines count.
        var before = rig.Server.Lines.Length;
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Parse("127.0.0.77"), 0));
        var server = new IPEndPoint(IPAddress.Loopback, rig.Server.Port);
        var random = new Random(19);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var sent = 0;
        var buffer = new byte[1200];
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            // About 25,000 a second, while the room's devices keep playing.
            for (var i = 0; i < 25; i++)
            {
                // The upper bound is exclusive, so lengths run from 1 to 1199 bytes and no
                // datagram is empty.
                var length = random.Next(1, buffer.Length);
                random.NextBytes(buffer.AsSpan(0, length));
                socket.Send(buffer.AsSpan(0, length), server);
                sent++;
            }

            Thread.Sleep(1);
            foreach (var device in d)
            {
                device.Session.DispatchPending();
            }
        }

        rig.Settle();
        var lines = rig.Server.Lines.Length - before;
        output.WriteLine($"{sent} random datagrams in 5 s: {lines} log lines");
        Assert.InRange(lines, 0, 999);

        d[0].Session.RemoteCall(d[0].Lobby, "note", Midline.Net.Protocol.RemoteCallTarget.Others, "still here");
        rig.Until(() => d[1].Calls.Any(c => c.Args is ["still here"]), "the room in play works");
    }
}
