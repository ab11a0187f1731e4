using Midline.Net.Transport;

namespace Midline.Engine.Net;

/// <summary>
/// Sees everything that passes between a session and the room service, as it passes: what arrives (before it is
/// read), what leaves, and every reading of the session's clock. A recorder of the match uses it; the session
/// behaves the same with or without one.
/// </summary>
public interface INetSessionTap
{
    /// <summary>The transport connection came up.</summary>
    void Connected();

    /// <summary>One whole message arrived, exactly as the transport gave it; the span is valid only during the call.</summary>
    void Arrived(ReadOnlySpan<byte> message);

    /// <summary>The connection went.</summary>
    void Disconnected(NetDisconnectReason reason);

    /// <summary>One message leaves for the service.</summary>
    void Sent(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence);

    /// <summary>The session read its clock: the time since the session was made, in 100 ns ticks.</summary>
    void TimeRead(long ticks);
}
