using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Server.Service;

/// <summary>
/// The room service, written once for every transport. It is single-threaded: a transport calls it
/// from one thread at a time. It trusts no device: a request's sender is the connection it came on,
/// and every request is checked before it changes anything.
/// </summary>
public sealed partial class RoomService
{
    private readonly RoomServiceOptions _options;
    private readonly LogLimiter _log;
    private readonly TimeProvider _time;
    private readonly long _startTimestamp;
    private readonly NetWriter _writer = new(1024);
    private readonly byte[] _relayBuffer = new byte[NetLimits.MaxSmallMessageBytes + 8];
    private readonly HashSet<ServiceConnection> _connections = [];
    private readonly List<ServiceConnection> _overdue = [];

    /// <summary>Creates a service that is the whole server: its own gate, log limits and matchmaking.</summary>
    public RoomService(RoomServiceOptions? options = null, IServiceLog? log = null, TimeProvider? time = null)
    {
        _options = options ?? new RoomServiceOptions();
        _time = time ?? TimeProvider.System;
        _startTimestamp = _time.GetTimestamp();
        _log = new LogLimiter(log ?? new NullServiceLog(), _options.LogLinesPerSecond, _options.LogBurst, () => Now);
        Gate = new ConnectionGate(_options, () => Now, _log);
        _directory = new RoomDirectory(1, () => Now, TicketLife, _options.MaxRooms);
    }

    /// <summary>Creates the service of shard <paramref name="shard"/>, sharing the door, the log and matchmaking with the others.</summary>
    public RoomService(RoomServiceOptions options, TimeProvider time, ConnectionGate gate, LogLimiter log, RoomDirectory directory, int shard)
    {
        _options = options;
        _time = time;
        _startTimestamp = _time.GetTimestamp();
        _log = log;
        Gate = gate;
        _directory = directory;
        _shard = shard;
    }

    /// <summary>How long a device has to reach another shard with its ticket.</summary>
    public static TimeSpan TicketLife { get; } = TimeSpan.FromSeconds(5);

    /// <summary>How long a device that speaks another protocol has to hear why before it is let go.</summary>
    public static TimeSpan ProtocolRefusalGrace { get; } = TimeSpan.FromSeconds(0.5);

    /// <summary>Refusals so far, by reason.</summary>
    public RefusalCounters Refusals { get; } = new();

    /// <summary>The door: key, connections per address, new connections per second.</summary>
    public ConnectionGate Gate { get; }

    /// <summary>Open connections.</summary>
    public int ConnectionCount => _connections.Count;

    /// <summary>Players seated in rooms, as of the last <see cref="Tick"/>: other threads may read it.</summary>
    public int PlayerCount { get; private set; }

    /// <summary>Rooms with at least one player.</summary>
    public int RoomCount => _roomsByVersion.Values.Sum(r => r.Count);

    /// <summary>Messages handled so far.</summary>
    public long MessagesHandled { get; private set; }

    /// <summary>The service clock, in seconds.</summary>
    public double Now => _time.GetElapsedTime(_startTimestamp).TotalSeconds;

    /// <summary>
    /// Whether a connection from <paramref name="address"/> presenting <paramref name="offered"/> may connect, having
    /// shown (<paramref name="proven"/>) that it receives at its address; an accepted one counts against its address.
    /// </summary>
    public Admission Admit(string address, string? offered, string from, bool proven = true)
    {
        var admission = Gate.Admit(address, offered, from, proven);
        if (admission == Admission.WrongKey)
        {
            Refusals.Add(RefusalKind.WrongKey);
        }

        return admission;
    }

    /// <summary>A transport accepted a connection that the gate admitted.</summary>
    public ServiceConnection Open(IPeerLink link)
    {
        var connection = new ServiceConnection(Gate.NextConnectionId(), link, new TokenBucket(_options.MessagesPerSecond, _options.MessageBurst));
        connection.LastHeard = connection.OutOfRoomSince = Now;
        _connections.Add(connection);
        _log.Write("connected", $"{connection} connected from {link.Description}");
        return connection;
    }

