/*
 * Drives whole bot match stages through GameFixture on simulated time and checks when scenes load,
 * what the clock shows, how scores are stored, and how the camera zooms and shakes. A test builds
 * the fixture on a named scene, advances it with Run, RunFrame or RunUntilSceneChanges, and reads
 * the result from the scene's BotGameManger, its UI texts, or the recorded scene loads and sounds.
 * Much of the arithmetic rests on one rhythm: a stage plays 45 s, a 2 s break follows, and the
 * next scene loads at 47 s. Scores pass between stages as text in the profile, so tests that care
 * about them share a prefs object with the fixture.
 */
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Match;
using Midline.Game.Scenes;

namespace Midline.Tests.Match;

public sealed class BotGameMangerTests
{
    [Fact]
    public void A_bot_match_runs_its_four_stages_to_the_result_scene_on_the_game_clock()
    {
        var game = new GameFixture("PreBotMatchScene");
        game.Run(200);
        // The pre-match scene lasts 5 s and each stage 45 + 2 s, which gives 5, 52, 99, 146 and
        // 193; the 200 s run therefore ends after the result scene has loaded.
        var expected = new[] { ("PreBotMatchScene", 0.0), ("BotMainGame", 5.0), ("BotSecondStage", 52.0), ("BotThirdStage", 99.0), ("BotFourthStage", 146.0), ("BotDrawScene", 193.0) };
        Assert.Equal(expected.Select(e => e.Item1), game.Loads.Select(l => l.Scene));
        for (var i = 0; i < expected.Length; i++)
        {
            // A load can only happen on a frame, so it may come up to one frame after its due
            // time, but not before it.
            Assert.InRange(game.Loads[i].Time, expected[i].Item2 - 1e-6, expected[i].Item2 + GameFixture.Frame + 1e-6);
        }
    }

    [Fact]
    public void The_clock_shows_whole_seconds_from_44_down_to_0_and_never_below()
    {
        var game = new GameFixture("BotMainGame");
        var clock = game.Find<UiText>("StageTimeText");
        Assert.Equal("45", clock.text);
        game.RunFrame();
        Assert.Equal("44", clock.text);
        var seen = new HashSet<string>();
        // 46.5 s reaches past the end of play at 45 s into the break, where a clock that kept
        // counting would go negative, and stops short of the load at 47 s.
        for (var i = 0; i < 46.5 * 60 && game.SceneName == "BotMainGame"; i++)
        {
            game.RunFrame();
            seen.Add(clock.text);
        }
        Assert.Contains("0", seen);
        Assert.DoesNotContain(seen, t => t.StartsWith('-'));
        // The texts 44 to 0 make 45 different values, so a skipped second or a return to 45
        // changes the count.
        Assert.Equal(45, seen.Count);
    }

    [Fact]
    public void The_stage_starts_frozen_and_resets_the_stored_scores_in_the_first_stage_only()
    {
        var prefs = Midline.Game.MidlineGame.MemoryProfile();
        prefs.SetString("BotLeftScorePrefKey", "3");
        prefs.SetString("BotRightScorePrefKey", "2");
        // The second stage has to be built first: both fixtures share the profile, and building
        // the first stage overwrites the 3 and 2 with zeros.
        var second = new GameFixture("BotSecondStage", prefs);
        Assert.Equal("3", second.Find<UiText>("LeftScoreText").text);
        Assert.True(second.Component<BotGameManger>().isChangingStage);
        var first = new GameFixture("BotMainGame", prefs);
        Assert.Equal(("0", "0"), (prefs.GetString("BotLeftScorePrefKey"), prefs.GetString("BotRightScorePrefKey")));
        Assert.Equal("0", first.Find<UiText>("RightScoreText").text);
    }

    [Fact]
    public void An_early_end_starts_the_break_at_once_and_cancels_the_timed_end()
    {
        var game = new GameFixture("BotSecondStage");
        game.Run(10);
        game.Component<BotGameManger>().MoveToNextStage();
        game.RunUntilSceneChanges(5);
        Assert.Equal("BotThirdStage", game.SceneName);
        // Ending at 10 s plus the 2 s break puts the load at 12 s.
        Assert.InRange(game.Loads[^1].Time, 12.0 - 1e-6, 12.0 + GameFixture.Frame + 1e-6);
        // The third stage runs its own full 45 s; nothing of the second stage's timed end follows it.
        game.Run(44);
        Assert.Equal("BotThirdStage", game.SceneName);
    }

    [Fact]
    public void A_second_early_end_during_the_break_loads_only_once()
    {
        var game = new GameFixture("BotMainGame");
        var manager = game.Component<BotGameManger>();
        manager.ChangeStageForStunning();
        game.Run(1);
        // This call comes 1 s into the break. A break of its own would load at 3 s, inside the 4 s
        // that the test covers.
        manager.ChangeStageForStunning();
        game.Run(3);
        Assert.Equal(new[] { "BotMainGame", "BotSecondStage" }, game.Loads.Select(l => l.Scene));
    }

