using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Midline.Net.Transport;
using Midline.Net.Door;
using Midline.Net.Sealing;

namespace Midline.Net.Udp;

/// <summary>
/// One socket of a room server and the thread that runs it and its service: the library's manager in manual mode,
/// the sealing filter in front of it, the door's handshake. The thread takes in what has arrived, hands it to the
/// service, sends each touched peer its batch of relayed streams at once, and lets the library send its own (reliable
/// messages, acknowledgements, pings) at most every <see cref="LibraryTurnMicroseconds"/>. Everything goes through the
/// library's public surface.
/// </summary>
public sealed class UdpShardSocket
{
    /// <summary>
    /// How long the library's own sends (reliable messages, acknowledgements) may wait for its next turn, which runs
    /// every peer of the socket: a turn after every handful of datagrams was most of a busy server's work.
    /// </summary>
    public const int LibraryTurnMicroseconds = 2_000;

    /// <summary>
    /// How often every peer's timers run when nothing waits to be sent (pings, resends, time-outs): a resend waits at
    /// least a round trip anyway, and a ping or a time-out counts in seconds.
    /// </summary>
    private const int TimersMicroseconds = 20_000;

    /// <summary>How often the server pings each device, milliseconds.</summary>
    private const int ServerPingIntervalMs = 1600;

    /// <summary>Packets the library keeps for reuse on one socket.</summary>
    private const int PacketPool = 16_384;

    /// <summary>Most datagrams taken in before the shard sends: a bound on how long one turn keeps replies waiting.</summary>
    private const int MostDatagramsPerTurn = 512;

    /// <summary>How long an honest device ever leaves a fragmented message incomplete: far longer, and it is hoarding.</summary>
    private const double FragmentPatienceSeconds = 10;

    /// <summary>How often the service's time-outs run.</summary>
    private static readonly TimeSpan TickPeriod = TimeSpan.FromMilliseconds(100);

    /// <summary>How long a stopping shard keeps sending, so that its devices hear that it stops.</summary>
    private static readonly TimeSpan StopNoticeTime = TimeSpan.FromMilliseconds(300);

    private readonly NetManager _manager;
    private readonly ShardPacketFilter _filter;
    private readonly UdpDoor _door;
    private readonly IUdpShardHandler _handler;
    private readonly List<NetPeer> _touched = [];
    private readonly List<(object Connection, string Reason)> _misbehaving = [];
    private ShardWait? _wait;
    private Thread? _thread;
    private long _lastTurn = Stopwatch.GetTimestamp();
    private Action<double>? _timed;
    private volatile bool _running;
    private volatile bool _stopRequested;
    private bool _sent;
    private bool _libraryPending;

    /// <summary>A socket of a server whose door is <paramref name="door"/>, serving <paramref name="handler"/>.</summary>
    public UdpShardSocket(UdpDoor door, IUdpShardHandler handler)
    {
        _door = door;
        _handler = handler;
        _filter = new ShardPacketFilter(door.Fragments, door.Now);
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerConnectedEvent += OnPeerConnected;
        listener.NetworkReceiveEvent += OnReceive;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _manager = new NetManager(listener, _filter)
        {
            AutoRecycle = false,
            IPv6Enabled = false,
            ChannelsCount = UdpChannels.Count,
            MaxFragmentsCount = UdpChannels.MaxFragments,
            MaxPacketPerManualReceive = MostDatagramsPerTurn,

            // Packets the library drops from its pool are garbage, and a new one is made for the next datagram:
            // at the default of 1,000, a busy socket made hundreds of megabytes a second of it, and the
            // collector's pauses were the relay's latency tail.
            PacketPoolSize = PacketPool,

            // A device that has gone quiet is seen within two seconds, so the others hear at once that he is away.
            DisconnectTimeout = UdpChannels.DisconnectTimeoutMs,
            // The devices ping the server as often as the game needs, and its answers keep them sure of it; the
            // server's own pings only keep its round-trip estimate fresh (for resends). At 400 ms they and their
            // answers were one datagram in twenty of all a busy shard sent and took in.
            PingInterval = ServerPingIntervalMs,
        };
    }

