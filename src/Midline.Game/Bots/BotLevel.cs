using Midline.Engine.Profile;
using Midline.Game.Frontend;

namespace Midline.Game.Bots;

/// <summary>The bot difficulty the profile keeps, and the detection size it gives a computer player.</summary>
public static class BotLevel
{
    /// <summary>The level a new profile plays at.</summary>
    public const int Default = 1;

    /// <summary>Side of the detection area at level 2.</summary>
    public const float LevelTwoDetection = 20f;

    /// <summary>Side of the detection area at level 3 (and any other level above 1).</summary>
    public const float LevelThreeDetection = 40f;

    /// <summary>The stored level; a missing key reads as 1.</summary>
    public static int Read(PrefsStore prefs) => prefs.GetInt(ProfileKeys.BotLevel, Default);

    /// <summary>The hardest level.</summary>
    public const int Highest = 3;

    /// <summary>How the game names a level to the player: "Computer level 2 of 3".</summary>
    public static string Line(int level) => $"Computer level {Math.Clamp(level, Default, Highest)} of {Highest}";

    /// <summary>The enlarged detection side for a level other than 1.</summary>
    public static float DetectionFor(int level) => level == 2 ? LevelTwoDetection : LevelThreeDetection;
}
