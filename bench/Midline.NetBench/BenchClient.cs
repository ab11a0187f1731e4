using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using LiteNetLib;
using Midline.Net.Udp;
using Midline.Net.Protocol;
using Midline.Net.Sealing;
using Midline.Net.Door;

namespace Midline.NetBench;

/// <summary>
/// One benchmark device, a plain protocol client on LiteNetLib in manual mode: a driver thread receives,
/// sends and updates it, so that thousands of devices need no threads of their own.
/// </summary>
internal sealed class BenchClient
{
    public const int ObjectsEach = 3;
    private const byte TimestampTag = 4;
    private const byte FloatTag = 5;
    private const byte Vector2Tag = 8;
    private readonly ClientManager _manager;
    private readonly ClientSealLayer _seal = new(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0), "", ServerTrust.Anyone);
    private readonly StreamBatch.Reader _streams = new();
    private readonly StreamBatch.MessageHandler _onMessage;
    private readonly NetWriter _writer = new();
    private readonly string _gameVersion;
    private NetPeer? _peer;
    private System.Net.IPEndPoint _target = new(System.Net.IPAddress.Loopback, 0);
    private string _ticket = "";
    private readonly bool _find;
    private readonly bool _creates;
    private int _homePort;
    private bool _stopping;

    // The room as this device knows it: the others' numbers, the master's, whether the objects were handed out,
    // and the objects this device streams.
    private readonly SortedSet<int> _others = [];
    private bool _handedOut;
    private readonly List<int> _owned = new(ObjectsEach);

    /// <summary>
    /// A device of one room; with <paramref name="find"/> it presses Play (one-step matchmaking) on <paramref name="port"/>
    /// instead. With <paramref name="local"/> its socket is bound to that address (a loopback address of its own, as a
    /// player has an address of his own), else to any.
    /// </summary>
    public BenchClient(string gameVersion, bool isMaster, bool find = false, int port = 0, System.Net.IPAddress? local = null)
    {
        _gameVersion = gameVersion;
        IsMaster = isMaster;
        _creates = isMaster && !find;
        Port = port;
        _find = find;
        _onMessage = OnMessage;
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveUnconnectedEvent += (_, reader, _) =>
        {
            // The server's batch of relayed streams (only its sealed datagrams reach the library).
            _streams.Read(reader.RawData.AsSpan(reader.Position, reader.AvailableBytes), _onMessage);
            reader.Recycle();
        };
        listener.PeerConnectedEvent += _ =>
        {
            // After a move to the room's socket the ticket carries the join or creation.
            Send(new HelloMessage(NetLimits.ProtocolVersion, _gameVersion, isMaster ? "master" : "guest", _ticket), DeliveryMethod.ReliableOrdered);
            Greeted = true;
            if (_ticket.Length == 0)
            {
                if (_find && PressedAt == 0)
                {
                    PressedAt = System.Diagnostics.Stopwatch.GetTimestamp();
                }

                Send(_find ? new FindRoomMessage() : isMaster ? new CreateRoomMessage(4, false) : new JoinRandomRoomMessage(), DeliveryMethod.ReliableOrdered);
            }
        };
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            OnMessage(reader.RawData.AsSpan(reader.Position, reader.AvailableBytes));
            reader.Recycle();
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            // The door's challenge: ask again with its proof, as the game's connector does.
            // Only what comes from the server this device is reaching now counts: a server it has moved away from
            // may still answer a connect request the library sent it again, with a challenge or a refusal.
            if (!_target.Equals(new System.Net.IPEndPoint(peer.Address, peer.Port)) || _manager is null)
            {
                return;
            }

            if (UdpHandshake.TryReadChallenge(info, out var proof))
            {
                _peer = _manager.Connect(_target, _seal.Request("", proof));
                return;
            }

            // Dropped by the server (a wait ran out, say): start again from the door, as a player pressing Play
            // again would. A move's own disconnect is not a drop.
            if (!_stopping && peer == _peer && info.Reason != DisconnectReason.DisconnectPeerCalled)
            {
                Drops++;
                _ticket = "";
                ForgetRoom();
                Connect(_homePort);
            }
        };
        _manager = new ClientManager(listener, _seal) { AutoRecycle = false, IPv6Enabled = false, ChannelsCount = 16, UnconnectedMessagesEnabled = true };
        if (local is null)
        {
            _manager.StartInManualMode(0);
        }
        else
        {
            _manager.StartInManualMode(local, System.Net.IPAddress.IPv6Any, 0);
        }
    }

    /// <summary>
    /// The <paramref name="index"/>th device's own address on this machine's loopback (127.1.0.1 on): the server
    /// refuses an address whose device took a seat and never played, so devices that shared one would all be refused
    /// for one slow device.
    /// </summary>
    public static System.Net.IPAddress LoopbackOf(int index) =>
        new([127, (byte)(1 + (index / (250 * 256))), (byte)(index / 250 % 256), (byte)(1 + (index % 250))]);

    public bool IsMaster { get; private set; }

    /// <summary>The server this device presses Play on; 0 for the one the bench gives.</summary>
    public int Port { get; }

    /// <summary>When Play was pressed and when the device was seated (stopwatch ticks; 0 until then).</summary>
    public long PressedAt { get; private set; }

    /// <inheritdoc cref="PressedAt"/>
    public long SeatedAt { get; private set; }

    public int PlayerNumber { get; private set; }

    public bool JoinFailed { get; set; }

    /// <summary>How often the server dropped this device or took it out of its room, so that it started again.</summary>
    public int Drops { get; private set; }

    public bool Ready => _owned.Count >= ObjectsEach;

    /// <summary>Where relay latencies seen while <see cref="Recording"/> are counted: the driver thread's.</summary>
    public LatencyHistogram? Latencies { get; set; }

    public bool Recording { get; set; }

    public double NextStream { get; set; }

    public double NextCall { get; set; }

    /// <summary>When the next clock ping is due, in the driver's milliseconds.</summary>
    public double NextPing { get; set; }

    public long Received { get; private set; }

    /// <summary>Whether this connection has said hello, after which it pings.</summary>
    public bool Greeted { get; private set; }

    /// <summary>Where the server is: this machine's loopback unless the bench put the server behind a veth pair.</summary>
    public System.Net.IPAddress ServerAddress { get; init; } = System.Net.IPAddress.Loopback;

    public void Connect(int port)
    {
        _homePort = port;
        ConnectTo(new System.Net.IPEndPoint(ServerAddress, port), []);
    }

    public void Retry()
    {
        _ticket = "";
        Send(_find ? new FindRoomMessage() : _creates ? new CreateRoomMessage(4, false) : new JoinRandomRoomMessage(), DeliveryMethod.ReliableOrdered);
    }

    /// <summary>The device's socket, so that a driver can wait on all of its devices at once.</summary>
    public System.Net.Sockets.Socket? Socket => _manager.Socket;

    /// <summary>Receives what has arrived.</summary>
    public void Receive() => _manager.PollEvents();

    /// <summary>Sends what is queued and runs the library's timers.</summary>
    public void Update(float elapsedMs) => _manager.ManualUpdate(elapsedMs);

    public void Stop()
    {
        _stopping = true;
        _manager.Stop(true);
    }

    public void StreamAll()
    {
        // Written by hand as the codec lays out a StreamMessage of (long, Vector2, float, Vector2), so that
        // thousands of devices box nothing: the bench's devices must not be what is measured.
        for (var i = 0; i < ObjectsEach; i++)
        {
            _writer.Reset();
            _writer.WriteByte((byte)MessageType.Stream);
            _writer.WriteInt32(_owned[i]);
            _writer.WriteDouble(0);
            _writer.WriteByte(4);
            _writer.WriteByte(TimestampTag);
            _writer.WriteInt64(Stopwatch.GetTimestamp());
            _writer.WriteByte(Vector2Tag);
            _writer.WriteVector2(new Vector2(i, -i));
            _writer.WriteByte(FloatTag);
            _writer.WriteFloat(45f);
            _writer.WriteByte(Vector2Tag);
            _writer.WriteVector2(new Vector2(1, 2));
            _peer?.Send(_writer.Written, (byte)(1 + (i % 15)), DeliveryMethod.Sequenced);
        }
    }

    public void Call()
    {
        // The encoded call with its one argument, the send time, patched in: a call a second from each of thousands
        // of devices boxes nothing.
        BinaryPrimitives.WriteInt64LittleEndian(_call.AsSpan()[^8..], Stopwatch.GetTimestamp());
        _peer?.Send(_call, 0, DeliveryMethod.ReliableOrdered);
    }

    private static readonly byte[] CallTemplate = EncodeCall();
    private readonly byte[] _call = (byte[])CallTemplate.Clone();

    private static byte[] EncodeCall()
    {
        var writer = new NetWriter();
        NetMessageCodec.Write(writer, new RemoteCallMessage(7, "note", RemoteCallTarget.Others, [0L]));
        return writer.Written.ToArray();
    }

    /// <summary>The clock ping a game sends every second, which is also how the server hears that a device is there.</summary>
    public void Ping(double seconds)
    {
        // Laid out as the codec lays out a PingMessage, so that it boxes nothing.
        _writer.Reset();
        _writer.WriteByte((byte)MessageType.Ping);
        _writer.WriteDouble(seconds);
        _peer?.Send(_writer.Written, 0, DeliveryMethod.Unreliable);
    }

    private void Send(NetMessage message, DeliveryMethod method)
    {
        NetMessageCodec.Write(_writer, message);
        _peer?.Send(_writer.Written, 0, method);
    }

    private void OnMessage(ReadOnlySpan<byte> data)
    {
        switch ((MessageType)data[0])
        {
            case MessageType.StreamReceived when data.Length >= 27 && data[18] == TimestampTag:
                Received++;
                Record(BinaryPrimitives.ReadInt64LittleEndian(data[19..]));
                return;
            case MessageType.Pong:
                return;
            case MessageType.RemoteCallReceived when data.Length >= 9 && data[^9] == TimestampTag:
                // The bench's only call has one argument, the send time, last.
                Received++;
                Record(BinaryPrimitives.ReadInt64LittleEndian(data[^8..]));
                return;
        }

        switch (NetMessageCodec.Read(data))
        {
            case JoinedRoomMessage m:
                PlayerNumber = m.LocalPlayerNumber;
                SeatedAt = System.Diagnostics.Stopwatch.GetTimestamp();
                ForgetRoom();
                _others.UnionWith(m.Players.Select(p => p.PlayerNumber).Where(n => n != PlayerNumber));
                SetMaster(m.MasterPlayerNumber);
                break;
            case PlayerEnteredMessage m:
                _others.Add(m.Player.PlayerNumber);
                HandOutWhenFull();
                break;
            case PlayerLeftMessage m:
                _others.Remove(m.PlayerNumber);
                break;
            case MasterChangedMessage m:
                SetMaster(m.PlayerNumber);
                break;
            case OwnerChangedMessage m when m.Owner == PlayerNumber:
                if (!_owned.Contains(m.ViewId))
                {
                    _owned.Add(m.ViewId);
                }

                break;
            case OwnerChangedMessage m:
                _owned.Remove(m.ViewId);
                break;
            case LeftRoomMessage:
                // Taken out of the room: press Play again.
                Drops++;
                ForgetRoom();
                JoinFailed = true;
                break;
            case MoveToServerMessage m:
                _ticket = m.Ticket;
                _peer?.Disconnect();
                ConnectTo(new System.Net.IPEndPoint(System.Net.IPAddress.Parse(m.Host), m.Port), []);
                break;
            case JoinRandomFailedMessage:
                JoinFailed = true;
                break;
            case MoveToPortMessage m:
                _ticket = m.Ticket;
                _peer?.Disconnect();
                ConnectTo(new System.Net.IPEndPoint(_target.Address, m.Port), []);
                break;
        }
    }

    private void ConnectTo(System.Net.IPEndPoint target, ReadOnlySpan<byte> proof)
    {
        _target = target;
        Greeted = false;
        _seal.Begin(target, target.ToString());
        _peer = _manager.Connect(target, _seal.Request("", proof));
    }

    private void ForgetRoom()
    {
        _others.Clear();
        _owned.Clear();
        _handedOut = false;
    }

    private void SetMaster(int number)
    {
        IsMaster = number == PlayerNumber;
        HandOutWhenFull();
    }

    private void HandOutWhenFull()
    {
        if (!IsMaster || _handedOut || _others.Count < 3)
        {
            return;
        }

        // As the lobby does when the fourth player arrives: close the room and start the match.
        _handedOut = true;
        Send(new SetRoomOpenMessage(false), DeliveryMethod.ReliableOrdered);
        Send(new LoadSceneMessage("Bench"), DeliveryMethod.ReliableOrdered);

        // Twelve characters' worth of objects, three per device, like four stages' casts at once: the master keeps
        // the first three and hands the others out by the players actually in the room.
        int[] players = [PlayerNumber, .. _others.Take(3)];
        for (var seat = 0; seat < players.Length; seat++)
        {
            for (var i = 0; i < ObjectsEach; i++)
            {
                var id = (PlayerNumber << NetLimits.ViewIdPlayerShift) | ((seat * ObjectsEach) + i + 1);
                Send(new CreateObjectMessage(id, "Attacker Right", 0, 0, 0), DeliveryMethod.ReliableOrdered);
                if (seat > 0)
                {
                    Send(new TransferOwnershipMessage(id, players[seat]), DeliveryMethod.ReliableOrdered);
                }
                else
                {
                    _owned.Add(id);
                }
            }
        }
    }

    private void Record(long sent)
    {
        if (Recording)
        {
            Latencies?.Add(Stopwatch.GetTimestamp() - sent);
        }
    }
}

/// <summary>A manager in manual mode whose socket a driver thread can wait on.</summary>
internal sealed class ClientManager(INetEventListener listener, LiteNetLib.Layers.PacketLayerBase layer) : NetManager(listener, layer)
{
    public System.Net.Sockets.Socket? Socket => _udpSocketv4;
}