    /// <summary>Sends the library's own diagnostics (a line for every malformed datagram) to <paramref name="write"/> (kind, line).</summary>
    public static void LogLibraryTo(Action<string, string> write) => NetDebug.Logger = new LibraryLog(write);

    /// <summary>The port, once started.</summary>
    public int Port => _manager.LocalPort;

    /// <summary>Datagrams dropped on the way in (not of this protocol, or not opening under their connection's key).</summary>
    public long DroppedIn => _filter.DroppedIn;

    /// <summary>Datagrams from connections that did not open: forged, changed or replayed.</summary>
    public long Unopened => _filter.Unopened;

    /// <summary>Datagrams held back on the way out.</summary>
    public long HeldBackOut => _filter.HeldBackOut;

    /// <summary>Bytes of datagrams received.</summary>
    public long BytesIn => _filter.BytesIn;

    /// <summary>Bytes of datagrams sent.</summary>
    public long BytesOut => _filter.BytesOut;

    /// <summary>
    /// Whether the thread waits on its socket (and the socket's receive buffer was widened), rather than napping:
    /// where the system lets the shard find the library's socket.
    /// </summary>
    public bool WaitsOnSocket => _wait is not null;

    /// <summary>What the kernel gave the socket for its receive buffer, bytes; empty where the shard naps.</summary>
    public IReadOnlyList<int> ReceiveBuffers => _wait?.ReceiveBuffers ?? [];

    /// <summary>Opens the socket and starts its thread; told how long each turn that sent replies took, in ms.</summary>
    public int Start(IPAddress bind, int port, Action<double>? timed)
    {
        _timed = timed;
        // An IPv6 address listens on IPv6 ('::' on IPv4 too, through the library's second socket on the same port); the
        // library always opens an IPv4 socket, which for a single IPv6 address stays on this machine's loopback.
        var v6 = bind.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6;
        _manager.IPv6Enabled = v6;
        var v4 = !v6 ? bind : bind.Equals(IPAddress.IPv6Any) ? IPAddress.Any : IPAddress.Loopback;
        if (!_manager.StartInManualMode(v4, v6 ? bind : IPAddress.IPv6Any, port))
        {
            throw new InvalidOperationException($"cannot listen on {bind}:{port}");
        }

        _wait = ShardWait.Find(_manager.LocalPort);
        _running = true;
        _thread = new Thread(Run) { IsBackground = true, Name = $"shard {_manager.LocalPort}" };
        _thread.Start();
        return _manager.LocalPort;
    }

    /// <summary>Asks the thread to tell its devices that the server stops.</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Stops the thread once its devices were told, and closes the socket.</summary>
    public void Stop()
    {
        if (!_running)
        {
            return;
        }

        _stopRequested = true;
        _thread?.Join();
        _running = false;
        _manager.Stop(true);
    }

    /// <summary>True while the thread turns (it turns at least every few milliseconds).</summary>
    public bool TurningWithin(TimeSpan span) => !_running || Stopwatch.GetElapsedTime(Interlocked.Read(ref _lastTurn)) < span;

