using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Midline.Net.Udp;
using Xunit.Abstractions;

namespace Midline.Tests.Net.Attacks;

/// <summary>Wrong-key connect requests from one address at 400 a second must not keep honest devices from another address out.</summary>
[ProcessLane]
public sealed class ConnectFloodTests(ITestOutputHelper output)
{
    [Fact]
    public void Six_honest_connects_get_in_within_a_second_and_a_half_of_a_wrong_key_flood()
    {
        // The server's own door, as it stands on the internet: a key, and the usual rates.
        using var rig = new UdpRig(new Midline.Server.Service.RoomServiceOptions { Key = "s3cret", MaxConnectionsPerAddress = 0 }, null,
            "--connect-rate-per-address", "20");
        var server = new IPEndPoint(IPAddress.Loopback, rig.Server.Port);
        using var stop = new CancellationTokenSource();
        var flooded = 0;
        var flood = new Thread(() =>
        {
            var sockets = Enumerable.Range(0, 20).Select(_ => new UdpClient(new IPEndPoint(IPAddress.Parse("127.0.0.88"), 0))).ToList();
            var wrong = LnlDatagrams.SealedConnectData("guess");
            var clock = Stopwatch.StartNew();
            while (!stop.IsCancellationRequested)
            {
                // An attempt every 2.5 ms, from 20 sockets in turn: 400 a second, evenly spread.
                if (clock.Elapsed.TotalMilliseconds >= flooded * 2.5)
                {
                    sockets[flooded % sockets.Count].Send(LnlDatagrams.ConnectRequest(wrong, server, DateTime.UtcNow.Ticks), server);
                    flooded++;
                }
                else
                {
                    Thread.Yield();
                }
            }

            sockets.ForEach(s => s.Dispose());
        })
        { IsBackground = true };
        flood.Start();
        try
        {
            Thread.Sleep(1500);
            var honest = Enumerable.Range(1, 6).Select(i => rig.DeviceFrom($"honest{i}", IPAddress.Parse("127.0.0.99"))).ToArray();
            var clock = Stopwatch.StartNew();
            Assert.All(honest, h => Assert.True(h.Session.Connect()));
            var connected = 0;
            try
            {
                rig.Until(() => (connected = honest.Count(h => h.Session.IsConnected)) == 6, "six honest devices in", TimeSpan.FromSeconds(1.5));
            }
            finally
            {
                output.WriteLine($"{flooded} wrong-key attempts so far; {connected} of 6 honest devices connected in {clock.Elapsed.TotalSeconds:F2} s");
            }
        }
        finally
        {
            stop.Cancel();
            flood.Join();
        }
    }
}
