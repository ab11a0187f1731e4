/*
 * Checks the on-screen controls of a bot stage: button pulses, held turn buttons, the joystick and
 * its heading, the stage message, the side arrows, the role icons and the frame rate readout.
 * Input is queued on the host and takes effect when a frame runs, so most tests set input, run a
 * frame, and then read BotGameManger or the UI. Pulses last a single frame and are gone by the
 * next, so PulseReader components record them from inside the update.
 */
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.UI;
using Midline.Game;
using Midline.Game.Match;

namespace Midline.Tests.Match;

public sealed class ControlsTests
{
    // Reads the pulses in its update, as a character does; placed before and after the controller.
    private sealed class PulseReader : Component
    {
        /// <summary>
        /// One row is added per frame that has a pulse, whatever the number of buttons, and frames
        /// without one add nothing. A list with a single row therefore means that the pulse did not
        /// last into a second frame.
        /// </summary>
        public readonly List<(long Frame, bool Move, bool Grab, bool Third)> Seen = new();

        public override void Update()
        {
            var c = FindWithTag(Tags.GameManager)!.GetComponent<BotGameManger>()!;
            if (c.moveButtonPress || c.grabButtonPress || c.isThirdBtnPres)
            {
                // The fields decide whether to write a row, while the values come from the getters
                // that callers use, so both have to agree for a test to pass.
                Seen.Add((Host.Clock.FrameCount, c.getMoveButtonPressStatus(), c.getGrabButtonPressStatus(), c.getisThirdBtnPresStatus()));
            }
        }
    }

    private static (GameFixture Game, PulseReader Early, PulseReader Late) StageWithReaders()
    {
        var game = new GameFixture("BotMainGame");
        var early = game.Scene.CreateObject("early reader");
        game.Scene.Roots.ToList().ForEach(_ => { });
        var e = early.AddComponent(new PulseReader());
        var l = game.Scene.CreateObject("late reader").AddComponent(new PulseReader());
        // One frame runs before the readers are handed out, so that the stage and both readers are
        // already updating when a test sends its input.
        game.RunFrame();
        return (game, e, l);
    }

    [Fact]
    public void A_button_press_is_seen_by_every_update_of_its_frame_and_gone_in_the_next()
    {
        var (game, early, late) = StageWithReaders();
        var move = game.Scene.FindIncludingHidden("MoveButton")!;
        game.Click("MoveButton");
        // The count is read after Click, which has already run the frame of the press; no further
        // frame is needed for the rows to be there.
        var frame = game.Host.Clock.FrameCount;
        Assert.Equal(new[] { (frame, true, false, false) }, early.Seen);
        Assert.Equal(new[] { (frame, true, false, false) }, late.Seen);
        // The press shrinks the button, and by the end of the same frame it must be back at full
        // size.
        Assert.Equal(Vector2.One, move.LocalScale);
        game.RunFrame();
        Assert.Single(early.Seen);
        Assert.False(game.Component<BotGameManger>().moveButtonPress);
    }

    [Fact]
    public void Two_presses_in_one_frame_run_two_pulses_whose_shrinks_cancel_out()
    {
        var (game, early, _) = StageWithReaders();
        // Three clicks wait for one frame. The reader writes one row a frame, so the grab and
        // third flags must be up together, with move still down.
        game.Host.Input.ClickButton("Grab");
        game.Host.Input.ClickButton("grabButtonPressTrue");
        game.Host.Input.ClickButton("ThirdButton");
        game.RunFrame();
        Assert.Equal(new[] { (game.Host.Clock.FrameCount, false, true, true) }, early.Seen);
        // Each pulse scales its button down and up again; if overlapping pulses did not undo each
        // other's scaling exactly, the button would stay the wrong size.
        Assert.Equal(Vector2.One, game.Scene.FindIncludingHidden("Grab")!.LocalScale);
        game.RunFrame();
        Assert.Single(early.Seen);
    }

