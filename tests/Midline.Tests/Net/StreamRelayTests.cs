using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Midline.Server.Transport;

namespace Midline.Tests.Net;

/// <summary>
/// The shard writes the streams it relays in the library's own packets; the library on a device must take them as it
/// takes its own: each on its channel, in order, an older one dropped, on a connection whose number is not the first.
/// </summary>
public sealed class StreamRelayTests
{
    [Fact]
    public void A_device_library_receives_the_relayed_streams_merged_and_alone_in_sequence_on_a_second_connection()
    {
        var received = new List<(byte Channel, DeliveryMethod Method, string Text)>();
        var serverEvents = new EventBasedNetListener();
        var accept = false;
        serverEvents.ConnectionRequestEvent += request =>
        {
            // Turned away at first, as the door's challenge does: the device's next connection is its library's
            // number 1, which every packet to it must carry.
            if (accept)
            {
                request.Accept();
            }
            else
            {
                request.RejectForce();
            }
        };
        var server = new RawManager(serverEvents);
        Assert.True(server.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, 0));

        var deviceEvents = new EventBasedNetListener();
        deviceEvents.NetworkReceiveEvent += (_, reader, channel, method) =>
        {
            received.Add((channel, method, System.Text.Encoding.ASCII.GetString(reader.GetRemainingBytes())));
            reader.Recycle();
        };
        var rejected = false;
        deviceEvents.PeerDisconnectedEvent += (_, _) => rejected = true;
        var device = new NetManager(deviceEvents) { ChannelsCount = 16, IPv6Enabled = false };
        Assert.True(device.StartInManualMode(0));
        try
        {
            var target = new IPEndPoint(IPAddress.Loopback, server.LocalPort);
            device.Connect(target, "");
            Turn(server, device, () => rejected);
            accept = true;
            device.Connect(target, "");
            Turn(server, device, () => server.ConnectedPeersCount == 1 && device.FirstPeer?.ConnectionState == ConnectionState.Connected);

            var peer = server.FirstPeer!;
            Assert.Equal(1, StreamRelay.BindConnectionNumber()(peer));
            var relay = new StreamRelay(peer);
            foreach (var (text, channel) in new[] { ("a", (byte)1), ("b", (byte)2), ("c", (byte)1) })
            {
                Assert.True(relay.Fits(text.Length, peer.Mtu));
                relay.Add(System.Text.Encoding.ASCII.GetBytes(text), channel);
            }

            server.Send(peer, relay.Take());
            relay.Add("d"u8, 2);
            server.Send(peer, relay.Take());
            Assert.True(relay.Take().IsEmpty);

            // A relay that starts its sequences again is older than what the device has: dropped, as the library drops
            // a late packet of a sequenced channel.
            var stale = new StreamRelay(peer);
            stale.Add("e"u8, 1);
            server.Send(peer, stale.Take());
            Turn(server, device, () => received.Count >= 4, extra: TimeSpan.FromMilliseconds(200));

            Assert.Equal(
                [(1, DeliveryMethod.Sequenced, "a"), (2, DeliveryMethod.Sequenced, "b"), (1, DeliveryMethod.Sequenced, "c"), (2, DeliveryMethod.Sequenced, "d")],
                received);
        }
        finally
        {
            device.Stop();
            server.Stop();
        }
    }

    [Fact]
    public void A_datagram_that_would_pass_the_mtu_does_not_take_another_stream()
    {
        var relay = new StreamRelay(connectionNumber: 0);
        Assert.True(relay.Fits(400, 100));
        relay.Add(new byte[40], 1);
        Assert.True(relay.Fits(40, 1 + (2 * (2 + 4 + 40))));
        Assert.False(relay.Fits(41, 1 + (2 * (2 + 4 + 40))));
    }

    /// <summary>Turns both managers until <paramref name="done"/>, then for <paramref name="extra"/> more.</summary>
    private static void Turn(NetManager server, NetManager device, Func<bool> done, TimeSpan extra = default)
    {
        var clock = Stopwatch.StartNew();
        TimeSpan? doneAt = null;
        while (clock.Elapsed < TimeSpan.FromSeconds(10) && (doneAt is null || clock.Elapsed - doneAt < extra))
        {
            server.PollEvents();
            server.ManualUpdate(5);
            device.PollEvents();
            device.ManualUpdate(5);
            if (doneAt is null && done())
            {
                doneAt = clock.Elapsed;
            }

            Thread.Sleep(5);
        }

        Assert.True(doneAt is not null, "timed out");
    }

    /// <summary>A library manager that can send a datagram made outside it, as a shard does.</summary>
    private sealed class RawManager(INetEventListener listener) : NetManager(listener)
    {
        public void Send(NetPeer peer, ReadOnlySpan<byte> datagram) =>
            _udpSocketv4.SendTo(datagram, System.Net.Sockets.SocketFlags.None, peer.Serialize());
    }
}
