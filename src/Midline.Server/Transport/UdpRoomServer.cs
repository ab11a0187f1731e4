using System.Net;
using LiteNetLib;
using Midline.Engine.Net.Transport;
using Midline.Server.Service;

namespace Midline.Server.Transport;

/// <summary>
/// Serves rooms over UDP (LiteNetLib) on several sockets, one shard each: its own manager, with the library's two
/// threads, and its own single-threaded room service behind one lock. A room lives whole on one shard; devices
/// meet on the first port and are sent to the port of their room's shard. Matchmaking, the door and the log
/// limits are shared.
/// </summary>
public sealed class UdpRoomServer : IDisposable
{
    private readonly UdpShard[] _shards;
    private readonly Timer _ticker;

    /// <summary>A server of <paramref name="shards"/> sockets; <see cref="Start"/> opens them.</summary>
    public UdpRoomServer(RoomServiceOptions options, IServiceLog log, int shards = 1, TimeProvider? time = null)
    {
        time ??= TimeProvider.System;
        var start = time.GetTimestamp();
        double Now() => time.GetElapsedTime(start).TotalSeconds;
        Log = new LogLimiter(log, options.LogLinesPerSecond, options.LogBurst, Now);
        Gate = new ConnectionGate(options, Now, Log);
        Directory = new RoomDirectory(shards, Now, RoomService.TicketLife);
        _shards = Enumerable.Range(0, shards)
            .Select(i => new UdpShard(new RoomService(options, time, Gate, Log, Directory, i)))
            .ToArray();
        _ticker = new Timer(_ => Tick());
    }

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
            Directory.Ports[i] = _shards[i].Start(bind, port == 0 ? 0 : port + i);
        }

        _ticker.Change(UdpChannels.TickPeriod, UdpChannels.TickPeriod);
    }

    /// <summary>Closes every connection and socket.</summary>
    public void Stop()
    {
        _ticker.Change(Timeout.Infinite, Timeout.Infinite);
        foreach (var shard in _shards)
        {
            shard.Stop();
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Stop();
        _ticker.Dispose();
    }

    private void Tick()
    {
        foreach (var shard in _shards)
        {
            shard.Tick();
        }
    }

    private sealed class UdpShard
    {
        private readonly NetManager _manager;
        private readonly Lock _gate = new();

        public UdpShard(RoomService service)
        {
            Service = service;
            var listener = new EventBasedNetListener();
            listener.ConnectionRequestEvent += OnConnectionRequest;
            listener.PeerConnectedEvent += OnPeerConnected;
            listener.NetworkReceiveEvent += OnReceive;
            listener.PeerDisconnectedEvent += OnPeerDisconnected;
            _manager = new NetManager(listener)
            {
                AutoRecycle = false,
                UnsyncedEvents = true,
                UseNativeSockets = true,
                IPv6Enabled = false,
                ChannelsCount = UdpChannels.Count,
                MaxFragmentsCount = UdpChannels.MaxFragments,
            };
        }

        public RoomService Service { get; }

        public int Port => _manager.LocalPort;

        public int Start(IPAddress bind, int port)
        {
            if (!_manager.Start(bind, IPAddress.IPv6Any, port))
            {
                throw new InvalidOperationException($"cannot listen on {bind}:{port}");
            }

            return _manager.LocalPort;
        }

        public void Stop() => _manager.Stop(true);

        public void Tick()
        {
            lock (_gate)
            {
                Service.Tick();
            }

            _manager.TriggerUpdate();
        }

        private void OnConnectionRequest(ConnectionRequest request)
        {
            var offered = request.Data.TryGetString(out var key) ? key : "";
            Admission admission;
            lock (_gate)
            {
                admission = Service.Admit(request.RemoteEndPoint.Address.ToString(), offered, request.RemoteEndPoint.ToString());
            }

            switch (admission)
            {
                case Admission.Accepted:
                    request.Accept();
                    break;
                case Admission.WrongKey:
                    // One unreliable answer, so that a device with a stale key learns why; no lingering peer.
                    request.RejectForce(UdpChannels.WrongKeyReply);
                    break;
                default:
                    // Nothing is sent to an address that may be forged; an honest device tries again by itself.
                    request.RejectForce();
                    break;
            }
        }

        private void OnPeerConnected(NetPeer peer)
        {
            lock (_gate)
            {
                peer.Tag = Service.Open(new PeerLink(peer));
            }
        }

        private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
        {
            lock (_gate)
            {
                if (peer.Tag is ServiceConnection connection)
                {
                    Service.Receive(connection, reader.RawData.AsSpan(reader.Position, reader.AvailableBytes), UdpChannels.Delivery(channel, method));
                }
            }

            reader.Recycle();
            _manager.TriggerUpdate();
        }

        private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
        {
            lock (_gate)
            {
                if (peer.Tag is ServiceConnection connection)
                {
                    Service.Close(connection);
                }
            }
        }
    }

    private sealed class PeerLink(NetPeer peer) : IPeerLink
    {
        public string Description { get; } = peer.ToString();

        public string Address { get; } = peer.Address.ToString();

        public void Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence = 0)
        {
            var (channel, method) = UdpChannels.For(delivery, sequence);
            peer.Send(message, channel, method);
        }

        public void Disconnect() => peer.Disconnect();
    }
}
