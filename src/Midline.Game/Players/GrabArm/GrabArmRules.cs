namespace Midline.Game.Players;

/// <summary>Where the grab arm differs by mode, as data; one instance per mode.</summary>
public sealed record GrabArmRules
{
    /// <summary>The online arm.</summary>
    public static readonly GrabArmRules Online = new()
    {
        HoldSeconds = 3f,
        IgnoresTriggers = false,
    };

    /// <summary>The bot match's arm: a computer player's reach is a trigger, and no catch.</summary>
    public static readonly GrabArmRules Bot = Online with { IgnoresTriggers = true };

    /// <summary>The lesson's arm holds twice as long, so the player sees the hold.</summary>
    public static readonly GrabArmRules Tutorial = Online with { HoldSeconds = 6f };

    /// <summary>How long the arm holds a caught Raider.</summary>
    public float HoldSeconds { get; init; }

    /// <summary>Whether a trigger of the Raider's (a reach) is no catch.</summary>
    public bool IgnoresTriggers { get; init; }
}
