using System.Net;
using Midline.Net.Transport;
using Midline.Net.Udp;
using Midline.Server.Service;
using Midline.Net.Sealing;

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
    public UdpRoomServer(RoomServiceOptions options, IServiceLog log, int shards = 1, TimeProvider? time = null, ServerIdentity? identity = null)
    {
        time ??= TimeProvider.System;
        var start = time.GetTimestamp();
        double Now() => time.GetElapsedTime(start).TotalSeconds;
        Log = new LogLimiter(log, options.LogLinesPerSecond, options.LogBurst, Now);

        // The library's own diagnostics (a line for every malformed datagram) are lines of this log, under its limits.
        UdpShardSocket.LogLibraryTo(Log.Write);
        Gate = new ConnectionGate(options, Now, Log);
        Directory = new RoomDirectory(shards, Now, RoomService.TicketLife, options.MaxRooms);
        Identity = identity ?? ServerIdentity.Ephemeral();
        Door = new UdpDoor(Identity, options.Key, Now);
        _shards = Enumerable.Range(0, shards)
            .Select(i => new UdpShard(new RoomService(options, time, Gate, Log, Directory, i), Door, Door.Key))
            .ToArray();
    }

    /// <summary>The identity that signs every connection's exchange, which devices remember.</summary>
    public ServerIdentity Identity { get; }

    /// <summary>What the sockets share at their door.</summary>
    public UdpDoor Door { get; }

    /// <summary>Datagrams the packet filters dropped on the way in, on every socket.</summary>
    public long DroppedDatagrams => _shards.Sum(s => s.Socket.DroppedIn);

    /// <summary>Datagrams from connections that did not open under their keys (forged, changed or replayed), on every socket.</summary>
    public long UnopenedDatagrams => _shards.Sum(s => s.Socket.Unopened);

    /// <summary>Datagrams the packet filters held back on the way out, on every socket.</summary>
    public long HeldBackDatagrams => _shards.Sum(s => s.Socket.HeldBackOut);

    /// <summary>Every shard's room service.</summary>
    public IEnumerable<RoomService> Services => _shards.Select(s => s.Service);

    /// <summary>Bytes of datagrams received on every socket.</summary>
    public long BytesReceived => _shards.Sum(s => s.Socket.BytesIn);

    /// <summary>Bytes of datagrams sent on every socket.</summary>
    public long BytesSent => _shards.Sum(s => s.Socket.BytesOut);

    /// <summary>Told, from each shard's thread, how long each turn that sent replies took from its first datagram, in ms.</summary>
    public Action<double>? TurnTimed { get; set; }

    /// <summary>True while every socket's thread is turning (it turns at least every few milliseconds).</summary>
    public bool Healthy => _shards.All(s => s.Socket.TurningWithin(TimeSpan.FromSeconds(1)));

    /// <summary>The port devices connect to, once started.</summary>
    public int Port => _shards[0].Socket.Port;

    /// <summary>Every shard's port, the first one first.</summary>
    public IEnumerable<int> Ports => _shards.Select(s => s.Socket.Port);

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
            Directory.Ports[i] = _shards[i].Socket.Start(bind, port == 0 ? 0 : port + i, TurnTimed);
        }
    }

    /// <summary>Closes every connection and socket.</summary>
    public void Stop()
    {
        // Every shard tells its devices at once, then each closes.
        foreach (var shard in _shards)
        {
            shard.Socket.RequestStop();
        }

        foreach (var shard in _shards)
        {
            shard.Socket.Stop();
        }
    }

    /// <inheritdoc />
    public void Dispose() => Stop();

    /// <summary>
    /// One socket's room service, behind the transport's socket and its thread: the door's decision and the
    /// connections it opens, closes and hears, all on that thread.
    /// </summary>
    private sealed class UdpShard : IUdpShardHandler
    {
        private readonly string? _key;

        public UdpShard(RoomService service, UdpDoor door, string? key)
        {
            Service = service;
            _key = key;
            Socket = new UdpShardSocket(door, this);
        }

        public RoomService Service { get; }

        public UdpShardSocket Socket { get; }

        public UdpAdmission Admit(IPEndPoint from, bool knowsKey, bool proven) =>
            Service.Admit(from.Address.ToString(), knowsKey ? _key : "", from.ToString(), proven) switch
            {
                Admission.Accepted => UdpAdmission.Accepted,
                Admission.Challenge => UdpAdmission.Challenge,
                Admission.WrongKey => UdpAdmission.WrongKey,
                Admission.ServerFull => UdpAdmission.ServerFull,
                _ => UdpAdmission.Ignored,
            };

        public object Open(IUdpPeerLink link) => Service.Open(new PeerLink(link));

        public void Receive(object connection, ReadOnlySpan<byte> message, NetDelivery? delivery) =>
            Service.Receive((ServiceConnection)connection, message, delivery);

        public void Close(object connection) => Service.Close((ServiceConnection)connection);

        public void Expel(object connection, string reason) => Service.Expel((ServiceConnection)connection, reason);

        public void Tick() => Service.Tick();

        public int Stopping() => Service.Stopping();
    }

    private sealed class PeerLink(IUdpPeerLink link) : IPeerLink
    {
        public string Description => link.Description;

        public string Address => link.Address;

        public void Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence = 0) => link.Send(message, delivery, sequence);

        public void Disconnect() => link.Disconnect();
    }
}
