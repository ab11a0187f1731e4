using Midline.Server.Transport;

namespace Midline.Tests.Net;

/// <summary>The shard sends for the peers of a turn only through the library's per-peer update, which it binds by name.</summary>
public sealed class PeerFlushTests
{
    [Fact]
    public void The_per_peer_send_binds_to_the_library_in_use()
    {
        // Without it every shard falls back to turning all of its peers after each handful of datagrams: the relay
        // still works, but a busy server spends a core on it. A library upgrade that renames the update shows here.
        Assert.NotNull(PeerFlush.Bind());
    }
}
