namespace Midline.Game.Match;

/// <summary>The six quick messages a player can show over his character. No free text: the wire carries the number.</summary>
public static class QuickMessages
{
    /// <summary>The messages by their numbers, 0 to 5.</summary>
    public static readonly IReadOnlyList<string> Texts = ["Nice!", "Help!", "Go!", "Wait!", "Sorry!", "Well played!"];

    /// <summary>How long a message shows over its sender's character, seconds.</summary>
    public const float ShownSeconds = 2.5f;

    /// <summary>Messages a player may send a second, on average; the room service holds every player to it.</summary>
    public const double PerSecond = 2;

    /// <summary>Messages a player may send at once.</summary>
    public const double Burst = 3;
}
