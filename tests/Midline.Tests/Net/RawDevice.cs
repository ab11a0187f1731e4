using Midline.Engine.Net.Protocol;
using Midline.Engine.Net.Transport;

namespace Midline.Tests.Net;

/// <summary>A device that sends whatever bytes a test likes, bypassing every check the session makes.</summary>
internal sealed class RawDevice : INetConnectionHandler, IDisposable
{
    private readonly INetConnection _connection;

    public RawDevice(INetConnector connector)
    {
        _connection = connector.Connect();
    }

    public bool Connected { get; private set; }

    public NetDisconnectReason? Disconnected { get; private set; }

    public List<NetMessage> Received { get; } = [];

    public int PlayerNumber => Received.OfType<JoinedRoomMessage>().LastOrDefault()?.LocalPlayerNumber ?? 0;

    public void Send(NetMessage message, NetDelivery delivery = NetDelivery.ReliableOrdered) =>
        Send(NetMessageCodec.Encode(message), delivery);

    public void Send(byte[] bytes, NetDelivery delivery = NetDelivery.ReliableOrdered) => _connection.Send(bytes, delivery);

    public void Poll() => _connection.Poll(this);

    public void Dispose() => _connection.Dispose();

    public void OnTransportConnected() => Connected = true;

    public void OnTransportMessage(ReadOnlySpan<byte> message) => Received.Add(NetMessageCodec.Read(message));

    public void OnTransportDisconnected(NetDisconnectReason reason) => Disconnected = reason;
}
