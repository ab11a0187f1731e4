using System.Net;
using LiteNetLib;
using Midline.Engine.Net.Transport;
using Midline.Server.Service;

namespace Midline.Server.Transport;

/// <summary>
/// Serves a room service over UDP (LiteNetLib). The library's threads deliver events as they arrive;
/// one lock keeps the service single-threaded, and each handled message is followed by <c>TriggerUpdate</c>
/// so that replies leave at once.
/// </summary>
public sealed class UdpRoomServer : IDisposable
{
    private readonly RoomService _service;
    private readonly NetManager _manager;
    private readonly Lock _gate = new();
    private readonly Timer _ticker;

    /// <summary>Wraps a service; <see cref="Start"/> opens the socket.</summary>
    public UdpRoomServer(RoomService service)
    {
        _service = service;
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
        _ticker = new Timer(_ => Tick());
    }

    /// <summary>The port listened on, once started.</summary>
    public int Port => _manager.LocalPort;

    /// <summary>Opens the socket on <paramref name="bind"/>:<paramref name="port"/> (0 picks a free port).</summary>
    public void Start(IPAddress bind, int port)
    {
        if (!_manager.Start(bind, IPAddress.IPv6Any, port))
        {
            throw new InvalidOperationException($"cannot listen on {bind}:{port}");
        }

        _ticker.Change(UdpChannels.TickPeriod, UdpChannels.TickPeriod);
    }

    /// <summary>Closes every connection and the socket.</summary>
    public void Stop()
    {
        _ticker.Change(Timeout.Infinite, Timeout.Infinite);
        _manager.Stop(true);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Stop();
        _ticker.Dispose();
    }

    private void Tick()
    {
        lock (_gate)
        {
            _service.Tick();
        }

        _manager.TriggerUpdate();
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var offered = request.Data.TryGetString(out var key) ? key : "";
        Admission admission;
        lock (_gate)
        {
            admission = _service.Admit(request.RemoteEndPoint.Address.ToString(), offered, request.RemoteEndPoint.ToString());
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
            peer.Tag = _service.Open(new PeerLink(peer));
        }
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        lock (_gate)
        {
            if (peer.Tag is ServiceConnection connection)
            {
                _service.Receive(connection, reader.RawData.AsSpan(reader.Position, reader.AvailableBytes), UdpChannels.Delivery(channel, method));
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
                _service.Close(connection);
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
