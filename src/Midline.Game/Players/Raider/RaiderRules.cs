namespace Midline.Game.Players;

/// <summary>Where the Raider's behaviour differs by mode, as data; one instance per mode.</summary>
public sealed record RaiderRules
{
    /// <summary>The bot match's Raider.</summary>
    public static readonly RaiderRules Bot = new()
    {
        StartHealth = 1,
        StunSeconds = 3f,
        SteersWhileFrozen = false,
        CountsTouchWhileFrozen = false,
        SetStunThrustDrop = 0f,
        PureStunThrustDrop = 0f,
        CatchWhileFrozenEndsStage = true,
        ShakesOnJoin = true,
        StunTimersOverlap = false,
        EveryFirstCatchTakesHealth = false,
        RepeatCatchTakesHealth = true,
    };

    /// <summary>The online Raider.</summary>
    public static readonly RaiderRules Online = Bot with { SetStunThrustDrop = 50f, HeldMass = 0.3f };

    /// <summary>The tutorial's Raider: two lives, long stuns, nothing ends.</summary>
    public static readonly RaiderRules Tutorial = new()
    {
        StartHealth = 2,
        StunSeconds = 6f,
        SteersWhileFrozen = true,
        CountsTouchWhileFrozen = true,
        SetStunThrustDrop = 50f,
        PureStunThrustDrop = 10f,
        CatchWhileFrozenEndsStage = false,
        ShakesOnJoin = false,
        StunTimersOverlap = true,
        EveryFirstCatchTakesHealth = true,
        RepeatCatchTakesHealth = false,
    };

    /// <summary>Health at the stage start.</summary>
    public int StartHealth { get; init; }

    /// <summary>How long a catch freezes the Raider.</summary>
    public float StunSeconds { get; init; }

    /// <summary>Whether the player still steers a frozen Raider.</summary>
    public bool SteersWhileFrozen { get; init; }

    /// <summary>Whether a frozen Raider's touches count.</summary>
    public bool CountsTouchWhileFrozen { get; init; }

    /// <summary>Thrust taken by a first catch while above the drop (0: unchanged).</summary>
    public float SetStunThrustDrop { get; init; }

    /// <summary>Thrust taken by a repeated catch, with no lower limit (0: unchanged).</summary>
    public float PureStunThrustDrop { get; init; }

    /// <summary>Whether a catch that takes the last health wins the stage for the Defenders.</summary>
    public bool CatchWhileFrozenEndsStage { get; init; }

    /// <summary>Whether being tied to a Defender shakes the camera.</summary>
    public bool ShakesOnJoin { get; init; }

    /// <summary>Whether a new catch starts another stun timer beside the running one instead of restarting it.</summary>
    public bool StunTimersOverlap { get; init; }

    /// <summary>Whether every first catch takes one health, frozen or not.</summary>
    public bool EveryFirstCatchTakesHealth { get; init; }

    /// <summary>Whether a repeated catch of a frozen Raider takes one health.</summary>
    public bool RepeatCatchTakesHealth { get; init; }

    /// <summary>Mass of the Raider's body while a Defender holds it, on the holding device (0: unchanged).</summary>
    public float HeldMass { get; init; }
}
