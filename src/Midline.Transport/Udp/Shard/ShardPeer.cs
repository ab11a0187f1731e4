using Midline.Net.Sealing;
using Midline.Net.Udp;

namespace Midline.Net.Door;

/// <summary>What a shard keeps of one connected peer beside the service's connection: what its packet filter counts, and what it sends this turn.</summary>
internal sealed class ShardPeer(ShardSeal seal, IUdpPeerLink link)
{
    /// <summary>The connection's sealing.</summary>
    public ShardSeal Seal { get; } = seal;

    /// <summary>The service's side of the link.</summary>
    public IUdpPeerLink Link { get; } = link;

    /// <summary>The service's side of the connection, once it is open.</summary>
    public object? Connection { get; set; }

    /// <summary>Bytes of reliable data sent since the peer last acknowledged any.</summary>
    public long Unacknowledged { get; set; }

    /// <summary>Fragmented messages the peer has begun, on the one channel where the protocol sends them.</summary>
    public FragmentLedger? Fragments { get; set; }

    /// <summary>Whether the peer is to send what is queued for it at the end of the shard's turn.</summary>
    public bool Touched { get; set; }

    /// <summary>Whether the library has something to send for the peer at the end of the turn (its queues or an acknowledgement).</summary>
    public bool LibraryPending { get; set; }

    /// <summary>The streams relayed to the peer this turn.</summary>
    public StreamBatch Streams { get; } = new();

    /// <summary>Why the peer is to be let go at the shard's next turn; null while it behaves.</summary>
    public string? Misbehaved { get; set; }
}
