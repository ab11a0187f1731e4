namespace Midline.Game.Match;

/// <summary>
/// Where the online and bot stage controllers differ, side by side. Beyond these numbers the online controller
/// (<see cref="GameManager"/>) differs in what it does: the timed and early ends run on the room's master only, the
/// end reaches every device as the call "setPanelVisibleRPC" (which freezes input there, also after an early end),
/// the next stage is loaded for the whole room, the master creates the characters and the latency shows. The bot
/// controller (<see cref="BotGameManger"/>) does all of it on the one device, shows the panel only after a timed
/// end, and its characters are part of the scene.
/// </summary>
public sealed record StageRules
{
    /// <summary>The online stage.</summary>
    public static readonly StageRules Online = new()
    {
        StageSeconds = 45f,
        FrozenAtStart = false,
        BreakSeconds = 6f,
        ZoomOutAfter = 40f,
        StageMessageSeconds = 1f,
        StageMessageFreezes = false,
        PanelDelay = 2f,
        PanelStays = 6f,
    };

    /// <summary>The bot match's stage.</summary>
    public static readonly StageRules Bot = new()
    {
        StageSeconds = 45f,
        FrozenAtStart = true,
        BreakSeconds = 2f,
        ZoomOutAfter = 43f,
        StageMessageSeconds = 5f,
        StageMessageFreezes = true,
        PanelDelay = 2f,
        PanelStays = 2f,
    };

    /// <summary>Length of the stage; the clock stops at 0.</summary>
    public float StageSeconds { get; init; }

    /// <summary>Whether the characters start frozen (the bot intro, until the stage message has gone).</summary>
    public bool FrozenAtStart { get; init; }

    /// <summary>Break between a stage's end and the loading of the next scene.</summary>
    public float BreakSeconds { get; init; }

    /// <summary>When the zoom-out timer returns the camera, from the stage start.</summary>
    public float ZoomOutAfter { get; init; }

    /// <summary>How long the stage message stays.</summary>
    public float StageMessageSeconds { get; init; }

    /// <summary>Whether the stage message freezes the characters while it shows.</summary>
    public bool StageMessageFreezes { get; init; }

    /// <summary>When the break shows the stage panel, after the end.</summary>
    public float PanelDelay { get; init; }

    /// <summary>How long the panel sequence waits before hiding the panel again; the next scene usually comes first.</summary>
    public float PanelStays { get; init; }
}
