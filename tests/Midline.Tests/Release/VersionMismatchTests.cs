/*
 * Plays a room server that speaks another protocol and checks what the lobby tells the player. A
 * fake connector accepts the connection and answers the first poll with a refusal carrying its own
 * protocol number; the net session keeps that number, and the lobby's status text is worded from
 * it. A second test checks the wording directly for a refusal without a usable number.
 */
using Midline.Engine.Net;
using Midline.Engine.UI;
using Midline.Game.Frontend;
using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Tests.Release;

/// <summary>A game that meets a room server of another protocol says which of the two needs the update.</summary>
public sealed class VersionMismatchTests
{
    [Theory]
    [InlineData(1, "newer than Midline")]
    [InlineData(-1, "older than Midline")]
    public void The_lobby_says_whether_the_game_or_the_server_is_behind(int serverAhead, string expected)
    {
        // Relative to the game's own protocol, so the rows stay valid when it changes: 1 makes the
        // server newer and the game the one to update, -1 the reverse.
        var connector = new RefusingConnector(NetLimits.ProtocolVersion + serverAhead);
        var game = new GameFixture(SceneNames.LauncherScene);
        game.Host.Net = new NetSession(connector);
        // The fixture has already opened this scene with its own session; loading it again lets
        // the lobby start on the refusing one.
        game.Host.LoadScene(SceneNames.LauncherScene);
        game.RunFrame();
        game.RunFrame();

        game.Click("PlayButton");
        var status = game.Find<UiText>("StatusText");
        Assert.True(game.RunUntil(() => status.text.Length > 0, 2), "the lobby said nothing");

        Assert.Contains(expected, status.text);
        Assert.Contains(ReleaseVersion.Text, status.text);
        Assert.Equal(NetLimits.ProtocolVersion + serverAhead, game.Host.Net.RefusingServiceProtocol);
    }

    [Fact]
    public void A_refusal_that_names_no_protocol_asks_for_the_game_s_update()
    {
        Assert.Equal($"The room server runs another Midline than {ReleaseVersion.Text}: update the game to play on it.",
            ReleaseVersion.ProtocolMismatchText(null, NetLimits.ProtocolVersion));
        // Equal numbers cannot say who is behind, so 3 against 3 must read the same as no number
        // at all.
        Assert.Equal(ReleaseVersion.ProtocolMismatchText(null, 3), ReleaseVersion.ProtocolMismatchText(3, 3));
    }

    /// <summary>A room service that comes up and refuses the device's protocol, naming its own.</summary>
    private sealed class RefusingConnector(int serviceProtocol) : INetConnector
    {
        public INetConnection Connect() => new Refusal(serviceProtocol);

        /// <summary>
        /// Port and host are ignored: whichever overload the game uses, it meets the same refusal.
        /// </summary>
        public INetConnection Connect(int port) => Connect();

        public INetConnection Connect(string host, int port) => Connect();

        private sealed class Refusal(int serviceProtocol) : INetConnection
        {
            private bool _said;

            public void Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence = 0)
            {
            }

            public void Flush()
            {
            }

            public void Poll(INetConnectionHandler handler)
            {
                if (_said)
                {
                    return;
                }
                // Set before the handler is called, so that a poll made from inside a callback
                // does not deliver the refusal twice.
                _said = true;
                // The connection is reported before the message, the order a real transport has to
                // follow, as nothing can arrive before it is up.
                handler.OnTransportConnected();
                var writer = new NetWriter();
                NetMessageCodec.Write(writer, new ProtocolRefusedMessage(serviceProtocol));
                handler.OnTransportMessage(writer.Written.ToArray());
            }

            public void Disconnect()
            {
            }

            public void Dispose()
            {
            }
        }
    }
}
