/*
 * Plays the launcher scene for a person with no one else to join and follows the countdown label
 * after the play button is clicked. One test checks the moment the bot match scene loads, the
 * other the sequence of texts shown until then.
 */
using Midline.Engine.UI;

namespace Midline.Tests.Bots;

public sealed class LobbyTests
{
    [Fact]
    public void A_player_alone_sees_the_countdown_from_9_to_0_and_after_10_s_goes_to_the_bot_match()
    {
        var game = new GameFixture("launcherScene");
        var countdown = game.Find<UiText>("StageTimeText");
        Assert.False(game.Scene.FindIncludingHidden("ProgressLabel")!.ActiveSelf);
        game.Click("PlayButton");
        // Stepping back one frame makes the accepted wait run from 10 s to two frames over.
        var start = game.Host.Clock.Time - GameFixture.Frame;
        Assert.Equal("9", countdown.text);
        Assert.True(game.Scene.FindIncludingHidden("ProgressLabel")!.ActiveSelf);
        game.RunUntilSceneChanges(11);
        Assert.Equal("PreBotMatchScene", game.SceneName);
        Assert.InRange(game.Loads[^1].Time - start, 10 - 1e-6, 10 + 2 * GameFixture.Frame);
    }

    [Fact]
    public void The_countdown_runs_down_in_whole_seconds_and_stays_at_0()
    {
        var game = new GameFixture("launcherScene");
        var countdown = game.Find<UiText>("StageTimeText");
        game.Click("PlayButton");
        var shown = new List<string>();
        while (game.SceneName == "launcherScene")
        {
            // Recording changes alone collapses a number held for many frames into one entry,
            // while a skipped number would still show.
            if (shown.Count == 0 || shown[^1] != countdown.text)
            {
                shown.Add(countdown.text);
            }
            game.RunFrame();
        }
        Assert.Equal(new[] { "9", "8", "7", "6", "5", "4", "3", "2", "1", "0" }, shown);
    }
}
