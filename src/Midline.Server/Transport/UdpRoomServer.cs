using System.Net;
using LiteNetLib;
using Midline.Net.Transport;
using Midline.Net.Udp;
using Midline.Server.Service;

namespace Midline.Server.Transport;

/// <summary>
/// Serves rooms over UDP (LiteNetLib) on several sockets, one shard each: its own manager in manual mode and one
/// thread that runs both it and the shard's room service, so the service stays single-threaded with no lock. A room
/// lives whole on one shard; devices meet on the first port and are sent to the port of their room's shard.
/// Matchmaking, the door and the log limits are shared.
/// </summary>
public sealed class UdpRoomServer : IDisposable
{
    private readonly UdpShard[] _shards;

    /// <summary>A server of <paramref name="shards"/> sockets; <see cref="Start"/> opens them.</summary>
    public UdpRoomServer(RoomServiceOptions options, IServiceLog log, int shards = 1, TimeProvider? time = null)
    {
        time ??= TimeProvider.System;
        var start = time.GetTimestamp();
        double Now() => time.GetElapsedTime(start).TotalSeconds;
        Log = new LogLimiter(log, options.LogLinesPerSecond, options.LogBurst, Now);

        // The shards lean on two internals of the pinned library (its per-peer update and its connection number): a
        // library without them stops the server here, not at its first player.
        _ = PeerFlush.Bind();
        _ = StreamRelay.BindConnectionNumber();

        // The library's own diagnostics (a line for every malformed datagram) are lines of this log, under its limits.
        NetDebug.Logger = new LibraryLog(Log);
        Gate = new ConnectionGate(options, Now, Log);
        Directory = new RoomDirectory(shards, Now, RoomService.TicketLife, options.MaxRooms);
        var proof = new RoutingProof(Now);
        Fragments = new FragmentBudget(MostFragmentBytes);
        _shards = Enumerable.Range(0, shards)
            .Select(i => new UdpShard(new RoomService(options, time, Gate, Log, Directory, i), proof, new ShardPacketFilter(Fragments, Now), Now))
            .ToArray();
    }

    /// <summary>Most bytes all peers together may have held for fragmented messages not yet whole.</summary>
    public const long MostFragmentBytes = 16L << 20;

    /// <summary>Bytes held for incomplete fragmented messages on every socket.</summary>
    internal FragmentBudget Fragments { get; }

    /// <summary>Datagrams the packet filters dropped on the way in, on every socket.</summary>
    public long DroppedDatagrams => _shards.Sum(s => s.Filter.DroppedIn);

    /// <summary>Datagrams the packet filters held back on the way out, on every socket.</summary>
    public long HeldBackDatagrams => _shards.Sum(s => s.Filter.HeldBackOut);

    /// <summary>Every shard's room service.</summary>
    public IEnumerable<RoomService> Services => _shards.Select(s => s.Service);

    /// <summary>Bytes of datagrams received on every socket.</summary>
    public long BytesReceived => _shards.Sum(s => s.Filter.BytesIn);

    /// <summary>Bytes of datagrams sent on every socket.</summary>
    public long BytesSent => _shards.Sum(s => s.Filter.BytesOut);

    /// <summary>Told, from each shard's thread, how long each turn that sent replies took from its first datagram, in ms.</summary>
    public Action<double>? TurnTimed { get; set; }

    /// <summary>True while every socket's thread is turning (it turns at least every few milliseconds).</summary>
    public bool Healthy => _shards.All(s => s.TurningWithin(TimeSpan.FromSeconds(1)));

    /// <summary>The port devices connect to, once started.</summary>
    public int Port => _shards[0].Port;

    /// <summary>Every shard's port, the first one first.</summary>
    public IEnumerable<int> Ports => _shards.Select(s => s.Port);

    /// <summary>The shared door.</summary>
    public ConnectionGate Gate { get; }

    /// <summary>The shared log limits.</summary>
    public LogLimiter Log { get; }

    /// <summary>The shared matchmaking.</summary>
    public RoomDirectory Directory { get; }

    /// <summary>Requests refused on every shard.</summary>
    public long Refused => _shards.Sum(s => s.Service.Refusals.Total);

    /// <summary>
    /// Opens the sockets on <paramref name="bind"/>: the first on <paramref name="port"/> and the others on the ports
    /// after it (with 0, every one on a free port).
    /// </summary>
    public void Start(IPAddress bind, int port)
    {
        for (var i = 0; i < _shards.Length; i++)
        {
            Directory.Ports[i] = _shards[i].Start(bind, port == 0 ? 0 : port + i, TurnTimed);
        }
    }

