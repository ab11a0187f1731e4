/*
 * Plays a device by hand in tests: it encodes messages, puts them straight on a transport
 * connection and records what comes back. Nothing arrives by itself; a test has to call Poll,
 * which runs the transport callbacks, and those fill Received, Connected and Disconnected.
 */
using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Tests.Net;

/// <summary>A device that sends whatever bytes a test likes, bypassing every check the session makes.</summary>
internal sealed class RawDevice : INetConnectionHandler, IDisposable
{
    private readonly INetConnector _connector;
    private INetConnection _connection;
    private HelloMessage? _hello;

    public RawDevice(INetConnector connector)
    {
        _connector = connector;
        _connection = connector.Connect();
    }

    public bool Connected { get; private set; }

    public NetDisconnectReason? Disconnected { get; private set; }

    public List<NetMessage> Received { get; } = [];

    /// <summary>
    /// Taken from the newest join answer, and 0 until one has been received.
    /// </summary>
    public int PlayerNumber => Received.OfType<JoinedRoomMessage>().LastOrDefault()?.LocalPlayerNumber ?? 0;

    public void Send(NetMessage message, NetDelivery delivery = NetDelivery.ReliableOrdered) =>
        Send(NetMessageCodec.Encode(message), delivery);

    public void Send(byte[] bytes, NetDelivery delivery = NetDelivery.ReliableOrdered) => _connection.Send(bytes, delivery);

    /// <summary>Greets the service; a device sent to another port greets there again, with its ticket.</summary>
    public void Greet(HelloMessage hello)
    {
        _hello = hello;
        Send(hello);
    }

    public void Poll()
    {
        _connection.Poll(this);
        // A move is acted on only while it is the last message received. Taking it out of the list
        // keeps the next Poll from moving again, and Connected falls back to false so that the
        // greeting waits for the new connection.
        if (Received.LastOrDefault() is MoveToPortMessage move && _hello is not null)
        {
            Received.Remove(move);
            _connection.Dispose();
            _connection = _connector.Connect(move.Port);
            _hello = _hello with { Ticket = move.Ticket };
            Connected = false;
        }

        if (!Connected || _hello is not { Ticket.Length: > 0 } hello)
        {
            return;
        }

        // The ticket is cleared after this greeting; left in place, it would repeat the greeting
        // at each Poll.
        Send(hello);
        _hello = hello with { Ticket = "" };
    }

    public void Dispose() => _connection.Dispose();

    public void OnTransportConnected() => Connected = true;

    public void OnTransportMessage(ReadOnlySpan<byte> message) => Received.Add(NetMessageCodec.Read(message));

    public void OnTransportDisconnected(NetDisconnectReason reason) => Disconnected = reason;
}
