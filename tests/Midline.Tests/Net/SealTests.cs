/*
 * Checks sealed datagrams, stream batches and server identity, from plain byte arrays up to real
 * loopback sockets. The first two tests need no network: one passes datagrams between a pair of
 * SealSession objects, the other feeds batches to a reader out of order. The last two start a
 * UdpRoomServer through Serve; one connects with UdpNetConnector and reads the result through
 * Outcome, the other sends raw bytes from a UdpClient. Outcome polls with an Events handler that
 * keeps the first event, and MemoryKnownServers carries the remembered fingerprint from one
 * connection to the next.
 */
using System.Net;
using System.Net.Sockets;
using Midline.Net.Transport;
using Midline.Net.Udp;
using Midline.Server.Service;
using Midline.Server.Transport;
using Midline.Tests.Net.Attacks;
using Midline.Net.Sealing;
using Midline.Net.Door;

namespace Midline.Tests.Net;

/// <summary>Sealed datagrams: what opens, what is dropped, the relayed streams' batch, and the server's identity as a game keeps it.</summary>
public sealed class SealTests
{
    [Fact]
    public void A_sealed_datagram_opens_once_and_not_when_changed_replayed_or_too_old()
    {
        var a = new byte[32];
        var b = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
        // The two sessions get the same arrays in swapped order, so what device seals, server can
        // open.
        using var device = new SealSession(a, b);
        using var server = new SealSession(b, a);
        byte[] Sealed(string text)
        {
            // Seal works in place: the text sits at the start of a buffer that already has room
            // for the overhead, and the returned length must fill it exactly.
            var buffer = new byte[text.Length + SealSession.Overhead];
            System.Text.Encoding.ASCII.GetBytes(text).CopyTo(buffer, 0);
            Assert.Equal(buffer.Length, device.Seal(buffer, 0, text.Length));
            return buffer;
        }

        string? Opened(byte[] datagram)
        {
            // Open writes the plaintext into the array it is given, so it gets a copy; the
            // caller's datagram stays intact and can be replayed. A negative length means refused
            // and becomes null here.
            var copy = datagram.ToArray();
            var length = server.Open(copy, 0, copy.Length);
            return length < 0 ? null : System.Text.Encoding.ASCII.GetString(copy, 0, length);
        }

        var first = Sealed("first");
        Assert.True(first.AsSpan().IndexOf("first"u8) < 0, "the plaintext is not in the datagram");
        // Sealed second but opened only after n0, which makes it a datagram overtaken on the way.
        var late = Sealed("late");
        var datagrams = Enumerable.Range(0, 70).Select(i => Sealed($"n{i}")).ToArray();
        Assert.Equal("first", Opened(first));
        Assert.Null(Opened(first));
        Assert.Equal("n0", Opened(datagrams[0]));

        // Within the window a late datagram is taken, once; beyond it, never.
        Assert.Equal("late", Opened(late));
        Assert.Null(Opened(late));
        // Counting from 0, first is 0, late is 1 and n0 to n69 are 2 to 71. Once 71 has opened, n1
        // (3) is 68 behind and refused, while n10 (12) is 59 behind and still opens, so the window
        // ends somewhere between those distances.
        Assert.Equal("n69", Opened(datagrams[69]));
        Assert.Null(Opened(datagrams[1]));
        Assert.Equal("n10", Opened(datagrams[10]));

        // This is the newest datagram and has not been opened before, so neither age nor replay
        // can explain the refusal, only the flipped bit.
        var changed = Sealed("changed");
        changed[2] ^= 1;
        Assert.Null(Opened(changed));
        // One byte too short to hold even an empty message: it must come back as a refusal, not an
        // exception.
        Assert.Null(Opened(new byte[SealSession.Overhead - 1]));
        Assert.True(server.Confirmed);
    }

    [Fact]
    public void A_batch_of_streams_delivers_each_in_order_and_drops_one_older_than_its_channel_has()
    {
        var batch = new StreamBatch();
        batch.Add("a"u8, 1);
        batch.Add("b"u8, 2);
        batch.Add("p"u8, StreamBatch.UnsequencedChannel);
        // Take closes the batch gathered so far. It is copied to an array because it is read only
        // after further Add and Take calls.
        var first = batch.Take().ToArray();
        batch.Add("c"u8, 1);
        var second = batch.Take().ToArray();
        Assert.False(batch.Pending);

        var got = new List<string>();
        var reader = new StreamBatch.Reader();
        void Deliver(ReadOnlySpan<byte> m) => got.Add(System.Text.Encoding.ASCII.GetString(m));
        // Reading the later batch first delivers c on channel 1, so a in the earlier batch is
        // stale and skipped, while b on channel 2 and the unsequenced p still arrive. Reading the
        // earlier batch again yields only p. Read returns true even when it skips messages; false
        // is for a batch cut short, as below.
        Assert.True(reader.Read(second, Deliver));
        Assert.True(reader.Read(first, Deliver));
        Assert.True(reader.Read(first, Deliver));
        Assert.Equal(["c", "b", "p", "p"], got);
        Assert.False(reader.Read(first[..3], Deliver));
        Assert.True(batch.Fits(1000, 10));
        batch.Add(new byte[40], 1);
        Assert.False(batch.Fits(10, 50));
    }