    private void Run()
    {
        var frequency = (double)Stopwatch.Frequency;
        var last = Stopwatch.GetTimestamp();
        var tickTicks = (long)(TickPeriod.TotalSeconds * frequency);
        var nextTick = last + tickTicks;
        var timers = (long)(frequency * TimersMicroseconds / 1e6);
        var libraryTurn = (long)(frequency * LibraryTurnMicroseconds / 1e6);
        long? stopAt = null;
        var turnStart = last;
        // When the socket last heard a datagram (or the library had something to send): a long silence naps longer.
        var lastHeard = last;
        while (stopAt is null || Stopwatch.GetTimestamp() < stopAt)
        {
            _lastTurn = Stopwatch.GetTimestamp();
            if (_stopRequested && stopAt is null)
            {
                var told = _handler.Stopping();
                _sent = true;
                _libraryPending = true;
                stopAt = Stopwatch.GetTimestamp() + (told == 0 ? 0 : (long)(StopNoticeTime.TotalSeconds * frequency));
            }

            // Whatever has arrived is handled before anything is sent, and each peer that got streams gets them in
            // one datagram. The library gives no way to wait on its socket: the shard waits on it through the system
            // where it can (ShardWait), else an idle shard naps (ShardNap).
            var before = _filter.BytesIn;
            if (!_sent)
            {
                turnStart = Stopwatch.GetTimestamp();
            }

            _manager.PollEvents();
            var now = Stopwatch.GetTimestamp();
            if (now >= nextTick)
            {
                if (_wait?.StillBound() == false)
                {
                    // The library's socket is no longer the one found: nap instead of waiting on a stranger.
                    _wait = null;
                }

                _filter.Tick();
                LetMisbehavingGo();
                _handler.Tick();
                nextTick = now + tickTicks;
            }

            var replied = _sent;
            _sent = false;
            FlushTouched();
            if (now - last >= timers || (_libraryPending && now - last >= libraryTurn))
            {
                _libraryPending = false;
                _manager.ManualUpdate((float)((now - last) * 1000 / frequency));
                last = now;
            }

            if (replied && _timed is { } timed)
            {
                timed((Stopwatch.GetTimestamp() - turnStart) * 1000 / frequency);
            }

            if (_filter.BytesIn != before)
            {
                // More may wait already: look again at once.
                lastHeard = now;
            }
            else if (_wait is { } wait && stopAt is null)
            {
                // Nothing came: wait on the socket until a datagram does or the library's next turn is due.
                var due = Math.Min(nextTick, last + (_libraryPending ? libraryTurn : timers));
                var left = Stopwatch.GetTimestamp();
                if (due > left)
                {
                    wait.Wait((int)Math.Min(TimersMicroseconds, (due - left) * 1e6 / frequency));
                }
            }
            else
            {
                if (_libraryPending)
                {
                    lastHeard = now;
                }

                ShardNap.Take(TimeSpan.FromSeconds((now - lastHeard) / frequency));
            }
        }
    }

    private void FlushTouched()
    {
        foreach (var peer in _touched)
        {
            var state = (ShardPeer)peer.Tag;
            state.Touched = false;
            if (peer.ConnectionState == ConnectionState.Connected && state.Streams.Pending)
            {
                _manager.SendUnconnectedMessage(state.Streams.Take(), peer);
            }
        }

        _touched.Clear();
    }

    /// <summary>Marks a peer to be sent its streams at the end of this turn.</summary>
    private void Touch(NetPeer peer, ShardPeer state)
    {
        if (!state.Touched)
        {
            state.Touched = true;
            _touched.Add(peer);
        }
    }

    /// <summary>Queues a stream for <paramref name="peer"/> in the batch it gets at the end of the turn.</summary>
    private void Relay(NetPeer peer, ShardPeer state, ReadOnlySpan<byte> message, byte channel)
    {
        // One byte of the batch's datagram is the library's own.
        var most = peer.Mtu - 1;
        if (!state.Streams.Fits(message.Length, most))
        {
            _manager.SendUnconnectedMessage(state.Streams.Take(), peer);
        }

        state.Streams.Add(message, channel);
        Touch(peer, state);
        _sent = true;
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var endPoint = request.RemoteEndPoint;
        var data = request.Data.RawData.AsSpan(request.Data.Position, request.Data.AvailableBytes);
        switch (SealHandshake.TryReadConnectData(data, out _, out var offeredProof))
        {
            case SealHandshake.RequestKind.Unsealed or SealHandshake.RequestKind.OtherVersion:
                // A game of another protocol: a refusal it reads as "update the game" (the filter makes it one byte).
                _filter.Outdated(endPoint);
                request.RejectForce([0]);
                return;
            case SealHandshake.RequestKind.Malformed:
                request.RejectForce();
                return;
        }

        var proven = _door.Proof.Check(endPoint, offeredProof);
        switch (_handler.Admit(endPoint, SealHandshake.KnowsKey(data, _door.Key), proven))
        {
            case UdpAdmission.Accepted:
                if (SealHandshake.Answer(data, _door.Identity) is not var (reply, session))
                {
                    request.RejectForce();
                    return;
                }

                // The accept leaves inside Accept, carrying the reply; from then on all is sealed.
                _filter.Accepting(endPoint, new ShardSeal(session, data.ToArray(), reply));
                request.Accept();
                break;
            case UdpAdmission.Challenge:
                // No larger than the request it answers (the filter sees to that): only a receiver learns the proof.
                request.RejectForce(UdpHandshake.Challenge(_door.Proof.Issue(endPoint)));
                break;
            case UdpAdmission.WrongKey:
                // One small answer, so that a device with a stale key learns why; no lingering peer.
                request.RejectForce(UdpHandshake.WrongKeyReply);
                break;
            case UdpAdmission.ServerFull:
                request.RejectForce(UdpHandshake.FullReply);
                break;
            default:
                // Too fast: nothing is sent; an honest device tries again by itself.
                request.RejectForce();
                break;
        }
    }

