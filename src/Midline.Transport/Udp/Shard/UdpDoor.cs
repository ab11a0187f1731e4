using Midline.Net.Door;
using Midline.Net.Sealing;

namespace Midline.Net.Udp;

/// <summary>
/// What every shard of one server shares at its door: the server's identity and key, the proof that a device
/// receives at its address, and the cap on bytes held for fragmented messages not yet whole.
/// </summary>
public sealed class UdpDoor(ServerIdentity identity, string? key, Func<double> now)
{
    /// <summary>Most bytes all peers together may have held for fragmented messages not yet whole.</summary>
    public const long MostFragmentBytes = 16L << 20;

    /// <summary>The server's long-lived identity, which signs every connection's exchange.</summary>
    public ServerIdentity Identity { get; } = identity;

    /// <summary>The key devices must prove they know (none: any).</summary>
    public string? Key { get; } = string.IsNullOrEmpty(key) ? null : key;

    internal Func<double> Now { get; } = now;

    internal RoutingProof Proof { get; } = new(now);

    internal FragmentBudget Fragments { get; } = new(MostFragmentBytes);

    /// <summary>Bytes held for incomplete fragmented messages on every socket.</summary>
    public long FragmentBytesHeld => Fragments.Held;
}
