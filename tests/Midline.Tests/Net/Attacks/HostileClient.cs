using System.Net;
using System.Net.Sockets;
using System.Reflection;
using LiteNetLib;
using Midline.Net.Udp;
using Midline.Net.Sealing;

namespace Midline.Tests.Net.Attacks;

/// <summary>
/// A LiteNetLib client of an attacker's own: it connects as any device does (sealed, answering the door's challenge
/// from its real address), then writes whatever datagrams it likes through the same socket, sealed under its own
/// connection's key.
/// </summary>
internal sealed class HostileClient : IDisposable
{
    private readonly Manager _manager;
    private readonly ClientSealLayer _seal;
    private readonly IPEndPoint _server;
    private NetPeer? _peer;

    public HostileClient(IPAddress local, int port, string key = "")
    {
        _server = new IPEndPoint(IPAddress.Loopback, port);
        var listener = new EventBasedNetListener();
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            if (UdpHandshake.TryReadChallenge(info, out var proof))
            {
                _peer = _manager!.Connect(_server, _seal!.Request(key, proof));
                return;
            }

            Disconnected = true;
        };
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            Received += reader.AvailableBytes;
            if (reader.AvailableBytes > 0 && reader.RawData[reader.Position] == (byte)Midline.Net.Protocol.MessageType.JoinedRoom)
            {
                Joined = true;
            }

            reader.Recycle();
        };
        _seal = new ClientSealLayer(_server, "", ServerTrust.Anyone);
        _manager = new Manager(listener, _seal) { IPv6Enabled = false, ChannelsCount = 16, AutoRecycle = false };
        _manager.StartInManualMode(local, IPAddress.IPv6Any, 0);
        _peer = _manager.Connect(_server, _seal.Request(key, []));
    }

    public bool Connected => _peer?.ConnectionState == ConnectionState.Connected;

    public bool Disconnected { get; private set; }

    /// <summary>Bytes of messages the client has taken in.</summary>
    public long Received { get; private set; }

    /// <summary>The service seated the client in a room.</summary>
    public bool Joined { get; private set; }

    /// <summary>Sends a protocol message as a device does, reliably on channel 0.</summary>
    public void Send(Midline.Net.Protocol.NetMessage message)
    {
        _peer?.Send(Midline.Net.Protocol.NetMessageCodec.Encode(message), 0, DeliveryMethod.ReliableOrdered);
        _manager.ManualUpdate(1);
    }

    /// <summary>The connection's number, which every datagram of the connection carries in its first byte.</summary>
    public byte ConnectionNumber =>
        (byte)typeof(LiteNetPeer).GetProperty("ConnectionNum", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(_peer)!;

    public void Pump()
    {
        _manager.PollEvents();
        _manager.ManualUpdate(1);
    }

    /// <summary>Writes one datagram to the server from the connection's own socket, sealed as the connection seals.</summary>
    public void SendRaw(byte[] datagram)
    {
        var buffer = new byte[datagram.Length + SealSession.Overhead];
        datagram.CopyTo(buffer, 0);
        _manager.Socket.SendTo(buffer.AsSpan(0, _seal.SealRaw(buffer, datagram.Length)), SocketFlags.None, _server);
    }

    public void Dispose() => _manager.Stop(false);

    private sealed class Manager(INetEventListener listener, LiteNetLib.Layers.PacketLayerBase layer) : NetManager(listener, layer)
    {
        public Socket Socket => _udpSocketv4;
    }
}
