using Midline.Net.Sealing;
using Midline.Net.Udp;

namespace Midline.Net.Door;

/// <summary>What a shard keeps of one connection's handshake: its sealing, the request it answered and the reply its accept carries.</summary>
internal sealed class ShardSeal(SealSession session, byte[] request, byte[] reply)
{
    public SealSession Session { get; } = session;

    /// <summary>The server's half of the exchange, which every accept of this connection carries.</summary>
    public byte[] Reply { get; } = reply;

    /// <summary>True if <paramref name="datagram"/> is this connection's connect request again (its data ends the library's packet).</summary>
    public bool IsRequest(ReadOnlySpan<byte> datagram) =>
        datagram.Length > request.Length && (datagram[0] & LibraryPacket.KindMask) == LibraryPacket.ConnectRequest && datagram.EndsWith(request);
}
