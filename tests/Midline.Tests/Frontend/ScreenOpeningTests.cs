using Midline.Engine.Input;
using Midline.Engine.UI;

namespace Midline.Tests.Frontend;

/// <summary>
/// A screen that opens with a focused button under a game key: the key still going for the game as the screen opens
/// presses nothing, and the focus stays hidden until a direction key asks for it.
/// </summary>
public sealed class ScreenOpeningTests
{
    [Fact]
    public void Enter_held_and_mashed_through_the_end_of_the_last_stage_leaves_the_bot_results_on_screen()
    {
        // Stage 4 makes the person a Defender, whose grab is Enter: he grabs as the clock runs out.
        var game = new GameFixture("BotFourthStage");
        game.Run(44);
        game.Host.Input.KeyDown(Key.Enter);
        var frame = 0;
        var resultsOpenedAt = double.NaN;
        while (double.IsNaN(resultsOpenedAt) || game.Host.Clock.Time < resultsOpenedAt + 0.6)
        {
            if (frame++ % 3 == 0)
            {
                game.Host.Input.Tap(Key.Enter);
            }
            game.RunFrame();
            if (double.IsNaN(resultsOpenedAt) && game.SceneName.StartsWith("Bot", StringComparison.Ordinal) && game.SceneName.EndsWith("Scene", StringComparison.Ordinal))
            {
                resultsOpenedAt = game.Host.Clock.Time;
            }
            Assert.True(game.Host.Clock.Time < 60, "the results never opened");
        }
        var results = game.SceneName;
        Assert.Contains(results, new[] { "BotRewardScene", "BotLoserScene", "BotDrawScene" });
        game.Host.Input.KeyUp(Key.Enter);
        game.Run(1);
        Assert.Equal(results, game.SceneName);
        Assert.False(game.Host.Input.FocusShown);

        // Once the moment has passed, Enter presses the screen's first button as before.
        game.Host.Input.Tap(Key.Enter);
        game.RunUntilSceneChanges(0.2);
        Assert.Equal("PreBotMatchScene", game.SceneName);
    }

    [Fact]
    public void A_panel_that_opens_mid_screen_ignores_Enter_for_a_moment_and_the_first_direction_key_only_shows_the_focus()
    {
        var game = new GameFixture("tutorialStage1");
        var panel = game.Scene.FindIncludingHidden("TutorialPanel")!;
        Assert.True(panel.ActiveSelf);
        game.Host.Input.Tap(Key.Enter);
        game.Run(UiNavigator.PressDelay - 0.1);
        Assert.True(panel.ActiveSelf);
        Assert.False(game.Host.Input.FocusShown);
        game.Host.Input.Tap(Key.Down);
        game.RunFrame();
        Assert.True(game.Host.Input.FocusShown);
        game.Run(0.2);
        game.Host.Input.Tap(Key.Enter);
        game.RunFrame();
        Assert.False(panel.ActiveSelf);
    }
}
