using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Numerics;
using System.Runtime.InteropServices;
using Midline.Net.Protocol;
using Midline.Server.Testing;
using Xunit.Abstractions;

namespace Midline.Tests.Net;

[ProcessLane]
public sealed class RelayMatchTests(ITestOutputHelper output)
{
    // A match is 200 s of play. The devices here send 200 s worth of calls, property sets and streams
    // ten times faster (a call every 100 ms stands for one a second), while the relay keeps the real
    // 100 ms latency and 5 % loss, so every message still crosses the bad network.
    private const int GameSeconds = 200;
    private const double Acceleration = 10;

    [Fact]
    public void A_match_through_a_lossy_slow_network_loses_no_property_set_or_call_and_keeps_their_order()
    {
        using var rig = new UdpRig();
        using var relay = new LoopbackRelay(new IPEndPoint(IPAddress.Loopback, rig.Server.Port), new RelaySettings
        {
            Seed = 7,
            Delay = TimeSpan.FromMilliseconds(100),
            Jitter = TimeSpan.FromMilliseconds(10),
            Loss = 0.05,
            Duplicate = 0.01,
            Reorder = 0.01,
        });
        rig.DevicePort = relay.Port;
        var d = rig.Room();
        d[0].Session.CloseRoom();

        // The match begins with a scene load, as the lobby's does: a closed room that loads none lets its players go.
        d[0].Session.LoadLevel("mainGame");
        d[0].BindSceneView();
        var violations = new List<string>();
        var streamSerial = 0;
        var written = new Dictionary<int, int>();
        foreach (var device in d)
        {
            var self = device;
            self.Session.StreamInterval = TimeSpan.FromSeconds(0.05 / Acceleration);
            self.StreamValues = view =>
            {
                written[view.ViewId] = written.GetValueOrDefault(view.ViewId) + 1;
                return [self.Number, ++streamSerial, new Vector2(self.Number, -self.Number), 12.5f, new Vector2(1, 1)];
            };
            self.OnCall = call => CheckPropertyCameFirst(self, call, violations);
        }

        // The stage: the master makes the four characters and hands three of them out.
        var characters = new[] { "Attacker Right", "Mine Right", "Defender Left", "Second Defender Left" }.Select(d[0].Create).ToArray();
        for (var i = 1; i < 4; i++)
        {
            d[0].Session.TransferOwnership(characters[i], i + 1);
        }

        var sent = new int[4];
        var propertySets = new int[4];
        var clock = Stopwatch.StartNew();
        var tick = TimeSpan.FromSeconds(1 / Acceleration);
        var ticks = 0;
        using var report = new Reporter(() => string.Join("\n", d.Select(x =>
            $"device {x.Number}: calls {string.Join(",", Enumerable.Range(1, 4).Select(n => x.Calls.Count(c => c.Sender == n)))} of {string.Join(",", sent)}; "
            + $"events {string.Join(" ", x.Events.TakeLast(5))}; rtt {x.Session.RoundTripTime}")), output);
        rig.Until(() =>
        {
            while (ticks < GameSeconds && clock.Elapsed >= tick * ticks)
            {
                for (var i = 0; i < 4; i++)
                {
                    var s = d[i].Session;
                    if (ticks % 5 == i)
                    {
                        s.SetRoomProperty($"p{i + 1}", (++propertySets[i]).ToString(CultureInfo.InvariantCulture));
                    }

                    var target = ticks % 4 == 0 ? RemoteCallTarget.All : RemoteCallTarget.Others;
                    s.RemoteCall(d[i].Lobby, "note", target, sent[i]++, propertySets[i]);
                    s.SendOutgoing();
                }

                ticks++;
            }

            return ticks == GameSeconds && d.All(x => Enumerable.Range(0, 4).All(i => x.Calls.Count(c => c.Sender == i + 1) == Expected(x, i).Count()));
        }, "every call of the match arrived", TimeSpan.FromSeconds(GameSeconds / Acceleration + 30));

        rig.Until(() => d.All(x => Enumerable.Range(0, 4).All(i => x.Session.GetRoomProperty($"p{i + 1}") == propertySets[i].ToString(CultureInfo.InvariantCulture))),
            "every device has the last property values");
        IEnumerable<int> Expected(TestDevice receiver, int sender) =>
            Enumerable.Range(0, sent[sender]).Where(n => receiver != d[sender] || n % 4 == 0);

        output.WriteLine($"streams: {string.Join(", ", d.Select(x => x.Streams.Count))} read of {written.Values.Sum()} written");
        output.WriteLine($"relay: {relay.Forwarded} forwarded, {relay.Dropped} dropped, {relay.Duplicated} duplicated, {relay.Reordered} reordered; {clock.Elapsed.TotalSeconds:F1} s");

        Assert.True(relay.Dropped > 1000, $"only {relay.Dropped} datagrams dropped");
        Assert.Empty(violations);
        foreach (var receiver in d)
        {
            for (var i = 0; i < 4; i++)
            {
                Assert.Equal(Expected(receiver, i), receiver.Calls.Where(c => c.Sender == i + 1).Select(c => (int)c.Args[0]!));
            }

            // Streams may lose messages on the way (sent ten times as often as in play, the jitter overtakes many),
            // but never come out of order.
            foreach (var group in receiver.Streams.GroupBy(s => s.ViewId))
            {
                var serials = group.Select(s => (int)s.Values[1]!).ToList();
                Assert.Equal(serials.Order(), serials);
                Assert.True(serials.Count * 4 > written[group.Key], $"{serials.Count} of {written[group.Key]} stream messages for view {group.Key}");
            }

            Assert.Equal(3, receiver.Streams.Select(s => s.ViewId).Distinct().Count());
        }
    }

    /// <summary>Writes where every device stands if the run fails.</summary>
    private sealed class Reporter(Func<string> state, ITestOutputHelper output) : IDisposable
    {
        public void Dispose()
        {
            if (Marshal.GetExceptionPointers() != IntPtr.Zero)
            {
                output.WriteLine(state());
            }
        }
    }

    private static void CheckPropertyCameFirst(TestDevice receiver, ReceivedCall call, List<string> violations)
    {
        // The call carries how many property sets its sender had made before it: they must all be here already.
        var setsBefore = (int)call.Args[1]!;
        var seen = receiver.Session.GetRoomProperty($"p{call.Sender}");
        var seenSets = seen is null ? 0 : int.Parse(seen, CultureInfo.InvariantCulture);
        if (seenSets < setsBefore)
        {
            violations.Add($"device {receiver.Number} ran call {call.Args[0]} of {call.Sender} with p{call.Sender}={seen}, expected {setsBefore}");
        }
    }
}
