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

    /// <summary>The secret that takes this device's seat in its online match back after a drop or a crash; empty once the match is over.</summary>
    public const string RejoinSecret = "RejoinSecret";

    /// <summary>Until when the room keeps the seat of <see cref="RejoinSecret"/>: decimal milliseconds since 1970-01-01 UTC.</summary>
    public const string RejoinUntil = "RejoinUntil";

    /// <summary>Coins taken at a line-up whose match has not begun yet (100), or 0: they are given back if it never does.</summary>
    public const string MatchStake = "MatchStake";

    /// <summary>The rejoin secret of the match whose result was last paid, so that a device back on the results is not paid twice.</summary>
    public const string ResultPaidFor = "ResultPaidFor";

    /// <summary>
    /// What a missing key reads as, where that is not the empty string or 0. The animal's "lion" is the
    /// readers' default (the bot skin sequence uses its own); the coin keys' defaults are written by the
    /// coin screen, so they read 0 / absent until then.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, object> Defaults = new Dictionary<string, object>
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
        RejoinSecret, RejoinUntil, MatchStake, ResultPaidFor,
    };

    /// <summary>The three slot keys in seat order (second, third, fourth player).</summary>
    public static readonly IReadOnlyList<string> SlotKeys = new[] { Player1, Player2, Player3 };

    /// <summary>The nick name keys of the four seats, first to fourth.</summary>
    public static readonly IReadOnlyList<string> PlayerNameKeys = new[] { FirstPlayer, SecondPlayer, ThirdPlayer, FourthPlayer };
}