    /// <summary>Closes every connection and socket.</summary>
    public void Stop()
    {
        // Every shard tells its devices at once, then each closes.
        foreach (var shard in _shards)
        {
            shard.RequestStop();
        }

        foreach (var shard in _shards)
        {
            shard.Stop();
        }
    }

    /// <inheritdoc />
    public void Dispose() => Stop();

    /// <summary>
    /// One socket and its rooms, run by one thread: it waits for datagrams, hands every one that has arrived to the
    /// service, then lets the library send once, so that what goes to one peer in that turn leaves in one datagram.
    /// </summary>
    private sealed class UdpShard
    {
        /// <summary>How long the thread waits for a datagram before it lets the library run its timers anyway.</summary>
        private const int IdleWaitMicroseconds = 1000;

        /// <summary>
        /// How often every peer's timers run (pings, resends, time-outs) when each turn sends for the peers it touched:
        /// a resend waits at least a round trip anyway, and a ping or a time-out counts in seconds.
        /// </summary>
        private const int TimersMicroseconds = 20_000;

        /// <summary>How often the server pings each device, milliseconds.</summary>
        private const int ServerPingIntervalMs = 1600;

        /// <summary>Packets the library keeps for reuse on one socket.</summary>
        private const int PacketPool = 16_384;

        /// <summary>Most datagrams taken in before the shard sends: a bound on how long one turn keeps replies waiting.</summary>
        private const int MostDatagramsPerTurn = 512;

        /// <summary>How often the shard lets the service's time-outs run.</summary>
        private static readonly TimeSpan TickPeriod = TimeSpan.FromMilliseconds(100);

        /// <summary>How long a stopping shard keeps sending, so that its devices hear that it stops.</summary>
        private static readonly TimeSpan StopNoticeTime = TimeSpan.FromMilliseconds(300);

        /// <summary>How long an honest device ever leaves a fragmented message incomplete: far longer, and it is hoarding.</summary>
        private const double FragmentPatienceSeconds = 10;

