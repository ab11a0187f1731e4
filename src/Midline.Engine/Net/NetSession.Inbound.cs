/*
 * Applies queued connection events and service messages to the session's state and tells the
 * listeners. Handle takes transport and local events itself and passes messages to HandleMessage,
 * which switches on their type. A connection goes from Connecting to Greeting when the transport
 * is up, and to Connected on the service's welcome, after which a seat is asked for or the game is
 * told. A result of true pauses dispatching, for a scene load or between the two rooms of a
 * replay, so that later messages meet the right scene.
 */
using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Engine.Net;

// What arrives from the service, handled in order on the main loop.
public partial class NetSession
{
    /// <returns>True if a scene load began and dispatching should pause.</returns>
    private bool Handle(object item)
    {
        switch (item)
        {
            case TransportConnected:
                // Only a session still in Connecting greets; in another state the event does
                // nothing. The hello carries _moveTicket, which is empty unless the device was
                // moved here.
                if (_state == ConnectionState.Connecting)
                {
                    _state = ConnectionState.Greeting;
                    Send(new HelloMessage(NetLimits.ProtocolVersion, GameVersion, _nickName, _moveTicket), NetDelivery.ReliableOrdered);
                }

                break;
            case TransportDisconnected d:
                // The failed-move comeback is tried first, then OnConnectionEnded. If either
                // returns true, the listeners are not told of a disconnect, so the game sees no
                // break.
                if (ComeBackFromMove() || OnConnectionEnded(d.Reason))
                {
                    break;
                }

                // A service that said it was stopping closed the connection for that reason, whatever the transport saw.
                var reason = _serviceClosing ? NetDisconnectReason.ServiceStopped : d.Reason;
                CloseConnection();
                Notify(l => l.OnDisconnected(reason));
                break;
            case LocalLeftRoom:
                Notify(l => l.OnLeftRoom());
                break;
            case LocalPropertiesChanged c:
                Notify(l => l.OnRoomPropertiesUpdate(c.Changed));
                break;
            case NetMessage message:
                return HandleMessage(message);
            case HeldArrival held:
                return HandleMessage(held.Message);
        }

        return false;
    }

