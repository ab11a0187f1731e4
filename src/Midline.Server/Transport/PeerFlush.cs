using System.Reflection;
using LiteNetLib;

namespace Midline.Server.Transport;

/// <summary>
/// Sends what is queued for one peer, as the library's own turn does for every peer. The library has no public call
/// for one peer, so this binds its per-peer update (of the pinned version) once; a version without it stops the server
/// at its start, and the tests, rather than making every shard turn all of its peers again.
/// </summary>
internal static class PeerFlush
{
    private static readonly Action<LiteNetPeer, float> Update = Bind();

    /// <summary>Sends <paramref name="peer"/>'s queued messages and acknowledgements; no time passes for its timers.</summary>
    public static void Send(LiteNetPeer peer) => Update(peer, 0);

    /// <summary>The library's per-peer update.</summary>
    public static Action<LiteNetPeer, float> Bind()
    {
        var update = typeof(LiteNetPeer).GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(float)]);
        return update is { ReturnType: var type } && type == typeof(void)
            ? (Action<LiteNetPeer, float>)Delegate.CreateDelegate(typeof(Action<LiteNetPeer, float>), update)
            : throw new InvalidOperationException("this LiteNetLib has no per-peer update of the shape the shards use");
    }
}
