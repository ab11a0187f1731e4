namespace Midline.Game.Frontend;

/// <summary>Every key the game keeps in the profile, with the value a missing key reads as.</summary>
public static class ProfileKeys
{
    /// <summary>The player's display name; only its presence decides the start-up path.</summary>
    public const string PlayerName = "PlayerName";

    /// <summary>The chosen animal: "lion", "panda", "rhino" or "elephant".</summary>
    public const string SelectedAnimalCharacter = "selectedAnimalCharacter";

    /// <summary>"true" once the interactive tutorial was completed; only its presence matters.</summary>
    public const string IsTutorialDone = "isTutorialDone";

    /// <summary>PlayerNumber of the second player of the current online match.</summary>
    public const string Player1 = "player1";

    /// <summary>PlayerNumber of the third player.</summary>
    public const string Player2 = "player2";

    /// <summary>PlayerNumber of the fourth player.</summary>
    public const string Player3 = "player3";

    /// <summary>Nick name of the first player of the current online match.</summary>
    public const string FirstPlayer = "firstPlayer";

    /// <summary>Nick name of the second player.</summary>
    public const string SecondPlayer = "secondPlayer";

    /// <summary>Nick name of the third player.</summary>
    public const string ThirdPlayer = "thirdPlayer";

    /// <summary>Nick name of the fourth player.</summary>
    public const string FourthPlayer = "fourthPlayer";

    /// <summary>The coin balance; may be negative.</summary>
    public const string EnergyLevel = "EnergyLevel";

    /// <summary>The highest balance ever reached.</summary>
    public const string RecordEnergyLevel = "RecordEnergyLevel";

    /// <summary>Local date of the record, in the long date format.</summary>
    public const string RecordEnergyTime = "RecordEnergyTime";

    /// <summary>Start of the current daily coin period, milliseconds since 1970 UTC as decimal text.</summary>
    public const string LastEnergyTime = "LastEnergyTime";

    /// <summary>Online matches started.</summary>
    public const string GameCount = "GameCount";

    /// <summary>Online matches won.</summary>
    public const string VictoryCount = "VictoryCount";

    /// <summary>Bot difficulty, 1 to 3.</summary>
    public const string BotLevel = "BotLevel";

    /// <summary>Left team's score in the current or last bot match, as decimal text.</summary>
    public const string BotLeftScorePrefKey = "BotLeftScorePrefKey";

    /// <summary>Right team's score in the current or last bot match, as decimal text.</summary>
    public const string BotRightScorePrefKey = "BotRightScorePrefKey";

    /// <summary>Whether the frame-rate readout is shown: 1 shown, 0 (the default) hidden.</summary>
    public const string ShowFps = "ShowFps";

    /// <summary>Settings: the master volume, 0 to 100 (default 100).</summary>
    public const string MasterVolume = "MasterVolume";

    /// <summary>Settings: the volume of the game's sound effects, 0 to 100 (default 100), under the master volume.</summary>
    public const string EffectsVolume = "EffectsVolume";

    /// <summary>Settings: 1 while every sound is muted.</summary>
    public const string Muted = "Muted";

    /// <summary>Settings: 1 for a full-screen window, 0 (the default) for a window.</summary>
    public const string Fullscreen = "Fullscreen";

    /// <summary>Settings: 1 (the default) lets the camera shake when the Raider is caught, 0 keeps it still.</summary>
    public const string CameraShake = "CameraShake";

    /// <summary>Settings: 1 for gentler camera moves (a shallower, shorter zoom and a softer shake).</summary>
    public const string ReducedMotion = "ReducedMotion";

    /// <summary>Settings: 1 hides the other players' quick messages; one's own still show.</summary>
    public const string HideQuickMessages = "HideQuickMessages";

    /// <summary>Settings: the whole keyboard's keys per action ("Move=Space;TurnLeft=Left+A;..."); absent, the defaults.</summary>
    public const string KeyboardBindings = "KeyboardBindings";

    /// <summary>Settings: the gamepads' buttons per action, as the keyboard's.</summary>
    public const string GamepadBindings = "GamepadBindings";

