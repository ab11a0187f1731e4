using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Midline.Net.Door;

namespace Midline.Tests.Net;

/// <summary>
/// A shard waits on the library's own socket, found by its port among the process's descriptors: it wakes for a
/// datagram and only for one, leaves the datagram to the library, and widens the socket's receive buffer.
/// </summary>
[SocketLane]
public sealed class ShardWaitTests
{
    [Fact]
    public void The_wait_finds_the_librarys_socket_wakes_for_a_datagram_and_leaves_it_to_the_library()
    {
        if (!OperatingSystem.IsLinux())
        {
            // The process's descriptors are read through /proc; elsewhere a shard naps.
            return;
        }

        var listener = new EventBasedNetListener();
        var unconnected = 0;
        listener.NetworkReceiveUnconnectedEvent += (_, reader, _) =>
        {
            unconnected++;
            reader.Recycle();
        };
        // A TCP socket on the same port number is not the library's: a TCP port is taken first, then the library's
        // UDP socket on that number.
        NetManager? manager = null;
        TcpListener? tcp = null;
        for (var attempt = 0; attempt < 20 && manager is null; attempt++)
        {
            tcp = new TcpListener(IPAddress.Loopback, 0);
            tcp.Start();
            var candidate = new NetManager(listener) { UnconnectedMessagesEnabled = true, IPv6Enabled = false };
            if (candidate.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, ((IPEndPoint)tcp.LocalEndpoint).Port))
            {
                manager = candidate;
            }
            else
            {
                tcp.Stop();
            }
        }

        Assert.NotNull(manager);
        try
        {
            var wait = ShardWait.Find(manager.LocalPort);
            Assert.NotNull(wait);
            Assert.Single(wait.ReceiveBuffers);

            // The library asks for 1 MB; the kernel reports twice what it grants, within net.core.rmem_max.
            var most = int.Parse(File.ReadAllText("/proc/sys/net/core/rmem_max").Trim(), System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(2L * Math.Min(most, ShardWait.ReceiveBufferBytes), wait.ReceiveBuffers[0]);

            var clock = Stopwatch.StartNew();
            Assert.False(wait.Wait(30_000));
            Assert.InRange(clock.ElapsedMilliseconds, 25, 2_000);

            using var sender = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            sender.Send([LibraryPacket.UnconnectedMessage, 1, 2, 3], new IPEndPoint(IPAddress.Loopback, manager.LocalPort));
            clock.Restart();
            Assert.True(wait.Wait(5_000_000));
            Assert.True(clock.ElapsedMilliseconds < 2_000, $"woke after {clock.ElapsedMilliseconds} ms");

            // Waiting read nothing: the datagram is still there, and the library takes it.
            Assert.True(wait.Wait(0));
            manager.PollEvents();
            Assert.Equal(1, unconnected);
            Assert.True(wait.StillBound());
        }
        finally
        {
            manager.Stop();
            tcp?.Stop();
        }
    }

    [Fact]
    public void A_port_no_socket_of_this_process_is_bound_to_has_no_wait()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        int closed;
        using (var gone = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            closed = ((IPEndPoint)gone.Client.LocalEndPoint!).Port;
        }

        Assert.Null(ShardWait.Find(closed));
        Assert.Null(ShardWait.Find(0));
    }
}
