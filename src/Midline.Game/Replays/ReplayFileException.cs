namespace Midline.Game.Replays;

/// <summary>A replay file that cannot be played: not a replay, another version's, or damaged. The message is one line for the player.</summary>
public sealed class ReplayFileException(string message) : Exception(message);
