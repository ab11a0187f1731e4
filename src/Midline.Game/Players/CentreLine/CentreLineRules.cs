namespace Midline.Game.Players;

/// <summary>Where the centre line judge differs by mode, as data; one instance per mode.</summary>
public sealed record CentreLineRules
{
    /// <summary>
    /// Online every device judges its own copy: a frozen Raider is neither crossing nor returning, the Raider's own
    /// device scores the return and the master ends the stage.
    /// </summary>
    public static readonly CentreLineRules Online = new()
    {
        FrozenRaiderCrosses = false,
        IgnoresTriggers = false,
        RoomDecides = true,
        AnyObjectEnters = false,
    };

    /// <summary>The bot match: a frozen Raider dragged home still banks its raid; a computer player's reach is no Raider.</summary>
    public static readonly CentreLineRules Bot = new()
    {
        FrozenRaiderCrosses = true,
        IgnoresTriggers = true,
        RoomDecides = false,
        AnyObjectEnters = false,
    };

    /// <summary>The lesson: any object entering the area sets the entry; returns open pop-ups instead of scoring.</summary>
    public static readonly CentreLineRules Tutorial = new()
    {
        FrozenRaiderCrosses = false,
        IgnoresTriggers = false,
        RoomDecides = false,
        AnyObjectEnters = true,
    };

    /// <summary>Whether a frozen Raider's exits count as crossings and returns.</summary>
    public bool FrozenRaiderCrosses { get; init; }

    /// <summary>Whether exits of trigger colliders are ignored.</summary>
    public bool IgnoresTriggers { get; init; }

    /// <summary>Whether only the Raider's device scores a return and only the room's master ends the stage.</summary>
    public bool RoomDecides { get; init; }

    /// <summary>Whether every object entering the area sets the entry position, not only the Raider.</summary>
    public bool AnyObjectEnters { get; init; }
}
