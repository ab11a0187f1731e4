using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Engine.Net;

/// <summary>
/// The game's one view of the room service. <c>new NetSession()</c> is a device that is never
/// connected: it steers every object, counts as its own master and runs calls to all at once.
/// With a connector it can connect; everything the service says reaches the game through
/// <see cref="DispatchPending"/>, which the host calls on the main loop between frames.
/// </summary>
public partial class NetSession : INetConnectionHandler
{
    private readonly INetConnector? _connector;
    private readonly TimeProvider _time;
    private readonly long _startTimestamp;
    private readonly NetWriter _writer = new();
    private readonly Queue<object> _inbox = new();
    private readonly List<INetSessionListener> _listeners = [];
    private INetSessionListener[] _listenerSnapshot = [];
    private INetConnection? _connection;
    private ConnectionState _state;
    private string _moveTicket = "";

    // The server this session was sent to, where that is not the connector's own: its other sockets are there too.
    private string? _movedHost;

#pragma warning disable RS0030 // Timeouts and round trips run on real time unless the host or a test gives a clock.
    /// <summary>A session that is never connected.</summary>
    public NetSession()
        : this(null, TimeProvider.System)
    {
    }

    /// <summary>A session that connects through <paramref name="connector"/> (its address and key are the stored settings).</summary>
    public NetSession(INetConnector? connector, TimeProvider? time = null)
    {
        _connector = connector;
        _time = time ?? TimeProvider.System;
        _startTimestamp = _time.GetTimestamp();
    }
#pragma warning restore RS0030

    private enum ConnectionState
    {
        Disconnected,
        Connecting,
        Greeting,
        Connected,
    }

    /// <summary>True while connected to the room service.</summary>
    public virtual bool IsConnected => _state == ConnectionState.Connected;

    /// <summary>True when this device is the room's master; a device that is not in a room counts as its own master, a watcher never.</summary>
    public virtual bool IsMasterClient => !InRoom || (!IsWatching && MasterPlayerNumber == LocalPlayerNumber);

    /// <summary>The protocol the room service said it speaks when it refused this device's; null until one refuses.</summary>
    public int? RefusingServiceProtocol { get; private set; }

    /// <summary>The game version sent when connecting; only devices with equal versions meet.</summary>
    public string GameVersion { get; set; } = "";

    /// <summary>This device's nick name, cut to 20 printable characters.</summary>
    public string NickName
    {
        get => _nickName;
        set
        {
            _nickName = NetLimits.CleanNickName(value);
            if (IsConnected)
            {
                Send(new SetNickNameMessage(_nickName), NetDelivery.ReliableOrdered);
            }
        }
    }

    /// <summary>The user id the service gave this device, once connected.</summary>
    public string UserId { get; private set; } = "";