    [Fact]
    [SocketLane]
    public void A_game_connecting_to_a_server_whose_identity_changed_is_told_and_sends_it_nothing_sealed()
    {
        var known = new MemoryKnownServers();
        using var first = ServerIdentity.Ephemeral();
        using var second = ServerIdentity.Ephemeral();
        int port;

        // First contact: taken and remembered.
        using (var server = Serve(first, 0))
        {
            // The second server must reuse this port, because the fingerprint is remembered under
            // address and port. The using block ends first, which frees the port.
            port = server.Port;
            Assert.Equal("connected", Outcome(new UdpNetConnector("127.0.0.1", port, trust: new ServerTrust(known))));
            Assert.Equal(first.Fingerprint, known.Recall($"127.0.0.1:{port}"));
        }

        // Another identity on the same address: refused before a sealed datagram leaves, and the server keeps no connection.
        using (var server = Serve(second, port))
        {
            Assert.Equal($"disconnected {NetDisconnectReason.IdentityChanged}", Outcome(new UdpNetConnector("127.0.0.1", port, trust: new ServerTrust(known))));
            // Gives a connection time to show up on the server before the count is read; checking
            // at once could pass too early.
            Thread.Sleep(2500);
            Assert.Equal(0, server.Services.Sum(s => s.ConnectionCount));
            // A refused identity must not replace the remembered one, or the next attempt would
            // accept it.
            Assert.Equal(first.Fingerprint, known.Recall($"127.0.0.1:{port}"));

            // The identity named on the command line counts over the remembered one.
            Assert.Equal("connected", Outcome(new UdpNetConnector("127.0.0.1", port, trust: new ServerTrust(known, second.Fingerprint))));
            // With no store at all, the named fingerprint decides alone: the first server's is
            // expected, the second server answers.
            Assert.Equal($"disconnected {NetDisconnectReason.IdentityChanged}",
                Outcome(new UdpNetConnector("127.0.0.1", port, trust: new ServerTrust(null, first.Fingerprint))));
        }
    }

    [Fact]
    [SocketLane]
    public void An_older_games_connect_request_is_answered_with_the_librarys_invalid_protocol_and_nothing_larger()
    {
        using var server = Serve(ServerIdentity.Ephemeral(), 0);
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var to = new IPEndPoint(IPAddress.Loopback, server.Port);

        // What a game before sealing sent: its key as a string (here none), no exchange.
        var request = LnlDatagrams.ConnectRequest([0, 0], to, DateTime.UtcNow.Ticks);
        socket.Send(request, to);
        // Without a timeout a silent server would hang the test; with it, Receive throws after two
        // seconds.
        socket.Client.ReceiveTimeout = 2000;
        var from = new IPEndPoint(IPAddress.Any, 0);
        // Compares the whole datagram, so a reply with even one byte more fails.
        Assert.Equal([16], socket.Receive(ref from));
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, which callers read from Port. The server is
    /// returned running and the caller must dispose it.
    /// </summary>
    private static UdpRoomServer Serve(ServerIdentity identity, int port)
    {
        var server = new UdpRoomServer(UdpRig.Defaults, new TextServiceLog(TextWriter.Null), identity: identity);
        server.Start(IPAddress.Loopback, port);
        return server;
    }

    /// <summary>Connects and waits for the first event: "connected" or "disconnected REASON".</summary>
    private static string Outcome(UdpNetConnector connector)
    {
        // Events reach the handler through Poll, so the loop has to keep calling it. After ten
        // seconds without an event the result is "nothing", which fails the caller's comparison
        // instead of hanging.
        var events = new Events();
        using var connection = connector.Connect();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (events.First is null && DateTime.UtcNow < deadline)
        {
            connection.Poll(events);
            Thread.Sleep(5);
        }

        return events.First ?? "nothing";
    }

    private sealed class Events : INetConnectionHandler
    {
        /// <summary>
        /// Set with ??=, so a disconnect that follows a connect does not overwrite the outcome.
        /// </summary>
        public string? First { get; private set; }

        public void OnTransportConnected() => First ??= "connected";

        public void OnTransportMessage(ReadOnlySpan<byte> message)
        {
        }

        public void OnTransportDisconnected(NetDisconnectReason reason) => First ??= $"disconnected {reason}";
    }

    private sealed class MemoryKnownServers : IKnownServers
    {
        private readonly Dictionary<string, string> _known = [];

        /// <summary>
        /// Null stands for a server not met before, which is how first contact is recognised.
        /// </summary>
        public string? Recall(string server) => _known.GetValueOrDefault(server);

        public void Remember(string server, string fingerprint) => _known[server] = fingerprint;
    }
}