    /// <summary>A transport lost a connection (or was told to drop it). Calling it twice is harmless.</summary>
    public void Close(ServiceConnection connection)
    {
        if (connection.Closed)
        {
            return;
        }

        connection.Closed = true;
        _connections.Remove(connection);
        Gate.Release(connection.Link.Address);
        if (connection.Room is not null)
        {
            Dropped(connection);
        }

        StopWatching(connection);

        _log.Write("disconnected", connection.Refusals > 0
            ? $"{connection} disconnected ({connection.Refusals} requests refused)"
            : $"{connection} disconnected");
    }

    /// <summary>The transport found the connection misbehaving below the protocol (hoarding, not acknowledging): it is let go.</summary>
    public void Expel(ServiceConnection connection, string reason) => Drop(connection, reason);

    /// <summary>
    /// One whole message arrived on a connection, by <paramref name="delivery"/>; null for a way no message of
    /// this protocol travels. Room changes count only on the reliable channel, streams only as sequenced
    /// messages: anyone who can forge a datagram from a player's address can send the others.
    /// </summary>
    public void Receive(ServiceConnection connection, ReadOnlySpan<byte> data, NetDelivery? delivery)
    {
        if (connection.Closed)
        {
            return;
        }

        MessagesHandled++;
        if (!connection.Bucket.TryTake(Now))
        {
            Refuse(connection, RefusalKind.RateExceeded, "");
            if (connection.Bucket.FarOver)
            {
                Drop(connection, "far over the message rate");
            }

            return;
        }

        if (data.Length == 0)
        {
            Fault(connection, "empty message");
            return;
        }

        var type = (MessageType)data[0];
        if (data.Length > NetLimits.MaxBytesFor(type))
        {
            Refuse(connection, RefusalKind.TooLarge, $"{type} of {data.Length} bytes");
            return;
        }

        var expected = type switch
        {
            MessageType.Stream => NetDelivery.Sequenced,
            MessageType.Ping => delivery,
            _ => NetDelivery.ReliableOrdered,
        };
        if (delivery is null || delivery != expected)
        {
            Refuse(connection, RefusalKind.WrongChannel, $"{type} {(delivery is null ? "on a foreign channel" : $"sent {delivery}")}");
            return;
        }

        connection.LastHeard = Now;
        try
        {
            if (connection.Watching is not null && type is MessageType.Stream or MessageType.RemoteCall)
            {
                // A watcher has no character and no say: nothing of his reaches the room.
                Refuse(connection, RefusalKind.Watcher, $"{type} while watching");
                return;
            }

            switch (type)
            {
                case MessageType.Stream:
                    RelayStream(connection, data);
                    return;
                case MessageType.RemoteCall:
                    RelayCall(connection, data);
                    return;
            }

            Handle(connection, NetMessageCodec.Read(data));
        }
        catch (NetProtocolException e)
        {
            Fault(connection, e.Message);
        }
    }

    /// <summary>
    /// Lets time do its work: drops connections that never joined a room, takes players out of rooms that kept them
    /// waiting too long, closes rooms whose master has gone silent, and reports held-back log lines. The transport
    /// calls it a few times a second.
    /// </summary>
    public void Tick()
    {
        var now = Now;
        _overdue.Clear();
        foreach (var connection in _connections)
        {
            var inRoom = connection.Room is not null || connection.Watching is not null;
            if ((!inRoom && now - connection.OutOfRoomSince > _options.JoinTimeout.TotalSeconds)
                || (connection.DropAt > 0 && now >= connection.DropAt)
                || (inRoom && _options.ConnectionSilence > TimeSpan.Zero && now - connection.LastHeard > _options.ConnectionSilence.TotalSeconds))
            {
                _overdue.Add(connection);
            }
        }

        foreach (var connection in _overdue)
        {
            Drop(connection, connection.DropAt > 0 ? "told it speaks another protocol" : connection.Room is not null ? "silent" : connection.Welcomed ? "not in a room" : "no hello");
        }

        TickRooms(now);
        TickAgain(now);
        var players = 0;
        var watchers = 0;
        foreach (var rooms in _roomsByVersion.Values)
        {
            foreach (var room in rooms)
            {
                players += room.Players.Count;
                watchers += room.Watchers.Count;
            }
        }

        PlayerCount = players;
        WatcherCount = watchers;
        _log.Flush();
    }

