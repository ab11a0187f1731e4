using System.Net;
using LiteNetLib;
using Midline.Net.Transport;
using Midline.Net.Door;
using Midline.Net.Sealing;

namespace Midline.Net.Udp;

/// <summary>
/// Connects a device to a room service over UDP (LiteNetLib), sealed: presenting the service's key (as a proof,
/// never in clear) and taking only a server identity <paramref name="trust"/> takes; from
/// <paramref name="localAddress"/> if given (a machine with several addresses, or tests that play many hosts).
/// </summary>
public sealed class UdpNetConnector(string host, int port, string? key = null, IPAddress? localAddress = null, ServerTrust? trust = null) : INetConnector
{
    private readonly ServerTrust _trust = trust ?? ServerTrust.Anyone;

    /// <summary>The fingerprint of the identity the last connection's server showed, once its handshake ended.</summary>
    public string? Identity { get; internal set; }

    /// <inheritdoc />
    public INetConnection Connect() => new UdpNetConnection(this, host, port, key, localAddress, _trust);

    /// <summary>
    /// Connects to another port of the same server: its identity must be the one this connector's last connection met.
    /// </summary>
    public INetConnection Connect(int otherPort) =>
        new UdpNetConnection(this, host, otherPort, key, localAddress, Identity is { } known ? _trust.Expecting(known) : _trust);

    /// <inheritdoc />
    public INetConnection Connect(string otherHost, int otherPort) => new UdpNetConnection(this, otherHost, otherPort, key, localAddress, _trust);
}

/// <summary>
/// One sealed UDP connection. The library's threads only queue what arrives; <see cref="Poll"/> hands it over on
/// the caller's thread. Every send is followed by <c>TriggerUpdate</c>, so it does not wait for the library's tick.
/// A challenge from the server's door is answered here, by asking again with its proof: the session never sees it.
/// The streams the server relays come as one message of its own a turn (<see cref="StreamBatch"/>).
/// </summary>
internal sealed class UdpNetConnection : INetConnection
{
    /// <summary>Challenges answered on one connection before it gives up: a server that keeps challenging is not one to talk to.</summary>
    private const int MostChallenges = 3;

    private readonly NetManager _manager;
    private readonly ClientSealLayer? _layer;
    private readonly UdpNetConnector _owner;
    private readonly string? _key;
    private readonly StreamBatch.Reader _streams = new();
    private readonly StreamBatch.MessageHandler _deliver;
    private NetPeer? _peer;
    private INetConnectionHandler? _handler;
    private bool _closed;
    private bool _told;
    private int _challenges;

    public UdpNetConnection(UdpNetConnector owner, string host, int port, string? key, IPAddress? localAddress, ServerTrust trust)
    {
        _owner = owner;
        _key = key;
        _deliver = message => _handler?.OnTransportMessage(message);
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += _ =>
        {
            _owner.Identity = _layer?.Identity;
            _handler?.OnTransportConnected();
        };
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            _handler?.OnTransportMessage(reader.RawData.AsSpan(reader.Position, reader.AvailableBytes));
            reader.Recycle();
        };
        listener.NetworkReceiveUnconnectedEvent += (_, reader, _) =>
        {
            // Only the server's sealed datagrams reach the library: this is its batch of relayed streams.
            if (_peer is { ConnectionState: ConnectionState.Connected })
            {
                _streams.Read(reader.RawData.AsSpan(reader.Position, reader.AvailableBytes), _deliver);
            }

            reader.Recycle();
        };
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            if (UdpHandshake.TryReadChallenge(info, out var proof) && _challenges++ < MostChallenges && !_closed && _layer is not null)
            {
                _peer = _manager!.Connect(_layer.Server, _layer.Request(_key, proof));
                return;
            }

            Tell(UdpHandshake.IsWrongKey(info) ? NetDisconnectReason.WrongKey
                : UdpHandshake.IsFull(info) ? NetDisconnectReason.ServerFull : Reason(info.Reason));
        };

        var server = Resolve(host, port);
        _layer = server is null ? null : new ClientSealLayer(server, $"{host}:{port}", trust);
        _manager = new NetManager(listener, _layer)
        {
            AutoRecycle = false,
            // A server given by its IPv6 address is reached over IPv6; otherwise the device stays on IPv4.
            IPv6Enabled = System.Net.IPAddress.TryParse(host, out var literal) && literal.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6,
            UnconnectedMessagesEnabled = true,
            ChannelsCount = UdpChannels.Count,
            MaxFragmentsCount = UdpChannels.MaxFragments,
            DisconnectTimeout = UdpChannels.DisconnectTimeoutMs,
            PingInterval = UdpChannels.PingIntervalMs,
        };
        _manager.Start(localAddress ?? IPAddress.Any, IPAddress.IPv6Any, 0);
        if (_layer is not null)
        {
            _peer = _manager.Connect(_layer.Server, _layer.Request(key, []));
        }
    }

    /// <summary>The layer that seals this connection (tests forge datagrams through it).</summary>
    internal ClientSealLayer? Layer => _layer;

    public void Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence = 0)
    {
        if (_closed || _peer is null || _peer.ConnectionState != ConnectionState.Connected)
        {
            return;
        }

        var (channel, method) = UdpChannels.For(delivery, sequence);
        if (method != DeliveryMethod.ReliableOrdered && message.Length > _peer.GetMaxSinglePacketSize(method))
        {
            // The library throws for an unfragmented message larger than one packet; such a message is lost, as an
            // unreliable one may be, rather than ending the caller's thread.
            return;
        }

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
            if (_layer is null)
            {
                Tell(NetDisconnectReason.ConnectionFailed);
            }
            else if (_layer.Refused is not null)
            {
                // The server shows another identity than the one this game knows it by: no connection is made.
                Tell(NetDisconnectReason.IdentityChanged);
                Disconnect();
            }
            else
            {
                _manager.PollEvents();
            }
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
        _layer?.Dispose();
    }

    public void Dispose() => Disconnect();

    private void Tell(NetDisconnectReason reason)
    {
        if (!_told)
        {
            _told = true;
            _handler?.OnTransportDisconnected(reason);
        }
    }

    private static IPEndPoint? Resolve(string host, int port)
    {
        if (IPAddress.TryParse(host, out var address))
        {
            return new IPEndPoint(address, port);
        }

        try
        {
            var found = Dns.GetHostAddresses(host, System.Net.Sockets.AddressFamily.InterNetwork);
            return found.Length == 0 ? null : new IPEndPoint(found[0], port);
        }
        catch (System.Net.Sockets.SocketException)
        {
            return null;
        }
    }

    private static NetDisconnectReason Reason(DisconnectReason reason) => reason switch
    {
        DisconnectReason.ConnectionRejected => NetDisconnectReason.Refused,
        DisconnectReason.InvalidProtocol => NetDisconnectReason.ProtocolMismatch,
        DisconnectReason.Timeout => NetDisconnectReason.Timeout,
        DisconnectReason.RemoteConnectionClose or DisconnectReason.DisconnectPeerCalled => NetDisconnectReason.ServerDisconnect,
        _ => NetDisconnectReason.ConnectionFailed,
    };
}
