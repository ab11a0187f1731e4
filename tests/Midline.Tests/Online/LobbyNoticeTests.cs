/*
 * Checks the lobby's status line when the server refuses, vanishes or is closing. No server runs
 * here: ScriptedConnector gives the device's NetSession connections that play back a fixed list of
 * events and messages. The session and the lobby above it run as usual, so each test covers the
 * way from a transport event or message to the text shown.
 */
using Midline.Engine.Net;
using Midline.Engine.UI;
using Midline.Game.Frontend;
using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Tests.Online;

/// <summary>What the lobby tells a player whom the room server turns away or cannot serve, the moment it is known.</summary>
public sealed class LobbyNoticeTests
{
    private static string Status(LobbyDevice d) => d.Host.Scene!.FindIncludingHidden("StatusText")!.GetComponent<UiText>()!.text;

    /// <summary>
    /// Each row pairs a way of being turned away with the text due. Most are names of
    /// NetDisconnectReason, parsed in the test; "stopping" is not one and is handled before the
    /// parse.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { nameof(NetDisconnectReason.WrongKey), ServiceNotices.WrongKeyText },
        { nameof(NetDisconnectReason.ServerFull), ServiceNotices.ServerFullText },
        { nameof(NetDisconnectReason.ConnectionFailed), ServiceNotices.NoServerText },
        { nameof(NetDisconnectReason.Timeout), ServiceNotices.LostServiceText },
        { "stopping", ServiceNotices.ServerStoppingText },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Play_on_a_server_that_turns_the_player_away_says_why_at_once_and_the_search_still_ends_in_the_bot_match(string how, string told)
    {
        using var rig = new LobbyRig();
        // When stopping, the server says so first and then drops the connection. The text must
        // come from that message, and the plain ServerDisconnect after it must not overwrite it.
        var ada = rig.Device("Ada", session: new NetSession(new ScriptedConnector(how == "stopping"
            ? [Event.Connected, new ServiceClosingMessage(), Event.Lost(NetDisconnectReason.ServerDisconnect)]
            : [Event.Lost(Enum.Parse<NetDisconnectReason>(how))])));
        ada.Press("PlayButton");
        rig.Run(1);
        Assert.Equal(told, Status(ada));
        Assert.Equal("launcherScene", ada.SceneName);
        // With the second before it this makes eleven seconds, enough for the search to run out
        // and go on to the bot match.
        rig.Run(10);
        Assert.Equal(SceneNames.PreBotMatchScene, ada.SceneName);
    }

    [Fact]
    public void A_code_while_the_servers_directory_is_away_is_answered_try_again_in_a_moment()
    {
        using var rig = new LobbyRig();
        var ben = rig.Device("Ben", session: new NetSession(new ScriptedConnector(
            [Event.Connected, new WelcomeMessage("u", 0), new RoomRefusedMessage(RoomRefusal.DirectoryAway)])));
        ben.Press("RoomCodeField");
        rig.RunFrame();
        ben.Host.Input.TypeText("K7QXM");
        rig.RunFrame();
        ben.Press("JoinRoomButton");
        rig.Run(1);
        Assert.Equal(ServiceNotices.DirectoryAwayText, Status(ben));
        // Checks the wording itself, which the comparison above cannot, as the constant stands on
        // both of its sides.
        Assert.Contains("try again in a moment", Status(ben), StringComparison.Ordinal);
        Assert.Equal("launcherScene", ben.SceneName);
    }

    /// <summary>Something a scripted connection delivers: a message, or a transport event.</summary>
    private sealed record Event(NetDisconnectReason? Reason)
    {
        /// <summary>
        /// The cast is needed: a bare null would fit the record's copy constructor as well, and the
        /// call would be ambiguous.
        /// </summary>
        public static Event Connected { get; } = new((NetDisconnectReason?)null);

        public static Event Lost(NetDisconnectReason reason) => new(reason);
    }

    /// <summary>Every connection delivers the same script at its first poll, whatever the device sends.</summary>
    private sealed class ScriptedConnector(object[] script) : INetConnector
    {
        /// <summary>
        /// A fresh connection starts the script from the beginning, so a device that tries again
        /// meets the same answer; the other overloads ignore where they are sent.
        /// </summary>
        public INetConnection Connect() => new Connection(script);

        public INetConnection Connect(int port) => Connect();

        public INetConnection Connect(string host, int port) => Connect();

        private sealed class Connection(object[] script) : INetConnection
        {
            private readonly NetWriter _writer = new();
            private bool _done;

            public void Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence = 0)
            {
            }

            public void Flush()
            {
            }

            public void Poll(INetConnectionHandler handler)
            {
                if (_done)
                {
                    return;
                }

                // Set before the items go out, so a handler that polls again from inside a
                // callback does not start the script over.
                _done = true;
                foreach (var item in script)
                {
                    switch (item)
                    {
                        case Event { Reason: null }:
                            handler.OnTransportConnected();
                            break;
                        case Event { Reason: { } reason }:
                            handler.OnTransportDisconnected(reason);
                            break;
                        case NetMessage message:
                            // Scripted messages go through the real codec, so the session decodes
                            // them as it would a server's. The writer is shared by the whole
                            // script, so each message is handed over before the next is written.
                            NetMessageCodec.Write(_writer, message);
                            handler.OnTransportMessage(_writer.Written);
                            break;
                    }
                }
            }

            /// <summary>
            /// A connection dropped before its first poll delivers nothing, since this is the same
            /// flag that Poll looks at.
            /// </summary>
            public void Disconnect() => _done = true;

            public void Dispose() => Disconnect();
        }
    }
}