    /// <summary>Where diagnostic lines go; null to drop them.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Registers a component for notifications.</summary>
    public void AddListener(INetSessionListener listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
            _listenerSnapshot = [.. _listeners];
        }
    }

    /// <summary>Stops notifications to a component.</summary>
    public void RemoveListener(INetSessionListener listener)
    {
        if (_listeners.Remove(listener))
        {
            _listenerSnapshot = [.. _listeners];
        }
    }

    /// <summary>Connects with the stored settings; false if there is nothing to connect to or a connection is already open.</summary>
    public bool Connect()
    {
        if (_connector is null || _state != ConnectionState.Disconnected)
        {
            return false;
        }

        _inbox.Clear();
        _serviceClosing = false;
        _movedHost = null;
        _connection = _connector.Connect();
        _state = ConnectionState.Connecting;
        return true;
    }

    /// <summary>Disconnects from the service; the disconnected notification follows at the next dispatch.</summary>
    public void Disconnect()
    {
        _rejoinRequest = null;
        if (_reconnect is not null)
        {
            // Given up by the player: there is no connection to close, but the room is left all the same.
            _reconnect = null;
            _connection?.Disconnect();
            CloseConnection();
            _inbox.Enqueue(new TransportDisconnected(NetDisconnectReason.ClientDisconnect));
            return;
        }

        if (_connection is null)
        {
            return;
        }

        _connection.Disconnect();
        CloseConnection();
        _inbox.Enqueue(new TransportDisconnected(NetDisconnectReason.ClientDisconnect));
    }

    /// <summary>Sends anything still queued now rather than at the transport's next tick.</summary>
    public void SendOutgoing() => _connection?.Flush();

    /// <summary>Delivers queued notifications, calls and stream messages in the order received; writes due state streams.</summary>
    public virtual void DispatchPending()
    {
        _connection?.Poll(this);
        WatchSilence();
        WatchMove();
        TickReconnect();
        RunPendingSpawns();
        while (_inbox.Count > 0)
        {
            var item = _inbox.Dequeue();
            if (Handle(item))
            {
                // A scene is loading: what follows belongs to the next scene and waits for the next dispatch.
                break;
            }
        }

        if (IsConnected)
        {
            var now = Now;
            TickClock(now);
            TickStreams(now);
        }
    }

    /// <summary>Sees what arrives, what leaves and every reading of the session's clock; null for none.</summary>
    public INetSessionTap? Tap { get; set; }

    void INetConnectionHandler.OnTransportConnected()
    {
        Tap?.Connected();
        _inbox.Enqueue(TransportConnected.Instance);
    }

    void INetConnectionHandler.OnTransportMessage(ReadOnlySpan<byte> message)
    {
        Tap?.Arrived(message);
        try
        {
            var read = NetMessageCodec.Read(message);
            // On the way to the room of "Play again together" a recording of the next match may begin while messages
            // wait: they are kept as they came, to be handed to its replay in the same order.
            _inbox.Enqueue(PlayingAgain ? new HeldArrival(read, message.ToArray()) : read);
        }
        catch (NetProtocolException e)
        {
            Log?.Invoke($"dropped a malformed message from the room service: {e.Message}");
        }
    }

    void INetConnectionHandler.OnTransportDisconnected(NetDisconnectReason reason)
    {
        Tap?.Disconnected(reason);
        _inbox.Enqueue(new TransportDisconnected(reason));
    }

    private double Now
    {
        get
        {
            var elapsed = _time.GetElapsedTime(_startTimestamp);
            Tap?.TimeRead(elapsed.Ticks);
            return elapsed.TotalSeconds;
        }
    }

    private void Send(NetMessage message, NetDelivery delivery)
    {
        if (_connection is null)
        {
            return;
        }

        NetMessageCodec.Write(_writer, message);
        Transmit(_writer.Written, delivery, 0);
    }

    // Every message that leaves passes here.
    private void Transmit(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence)
    {
        if (_connection is null)
        {
            return;
        }

        Tap?.Sent(message, delivery, sequence);
        _connection.Send(message, delivery, sequence);
    }

    // The service keeps each room on one of its sockets, or of its servers, and sends a device to the one that has (or
    // will have) its room.
    private void MoveTo(int port, string ticket, string? host)
    {
        if (_connector is null || _state != ConnectionState.Connected || (InRoom && _reconnect is null) || port is <= 0 or > ushort.MaxValue
            || ticket.Length == 0 || (host is not null && !NetLimits.IsHostName(host)))
        {
            Log?.Invoke(host is null ? "ignored a move to another port" : "ignored a move to another server");
            return;
        }

        _connection?.Disconnect();
        _connection?.Dispose();
        _moveTicket = ticket;
        _state = ConnectionState.Connecting;
        _movedHost = host ?? _movedHost;
        _serverMove = host is null || _reconnect is not null ? null : new ServerMove(ticket, Now + MoveLimit.TotalSeconds);
        _connection = _movedHost is null ? _connector.Connect(port) : _connector.Connect(_movedHost, port);
    }

    private void Notify(Action<INetSessionListener> notification)
    {
        foreach (var listener in _listenerSnapshot)
        {
            notification(listener);
        }
    }

    private void CloseConnection()
    {
        _connection?.Dispose();
        _connection = null;
        _state = ConnectionState.Disconnected;
        _moveTicket = "";
        _serverMove = null;
        _failedMove = "";
        _serviceClosing = false;
        ForgetPlayAgain();
        UserId = "";
        ClearRoom();
        ResetClock();
    }

    private sealed class TransportConnected
    {
        public static readonly TransportConnected Instance = new();
    }

    private sealed record TransportDisconnected(NetDisconnectReason Reason);

    private sealed record HeldArrival(NetMessage Message, byte[] Bytes);

    private sealed class LocalLeftRoom
    {
        public static readonly LocalLeftRoom Instance = new();
    }

    private sealed record LocalPropertiesChanged(IReadOnlyDictionary<string, string?> Changed);
}