        private readonly ShardManager _manager;
        private readonly RoutingProof _proof;
        private readonly Func<double> _now;
        private readonly long _tickTicks = (long)(TickPeriod.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        private readonly List<(ServiceConnection Connection, string Reason)> _misbehaving = [];
        private Thread? _thread;
        private long _lastTurn = System.Diagnostics.Stopwatch.GetTimestamp();
        private Action<double>? _timed;
        private readonly List<NetPeer> _touched = [];
        private volatile bool _running;
        private volatile bool _stopRequested;

        public UdpShard(RoomService service, RoutingProof proof, ShardPacketFilter filter, Func<double> now)
        {
            Service = service;
            Filter = filter;
            _proof = proof;
            _now = now;
            var listener = new EventBasedNetListener();
            listener.ConnectionRequestEvent += OnConnectionRequest;
            listener.PeerConnectedEvent += OnPeerConnected;
            listener.NetworkReceiveEvent += OnReceive;
            listener.PeerDisconnectedEvent += OnPeerDisconnected;
            _manager = new ShardManager(listener, filter)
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

        public RoomService Service { get; }

        public ShardPacketFilter Filter { get; }

        public int Port => _manager.LocalPort;

        public int Start(IPAddress bind, int port, Action<double>? timed)
        {
            _timed = timed;
            // An IPv6 address listens on IPv6 ('::' on IPv4 too, through a second socket on the same port); the
            // library always opens an IPv4 socket, which for a single IPv6 address stays on this machine's loopback.
            var v6 = bind.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6;
            _manager.IPv6Enabled = v6;
            var v4 = !v6 ? bind : bind.Equals(IPAddress.IPv6Any) ? IPAddress.Any : IPAddress.Loopback;
            if (!_manager.StartInManualMode(v4, v6 ? bind : IPAddress.IPv6Any, port))
            {
                throw new InvalidOperationException($"cannot listen on {bind}:{port}");
            }

            _manager.WidenBuffers();

            _running = true;
            _thread = new Thread(Run) { IsBackground = true, Name = $"shard {_manager.LocalPort}" };
            _thread.Start();
            return _manager.LocalPort;
        }

        public void RequestStop() => _stopRequested = true;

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

        private void Run()
        {
            var frequency = (double)System.Diagnostics.Stopwatch.Frequency;
            var last = System.Diagnostics.Stopwatch.GetTimestamp();
            var nextTick = last + _tickTicks;
            var timers = (long)(frequency * TimersMicroseconds / 1e6);
            long? stopAt = null;
            var turnStart = last;
            while (stopAt is null || System.Diagnostics.Stopwatch.GetTimestamp() < stopAt)
            {
                _lastTurn = System.Diagnostics.Stopwatch.GetTimestamp();
                if (_stopRequested && stopAt is null)
                {
                    var told = Service.Stopping();
                    Sent = true;
                    stopAt = System.Diagnostics.Stopwatch.GetTimestamp() + (told == 0 ? 0 : (long)(StopNoticeTime.TotalSeconds * frequency));
                }

                // Whatever has arrived is handled before anything is sent, and each peer that got something sends it
                // in one datagram. Spacing turns out further to merge more was tried: it made the devices' traffic
                // burstier and the latency worse at every load measured.
                _manager.WaitForDatagram(IdleWaitMicroseconds);
                if (!Sent)
                {
                    turnStart = System.Diagnostics.Stopwatch.GetTimestamp();
                }

                _manager.PollEvents();
                var now = System.Diagnostics.Stopwatch.GetTimestamp();
                if (now >= nextTick)
                {
                    Filter.Tick();
                    LetMisbehavingGo();
                    Service.Tick();
                    nextTick = now + _tickTicks;
                }

                var replied = Sent;
                Sent = false;
                // Only the peers this turn touched send now; the library's timers for all of them run apart from that.
                // A turn over every peer of a busy socket after each handful of datagrams was most of the server's own
                // work at two thousand rooms.
                FlushTouched();
                if (now - last >= timers)
                {
                    _manager.ManualUpdate((float)((now - last) * 1000 / frequency));
                    last = now;
                }

                if (replied && _timed is { } timed)
                {
                    timed((System.Diagnostics.Stopwatch.GetTimestamp() - turnStart) * 1000 / frequency);
                }
            }
        }

        private void FlushTouched()
        {
            foreach (var peer in _touched)
            {
                var state = (ShardPeer)peer.Tag;
                state.Touched = false;
                var library = state.LibraryPending;
                state.LibraryPending = false;
                if (peer.ConnectionState != ConnectionState.Connected)
                {
                    continue;
                }

                if (state.Streams.Pending)
                {
                    SendStreams(peer, state.Streams.Take());
                }

                if (library)
                {
                    // No time passes for the peer's timers: this only sends what is queued, acknowledgements included.
                    PeerFlush.Send(peer);
                }
            }

            _touched.Clear();
        }

        /// <summary>
        /// Marks a peer to send at the end of this turn: a stream relayed to it, or (<paramref name="library"/>) something
        /// queued for it in the library or a reliable message of its to acknowledge.
        /// </summary>
        public void Touch(NetPeer peer, bool library)
        {
            if (peer.Tag is ShardPeer state)
            {
                state.LibraryPending |= library;
                if (!state.Touched)
                {
                    state.Touched = true;
                    _touched.Add(peer);
                }
            }
        }

        /// <summary>Queues a stream for <paramref name="peer"/> in the datagram it gets at the end of the turn.</summary>
        public void Relay(NetPeer peer, ShardPeer state, ReadOnlySpan<byte> message, byte channel)
        {
            if (!state.Streams.Fits(message.Length, peer.Mtu))
            {
                SendStreams(peer, state.Streams.Take());
            }

            state.Streams.Add(message, channel);
            Touch(peer, library: false);
            Sent = true;
        }

        private void SendStreams(NetPeer peer, ReadOnlySpan<byte> datagram)
        {
            Filter.CountOut(datagram.Length);
            _manager.SendTo(peer, datagram);
        }

        public bool TurningWithin(TimeSpan span) =>
            !_running || System.Diagnostics.Stopwatch.GetElapsedTime(Interlocked.Read(ref _lastTurn)) < span;

        /// <summary>Set when the service has sent something that waits for the library's next turn.</summary>
        public bool Sent { get; set; }

        private void OnConnectionRequest(ConnectionRequest request)
        {
            var endPoint = request.RemoteEndPoint;
            UdpHandshake.TryReadConnectData(request.Data, out var key, out var offeredProof);
            var proven = _proof.Check(endPoint, offeredProof);
            switch (Service.Admit(endPoint.Address.ToString(), key, endPoint.ToString(), proven))
            {
                case Admission.Accepted:
                    request.Accept();
                    break;
                case Admission.Challenge:
                    // No larger than the request it answers (the filter sees to that): only a receiver learns the proof.
                    request.RejectForce(UdpHandshake.Challenge(_proof.Issue(endPoint)));
                    break;
                case Admission.WrongKey:
                    // One small answer, so that a device with a stale key learns why; no lingering peer.
                    request.RejectForce(UdpHandshake.WrongKeyReply);
                    break;
                case Admission.ServerFull:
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
            // The peer's state is there before the service opens the connection, which may send at once.
            var state = new ShardPeer(new StreamRelay(peer));
            peer.Tag = state;
            state.Connection = Service.Open(new PeerLink(peer, this));
        }

        private void LetMisbehavingGo()
        {
            var stale = _now() - FragmentPatienceSeconds;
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
                Service.Expel(connection, reason);
            }

            _misbehaving.Clear();
        }

        private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
        {
            if (peer.Tag is ShardPeer { Connection: { } connection })
            {
                // What it sent reliably is acknowledged at the end of the turn; a stream wants no acknowledgement.
                if (method is not (DeliveryMethod.Sequenced or DeliveryMethod.Unreliable))
                {
                    Touch(peer, library: true);
                }

                Service.Receive(connection, reader.RawData.AsSpan(reader.Position, reader.AvailableBytes), UdpChannels.Delivery(channel, method));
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
                    Service.Close(connection);
                }
            }
        }
    }

