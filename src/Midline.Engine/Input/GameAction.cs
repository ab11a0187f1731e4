namespace Midline.Engine.Input;

/// <summary>What a player can do in a stage, whatever device it comes from.</summary>
public enum GameAction
{
    /// <summary>Turn left, held.</summary>
    TurnLeft,

    /// <summary>Turn right, held.</summary>
    TurnRight,

    /// <summary>Push forward: one move pulse per press.</summary>
    Move,

    /// <summary>The Defender's grab.</summary>
    Grab,

    /// <summary>Disappear (the Raider after a catch, the Defender).</summary>
    Hide,

    /// <summary>Pause the stage, or ask to leave an online one.</summary>
    Pause,

    /// <summary>The first quick message, "Nice!"; the six follow in their order.</summary>
    QuickNice,

    /// <summary>The quick message "Help!".</summary>
    QuickHelp,

    /// <summary>The quick message "Go!".</summary>
    QuickGo,

    /// <summary>The quick message "Wait!".</summary>
    QuickWait,

    /// <summary>The quick message "Sorry!".</summary>
    QuickSorry,

    /// <summary>The quick message "Well played!".</summary>
    QuickWellPlayed,
}
