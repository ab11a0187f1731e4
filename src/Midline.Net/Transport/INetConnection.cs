namespace Midline.Net.Transport;

/// <summary>
/// One device's connection to the room service. Used from the game's main loop only: what arrives
/// is handed over by <see cref="Poll"/>, in the order received.
/// </summary>
public interface INetConnection : IDisposable
{
    /// <summary>
    /// Queues one message and lets it leave at once. Sequenced messages are sequenced per <paramref name="sequence"/>
    /// (an object's view id), so that one object's stream never discards another's.
    /// </summary>
    void Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence = 0);

    /// <summary>Pushes out anything still queued.</summary>
    void Flush();

    /// <summary>Hands every event that has arrived to the handler, in order.</summary>
    void Poll(INetConnectionHandler handler);

    /// <summary>Closes the connection; no disconnect event follows.</summary>
    void Disconnect();
}
