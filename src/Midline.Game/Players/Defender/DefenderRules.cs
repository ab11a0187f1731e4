namespace Midline.Game.Players;

/// <summary>Where the Defender differs by mode, as data; one instance per mode.</summary>
public sealed record DefenderRules
{
    /// <summary>The online Defender.</summary>
    public static readonly DefenderRules Online = new()
    {
        Thrust = 150f,
        RotateSpeed = 7f,
        GrabButtonHiddenSeconds = 4f,
    };

    /// <summary>The bot match's Defender: the same numbers as online.</summary>
    public static readonly DefenderRules Bot = Online;

    /// <summary>The lesson's Defender: the grab button comes back sooner.</summary>
    public static readonly DefenderRules Tutorial = Online with { GrabButtonHiddenSeconds = 3f };

    /// <summary>Force of one move pulse.</summary>
    public float Thrust { get; init; }

    /// <summary>Degrees turned per frame while a turn key is held.</summary>
    public float RotateSpeed { get; init; }

    /// <summary>How long the grab button stays hidden after a press.</summary>
    public float GrabButtonHiddenSeconds { get; init; }
}
