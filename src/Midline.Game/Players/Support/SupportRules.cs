namespace Midline.Game.Players;

/// <summary>Where the Support differs by mode, as data; one instance per mode.</summary>
public sealed record SupportRules
{
    /// <summary>The online Support: slow, with a milder shove, steering on through the break.</summary>
    public static readonly SupportRules Online = new()
    {
        Thrust = 30f,
        RotateSpeed = 6f,
        ExplosiveThrust = 300f,
        SteersInBreak = true,
    };

    /// <summary>The bot match's Support.</summary>
    public static readonly SupportRules Bot = new()
    {
        Thrust = 100f,
        RotateSpeed = 6f,
        ExplosiveThrust = 450f,
        SteersInBreak = false,
    };

    /// <summary>The lesson's Support: turns slowly and shoves hard, so the one shove of the lesson is seen.</summary>
    public static readonly SupportRules Tutorial = new()
    {
        Thrust = 100f,
        RotateSpeed = 3f,
        ExplosiveThrust = 1000f,
        SteersInBreak = false,
    };

    /// <summary>Force of one move pulse.</summary>
    public float Thrust { get; init; }

    /// <summary>Degrees turned per frame while a turn key is held.</summary>
    public float RotateSpeed { get; init; }

    /// <summary>Force of the shove given to a Defender.</summary>
    public float ExplosiveThrust { get; init; }

    /// <summary>Whether the player still steers the Support once the stage has ended.</summary>
    public bool SteersInBreak { get; init; }
}
