/*
 * Checks how points are added, stored and shown in a bot match, and how long the win banners stay
 * up. The profile's score texts are the source for each addition, and the on-screen text and the
 * score field follow from them. Most tests start in the second stage, because the first one resets
 * the stored scores.
 */
using Midline.Engine.UI;
using Midline.Game;
using Midline.Game.Match;

namespace Midline.Tests.Match;

public sealed class ScoreTests
{
    [Theory]
    [InlineData("0", 2, "2")]
    [InlineData("3", 2, "5")]
    [InlineData("5", 0, "5")]
    [InlineData("-1", 1, "0")]
    [InlineData("007", 1, "8")]
    public void Points_are_added_to_the_stored_text_and_shown(string stored, int points, string after)
    {
        var prefs = MidlineGame.MemoryProfile();
        var game = new GameFixture("BotSecondStage", prefs);
        var c = game.Component<BotGameManger>();
        // The text is stored after the stage has loaded, so setMajorPointLeft must read the
        // profile again rather than add to a score it kept. The text is parsed as a number: "007"
        // plus 1 gives "8", without the zeros.
        prefs.SetString("BotLeftScorePrefKey", stored);
        c.setMajorPointLeft(points);
        Assert.Equal(after, prefs.GetString("BotLeftScorePrefKey"));
        Assert.Equal(after, game.Find<UiText>("LeftScoreText").text);
        Assert.Equal(int.Parse(after, System.Globalization.CultureInfo.InvariantCulture), c.leftScore);
    }

    [Fact]
    public void Increases_add_one_and_bulk_line_points_do_nothing_in_a_bot_match()
    {
        var prefs = MidlineGame.MemoryProfile();
        var c = new GameFixture("BotSecondStage", prefs).Component<BotGameManger>();
        c.increaseMajorPointRight();
        c.increaseMajorPointRight();
        c.increaseMajorPointLeft();
        c.increaseBulkLinePointLeft();
        c.increaseBulkLinePointRight();
        // One left and two right increases give 1 and 2; any effect of the bulk line calls would
        // show up here.
        Assert.Equal(("1", "2"), (prefs.GetString("BotLeftScorePrefKey"), prefs.GetString("BotRightScorePrefKey")));
    }

    [Fact]
    public void The_first_stage_starts_from_nothing_even_after_an_earlier_match()
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetString("BotLeftScorePrefKey", "7");
        prefs.SetString("BotRightScorePrefKey", "4");
        var game = new GameFixture("BotMainGame", prefs);
        Assert.Equal(("0", "0"), (game.Find<UiText>("LeftScoreText").text, game.Find<UiText>("RightScoreText").text));
        Assert.Equal(("0", "0"), (prefs.GetString("BotLeftScorePrefKey"), prefs.GetString("BotRightScorePrefKey")));
    }

    [Fact]
    public void A_banner_shows_for_3_s_with_confetti_and_two_banners_overlap()
    {
        var game = new GameFixture("BotSecondStage");
        var c = game.Component<BotGameManger>();
        c.setRaidersWin();
        game.Run(1);
        c.setDefenderWin();
        Assert.NotNull(game.Scene.Find("RaiderWinBanner"));
        Assert.NotNull(game.Scene.Find("DefendersWinBanner"));
        // Each banner brings its own confetti, so two overlapping banners mean two objects at the
        // same time.
        Assert.Equal(2, game.Scene.AllObjects.Count(o => o.Name == "Confetti"));
        // The banners start at 0 s and 1 s and last 3 s each. At 3.05 s only the first has gone,
        // and at 4.05 s the second has too, so neither timer ends or extends the other.
        game.Run(2.05);
        Assert.Null(game.Scene.Find("RaiderWinBanner"));
        Assert.NotNull(game.Scene.Find("DefendersWinBanner"));
        game.Run(1);
        Assert.Null(game.Scene.Find("DefendersWinBanner"));
        Assert.Contains("banner", ((Midline.Engine.Audio.RecordingAudio)game.Host.Audio).Played);
    }
}
