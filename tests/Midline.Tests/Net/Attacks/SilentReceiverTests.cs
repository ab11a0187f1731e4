/*
 * Seats a hand-driven client in a room, then stops pumping it and writes only raw pings, so the
 * server's reliable data to it goes unacknowledged. Two ordinary devices keep setting large room
 * properties until the log says the silent peer owes acknowledgements, and a remote call then
 * shows that their room still works.
 */
using System.Net;
using Midline.Net.Protocol;
using Xunit.Abstractions;

namespace Midline.Tests.Net.Attacks;

/// <summary>A connected client that keeps its connection alive but never acknowledges what it is sent.</summary>
[ProcessLane]
public sealed class SilentReceiverTests(ITestOutputHelper output)
{
    [Fact]
    public void A_peer_that_never_acknowledges_stops_getting_data_and_is_let_go()
    {
        using var rig = new UdpRig();
        var d = rig.Room(2);
        using var silent = new HostileClient(IPAddress.Parse("127.0.8.1"), rig.Server.Port);
        rig.Until(() =>
        {
            silent.Pump();
            return silent.Connected;
        }, "connected");
        silent.Send(new HelloMessage(NetLimits.ProtocolVersion, "2.14", "silent"));
        silent.Send(new FindRoomMessage());
        rig.Until(() =>
        {
            silent.Pump();
            return silent.Joined;
        }, "seated");

        // From now on it only pings, from its own socket, and acknowledges nothing; the room goes on setting properties.
        var checkmarks = new string('✓', 4000);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        ushort ping = 1000;
        var sets = 0;
        rig.Until(() =>
        {
            // One set falls due every 50 ms, and a late call catches up: at 120 ms two are due.
            if (clock.ElapsedMilliseconds / 50 > sets)
            {
                d[sets % 2].Session.SetRoomProperty($"big{sets % 4}", checkmarks + sets);
                sets++;
                // Pump is not called here, since running the library's update would let it send
                // the acknowledgements this test withholds.
                silent.SendRaw(LnlDatagrams.Ping(silent.ConnectionNumber, ping++));
            }

            return rig.LogHas("owes acknowledgements");
        }, "the silent peer let go", TimeSpan.FromSeconds(15));
        output.WriteLine($"let go after {clock.Elapsed.TotalSeconds:F1} s and {sets} property sets of 12 KB in the room");

        d[0].Session.RemoteCall(d[0].Lobby, "note", RemoteCallTarget.Others, "still here");
        rig.Until(() => d[1].Calls.Any(c => c.Args is ["still here"]), "the room in play works");
    }
}