    /// <summary>
    /// The server is stopping: every device hears it now, so that nobody plays on against a service that is gone or
    /// waits for a seat that will not come back. The transport closes the connections after it.
    /// </summary>
    /// <returns>The number of devices told.</returns>
    public int Stopping()
    {
        foreach (var connection in _connections)
        {
            Send(connection, new ServiceClosingMessage(), NetDelivery.ReliableOrdered);
        }

        _log.Write("stopping", $"stopping: {_connections.Count} devices told");
        _log.Flush();
        return _connections.Count;
    }

    private void Handle(ServiceConnection connection, NetMessage message)
    {
        if (connection.DropAt > 0)
        {
            return;
        }

        if (!connection.Welcomed)
        {
            if (message is HelloMessage hello)
            {
                Greet(connection, hello);
            }
            else
            {
                Fault(connection, $"{message.Type} before hello");
            }

            return;
        }

        if (connection.Watching is not null)
        {
            HandleWatcher(connection, message);
            return;
        }

        switch (message)
        {
            case PingMessage m:
                Send(connection, new PongMessage(m.ClientTime, Now), NetDelivery.Unreliable);
                break;
            case JoinRandomRoomMessage:
                JoinRandom(connection);
                break;
            case FindRoomMessage:
                FindRoom(connection);
                break;
            case CreateCodeRoomMessage:
                CreateCodeRoom(connection);
                break;
            case JoinCodeRoomMessage m:
                JoinCodeRoom(connection, m);
                break;
            case WatchRoomMessage m:
                WatchRoom(connection, m);
                break;
            case RejoinMessage m:
                Rejoin(connection, m.Secret);
                break;
            case PlayAgainMessage:
                PlayAgain(connection);
                break;
            case MoveFailedMessage m:
                MoveFailed(connection, m.Ticket);
                break;
            case CreateRoomMessage m:
                CreateRoom(connection, m);
                break;
            case SetNickNameMessage m:
                SetNickName(connection, m);
                break;
            case HelloMessage:
                Refuse(connection, RefusalKind.OutOfSequence, "a second hello");
                break;
            case LeaveRoomMessage or SetPropertiesMessage or SetRoomOpenMessage or CreateObjectMessage
                or TransferOwnershipMessage or LoadSceneMessage or QuickMessageMessage:
                if (connection.Room is null)
                {
                    Refuse(connection, RefusalKind.OutOfSequence, $"{message.Type} outside a room");
                    return;
                }

                HandleInRoom(connection, connection.Room, message);
                break;
            default:
                Fault(connection, $"{message.Type} is not a request");
                break;
        }
    }

    private void HandleInRoom(ServiceConnection connection, Room room, NetMessage message)
    {
        switch (message)
        {
            case LeaveRoomMessage:
                LeaveRoom(connection);
                Send(connection, new LeftRoomMessage(), NetDelivery.ReliableOrdered);
                break;
            case SetPropertiesMessage m:
                SetProperties(connection, room, m);
                break;
            case SetRoomOpenMessage m:
                SetRoomOpen(connection, room, m);
                break;
            case CreateObjectMessage m:
                CreateObject(connection, room, m);
                break;
            case TransferOwnershipMessage m:
                TransferOwnership(connection, room, m);
                break;
            case LoadSceneMessage m:
                LoadScene(connection, room, m);
                break;
            case QuickMessageMessage m:
                QuickMessage(connection, room, m);
                break;
        }
    }

