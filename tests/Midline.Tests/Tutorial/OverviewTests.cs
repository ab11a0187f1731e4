/*
 * Tests the overview tutorial at two levels. GameFixture tests hold a live scene, click its button
 * handler by name, step frames and read objects directly. HeadlessRun tests instead pass timed
 * input lines to a whole run and judge it by the returned exit code, JSON state and profile. The
 * steps run from 0 to 5, and a sixth OK moves on to the tutorialStage1 scene. Shown reads
 * visibility from a live scene, while Text reads labels from the JSON state.
 */
using System.Text.Json.Nodes;
using Midline.Engine.UI;
using Midline.Game.Scenes;
using Midline.Game.Tutorial;

namespace Midline.Tests.Tutorial;

public sealed class OverviewTests
{
    /// <summary>
    /// Base names; tests append "Arrow" to get the pointer objects. Filtering keeps this order, so
    /// expected arrays must list names in the same order.
    /// </summary>
    private static readonly string[] Figures = { "AttackerModel", "FirstDefenderModel", "SecondDefenderModel", "MineModel" };

    // After N presses of OK: which pointer arrows show, the side-arrow groups, the hands, the score arrow and the left score.
    public static TheoryData<int, string[], bool, bool, bool, bool, string> AfterPresses => new()
    {
        { 0, Array.Empty<string>(), false, false, true, false, "0" },
        { 1, new[] { "AttackerModel" }, false, true, false, false, "0" },
        { 2, new[] { "FirstDefenderModel" }, true, false, false, false, "1" },
        { 3, new[] { "FirstDefenderModel", "SecondDefenderModel" }, false, false, false, false, "1" },
        { 4, Array.Empty<string>(), false, false, false, true, "2" },
        { 5, new[] { "MineModel" }, false, false, false, false, "2" },
    };

