using LiteNetLib;
using Midline.Net.Transport;

namespace Midline.Net.Udp;

/// <summary>
/// Connects a device to a room service over UDP (LiteNetLib), presenting the service's key; from
/// <paramref name="localAddress"/> if given (a machine with several addresses, or tests that play many hosts).
/// </summary>
public sealed class UdpNetConnector(string host, int port, string? key = null, System.Net.IPAddress? localAddress = null) : INetConnector
{
    /// <inheritdoc />
    public INetConnection Connect() => new UdpNetConnection(host, port, key, localAddress);

    /// <inheritdoc />
    public INetConnection Connect(int otherPort) => new UdpNetConnection(host, otherPort, key, localAddress);

    /// <inheritdoc />
    public INetConnection Connect(string otherHost, int otherPort) => new UdpNetConnection(otherHost, otherPort, key, localAddress);
}

/// <summary>
/// One UDP connection. The library's threads only queue what arrives; <see cref="Poll"/> hands it over on
/// the caller's thread. Every send is followed by <c>TriggerUpdate</c>, so it does not wait for the library's tick.
/// A challenge from the server's door is answered here, by asking again with its proof: the session never sees it.
/// </summary>
internal sealed class UdpNetConnection : INetConnection
{
    /// <summary>Challenges answered on one connection before it gives up: a server that keeps challenging is not one to talk to.</summary>
    private const int MostChallenges = 3;

    private readonly NetManager _manager;
    private readonly string _host;
    private readonly int _port;
    private readonly string? _key;
    private NetPeer? _peer;
    private INetConnectionHandler? _handler;
    private bool _closed;
    private int _challenges;

    public UdpNetConnection(string host, int port, string? key, System.Net.IPAddress? localAddress)
    {
        _host = host;
        _port = port;
        _key = key;
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += _ => _handler?.OnTransportConnected();
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            _handler?.OnTransportMessage(reader.RawData.AsSpan(reader.Position, reader.AvailableBytes));
            reader.Recycle();
        };
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            if (UdpHandshake.TryReadChallenge(info, out var proof) && _challenges++ < MostChallenges && !_closed)
            {
                _peer = _manager!.Connect(_host, _port, UdpHandshake.ConnectData(_key, proof));
                return;
            }

            _handler?.OnTransportDisconnected(UdpHandshake.IsWrongKey(info) ? NetDisconnectReason.WrongKey
                : UdpHandshake.IsFull(info) ? NetDisconnectReason.ServerFull : Reason(info.Reason));
        };
        _manager = new NetManager(listener)
        {
            AutoRecycle = false,
            // A server given by its IPv6 address is reached over IPv6; otherwise the device stays on IPv4.
            IPv6Enabled = System.Net.IPAddress.TryParse(host, out var literal) && literal.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6,
            ChannelsCount = UdpChannels.Count,
            MaxFragmentsCount = UdpChannels.MaxFragments,
            DisconnectTimeout = UdpChannels.DisconnectTimeoutMs,
            PingInterval = UdpChannels.PingIntervalMs,
        };
        _manager.Start(localAddress ?? System.Net.IPAddress.Any, System.Net.IPAddress.IPv6Any, 0);
        _peer = _manager.Connect(host, port, UdpHandshake.ConnectData(key, []));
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
