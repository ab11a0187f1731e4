using Midline.Engine.Rendering;

namespace Midline.Game.Players;

/// <summary>Colours the characters use for their marks.</summary>
public static class CharacterColors
{
    /// <summary>The colour of one's own name tag.</summary>
    public static readonly Rgba OwnerName = new((byte)MathF.Round(0.11f * 255), (byte)MathF.Round(0.64f * 255), (byte)MathF.Round(0.66f * 255));

    /// <summary>The grey tint of a touched Defender and of a frozen Raider.</summary>
    public static readonly Rgba Touched = new(128, 128, 128);

    /// <summary>Alpha of a character that has turned translucent.</summary>
    public const float TranslucentAlpha = 0.2f;
}
