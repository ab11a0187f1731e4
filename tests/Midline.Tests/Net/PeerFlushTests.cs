using Midline.Server.Transport;

namespace Midline.Tests.Net;

/// <summary>The shard sends for the peers of a turn only through the library's per-peer update, which it binds by name.</summary>
public sealed class PeerFlushTests
{
    [Fact]
    public void The_per_peer_send_binds_to_the_library_in_use()
    {
        // The shards send through it on every turn; a library upgrade that renames the update shows here first.
        Assert.NotNull(PeerFlush.Bind());
    }
}