    /// <summary>Settings: the keys of the keyboard's left half, for two people on one keyboard.</summary>
    public const string LeftKeysBindings = "LeftKeysBindings";

    /// <summary>Settings: the keys of the keyboard's right half.</summary>
    public const string RightKeysBindings = "RightKeysBindings";

    /// <summary>The secret that takes this device's seat in its online match back after a drop or a crash; empty once the match is over.</summary>
    public const string RejoinSecret = "RejoinSecret";

    /// <summary>Until when the room keeps the seat of <see cref="RejoinSecret"/>: decimal milliseconds since 1970-01-01 UTC.</summary>
    public const string RejoinUntil = "RejoinUntil";

    /// <summary>Coins taken at a line-up whose match has not begun yet (100), or 0: they are given back if it never does.</summary>
    public const string MatchStake = "MatchStake";

    /// <summary>
    /// When the room begins the match the stake was taken for (its first stage), as the line-up counted it:
    /// decimal milliseconds since 1970-01-01 UTC. A stake still held after it is spent.
    /// </summary>
    public const string MatchBeginsAt = "MatchBeginsAt";

    /// <summary>The rejoin secret of the match whose result was last paid, so that a device back on the results is not paid twice.</summary>
    public const string ResultPaidFor = "ResultPaidFor";

    /// <summary>
    /// Every setting the settings screen changes, with its default: what a missing key reads as and what "reset to
    /// defaults" writes back. The binding tables' defaults are their own (<see cref="ControlSettings.Defaults"/>).
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int> SettingDefaults = new Dictionary<string, int>
    {
        [MasterVolume] = 100,
        [EffectsVolume] = 100,
        [Muted] = 0,
        [Fullscreen] = 0,
        [ShowFps] = 0,
        [CameraShake] = 1,
        [ReducedMotion] = 0,
        [HideQuickMessages] = 0,
    };

    /// <summary>
    /// What a missing key reads as, where that is not the empty string or 0: the settings' defaults and a few more.
    /// The animal's "lion" is the readers' default (the bot skin sequence uses its own); the coin keys' defaults are
    /// written by the coin screen, so they read 0 / absent until then.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, object> Defaults = new Dictionary<string, object>(
        SettingDefaults.Select(d => KeyValuePair.Create(d.Key, (object)d.Value)))
    {
        [SelectedAnimalCharacter] = "lion",
        [BotLevel] = 1,
        [BotLeftScorePrefKey] = "0",
        [BotRightScorePrefKey] = "0",
    };

    /// <summary>Every key of the profile, in table order.</summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        PlayerName, SelectedAnimalCharacter, IsTutorialDone, Player1, Player2, Player3,
        FirstPlayer, SecondPlayer, ThirdPlayer, FourthPlayer, EnergyLevel, RecordEnergyLevel,
        RecordEnergyTime, LastEnergyTime, GameCount, VictoryCount, BotLevel, BotLeftScorePrefKey, BotRightScorePrefKey,
        ShowFps, MasterVolume, EffectsVolume, Muted, Fullscreen, CameraShake, ReducedMotion, HideQuickMessages,
        KeyboardBindings, GamepadBindings, LeftKeysBindings, RightKeysBindings,
        RejoinSecret, RejoinUntil, MatchStake, MatchBeginsAt, ResultPaidFor,
    };

    /// <summary>Counts one more victory in the profile (the first makes the key).</summary>
    public static void CountVictory(Midline.Engine.Profile.PrefsStore prefs) =>
        prefs.SetInt(VictoryCount, prefs.HasKey(VictoryCount) ? prefs.GetInt(VictoryCount) + 1 : 1);

    /// <summary>The three slot keys in seat order (second, third, fourth player).</summary>
    public static readonly IReadOnlyList<string> SlotKeys = new[] { Player1, Player2, Player3 };

    /// <summary>The nick name keys of the four seats, first to fourth.</summary>
    public static readonly IReadOnlyList<string> PlayerNameKeys = new[] { FirstPlayer, SecondPlayer, ThirdPlayer, FourthPlayer };
}