    [Fact]
    public void A_finger_on_the_screen_presses_buttons_holds_turn_buttons_and_drags_the_stick()
    {
        var game = new GameFixture("BotMainGame");
        var c = game.Component<BotGameManger>();
        // The turn button is made active first, so that the finger can reach it whatever the stage
        // start leaves showing.
        c.leftArrow!.SetActive(true);
        var input = game.Host.Input;

        var move = game.Find<UiElement>("MoveButton").CanvasCenter;
        input.PointerDown(move);
        game.RunFrame();
        Assert.True(game.Button("MoveButton").IsHeld);
        input.PointerUp(move);
        game.RunFrame();
        Assert.False(game.Button("MoveButton").IsHeld);

        var turn = game.Find<UiElement>("LeftArrow").CanvasCenter;
        input.PointerDown(turn);
        game.RunFrame();
        Assert.True(c.getLeftButtonPressStatus());
        // A turn button stays at 0.8 of its size for as long as it is held, unlike the pulse
        // buttons, which are back at full size within the frame.
        Assert.Equal(0.8f, c.leftArrow.LocalScale.X, 3);
        input.PointerUp(turn);
        game.RunFrame();
        Assert.False(c.getLeftButtonPressStatus());
        Assert.Equal(1f, c.leftArrow.LocalScale.X, 3);

        var stick = game.Find<OnScreenJoystick>("Joystick");
        var centre = stick.GetComponent<UiElement>()!.CanvasCenter;
        // The earlier touches on buttons do not make the device count as handheld; using the stick
        // does.
        Assert.False(input.IsHandheld);
        input.PointerDown(centre + new Vector2(0, 40));
        // The finger lands on the stick 40 from its centre and is then dragged to 200. The result
        // is cut to length 1, and the vertical is negative because canvas Y grows downwards while
        // the stick's grows upwards.
        input.Pointer = centre + new Vector2(0, 200);
        game.RunFrame();
        Assert.Equal((0f, -1f), (input.JoystickHorizontal, input.JoystickVertical));
        Assert.True(input.IsHandheld);
        Assert.Equal(-90f, c.convertJoystickValueToAngle(), 3);
        input.PointerUp(centre);
        game.RunFrame();
        Assert.Equal((0f, 0f), (input.JoystickHorizontal, input.JoystickVertical));
        // Letting go zeroes the stick but not the heading, so a character does not turn back to 0
        // when the finger lifts.
        Assert.Equal(-90f, c.convertJoystickValueToAngle(), 3);
    }

    /// <summary>
    /// The heading is the angle of (h, v) in degrees, from 0 along positive h and growing towards
    /// positive v. Length does not matter: (0.5, 0.5) gives 45 and (-0.5, -0.5) gives -135. A stick
    /// at rest on a new stage gives 0, as there is no earlier heading to keep.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(0.5f, 0.5f, 45f)]
    [InlineData(-0.5f, -0.5f, -135f)]
    public void The_stick_gives_the_heading_it_points_to(float h, float v, float angle)
    {
        var game = new GameFixture("BotMainGame");
        game.Host.Input.SetJoystick(h, v);
        Assert.Equal(angle, game.Component<BotGameManger>().convertJoystickValueToAngle(), 3);
    }

    [Fact]
    public void A_resting_stick_keeps_the_last_heading()
    {
        var game = new GameFixture("BotMainGame");
        var c = game.Component<BotGameManger>();
        game.Host.Input.SetJoystick(0, -1);
        // The result is dropped on purpose: the call stores -90 in previousAngle, which the next
        // call falls back on when the stick reads (0, 0).
        c.convertJoystickValueToAngle();
        game.Host.Input.SetJoystick(0, 0);
        Assert.Equal(-90f, c.convertJoystickValueToAngle(), 3);
        Assert.Equal(-90f, c.previousAngle, 3);
    }

