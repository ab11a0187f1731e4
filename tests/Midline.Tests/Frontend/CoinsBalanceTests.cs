/*
 * Checks what the result screens and the menu do with the stored balance, victories and bot level,
 * and when they show adverts. Open starts a game on the menu, lets the test prepare it, then loads
 * the screen under test and runs one frame. The tests then move game time on and compare the
 * labels, the stored values and the state of the advert service, which is either the house service
 * or NeverReady.
 */
using Midline.Game.Frontend;
using Midline.Engine.UI;

namespace Midline.Tests.Frontend;

// The balance screens and their adverts; the house advert service's placements are ready a second after it starts.
public sealed class CoinsBalanceTests
{
    // An advert service whose placements never load.
    private sealed class NeverReady : IAdService
    {
        /// <summary>
        /// The flags record the calls themselves, whatever IsReady says, so a screen that showed an
        /// advert without asking first would be caught.
        /// </summary>
        public bool Initialized, BannerShown, FullScreenShown;
        public void Initialize(string gameId, bool testMode) => Initialized = true;
        public bool IsReady(string placementId) => false;
        public void Show(string placementId) => FullScreenShown = true;
        public void SetBannerPosition(BannerPosition position) { }
        public void ShowBanner(string placementId) => BannerShown = true;
        public void HideBanner() => BannerShown = false;
    }

    private static GameFixture Open(string scene, Action<GameFixture>? before = null)
    {
        var game = new GameFixture("characterSelection");
        // The preparation runs before the scene is loaded, so that the screen finds the stored
        // values and the advert service in place when it starts.
        before?.Invoke(game);
        game.Host.LoadScene(scene);
        game.RunFrame();
        return game;
    }

    private static string Text(GameFixture g, string name) => g.Scene.FindIncludingHidden(name)!.GetComponent<UiText>()!.text;

