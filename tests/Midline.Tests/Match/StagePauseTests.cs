/*
 * Drives pausing and leaving of a stage through real key taps and button clicks on a headless
 * game, then reads back scene state. The bot-stage tests freeze a running match and check the
 * clock, the bodies and the load times after it resumes. A scripted headless run checks that
 * paused time still counts towards the quit time. The last test builds its own small scene with an
 * online controller, where the same key only opens a leave confirmation.
 */
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.UI;
using Midline.Game;
using Midline.Game.Match;
using Midline.Game.Scenes;
using Midline.Tests.Players;

namespace Midline.Tests.Match;

public sealed class StagePauseTests
{
    private const string Raider = "Attacker Right";

    /// <summary>
    /// The tap is only input until a frame runs, so the helper runs one before callers assert.
    /// </summary>
    private static void Escape(GameFixture game)
    {
        game.Host.Input.Tap(Key.Escape);
        game.RunFrame();
    }

    [Theory]
    [InlineData("ResumeButton")]
    [InlineData("Escape")]
    public void Escape_in_a_bot_stage_stops_the_clock_timers_and_bodies_and_resume_goes_on_where_it_stopped(string resume)
    {
        // The FPS setting is switched on because the test later reads "Pause" from that label.
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetInt("ShowFps", 1);
        var s = new StageFixture(prefs: prefs);
        var game = s.Game;
        s.ClearExcept(Raider);
        s.Place(Raider, 2, 0);
        var body = s.Body(Raider);
        // Both components are non-zero so a body that kept moving under the pause would show up;
        // the positive X also gives the direction checked after resuming.
        body.Velocity = new Vector2(1.5f, 0.5f);
        game.Run(1);

        Escape(game);
        Assert.True(s.Manager.IsPaused);
        Assert.True(game.Scene.FindIncludingHidden("PausePanel")!.ActiveSelf);
        // Snapshot taken after the pausing frame; after 50 s these must match exactly, with no
        // tolerance.
        var (position, velocity, rotation, clock) = (body.Position, body.Velocity, body.gameObject.Rotation, s.Manager.stageTime);
        // Keys do nothing under the pause, and nothing is kept for later.
        game.Host.Input.KeyDown(Key.Left);
        // Left stays held throughout the pause while Space is tapped once, covering both held and
        // momentary input.
        game.Host.Input.Tap(Key.Space);
        game.Run(50);
        game.Host.Input.KeyUp(Key.Left);
        Assert.Equal("BotMainGame", game.SceneName);
        Assert.Equal((position, velocity, rotation, clock), (body.Position, body.Velocity, body.gameObject.Rotation, s.Manager.stageTime));
        Assert.Equal("Pause", game.Find<UiText>("FpsLabel").text);

        if (resume == "Escape")
        {
            Escape(game);
        }
        else
        {
            game.Click(resume);
        }
        Assert.False(s.Manager.IsPaused);
        Assert.False(game.Scene.FindIncludingHidden("PausePanel")!.ActiveSelf);
        game.Run(0.5);
        // The stage clock counts down, so running again means a smaller value, while the body
        // drifts on to the right.
        Assert.True(body.Position.X > position.X);
        Assert.True(s.Manager.stageTime < clock);

        // The 45 s end and the 2 s break come 50 s of pause later than they would have.
        game.RunUntilSceneChanges(60);
        // The last entry is the load just triggered: 45 + 2 + 50 = 97 s of total run time, with
        // 0.05 s of slack for whole frames.
        var (scene, at) = game.Loads[^1];
        Assert.Equal("BotSecondStage", scene);
        Assert.InRange(at, 97 - 0.05, 97 + 0.05);
    }

    [Fact]
    public void Leave_to_menu_ends_the_match_on_the_main_menu()
    {
        var s = new StageFixture("BotThirdStage");
        Escape(s.Game);
        s.Game.Click("LeaveToMenuButton");
        Assert.Equal("characterSelection", s.Game.SceneName);
        // The next scene runs: nothing of the pause is left behind.
        s.Game.Run(1);
        Assert.False(s.Game.Scene.Paused);
    }

    [Fact]
    public void Quit_after_counts_the_paused_frames()
    {
        // Escape comes at 6 s of a 60 s run, so the clock stays at 45 - 6 = 39. Without the pause
        // the stage would have ended and the scene changed before 60 s.
        var (code, state, _) = HeadlessRun.Play("BotMainGame", 60, "6 key Escape");
        Assert.Equal(0, code);
        Assert.Equal(60.0, state["time"]!.GetValue<double>(), 3);
        Assert.Equal("BotMainGame", state["scene"]!.GetValue<string>());
        var clock = state["objects"]!.AsArray().Single(o => o!["name"]!.GetValue<string>() == "StageTimeText")!;
        Assert.Equal("39", clock["text"]!.GetValue<string>());
    }

    // The online stage arrives with online play; its controller gets Escape from the same place.
    private sealed class OnlineStage : StageController
    {
        /// <summary>
        /// The mode is the only thing overridden, so the behaviour tested comes from the shared
        /// controller.
        /// </summary>
        public override MatchMode Mode => MatchMode.Online;
    }

    [Fact]
    public void Escape_in_an_online_stage_asks_to_leave_and_never_pauses()
    {
        // Assigned inside the scene's build callback, so it is null until the host starts that
        // scene.
        OnlineStage? controller = null;
        var catalog = MidlineScenes.CreateCatalog().AddScene("onlineStage", scene =>
        {
            var canvas = Ui.Canvas(scene);
            controller = scene.CreateObject("GameManager").AddComponent(new OnlineStage());
            PauseOverlay.Build(scene, canvas, controller);
        });
        var host = new GameHost(catalog, MidlineGame.MemoryProfile());
        host.Start("onlineStage");
        // Taps the key if one is given, then runs exactly one frame; without a key it just lets a
        // queued button click take effect.
        void Frame(Key? key = null)
        {
            if (key is { } k)
            {
                host.Input.Tap(k);
            }
            host.RunFrame(GameFixture.Frame);
        }

        Frame(Key.Escape);
        Assert.False(host.Scene!.Paused);
        Assert.True(controller!.leaveConfirmation!.ActiveSelf);
        Assert.False(controller.pausePanel!.ActiveSelf);
        // A second Escape closes the confirmation, so the key works as a toggle.
        Frame(Key.Escape);
        Assert.False(controller.leaveConfirmation.ActiveSelf);

        Frame(Key.Escape);
        host.Input.ClickButton("StayButton");
        Frame();
        Assert.False(controller.leaveConfirmation.ActiveSelf);
        // Calling the pause directly must also do nothing here, not only the key path.
        controller.PauseStage();
        Assert.False(host.Scene.Paused);

        // Not in a room (the offline session): leaving goes straight to the main menu.
        Frame(Key.Escape);
        host.Input.ClickButton("LeaveButton");
        Frame();
        Assert.Equal("characterSelection", host.Scene!.Name);
    }
}