    [Fact]
    public void The_bot_stage_message_freezes_for_5_s_and_two_in_one_frame_leave_the_message_up()
    {
        var game = new GameFixture("BotMainGame");
        var c = game.Component<BotGameManger>();
        game.RunFrame();
        // The opening message has already set the freeze, so the flag is cleared here to show that
        // activateStageMessage sets it again.
        c.isChangingStage = false;
        c.activateStageMessage("ATTACK!");
        c.activateStageMessage("ATTACK!");
        Assert.True(c.isChangingStage);
        Assert.True(c.stagePanel!.ActiveSelf);
        Assert.Contains("panel", ((Midline.Engine.Audio.RecordingAudio)game.Host.Audio).Played);
        // The readings at 4.9 s and 5.1 s lie on either side of the 5 s freeze. The panel then
        // hides, but its text stays in place.
        game.Run(4.9);
        Assert.True(c.isChangingStage);
        game.Run(0.2);
        Assert.False(c.isChangingStage);
        Assert.False(c.stagePanel.ActiveSelf);
        Assert.Equal("ATTACK!", c.stageInstructionText!.text);
    }

    [Fact]
    public void The_side_arrows_of_the_raiders_half_follow_its_touches()
    {
        var game = new GameFixture("BotMainGame");
        var c = game.Component<BotGameManger>();
        Assert.False(c.RightSideArrows!.ActiveSelf);
        // One touch lights the central arrow and two touches the double one, never both, inside a
        // parent that stays active. The other half's arrows must stay off.
        c.ShowSideArrows(Team.Right, 1);
        Assert.Equal((true, true, false), (c.RightSideArrows.ActiveSelf, c.RightCentralArrow!.ActiveSelf, c.RightDoubleArrow!.ActiveSelf));
        c.ShowSideArrows(Team.Right, 2);
        Assert.Equal((true, false, true), (c.RightSideArrows.ActiveSelf, c.RightCentralArrow.ActiveSelf, c.RightDoubleArrow.ActiveSelf));
        Assert.False(c.LeftSideArrows!.ActiveSelf);
    }

    [Fact]
    public void The_third_players_icons_read_defence_attack_second_defence_mine()
    {
        var game = new GameFixture("BotMainGame");
        var c = game.Component<BotGameManger>();
        float Y(GameObject? icon) => icon!.GetComponent<UiElement>()!.CanvasCenter.Y;
        Assert.True(Y(c.attackIcon) < Y(c.defenceIcon) && Y(c.defenceIcon) < Y(c.mineIcon) && Y(c.mineIcon) < Y(c.secondDefenceIcon));
        // Smaller Y comes first. The call turns attack, defence, mine, second defence into
        // defence, attack, second defence, mine, so the icons change places within each pair.
        c.iconPositionForThirdPlayer();
        Assert.True(Y(c.defenceIcon) < Y(c.attackIcon) && Y(c.attackIcon) < Y(c.secondDefenceIcon) && Y(c.secondDefenceIcon) < Y(c.mineIcon));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_frame_rate_readout_is_off_unless_the_setting_or_the_command_line_asks_and_then_counts_real_frames(bool setting, bool commandLine)
    {
        var prefs = MidlineGame.MemoryProfile();
        if (setting)
        {
            prefs.SetInt("ShowFps", 1);
        }
        var game = new GameFixture("BotMainGame", prefs);
        // The flag is set after the stage has been built and still has to take effect, whereas the
        // stored setting is in the profile beforehand. Either one alone is enough.
        game.Host.Device.ShowFrameRate = commandLine;
        game.Run(1);
        var text = game.Find<UiText>("FpsLabel").text;
        if (!setting && !commandLine)
        {
            Assert.Equal("", text);
            return;
        }
        // Headless frames run as fast as the machine goes, not at the 60 a second of game time they stand for.
        Assert.StartsWith("FPS :", text);
        // Integer parsing accepts leading spaces, so a gap between the colon and the number does
        // no harm.
        Assert.True(int.Parse(text["FPS :".Length..], System.Globalization.CultureInfo.InvariantCulture) > 0);
    }
}
