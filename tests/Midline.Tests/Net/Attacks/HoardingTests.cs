using System.Net;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Midline.Tests.Net.Attacks;

/// <summary>
/// Connected clients send parts of fragmented messages that never complete, on a channel the protocol never uses and
/// on the one it does: the server must not hold them for the asking.
/// </summary>
[ProcessLane]
public sealed class HoardingTests(ITestOutputHelper output)
{
    private const int Connections = 8;

    /// <summary>Incomplete messages each connection tries to leave with the server, each of 18 parts of 19.</summary>
    private const int MessagesEach = 1024;

    [Fact]
    public void Eight_connections_of_never_complete_fragments_leave_the_server_within_32_MB_of_idle()
    {
        using var rig = new UdpRig(UdpRig.Defaults with { JoinTimeout = TimeSpan.FromSeconds(60), LobbyWait = TimeSpan.FromMinutes(2) });
        var d = rig.Room(2);
        Thread.Sleep(500);
        var idle = rig.Server.ResidentBytes;

        var hoarders = Enumerable.Range(0, Connections).Select(i => new HostileClient(IPAddress.Parse($"127.0.1.{i + 1}"), rig.Server.Port)).ToList();
        try
        {
            rig.Until(() =>
            {
                hoarders.ForEach(h => h.Pump());
                return hoarders.All(h => h.Connected);
            }, "hoarders connected");

            // All eight at once, a message each in turn, so that every connection keeps talking and stays open to
            // the end: the server must hold what all of them leave, not what the first left before the rest timed out.
            var sequences = new ushort[Connections];
            for (ushort message = 0; message < MessagesEach; message++)
            {
                foreach (var (hoarder, n) in hoarders.Select((h, n) => (h, n)))
                {
                    // Half on a reliable channel the protocol never uses, half on the one it sends large messages on.
                    var channel = n % 2 == 0 ? LnlDatagrams.ReliableUnorderedChannel5 : LnlDatagrams.ReliableOrderedChannel0;
                    for (ushort part = 0; part < 18; part++)
                    {
                        hoarder.SendRaw(LnlDatagrams.Channeled(hoarder.ConnectionNumber, sequences[n]++, channel, [0x55], (message, part, 19)));
                    }

                    hoarder.Pump();
                }

                // Paced, so that no part is lost to a full socket buffer and the channels' windows keep moving; the
                // room in play goes on meanwhile.
                Array.ForEach(d, x => x.Session.DispatchPending());
                Thread.Sleep(1);
            }

            // A second for the server to take in the last parts, the hoarders pinging as a live connection does.
            for (ushort ping = 0; ping < 5; ping++)
            {
                hoarders.ForEach(h => h.SendRaw(LnlDatagrams.Ping(h.ConnectionNumber, ping)));
                hoarders.ForEach(h => h.Pump());
                Array.ForEach(d, x => x.Session.DispatchPending());
                Thread.Sleep(200);
            }

            var held = rig.Server.ResidentBytes;
            output.WriteLine($"server resident memory: {idle / 1e6:F0} MB idle, {held / 1e6:F0} MB with {Connections} hoarding connections (+{(held - idle) / 1e6:F0} MB)");
            // Every hoarder held on to the end, or until the server dropped it for a message left incomplete too long
            // (a slow machine's loop outlasts that patience): none went quiet and timed out before it had sent its all.
            var lines = rig.Server.Lines;
            var dropped = lines.Select(l => Regex.Match(l, @"dropping (#\d+): left a fragmented message")).Where(m => m.Success).Select(m => m.Groups[1].Value);
            var gone = lines.Select(l => Regex.Match(l, @"(#\d+) disconnected$")).Where(m => m.Success).Select(m => m.Groups[1].Value);
            Assert.Empty(gone.Except(dropped));
            Assert.InRange(held - idle, long.MinValue, 32L << 20);

            d[0].Session.RemoteCall(d[0].Lobby, "note", Midline.Net.Protocol.RemoteCallTarget.Others, "still here");
            rig.Until(() => d[1].Calls.Any(c => c.Args is ["still here"]), "the room in play works");
        }
        finally
        {
            hoarders.ForEach(h => h.Dispose());
        }
    }
}
