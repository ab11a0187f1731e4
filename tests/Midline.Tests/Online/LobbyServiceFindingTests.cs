using System.Net;
using Midline.Desktop.Online;
using Midline.Game.Frontend;
using Midline.Net.Transport;
using Midline.Net.Udp;
using Midline.Tests.Net;

namespace Midline.Tests.Online;

public sealed class LobbyServiceFindingTests
{
    [Theory]
    [InlineData("192.168.1.20:7400", "192.168.1.20", 7400)]
    [InlineData("party-host", "party-host", 7350)]
    [InlineData(" rooms.example.org:9000 ", "rooms.example.org", 9000)]
    [InlineData("[::1]:7351", "::1", 7351)]
    [InlineData("::1", "::1", 7350)]
    [InlineData("host:0", null, 0)]
    [InlineData("host:65536", null, 0)]
    [InlineData("host:-1", null, 0)]
    [InlineData("host:80x", null, 0)]
    [InlineData("bad host:7350", null, 0)]
    [InlineData("a;rm -rf ~", null, 0)]
    [InlineData("[::1", null, 0)]
    [InlineData("", null, 0)]
    public void An_address_is_a_plain_host_and_a_port(string text, string? host, int port)
    {
        var ok = OnlineSettings.TryParseAddress(text, out var parsedHost, out var parsedPort);
        Assert.Equal(host != null, ok);
        if (ok)
        {
            Assert.Equal((host, port), (parsedHost, parsedPort));
        }
    }

    [SocketLane]
    [Fact]
    public void Play_finds_a_server_on_the_network_that_serves_its_game_version_and_otherwise_tries_this_machine()
    {
        using var responder = new LanDiscoveryResponder(7777, Launcher.GameVersion);
        Assert.True(responder.Start(IPAddress.Loopback, 0));
        var time = new ManualTime();
        var found = new RoomServiceConnector(() => new RoomServiceChoice(null, 0, null), _ => { }, time) { DiscoveryPort = responder.Port };
        using (var connection = found.Connect())
        {
            PollUntil(connection, () => found.LastTarget != null);
            Assert.Equal(("127.0.0.1", 7777), found.LastTarget);
        }

        // A server of another game version does not answer; after the short wait the default port here is tried.
        using var other = new LanDiscoveryResponder(7777, "1.0");
        Assert.True(other.Start(IPAddress.Loopback, 0));
        var none = new RoomServiceConnector(() => new RoomServiceChoice(null, 0, null), _ => { }, time) { DiscoveryPort = other.Port };
        using var fallBack = none.Connect();
        Thread.Sleep(200);
        fallBack.Poll(new Events());
        Assert.Null(none.LastTarget);
        time.Advance(RoomServiceConnector.DiscoveryWait);
        fallBack.Poll(new Events());
        Assert.Equal(("127.0.0.1", OnlineSettings.DefaultPort), none.LastTarget);
    }

    [SocketLane]
    [Fact]
    public void A_server_whose_name_cannot_be_found_ends_as_a_failed_connection()
    {
        var connector = new RoomServiceConnector(() => new RoomServiceChoice("no-such-host.invalid", 7350, null), _ => { });
        using var connection = connector.Connect();
        var events = new Events();
        PollUntil(connection, () => events.Disconnected != null, events);
        Assert.Equal(NetDisconnectReason.ConnectionFailed, events.Disconnected);
        Assert.Null(connector.LastTarget);
    }

    private static void PollUntil(INetConnection connection, Func<bool> done, Events? events = null)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "waited in vain");
            connection.Poll(events ?? new Events());
            Thread.Sleep(5);
        }
    }

    private sealed class Events : INetConnectionHandler
    {
        public NetDisconnectReason? Disconnected { get; private set; }

        public void OnTransportConnected()
        {
        }

        public void OnTransportMessage(ReadOnlySpan<byte> message)
        {
        }

        public void OnTransportDisconnected(NetDisconnectReason reason) => Disconnected = reason;
    }
}
