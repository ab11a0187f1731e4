using Midline.Net.Protocol;

namespace Midline.Game.Frontend;

/// <summary>The rules a player's name follows, wherever it is entered: trimmed, at most 20 characters, never empty.</summary>
public static class PlayerNames
{
    /// <summary>The most characters a name may have: as many as the room service shows of a nick name.</summary>
    public const int MaxLength = NetLimits.MaxNickNameLength;

    /// <summary>The name as it is kept: trimmed and cut to 20 characters; empty when nothing but spaces was typed.</summary>
    public static string Clean(string? typed)
    {
        var name = (typed ?? "").Trim();
        return name.Length > MaxLength ? name[..MaxLength].TrimEnd() : name;
    }
}