    private void OnPeerConnected(NetPeer peer)
    {
        if (_filter.Accepted(peer) is not { } seal)
        {
            peer.Disconnect();
            return;
        }

        // The peer's state is there before the service opens the connection, which may send at once.
        var state = new ShardPeer(seal, new PeerLink(peer, this));
        peer.Tag = state;
        state.Connection = _handler.Open(state.Link);
    }

    private void LetMisbehavingGo()
    {
        var stale = _door.Now() - FragmentPatienceSeconds;
        foreach (var peer in _manager)
        {
            if (peer.Tag is ShardPeer { Connection: { } connection } state)
            {
                if (state.Misbehaved is null && state.Fragments?.HasStale(stale) == true)
                {
                    state.Misbehaved = $"left a fragmented message incomplete for {FragmentPatienceSeconds:F0} s";
                }

                if (state.Misbehaved is { } reason)
                {
                    _misbehaving.Add((connection, reason));
                }
            }
        }

        foreach (var (connection, reason) in _misbehaving)
        {
            _handler.Expel(connection, reason);
        }

        _misbehaving.Clear();
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is ShardPeer { Connection: { } connection })
        {
            // What it sent reliably is acknowledged at the library's next turn; a stream wants no acknowledgement.
            if (method is not (DeliveryMethod.Sequenced or DeliveryMethod.Unreliable))
            {
                _libraryPending = true;
            }

            _handler.Receive(connection, reader.RawData.AsSpan(reader.Position, reader.AvailableBytes), UdpChannels.Delivery(channel, method));
        }

        reader.Recycle();
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is ShardPeer state)
        {
            state.Fragments?.Release();
            state.Fragments = null;
            if (state.Connection is { } connection)
            {
                _handler.Close(connection);
            }
        }
    }

    /// <summary>The library's diagnostics as lines of the service's log, each kind under its own limit.</summary>
    private sealed class LibraryLog(Action<string, string> write) : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            var line = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
            write($"library {level}", $"network library: {line}");
        }
    }

    private sealed class PeerLink(NetPeer peer, UdpShardSocket shard) : IUdpPeerLink
    {
        public string Description { get; } = peer.ToString();

        public string Address { get; } = peer.Address.ToString();

        public void Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence = 0)
        {
            var (channel, method) = UdpChannels.For(delivery, sequence);
            if (method is DeliveryMethod.Sequenced or DeliveryMethod.Unreliable && peer.Tag is ShardPeer state)
            {
                // Streams and clock probes leave at the end of the turn, in the peer's batch.
                shard.Relay(peer, state, message, method == DeliveryMethod.Unreliable ? StreamBatch.UnsequencedChannel : channel);
                return;
            }

            peer.Send(message, channel, method);
            shard._libraryPending = true;
            shard._sent = true;
        }

        public void Disconnect() => peer.Disconnect();
    }
}
