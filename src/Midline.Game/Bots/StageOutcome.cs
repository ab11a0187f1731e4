namespace Midline.Game.Bots;

/// <summary>How a stage ended: the first of the three ways that came about.</summary>
public enum StageOutcome
{
    /// <summary>The Raider came home across the line and banked its points.</summary>
    Return,

    /// <summary>A Defender caught the Raider while it was still frozen from a catch.</summary>
    Hold,

    /// <summary>The 45 s ran out.</summary>
    Time,
}
