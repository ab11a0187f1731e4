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

    /// <summary>The hardest level.</summary>
    public const int Highest = 3;

    /// <summary>
    /// The level as the computer plays it and the screens name it: the stored one, a missing key reading as 1 and a
    /// value outside 1 to 3 as the nearest of them.
    /// </summary>
    public static int Read(PrefsStore prefs) => Math.Clamp(prefs.GetInt(ProfileKeys.BotLevel, Default), Default, Highest);

    /// <summary>How the game names a level to the player: "Computer level 2 of 3".</summary>
    public static string Line(int level) => $"Computer level {level} of {Highest}";

    /// <summary>The enlarged detection side for a level other than 1.</summary>
    public static float DetectionFor(int level) => level == 2 ? LevelTwoDetection : LevelThreeDetection;
}