    [Fact]
    public void Zooming_in_moves_the_camera_once_and_zooming_back_restores_size_and_rest_position()
    {
        var game = new GameFixture("BotMainGame");
        var manager = game.Component<BotGameManger>();
        var camera = game.Find<Camera2D>("Main Camera");
        var shake = game.Find<ShakeBehaviour>("Main Camera");
        manager.zoomCameraIn(7);
        // If the repeated call were not ignored, the camera would stand at 14 instead of 7.
        manager.zoomCameraIn(7);
        game.RunFrame();
        Assert.Equal(7f, camera.gameObject.Position.X);
        // The shake's rest position has to move with the camera, or a shake during the zoom would
        // pull the view back to the unzoomed place.
        Assert.Equal(7f, shake.initialPosition.X);
        game.Run(3);
        // The position is checked after one frame, but the size only after 3 s, when its change
        // down by 4 has finished.
        Assert.Equal(StageField.CameraRestSize - 4f, camera.orthographicSize, 3);
        manager.zoomCameraOut();
        manager.zoomCameraOut();
        game.Run(3);
        Assert.Equal(StageField.CameraRestSize, camera.orthographicSize, 3);
        Assert.Equal(ShakeBehaviour.DefaultCameraPosition, camera.gameObject.Position);
        Assert.False(manager.isZoomedIn);
    }

    [Fact]
    public void Overlapping_zooms_cancel_out_and_the_zoom_out_timer_returns_the_camera_2_s_before_the_end()
    {
        var game = new GameFixture("BotMainGame");
        var manager = game.Component<BotGameManger>();
        var camera = game.Find<Camera2D>("Main Camera");
        game.Run(40);
        manager.zoomCameraIn(-7);
        game.Run(1);
        Assert.True(manager.isZoomedIn);
        // The clock goes from 41 s to 43.05 s, just past the point 2 s before the 45 s end. The
        // test itself does not call zoomCameraOut.
        game.Run(2.05);
        Assert.False(manager.isZoomedIn);
        Assert.Equal(0f, camera.gameObject.Position.X);
        // At about 45.75 s the stage is in its break, so the size is read in the same scene,
        // before the load at 47 s.
        game.Run(2.7);
        Assert.Equal("BotMainGame", game.SceneName);
        Assert.Equal(StageField.CameraRestSize, camera.orthographicSize, 3);
    }

    [Fact]
    public void A_shake_during_a_zoom_shakes_about_the_shifted_rest_position_and_then_rests_there()
    {
        var game = new GameFixture("BotMainGame");
        var manager = game.Component<BotGameManger>();
        var camera = game.Find<Camera2D>("Main Camera").gameObject;
        manager.zoomCameraIn(7);
        manager.shakeCamera();
        game.Run(1);
        Assert.InRange(camera.Position.X, 6.8f, 7.2f);
        // Being near 7 but not exactly on it shows that the shake is still running at 1 s; the
        // exact 7 at 6.1 s shows that it leaves no offset behind.
        Assert.NotEqual(7f, camera.Position.X);
        game.Run(5.1);
        Assert.Equal(7f, camera.Position.X);
    }

    [Theory]
    [InlineData(3, 3, "BotDrawScene")]
    [InlineData(3, 4, "BotRewardScene")]
    [InlineData(3, 2, "BotLoserScene")]
    [InlineData(0, 0, "BotDrawScene")]
    public void The_result_scene_follows_from_the_stored_scores(int left, int right, string scene)
    {
        // The right side's score decides for the person: 3 to 4 gives the reward scene and 3 to 2
        // the loser scene. The rule is checked directly first, then through the stored texts and a
        // real stage end.
        Assert.Equal(scene, BotResult.SceneFor(left, right));
        var prefs = Midline.Game.MidlineGame.MemoryProfile();
        prefs.SetString("BotLeftScorePrefKey", left.ToString(System.Globalization.CultureInfo.InvariantCulture));
        prefs.SetString("BotRightScorePrefKey", right.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var game = new GameFixture("BotFourthStage", prefs);
        // The run goes just past the load at 47 s, so the scene read is the one chosen from the
        // scores.
        game.Run(47.1);
        Assert.Equal(scene, game.SceneName);
    }

    [Fact]
    public void The_panel_of_the_timed_end_shows_when_the_break_ends_and_plays_its_sounds()
    {
        var game = new GameFixture("BotThirdStage");
        var audio = (Midline.Engine.Audio.RecordingAudio)game.Host.Audio;
        // This stops 0.1 s before the break ends, so the sounds counted up to here belong to the
        // stage's earlier messages and the one extra panel sound to its end.
        game.Run(46.9);
        // The stage message has shown the panel once at the start; the stage end shows it again.
        var before = audio.Played.Count(c => c == "panel");
        Assert.DoesNotContain("panel2", audio.Played);
        game.RunUntilSceneChanges(0.2);
        Assert.Equal("BotFourthStage", game.SceneName);
        Assert.Equal(before + 1, audio.Played.Count(c => c == "panel"));
        Assert.Contains("panel2", audio.Played);
    }
}
