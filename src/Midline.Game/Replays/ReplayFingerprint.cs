using Midline.Engine.Core;
using Midline.Engine.Physics;
using Midline.Game.Frontend;
using Midline.Game.Match;
using Midline.Game.Players;

namespace Midline.Game.Replays;

/// <summary>
/// A 32-bit digest of play after a frame: the scene, the exact pose and shown state of every character and body,
/// the stage clock's text and both scores (online, the room's). Cheap enough for every frame of a match in the window (FNV-1a over the
/// values' bits; a check of sameness, not a secret).
/// </summary>
public static class ReplayFingerprint
{
    private const uint Offset = 2166136261;
    private const uint Prime = 16777619;

    /// <summary>The digest of the host's scene as it stands.</summary>
    public static uint Of(GameHost host)
    {
        var h = Offset;
        if (host.Scene is not { } scene)
        {
            return h;
        }
        h = Add(h, scene.Name);
        foreach (var o in scene.AllObjects)
        {
            if (o.GetComponent<CharacterBody>() == null && o.GetComponent<RigidBody>() == null)
            {
                continue;
            }
            h = Add(h, o.Name);
            var p = o.Position;
            h = Add(h, BitConverter.SingleToUInt32Bits(p.X));
            h = Add(h, BitConverter.SingleToUInt32Bits(p.Y));
            h = Add(h, BitConverter.SingleToUInt32Bits(p.Z));
            h = Add(h, BitConverter.SingleToUInt32Bits(o.Rotation));
            h = Add(h, o.ActiveInHierarchy ? 1u : 0u);
        }
        h = Add(h, scene.FindWithTag(Tags.GameManager)?.GetComponent<StageController>()?.stageTimeText?.text ?? "");
        h = Add(h, host.Prefs.GetString(ProfileKeys.BotLeftScorePrefKey, "0"));
        h = Add(h, host.Prefs.GetString(ProfileKeys.BotRightScorePrefKey, "0"));
        if (host.Net.InRoom)
        {
            // Online the scores are the room's.
            h = Add(h, host.Net.GetRoomProperty(Online.RoomKeys.LeftScore) ?? "");
            h = Add(h, host.Net.GetRoomProperty(Online.RoomKeys.RightScore) ?? "");
        }
        return h;
    }

    private static uint Add(uint h, uint v)
    {
        for (var i = 0; i < 4; i++)
        {
            h = (h ^ ((v >> (8 * i)) & 0xff)) * Prime;
        }
        return h;
    }

    private static uint Add(uint h, string s)
    {
        foreach (var c in s)
        {
            h = (h ^ (c & 0xffu)) * Prime;
            h = (h ^ (uint)(c >> 8)) * Prime;
        }
        return (h ^ 0x0a) * Prime;
    }
}