    [Theory]
    [MemberData(nameof(AfterPresses))]
    public void Each_OK_opens_the_next_explanation_and_points_at_what_it_is_about(
        int presses, string[] arrows, bool leftSideArrows, bool rightSideArrows, bool sideHands, bool scoreArrow, string leftScore)
    {
        var game = new GameFixture("overViewTutorial");
        game.RunFrame();
        for (var i = 0; i < presses; i++)
        {
            game.Click(nameof(OverViewManager.tutorialButtonAction));
        }

        var overview = game.Component<OverViewManager>();
        Assert.Equal(presses, overview.currentStage);
        // Comparing the whole filtered list also proves that the arrows of the other figures are
        // hidden.
        Assert.Equal(arrows, Figures.Where(f => Shown(game, f + "Arrow")));
        Assert.Equal(leftSideArrows, Shown(game, "LeftSideArrows"));
        Assert.Equal(rightSideArrows, Shown(game, "RightSideArrows"));
        Assert.Equal(sideHands, Shown(game, "LeftSideHand"));
        Assert.Equal(sideHands, Shown(game, "RightSideHand"));
        Assert.False(Shown(game, "CentralHand"));
        Assert.Equal(scoreArrow, Shown(game, "LeftScoreArrow"));
        Assert.Equal(leftScore, game.Find<UiText>("LeftScoreText").text);
        Assert.Equal("0", game.Find<UiText>("RightScoreText").text);

        // The pop-up is open again with the explanation of this step.
        Assert.True(overview.getTutorialMessageStatus());
        Assert.True(overview.stagePanel!.ActiveSelf);
        // The opening text comes from the scene, so explanations lag the press count by one: press
        // 1 shows Explanations[0], and press 5 shows Explanations[4] with the label "6 of 6".
        var expected = presses == 0 ? OverviewScene.OpeningText : OverViewManager.Explanations[presses - 1];
        Assert.Equal(expected, game.Find<UiText>("TutorialMessage").text);
        Assert.Equal($"{presses + 1} of 6", game.Find<UiText>("TutorialStep").text);
        Assert.Equal("overViewTutorial", game.SceneName);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_player_clicking_through_the_overview_sees_the_score_then_the_support_then_the_lesson(int clicks)
    {
        // Clicks are half a second apart, and the time passed to Play is one second past the last:
        // four clicks fall at 0.5 to 2.0, with 3 passed.
        var script = Enumerable.Range(1, clicks).Select(i => $"{i * 0.5} click OkButton").ToArray();
        var (code, state, _) = HeadlessRun.Play("overViewTutorial", clicks * 0.5 + 1, script);
        Assert.Equal(0, code);
        // An object absent from the state counts as inactive here, whereas Text throws for a
        // missing name.
        bool Active(string name) => state["objects"]!.AsArray().Any(o => o!["name"]!.GetValue<string>() == name && o["active"]!.GetValue<bool>());
        switch (clicks)
        {
            case 4:
                Assert.Equal("2", Text(state, "LeftScoreText"));
                Assert.True(Active("LeftScoreArrow"));
                break;
            case 5:
                Assert.Equal(new[] { "MineModel" }, Figures.Where(f => Active(f + "Arrow")));
                Assert.False(Active("LeftSideArrows") || Active("RightSideArrows") || Active("LeftScoreArrow"));
                Assert.Equal(OverViewManager.Explanations[4], Text(state, "TutorialMessage"));
                break;
            default:
                Assert.Equal("tutorialStage1", state["scene"]!.GetValue<string>());
                break;
        }
    }

    [Fact]
    public void A_first_time_player_goes_from_the_name_entry_through_the_overview_to_the_lesson_not_yet_marked_done()
    {
        // The name is typed and confirmed by 0.3, then six clicks fall at 0.7 to 2.7, inside the
        // 3.5 given to Play.
        var script = new[] { "0.2 type Ada", "0.3 key Enter" }.Concat(Enumerable.Range(1, 6).Select(i => $"{0.3 + i * 0.4} click OkButton")).ToArray();
        var (_, state, profile) = HeadlessRun.Play("userNameScene", 3.5, script);
        Assert.Equal("tutorialStage1", state["scene"]!.GetValue<string>());
        // Reaching the lesson must not create this key in the profile.
        Assert.False(profile.HasKey("isTutorialDone"));
    }

    [Fact]
    public void The_clock_loops_from_60_while_the_player_reads_and_nothing_else_changes()
    {
        var game = new GameFixture("overViewTutorial");
        var clock = game.Find<UiText>("StageTimeText");
        game.RunFrame();
        Assert.Equal("59", clock.text);
        var seen = new List<string> { clock.text };
        // Two and a half loops, one frame at a time: every whole second from 59 down to 0, then 60 again.
        for (var frame = 0; frame < 150 * 60; frame++)
        {
            game.RunFrame();
            // Only changes of text are recorded, so a skipped or repeated second would break the
            // sequence compared below.
            if (clock.text != seen[^1])
            {
                seen.Add(clock.text);
            }
        }
        // One loop is 61 entries, 59 down to 0 and then 60, because the wrap itself is displayed.
        var loop = Enumerable.Range(0, 60).Select(s => (59 - s).ToString()).Append("60").ToList();
        Assert.Equal(loop.Concat(loop), seen.Take(2 * 61));
        // Index 122 is the first entry after two full loops, so a third must have begun.
        Assert.Equal("59", seen[2 * 61]);
        Assert.Equal(0, game.Component<OverViewManager>().currentStage);
        Assert.True(game.Component<OverViewManager>().getTutorialMessageStatus());
        Assert.Equal("overViewTutorial", game.SceneName);
    }

    [Fact]
    public void The_pointer_arrows_bob_over_their_figures()
    {
        var game = new GameFixture("overViewTutorial");
        // The first press is what makes this arrow visible.
        game.Click(nameof(OverViewManager.tutorialButtonAction));
        var arrow = game.Scene.FindIncludingHidden("AttackerModelArrow")!;
        var heights = new List<float>();
        for (var frame = 0; frame < 90; frame++)
        {
            game.RunFrame();
            heights.Add(arrow.Position.Y);
        }
        var figure = game.Scene.FindIncludingHidden("AttackerModel")!.Position.Y;
        // The lower bound proves that the arrow moves; the upper one limits its travel to 0.4,
        // matching the 0.2 allowed either side of PointerHeight below.
        Assert.InRange(heights.Max() - heights.Min(), 0.2f, 0.4f);
        Assert.All(heights, h => Assert.InRange(h - figure, OverviewScene.PointerHeight - 0.2f, OverviewScene.PointerHeight + 0.2f));
    }

    /// <summary>
    /// A misspelt or missing name throws instead of passing as hidden.
    /// </summary>
    private static bool Shown(GameFixture game, string name) => game.Scene.FindIncludingHidden(name)!.ActiveInHierarchy;

    /// <summary>
    /// Returns null when the object exists but carries no text.
    /// </summary>
    private static string? Text(JsonNode state, string name) =>
        state["objects"]!.AsArray().First(o => o!["name"]!.GetValue<string>() == name)!["text"]?.GetValue<string>();
}