    /// <summary>
    /// Each row gives the scene, the level before and after, whether the banner and the full-screen
    /// card show, and the banner's position. A bot win adds one up to 3, a bot loss takes one off
    /// down to 1, and a missing level counts as 1. The draw and the online win leave 2 as it is.
    /// The card replaces the banner only where a loss lowers the level, as from 3 to 2; a loss at
    /// level 1 gets the banner.
    /// </summary>
    public static TheoryData<string, int?, int, bool, bool, BannerPosition> Levels => new()
    {
        { "BotRewardScene", 3, 3, true, false, BannerPosition.BottomCenter },
        { "BotRewardScene", 1, 2, true, false, BannerPosition.BottomCenter },
        { "BotRewardScene", null, 2, true, false, BannerPosition.BottomCenter },
        { "BotLoserScene", 1, 1, true, false, BannerPosition.TopLeft },
        { "BotLoserScene", null, 1, true, false, BannerPosition.TopLeft },
        { "BotLoserScene", 2, 1, false, true, BannerPosition.TopLeft },
        { "BotLoserScene", 3, 2, false, true, BannerPosition.TopLeft },
        { "BotDrawScene", 2, 2, true, false, BannerPosition.BottomCenter },
        { "rewardScene", 2, 2, true, false, BannerPosition.BottomCenter },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_level_moves_one_step_once_an_advert_is_ready_with_a_banner_or_the_full_screen_card(
        string scene, int? before, int after, bool banner, bool fullScreen, BannerPosition position)
    {
        var game = Open(scene, g =>
        {
            if (before is { } level)
            {
                g.Host.Prefs.SetInt("BotLevel", level);
            }
        });
        var ads = (HouseAdService)game.Host.Adverts;
        // After 0.8 seconds the placements are still loading, so neither the level nor the adverts
        // may have changed; the further second below takes the screen past that point.
        game.Run(0.8);
        Assert.Equal(before ?? 1, game.Host.Prefs.GetInt("BotLevel"));
        Assert.False(ads.BannerShown || ads.FullScreenShown);
        game.Run(1);
        Assert.Equal((after, banner, fullScreen, position), (game.Host.Prefs.GetInt("BotLevel"), ads.BannerShown, ads.FullScreenShown, ads.BannerPosition));
        // It happens once: a longer stay changes nothing more.
        game.Run(5);
        Assert.Equal(after, game.Host.Prefs.GetInt("BotLevel"));
    }

    [Theory]
    [InlineData("BotRewardScene")]
    [InlineData("BotLoserScene")]
    public void While_no_advert_is_ready_nothing_shows_and_the_level_stays(string scene)
    {
        var ads = new NeverReady();
        var game = Open(scene, g =>
        {
            g.Host.Adverts = ads;
            g.Host.Prefs.SetInt("BotLevel", 2);
        });
        game.Run(30);
        Assert.Equal((true, false, false, 2), (ads.Initialized, ads.BannerShown, ads.FullScreenShown, game.Host.Prefs.GetInt("BotLevel")));
    }

    [Fact]
    public void Bot_screens_show_the_balance_and_the_score_with_the_players_team_first()
    {
        var game = Open("BotDrawScene", g =>
        {
            g.Host.Prefs.SetInt("EnergyLevel", -100);
            g.Host.Prefs.SetString("BotRightScorePrefKey", "4");
            g.Host.Prefs.SetString("BotLeftScorePrefKey", "1");
        });
        // The right team's 4 comes before the left team's 1, and a negative balance is shown with
        // its sign.
        Assert.Equal(("-100", "Score : 4 - 1"), (Text(game, "ScoreText"), Text(game, "BotScoreText")));
        // A draw adds no victory.
        Assert.Equal(0, game.Host.Prefs.GetInt("VictoryCount"));
        game.Host.Input.ClickButton("HowtoplayButton");
        game.RunUntilSceneChanges(1);
        Assert.Equal("overViewTutorial", game.SceneName);
    }

    /// <summary>
    /// The win screen adds one before it writes the line, so 4 is shown and stored as 5 and a
    /// missing count becomes 1; the loss screen only reads the count. The number of games comes
    /// from GameCount, which the test sets to 3.
    /// </summary>
    [Theory]
    [InlineData("rewardScene", null, "Total Victories: 1 out of 3 Games", 1)]
    [InlineData("rewardScene", 4, "Total Victories: 5 out of 3 Games", 5)]
    [InlineData("loserScene", null, "Total Victories: 0 out of 3 Games", 0)]
    [InlineData("loserScene", 2, "Total Victories: 2 out of 3 Games", 2)]
    public void Online_screens_count_the_win_and_show_the_victories_and_the_name(string scene, int? victories, string line, int counted)
    {
        var game = Open(scene, g =>
        {
            g.Host.Prefs.SetInt("EnergyLevel", 300);
            g.Host.Prefs.SetInt("GameCount", 3);
            if (victories is { } v)
            {
                g.Host.Prefs.SetInt("VictoryCount", v);
            }
        });
        Assert.Equal(("300", line, game.Host.Prefs.GetString("PlayerName")), (Text(game, "ScoreText"), Text(game, "VictoryRateText"), Text(game, "PlayerNameText")));
        Assert.Equal(counted, game.Host.Prefs.GetInt("VictoryCount"));
        game.Host.Input.ClickButton("MainMenuButton");
        game.RunUntilSceneChanges(1);
        Assert.Equal("characterSelection", game.SceneName);
    }

    [Fact]
    public void The_menu_shows_the_balance_hides_the_banner_and_starts_no_adverts()
    {
        var game = Open("BotRewardScene", g => g.Host.Prefs.SetInt("EnergyLevel", 250));
        game.Run(2);
        var ads = (HouseAdService)game.Host.Adverts;
        Assert.True(ads.BannerShown);
        game.Host.Input.ClickButton("MainMenuButton");
        game.RunUntilSceneChanges(1);
        game.Run(2);
        // The service is the one that showed the banner on the result screen, so a false here
        // means that the menu took the banner down.
        Assert.Equal(("characterSelection", "250", false), (game.SceneName, Text(game, "ScoreText"), ads.BannerShown));
        // The win raised the missing level from 1 to 2, and two more seconds on the menu must not
        // move it again.
        Assert.Equal(2, game.Host.Prefs.GetInt("BotLevel"));
    }
}
