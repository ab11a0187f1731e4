namespace Midline.Net.Transport;

/// <summary>Receives a connection's events during <see cref="INetConnection.Poll"/>.</summary>
public interface INetConnectionHandler
{
    /// <summary>The transport connection is up.</summary>
    void OnTransportConnected();

    /// <summary>One whole message arrived; the span is valid only during the call.</summary>
    void OnTransportMessage(ReadOnlySpan<byte> message);

    /// <summary>The connection is gone.</summary>
    void OnTransportDisconnected(NetDisconnectReason reason);
}
