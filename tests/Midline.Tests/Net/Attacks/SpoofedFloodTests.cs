using System.Diagnostics;
using System.Globalization;
using System.Net;
using Midline.Tests.Lanes;
using Xunit.Abstractions;

namespace Midline.Tests.Net.Attacks;

/// <summary>
/// Datagrams from endless forged endpoints on one socket: the server must neither grow without bound nor stop
/// challenging the honest devices that connect meanwhile.
/// </summary>
/// <remarks>A flood of this rate on loopback would starve the timing of tests beside it: it runs alone.</remarks>
[ProcessLane]
[Collection(RunAlone.Name)]
public sealed class SpoofedFloodTests(ITestOutputHelper output)
{
    /// <summary>What the server may grow by over its idle resident memory, however fast the flood.</summary>
    private const long MostGrowth = 256L * 1024 * 1024;

    /// <summary>One-byte datagrams, connect requests from a new endpoint each, and connect requests sent twice from each endpoint (as a device that tries again).</summary>
    public static TheoryData<string> Floods => ["one byte", "connect request", "connect request twice"];

    [RootTheory]
    [MemberData(nameof(Floods))]
    public void A_flood_from_forged_endpoints_keeps_memory_bounded_and_lets_six_honest_devices_in(string kind)
    {
        // A rate and a length CI can afford; MIDLINE_FLOOD_RATE and MIDLINE_FLOOD_SECONDS run it at full strength.
        var rate = double.Parse(Environment.GetEnvironmentVariable("MIDLINE_FLOOD_RATE") ?? "400000", CultureInfo.InvariantCulture);
        var seconds = double.Parse(Environment.GetEnvironmentVariable("MIDLINE_FLOOD_SECONDS") ?? "3", CultureInfo.InvariantCulture);
        const int senders = 4;

        using var rig = new UdpRig(UdpRig.Defaults, null, "--shards", "1");
        var server = new IPEndPoint(IPAddress.Loopback, rig.Server.Port);
        Thread.Sleep(500);
        var idle = rig.Server.ResidentBytes;
        var peak = idle;

        using var stop = new CancellationTokenSource();
        var sent = new long[senders];
        var clock = Stopwatch.StartNew();
        var threads = Enumerable.Range(0, senders).Select(s => new Thread(() =>
        {
            using var forged = new ForgedSender();
            var connect = LnlDatagrams.ConnectRequest(LnlDatagrams.SealedConnectData("flood"), server, DateTime.UtcNow.Ticks);
            byte[] payload = kind == "one byte" ? [0x55] : connect;
            var each = rate / senders;
            var n = 0L;
            while (!stop.IsCancellationRequested)
            {
                if (n < clock.Elapsed.TotalSeconds * each)
                {
                    // Every datagram from an endpoint not seen before: 127.s.x.y, a port that walks on.
                    var i = kind == "connect request twice" ? n / 2 : n;
                    n++;
                    var from = new IPEndPoint(new IPAddress([127, (byte)(10 + s), (byte)(i >> 8), (byte)i]), 1024 + (int)(i >> 16 & 0x7FFF));
                    forged.Send(from, server, payload);
                }
                else
                {
                    Thread.Yield();
                }
            }

            Volatile.Write(ref sent[s], n);
        })
        { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());

        var connected = 0;
        double? allIn = null;
        try
        {
            // Half the flood's length before the honest devices come, so that they meet whatever it has built up.
            var until = TimeSpan.FromSeconds(seconds);
            while (clock.Elapsed < until / 2)
            {
                peak = Math.Max(peak, rig.Server.ResidentBytes);
                Thread.Sleep(50);
            }

            var honest = Enumerable.Range(1, 6).Select(i => rig.DeviceFrom($"honest{i}", IPAddress.Parse("127.0.0.99"))).ToArray();
            var connecting = Stopwatch.StartNew();
            Assert.All(honest, h => Assert.True(h.Session.Connect()));
            // Above what the socket's thread reads the kernel drops datagrams at random, honest ones too: a device
            // whose attempt ran out tries again, as a game's Play does (Connect does nothing while one is under way).
            while (clock.Elapsed < until || (allIn is null && connecting.Elapsed < TimeSpan.FromSeconds(10)))
            {
                Array.ForEach(honest, h => h.Session.DispatchPending());
                Array.ForEach(honest, h => h.Session.Connect());
                connected = honest.Count(h => h.Session.IsConnected);
                if (connected == 6)
                {
                    allIn ??= connecting.Elapsed.TotalSeconds;
                }

                peak = Math.Max(peak, rig.Server.ResidentBytes);
                Thread.Sleep(10);
            }
        }
        finally
        {
            stop.Cancel();
            threads.ForEach(t => t.Join());
        }

        var flooded = sent.Sum();
        var elapsed = clock.Elapsed.TotalSeconds;
        Thread.Sleep(1000);
        var after = rig.Server.ResidentBytes;
        output.WriteLine($"{kind}: {flooded} forged datagrams in {elapsed:F1} s ({flooded / elapsed:F0} a second, asked {rate:F0}); " +
            $"resident {idle / 1e6:F0} MB idle, {peak / 1e6:F0} MB at most (+{(peak - idle) / 1e6:F0} MB), {after / 1e6:F0} MB a second after; " +
            $"{connected} of 6 honest devices connected" + (allIn is { } t ? $", all in {t:F2} s" : ""));
        Assert.False(rig.Server.HasExited, "the server ended under the flood");
        Assert.True(peak - idle <= MostGrowth, $"the server grew by {(peak - idle) / 1e6:F0} MB under the flood");
        Assert.Equal(6, connected);
    }
}