    private void Greet(ServiceConnection connection, HelloMessage hello)
    {
        if (hello.ProtocolVersion != NetLimits.ProtocolVersion)
        {
            // Told why before it is let go, a moment later, so the refusal is not lost with the connection.
            if (connection.DropAt == 0)
            {
                _log.Write("protocol refused", $"{connection} speaks protocol {hello.ProtocolVersion}, not {NetLimits.ProtocolVersion}");
                Send(connection, new ProtocolRefusedMessage(NetLimits.ProtocolVersion), NetDelivery.ReliableOrdered);
                connection.DropAt = Now + ProtocolRefusalGrace.TotalSeconds;
            }

            return;
        }

        connection.Welcomed = true;
        connection.GameVersion = hello.GameVersion;
        connection.NickName = NetLimits.CleanNickName(hello.NickName);
        connection.UserId = Guid.NewGuid().ToString("N");
        _log.Write("greeted", $"{connection} is '{connection.NickName}', game version '{connection.GameVersion}'");
        Send(connection, new WelcomeMessage(connection.UserId, Now), NetDelivery.ReliableOrdered);
        if (hello.Ticket.Length > 0)
        {
            Arrive(connection, hello.Ticket);
        }
    }

    private void SetNickName(ServiceConnection connection, SetNickNameMessage m)
    {
        connection.NickName = NetLimits.CleanNickName(m.NickName);
        if (connection.Room is { } room)
        {
            Broadcast(room, new NickNameChangedMessage(connection.PlayerNumber, connection.NickName), null);
        }
    }

    private void Refuse(ServiceConnection connection, RefusalKind kind, string detail)
    {
        Refusals.Add(kind);
        connection.Refusals++;
        if (connection.RefusalsLogged < _options.LoggedRefusalsPerConnection)
        {
            connection.RefusalsLogged++;
            _log.Write($"refused {kind}", detail.Length > 0 ? $"refused {connection} {kind}: {detail}" : $"refused {connection} {kind}");
            if (connection.RefusalsLogged == _options.LoggedRefusalsPerConnection)
            {
                _log.Write("refusals not logged", $"further refusals of {connection} are counted, not logged");
            }
        }
    }

    private void Fault(ServiceConnection connection, string detail)
    {
        Refuse(connection, RefusalKind.Malformed, detail);
        connection.Faults++;
        if (connection.Faults >= _options.MaxFaults)
        {
            Drop(connection, $"{connection.Faults} malformed messages");
        }
    }

    private void Drop(ServiceConnection connection, string reason)
    {
        if (connection.Closed)
        {
            return;
        }

        _log.Write("dropping", $"dropping {connection}: {reason}");
        Close(connection);
        connection.Link.Disconnect();
    }

    private void Send(ServiceConnection connection, NetMessage message, NetDelivery delivery)
    {
        Write(message);
        connection.Link.Send(_writer.Written, delivery);
    }

    private void Broadcast(Room room, NetMessage message, ServiceConnection? except)
    {
        Write(message);
        Broadcast(room, _writer.Written, NetDelivery.ReliableOrdered, except, 0);
    }

    private void Write(NetMessage message)
    {
        NetMessageCodec.Write(_writer, message);

        // A reliable message larger than the transport carries would be lost inside it and stall the channel.
        if (_writer.Length > NetLimits.MaxServiceMessageBytes)
        {
            throw new InvalidOperationException($"a {message.Type} of {_writer.Length} bytes is over {NetLimits.MaxServiceMessageBytes}");
        }
    }

    private void Broadcast(Room room, ReadOnlySpan<byte> message, NetDelivery delivery, ServiceConnection? except, int sequence)
    {
        foreach (var player in room.Players)
        {
            if (player != except)
            {
                player.Link.Send(message, delivery, sequence);
            }
        }

        if (room.Watchers.Count > 0)
        {
            RelayToWatchers(room, message, delivery, sequence);
        }
    }
}
