using System.Reflection;
using LiteNetLib;

namespace Midline.Server.Transport;

/// <summary>
/// Sends what is queued for one peer, as the library's own turn does for every peer. The library has no public call
/// for one peer, so this binds its per-peer update (of the pinned version) once; where that is missing the shard
/// falls back to turning every peer.
/// </summary>
internal static class PeerFlush
{
    /// <summary>The per-peer update, called with no time passed; null where the library has none of that shape.</summary>
    public static Action<LiteNetPeer, float>? Bind()
    {
        var update = typeof(LiteNetPeer).GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(float)]);
        return update is { ReturnType: var type } && type == typeof(void)
            ? (Action<LiteNetPeer, float>)Delegate.CreateDelegate(typeof(Action<LiteNetPeer, float>), update)
            : null;
    }
}
