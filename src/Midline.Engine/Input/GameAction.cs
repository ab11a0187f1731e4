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
}
