namespace Midline.Game.Bots;

/// <summary>One stage of a simulated match: how it ended and the points each team took in it.</summary>
public sealed record SimulatedStage(int Number, StageOutcome Outcome, int Right, int Left, double Seconds);
