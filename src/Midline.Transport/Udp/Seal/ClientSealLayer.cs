using System.Net;
using System.Security.Cryptography;
using LiteNetLib.Layers;
using static Midline.Net.Door.LibraryPacket;
using Midline.Net.Door;
using Midline.Net.Udp;

namespace Midline.Net.Sealing;

/// <summary>
/// A device's side of a sealed connection to one server, between its socket and the library. Until the handshake
/// ends it lets through only the door's answers (a refusal or challenge, an accept, "invalid protocol") from that
/// server; the accept must carry the server's signed half of the exchange and an identity the device takes. From then
/// on every datagram leaves sealed and only datagrams of the server that open under the connection's key come in.
/// </summary>
internal sealed class ClientSealLayer : PacketLayerBase, IDisposable
{
    private readonly ServerTrust _trust;
    private ECDiffieHellman _exchange = SealHandshake.NewExchangeKey();
    private string _serverName;
    private volatile SealSession? _session;
    private volatile byte[] _requestData = [];

    /// <summary>The layer of a connection to <paramref name="server"/>, named <paramref name="serverName"/> in the game's memory of servers.</summary>
    public ClientSealLayer(IPEndPoint server, string serverName, ServerTrust trust)
        : base(SealSession.Overhead)
    {
        Server = server;
        _serverName = serverName;
        _trust = trust;
        PublicKey = SealHandshake.PublicKey(_exchange);
    }

    /// <summary>Where the server is.</summary>
    public IPEndPoint Server { get; private set; }

    /// <summary>This connection's public half of the exchange.</summary>
    public byte[] PublicKey { get; private set; }

    /// <summary>
    /// Starts over with another server (a manager that moves on, as the bench's devices do): a new exchange, and
    /// nothing sealed until its handshake ends. Called on the manager's one thread.
    /// </summary>
    public void Begin(IPEndPoint server, string serverName)
    {
        _session?.Dispose();
        _session = null;
        _exchange.Dispose();
        _exchange = SealHandshake.NewExchangeKey();
        PublicKey = SealHandshake.PublicKey(_exchange);
        Server = server;
        _serverName = serverName;
        Identity = null;
        Refused = null;
    }

    /// <summary>The fingerprint of the server's identity once the handshake has ended.</summary>
    public string? Identity { get; private set; }

    /// <summary>The fingerprint of an identity the device did not take: the server's identity has changed.</summary>
    public string? Refused { get; private set; }

    /// <summary>Datagrams dropped on the way in.</summary>
    public long Dropped { get; private set; }

    /// <summary>True once the connection's datagrams are sealed.</summary>
    public bool Sealed => _session is not null;

    /// <summary>The data of the connect request to send now (with the door's proof once there is one).</summary>
    public byte[] Request(string? key, ReadOnlySpan<byte> proof) => _requestData = SealHandshake.ConnectData(PublicKey, key, proof);

    /// <summary>Seals a datagram made outside the library (a test's forged one): its sealed length.</summary>
    internal int SealRaw(byte[] buffer, int length) => _session?.Seal(buffer, 0, length) ?? length;

    /// <inheritdoc />
    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (!endPoint.Address.Equals(Server.Address) || endPoint.Port != Server.Port || length == 0)
        {
            Drop(ref length);
            return;
        }

        if (_session is { } session)
        {
            length = session.Open(data, 0, length);
            if (length < 0)
            {
                Drop(ref length);
            }

            return;
        }

        switch (data[0] & KindMask)
        {
            case Disconnect or InvalidProtocol:
                // The door's refusal, challenge or "another protocol": nothing sealed yet to lose.
                return;
            case ConnectAccept when Refused is null:
                var reply = SealHandshake.TryOpen(data.AsSpan(0, length), _requestData, _exchange, out var opened);
                if (reply == 0 || opened.Session is not { } sealing)
                {
                    Drop(ref length);
                    return;
                }

                var fingerprint = ServerIdentity.FingerprintOf(opened.Identity);
                if (!_trust.Accepts(_serverName, fingerprint))
                {
                    sealing.Dispose();
                    Refused = fingerprint;
                    Drop(ref length);
                    return;
                }

                Identity = fingerprint;
                _session = sealing;
                length -= reply;
                return;
            default:
                Drop(ref length);
                return;
        }
    }

    /// <inheritdoc />
    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        if (_session is { } session)
        {
            length = session.Seal(data, offset, length);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _exchange.Dispose();
        _session?.Dispose();
    }

    private void Drop(ref int length)
    {
        length = 0;
        Dropped++;
    }
}
