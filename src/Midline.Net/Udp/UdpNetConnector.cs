using LiteNetLib;
using LiteNetLib.Utils;
using Midline.Net.Transport;

namespace Midline.Net.Udp;

/// <summary>Connects a device to a room service over UDP (LiteNetLib), presenting the service's key.</summary>
public sealed class UdpNetConnector(string host, int port, string? key = null) : INetConnector
{
    /// <inheritdoc />
    public INetConnection Connect() => new UdpNetConnection(host, port, key);

    /// <inheritdoc />
    public INetConnection Connect(int otherPort) => new UdpNetConnection(host, otherPort, key);
}

/// <summary>
/// One UDP connection. The library's threads only queue what arrives; <see cref="Poll"/> hands it over on
/// the caller's thread. Every send is followed by <c>TriggerUpdate</c>, so it does not wait for the library's tick.
/// </summary>
internal sealed class UdpNetConnection : INetConnection
{
    private readonly NetManager _manager;
    private readonly NetPeer? _peer;
    private INetConnectionHandler? _handler;
    private bool _closed;

    public UdpNetConnection(string host, int port, string? key)
    {
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += _ => _handler?.OnTransportConnected();
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            _handler?.OnTransportMessage(reader.RawData.AsSpan(reader.Position, reader.AvailableBytes));
            reader.Recycle();
        };
        listener.PeerDisconnectedEvent += (_, info) => _handler?.OnTransportDisconnected(Reason(info.Reason));
        _manager = new NetManager(listener)
        {
            AutoRecycle = false,
            IPv6Enabled = false,
            ChannelsCount = UdpChannels.Count,
            MaxFragmentsCount = UdpChannels.MaxFragments,
            DisconnectTimeout = UdpChannels.DisconnectTimeoutMs,
            PingInterval = UdpChannels.PingIntervalMs,
        };
        _manager.Start();
        var writer = new NetDataWriter();
        writer.Put(key ?? "");
        _peer = _manager.Connect(host, port, writer);
    }

    public void Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence = 0)
    {
        if (_closed || _peer is null || _peer.ConnectionState != ConnectionState.Connected)
        {
            return;
        }

        var (channel, method) = UdpChannels.For(delivery, sequence);
        _peer.Send(message, channel, method);
        _manager.TriggerUpdate();
    }

    public void Flush() => _manager.TriggerUpdate();

    public void Poll(INetConnectionHandler handler)
    {
        if (_closed)
        {
            return;
        }

        _handler = handler;
        try
        {
            _manager.PollEvents();
        }
        finally
        {
            _handler = null;
        }
    }

    public void Disconnect()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        _manager.Stop(true);
    }

    public void Dispose() => Disconnect();

    private static NetDisconnectReason Reason(DisconnectReason reason) => reason switch
    {
        DisconnectReason.ConnectionRejected => NetDisconnectReason.Refused,
        DisconnectReason.InvalidProtocol => NetDisconnectReason.ProtocolMismatch,
        DisconnectReason.Timeout => NetDisconnectReason.Timeout,
        DisconnectReason.RemoteConnectionClose or DisconnectReason.DisconnectPeerCalled => NetDisconnectReason.ServerDisconnect,
        _ => NetDisconnectReason.ConnectionFailed,
    };
}