    private bool HandleMessage(NetMessage message)
    {
        // With no connection the message is dropped before it can touch any state.
        if (_connection is null)
        {
            return false;
        }

        Heard();
        switch (message)
        {
            case WelcomeMessage m:
                UserId = m.UserId;
                _state = ConnectionState.Connected;
                // Sets the first clock offset: with a server time of 100 and Now at 2 it is 98,
                // until pongs refine it. It also makes a ping and a stream write due at once.
                StartClock(m.ServerTime);
                _serverMove = null;
                // Has to come before the ticket check: ComeBackFromMove has emptied _moveTicket,
                // so only _failedMove still shows that this is a comeback whose request must be
                // repeated.
                if (AskAgainAfterMove())
                {
                    break;
                }

                if (_moveTicket.Length > 0)
                {
                    // Still the same join or creation, on the port that holds the room: the game saw one connection.
                    _moveTicket = "";
                    break;
                }

                if (AskForSeat())
                {
                    break;
                }

                Notify(l => l.OnConnected());
                break;
            case RoomRefusedMessage m:
                // Clears PlayingAgain only while the device is still in the old room; left set, it
                // would make PlayAgain return false on another press.
                OnPlayAgainRefused();
                OnRoomRefused(m);
                break;
            case PlayerAwayMessage m:
                SetAway(m.PlayerNumber, true);
                break;
            case PlayerBackMessage m:
                // A returning player may be missing from this device's list, so he is added before
                // his away mark is cleared.
                if (FindPlayer(m.Player.PlayerNumber) is null)
                {
                    AddPlayer(m.Player);
                }

                SetAway(m.Player.PlayerNumber, false, m.Player.NickName);
                break;
            case ServiceClosingMessage:
                // Only noted here; when the transport then disconnects, Handle reports
                // ServiceStopped if no comeback applies.
                _serviceClosing = true;
                break;
            case RoomNotPlayedMessage:
                RoomNotPlayed = true;
                break;
            case ProtocolRefusedMessage m:
                RefusingServiceProtocol = m.ServiceProtocol;
                Log?.Invoke($"the room service speaks protocol {m.ServiceProtocol}, this game {NetLimits.ProtocolVersion}: update the game to play online");
                // Closes and notifies directly, not by way of the TransportDisconnected case, so
                // the listeners get ProtocolMismatch as the reason. RefusingServiceProtocol is
                // already set for them to read.
                _connection.Disconnect();
                CloseConnection();
                Notify(l => l.OnDisconnected(NetDisconnectReason.ProtocolMismatch));
                return false;
            case MoveToPortMessage m:
                MoveTo(m.Port, m.Ticket, null);
                break;
            case MoveToServerMessage m:
                MoveTo(m.Port, m.Ticket, m.Host);
                break;
            case JoinRandomFailedMessage:
                Notify(l => l.OnJoinRandomFailed());
                break;
            case RoomSnapshotPartMessage m:
                // Parts are only collected; the JoinedRoomMessage that follows them is completed
                // from the list.
                _snapshotParts.Add(m);
                break;
            case JoinedRoomMessage m:
                m = WithSnapshotParts(m);
                RoomNotPlayed = false;
                _reconnect = null;
                _rejoinRequest = null;
                EnterRoom(m);
                // Needs EnterRoom first, as it compares RoomCode with the group's code and checks
                // for the master. It runs before the listeners, who then find PlayingAgain
                // settled.
                EnteredAgainRoom();
                Notify(l =>
                {
                    if (m.Rejoined)
                    {
                        l.OnRejoinedRoom();
                    }
                    else
                    {
                        l.OnJoinedRoom();
                    }
                });
                if (m.SceneName.Length > 0 && FollowSceneLoad(m.SceneName))
                {
                    // The room's objects are spawned into the room's scene once it has loaded.
                    AddSnapshotObjects(m);
                    return true;
                }

                AddSnapshotObjects(m);
                // No scene load is under way, so waiting spawns run now; views removed in the
                // meantime are skipped.
                RunPendingSpawns();
                break;
            case PlayerEnteredMessage m:
                AddPlayer(m.Player);
                break;
            case PlayerLeftMessage m:
                RemovePlayer(m.PlayerNumber);
                break;
            case MasterChangedMessage m:
                ChangeMaster(m.PlayerNumber);
                break;
            case LeftRoomMessage:
                ClearRoom();
                Notify(l => l.OnLeftRoom());
                // Out of the old room for the new one of "Play again together": the results go to the lobby, and
                // what follows waits for it, so that the lobby begins between the two rooms.
                return PlayingAgain;
            case PropertiesChangedMessage m:
                OnPropertiesChanged(m);
                break;
            case PropertySetRefusedMessage m:
                OnPropertySetRefused(m);
                break;
            case RoomOpenChangedMessage m:
                IsRoomOpen = m.Open;
                // Closing ends the play-again news if it was for this room, before the listeners
                // hear of it; opening leaves the news alone.
                if (!m.Open)
                {
                    AgainRoomClosed();
                }

                Notify(l => l.OnRoomOpenChanged(m.Open));
                break;
            case RemoteCallReceivedMessage m:
                RunCall(m.SenderPlayerNumber, m.ViewId, m.Method, m.Args);
                break;
            case ObjectCreatedMessage m:
                OnObjectCreated(m);
                break;
            case OwnerChangedMessage m:
                OnOwnerChanged(m);
                break;
            case StreamReceivedMessage m:
                OnStreamReceived(m);
                break;
            case SceneLoadRequestedMessage m:
                // True holds back the messages behind this one: a call for a view not yet
                // registered would be dropped by RunCall without a log line.
                return FollowSceneLoad(m.SceneName);
            case PongMessage m:
                OnPong(m);
                break;
            case PlayAgainGroupMessage m:
                OnPlayAgainGroup(m);
                break;
            case WatchersChangedMessage m:
                Watchers = m.Watchers;
                Notify(l => l.OnWatchersChanged(m.Watchers));
                break;
            case QuickMessageReceivedMessage m:
                OnQuickMessageReceived(m);
                break;
            case NickNameChangedMessage m:
                var player = FindPlayer(m.PlayerNumber);
                // A number not in the list is ignored. No listener is called, so a new name shows
                // when NickName is next read.
                if (player is not null)
                {
                    player.NickName = m.NickName;
                }

                break;
            default:
                Log?.Invoke($"ignored a {message.Type} message from the room service");
                break;
        }

        return false;
    }
}