    /// <summary>A manager in manual mode that its shard's thread can wait on.</summary>
    private sealed class ShardManager(INetEventListener listener, LiteNetLib.Layers.PacketLayerBase filter) : NetManager(listener, filter)
    {
        /// <summary>
        /// Bytes of datagrams the kernel may queue for one socket (it grants at most its net.core.rmem_max): the
        /// library's megabyte holds some five hundred small datagrams, a few milliseconds of a busy socket, and a
        /// pause of the collector or of the scheduler overflowed it.
        /// </summary>
        private const int ReceiveBuffer = 16 << 20;

        private readonly List<System.Net.Sockets.Socket> _waiting = new(2);

        // The library keeps its IPv6 socket private; it is read once, after the start.
        private System.Net.Sockets.Socket? _udpSocketv6;

        public void WidenBuffers()
        {
            _udpSocketv6 = IPv6Enabled
                ? typeof(NetManager).GetField("_udpSocketv6", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)?.GetValue(this) as System.Net.Sockets.Socket
                : null;
            foreach (var socket in new[] { _udpSocketv4, _udpSocketv6 })
            {
                if (socket is not null)
                {
                    socket.ReceiveBufferSize = ReceiveBuffer;
                    socket.SendBufferSize = ReceiveBuffer / 4;
                }
            }
        }

        /// <summary>Sends one datagram the shard made itself to <paramref name="peer"/>.</summary>
        public void SendTo(NetPeer peer, ReadOnlySpan<byte> datagram)
        {
            try
            {
                var socket = peer.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? _udpSocketv6 : _udpSocketv4;
                socket?.SendTo(datagram, System.Net.Sockets.SocketFlags.None, peer.Serialize());
            }
            catch (System.Net.Sockets.SocketException)
            {
                // As the library does with its own: a full buffer or a vanished route loses this one datagram of a
                // stream, and the peer's time-out sees to a peer that is gone.
            }
            catch (ObjectDisposedException)
            {
            }
        }

        /// <summary>Waits up to <paramref name="microseconds"/> for a datagram to arrive.</summary>
        public void WaitForDatagram(int microseconds)
        {
            try
            {
                if (_udpSocketv6 is null)
                {
                    _udpSocketv4?.Poll(microseconds, System.Net.Sockets.SelectMode.SelectRead);
                    return;
                }

                // Listening on both families: whichever socket has a datagram first ends the wait.
                _waiting.Clear();
                _waiting.Add(_udpSocketv4!);
                _waiting.Add(_udpSocketv6);
                System.Net.Sockets.Socket.Select(_waiting, null, null, microseconds);
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>The library's diagnostics as lines of the service's log, each kind under its own limit.</summary>
    private sealed class LibraryLog(LogLimiter log) : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            var line = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
            log.Write($"library {level}", $"network library: {line}");
        }
    }

    private sealed class PeerLink(NetPeer peer, UdpShard shard) : IPeerLink
    {
        public string Description { get; } = peer.ToString();

        public string Address { get; } = peer.Address.ToString();

        public void Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence = 0)
        {
            var (channel, method) = UdpChannels.For(delivery, sequence);
            if (method == DeliveryMethod.Sequenced && peer.Tag is ShardPeer state)
            {
                shard.Relay(peer, state, message, channel);
                return;
            }

            peer.Send(message, channel, method);
            shard.Touch(peer, library: true);
            shard.Sent = true;
        }

        public void Disconnect() => peer.Disconnect();
    }
}
