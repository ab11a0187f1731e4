using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Engine.Net;

// Rooms by code, and the seat kept after a drop: a connection lost in a room whose match has begun is tried again
// on its own until the room stops keeping the seat; a restarted device takes it back with the stored secret.
public partial class NetSession
{
    private Reconnect? _reconnect;
    private string? _rejoinRequest;
    private bool _serviceClosing;
    private double _lastHeard;

    /// <summary>Silence from the service after which the connection counts as lost (the service is pinged twice a second).</summary>
    public TimeSpan ServiceSilenceLimit { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>How long after a failed attempt the session tries to reach the service again while it takes its seat back.</summary>
    public TimeSpan ReconnectInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>The room's code, for a room found by its code; empty otherwise.</summary>
    public string RoomCode { get; private set; } = "";

    /// <summary>The secret that takes this device's seat back after a drop; empty when not in a room.</summary>
    public string RejoinSecret { get; private set; } = "";

    /// <summary>How long the room keeps this device's seat after a drop.</summary>
    public TimeSpan SeatHold { get; private set; }

    /// <summary>True while the connection is lost and the session is trying to take its seat back.</summary>
    public bool IsReconnecting => _reconnect is not null;

    /// <summary>True from an explicit rejoin until the service has answered it.</summary>
    public bool IsRejoining => _rejoinRequest is not null;

    /// <summary>
    /// Why this device last lost its room without asking to (the service stopped, or the seat could not be taken back);
    /// null once the game has told the player, or when nothing was lost.
    /// </summary>
    public NetDisconnectReason? LostRoomReason { get; private set; }

    /// <summary>The player has been told of the lost room.</summary>
    public void ForgetLostRoom() => LostRoomReason = null;

    /// <summary>
    /// The service broke up this device's last room because other players in it never played once it lined up; the
    /// room is left next. Stays true until the game has told the player (<see cref="ForgetRoomNotPlayed"/>).
    /// </summary>
    public bool RoomNotPlayed { get; private set; }

    /// <summary>The player has been told that his room was not played.</summary>
    public void ForgetRoomNotPlayed() => RoomNotPlayed = false;

    /// <summary>
    /// One-step matchmaking: a seat in the fullest open room of this game version, or a new room where there is none,
    /// decided by the service at once.
    /// </summary>
    public bool FindRoom()
    {
        if (!IsConnected || InRoom)
        {
            return false;
        }

        AskSeat(new FindRoomMessage());
        return true;
    }

    /// <summary>Creates a room that only its code finds (see <see cref="RoomCode"/> once joined); this device becomes its master.</summary>
    public bool CreateCodeRoom()
    {
        if (!IsConnected || InRoom)
        {
            return false;
        }

        AskSeat(new CreateCodeRoomMessage());
        return true;
    }

    /// <summary>Joins the room with this code; a wrong, full or expired code is told by <see cref="INetSessionListener.OnRoomRefused"/>.</summary>
    public bool JoinCodeRoom(string code)
    {
        if (!IsConnected || InRoom || NetLimits.CleanRoomCode(code) is not { } clean)
        {
            return false;
        }

        AskSeat(new JoinCodeRoomMessage(clean));
        return true;
    }

    /// <summary>
    /// Takes back the seat a room keeps under <paramref name="secret"/>, connecting first if need be; the room's scene
    /// follows (<see cref="INetSessionListener.OnRejoinedRoom"/>), or <see cref="INetSessionListener.OnRoomRefused"/>
    /// says the seat is gone.
    /// </summary>
    public bool RejoinRoom(string secret)
    {
        if (InRoom || secret.Length is 0 or > NetLimits.MaxSecretLength)
        {
            return false;
        }

        _rejoinRequest = secret;
        if (IsConnected)
        {
            Send(new RejoinMessage(secret), NetDelivery.ReliableOrdered);
            return true;
        }

        return _state != ConnectionState.Disconnected || Connect();
    }

    private void Heard() => _lastHeard = Now;

    // A connection that went quiet is as lost as one the transport gave up on; a dead service is seen within the limit.
    private void WatchSilence()
    {
        if (_state == ConnectionState.Connected && Now - _lastHeard > ServiceSilenceLimit.TotalSeconds)
        {
            Log?.Invoke($"nothing heard from the room service for {ServiceSilenceLimit.TotalSeconds:0.#} s");
            _connection?.Disconnect();
            _inbox.Enqueue(new TransportDisconnected(NetDisconnectReason.Timeout));
            _state = ConnectionState.Disconnected;
        }
    }

    /// <returns>True if the loss was taken up by an attempt to take the seat back.</returns>
    private bool OnConnectionEnded(NetDisconnectReason reason)
    {
        if (_reconnect is { } reconnect)
        {
            // One attempt failed; the next follows after a pause, until the room stops keeping the seat.
            _connection?.Dispose();
            _connection = null;
            _state = ConnectionState.Disconnected;
            reconnect.NextTry = Now + ReconnectInterval.TotalSeconds;
            return true;
        }

        var keptSeat = InRoom && !_leaving && !_serviceClosing && !IsRoomOpen && RejoinSecret.Length > 0 && SeatHold > TimeSpan.Zero
            && reason is not (NetDisconnectReason.ClientDisconnect or NetDisconnectReason.ProtocolMismatch or NetDisconnectReason.Refused
                or NetDisconnectReason.IdentityChanged);
        if (!keptSeat)
        {
            if (InRoom || _serviceClosing)
            {
                LostRoomReason = _serviceClosing ? NetDisconnectReason.ServiceStopped : reason == NetDisconnectReason.ClientDisconnect ? null : reason;
            }

            return false;
        }

        Log?.Invoke($"lost the room service ({reason}); taking the seat back within {SeatHold.TotalSeconds:0} s");
        _connection?.Dispose();
        _connection = null;
        _state = ConnectionState.Disconnected;
        _moveTicket = "";
        _reconnect = new Reconnect(RejoinSecret, Now + SeatHold.TotalSeconds) { NextTry = Now };
        Notify(l => l.OnConnectionLost());
        return true;
    }

    private void TickReconnect()
    {
        if (_reconnect is not { } reconnect)
        {
            return;
        }

        var now = Now;
        if (now >= reconnect.GiveUpAt)
        {
            GiveUp(NetDisconnectReason.SeatLost);
            return;
        }

        if (_connection is null && now >= reconnect.NextTry && _connector is not null)
        {
            reconnect.NextTry = double.MaxValue;
            _movedHost = null;
            _connection = _connector.Connect();
            _state = ConnectionState.Connecting;
        }
    }

    private void GiveUp(NetDisconnectReason reason)
    {
        Log?.Invoke("the seat in the room could not be taken back");
        _reconnect = null;
        _connection?.Disconnect();
        CloseConnection();
        LostRoomReason = reason;
        Notify(l => l.OnDisconnected(reason));
    }

    // Welcomed on a connection that is there to take a seat back: ask for it rather than tell the game it may search.
    private bool AskForSeat()
    {
        var secret = _reconnect?.Secret ?? _rejoinRequest;
        if (secret is null)
        {
            return false;
        }

        Send(new RejoinMessage(secret), NetDelivery.ReliableOrdered);
        return true;
    }

    private void OnRoomRefused(RoomRefusedMessage m)
    {
        if (_reconnect is not null)
        {
            GiveUp(NetDisconnectReason.SeatLost);
            return;
        }

        _rejoinRequest = null;
        Notify(l => l.OnRoomRefused(m.Reason));
    }

    private void SetAway(int playerNumber, bool away, string? nickName = null)
    {
        var player = FindPlayer(playerNumber);
        if (player is null)
        {
            return;
        }

        player.IsAway = away;
        if (nickName is not null)
        {
            player.NickName = nickName;
        }

        if (away)
        {
            // What the dropped player owned goes back to whoever is master, as for a leave.
            foreach (var view in _views.Values)
            {
                if (view.IsRoomObject && view.Owner == playerNumber)
                {
                    view.Owner = 0;
                }
            }

            Notify(l => l.OnPlayerAway(player));
        }
        else
        {
            Notify(l => l.OnPlayerBack(player));
        }
    }

    private void ForgetSeat()
    {
        RoomCode = "";
        RejoinSecret = "";
        SeatHold = TimeSpan.Zero;
    }

    private sealed class Reconnect(string secret, double giveUpAt)
    {
        public string Secret { get; } = secret;

        public double GiveUpAt { get; } = giveUpAt;

        public double NextTry { get; set; }
    }
}
