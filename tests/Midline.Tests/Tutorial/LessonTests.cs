/*
 * Plays the tutorial without a window through LessonDriver, which presses, steers and waits as a
 * player would. The manager's currentStage leads the way: 0 behind the opening pop-up, 2 while the
 * Raider collects points, 3 for the Defender and 4 for the Support, with a pop-up's OK moving it
 * on. Waits are in game seconds, and RunUntil tells whether its condition came true within the
 * limit. The first class follows the lesson's path and its detours; the second sets characters up
 * by hand to reach single rules.
 */
using System.Numerics;
using Midline.Engine.Input;
using Midline.Engine.UI;
using Midline.Game;
using Midline.Game.Tutorial;

namespace Midline.Tests.Tutorial;

public sealed class LessonTests
{
    [Fact]
    public void The_whole_lesson_played_through_marks_the_tutorial_done_and_opens_the_menu_and_a_later_start_skips_the_tutorial()
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetString("PlayerName", "Ada");
        // The list is there so that the driver has steps to hand over if the script is written out
        // near the end.
        var lesson = new LessonDriver(prefs) { Script = new List<string>() };
        Assert.Equal(LessonScene_OpeningText(), lesson.Message);
        Assert.True(lesson.Game.Scene.Find("MoveButtonHand")!.ActiveInHierarchy);
        Assert.Equal(GameManagerTutorial.HighlightColor, lesson.Game.Find<UiImage>("MoveButton").color);

        lesson.PlayRaiderLesson();
        Assert.Equal((3, "2"), (lesson.Manager.currentStage, lesson.LeftScore));
        Assert.Equal(("Raider", "Ada"), (Tag(lesson, "Attacker Left"), Tag(lesson, "Defender Right")));
        // The pattern is false for a missing object as well as an inactive one, so the check holds
        // whether the second Defender was removed or only switched off.
        Assert.False(lesson.Game.Scene.Find("Second Defender Right") is { ActiveInHierarchy: true });

        // The Defender lesson: the extra Defender already holds the Raider and the hand points at the grab button.
        Assert.True(lesson.RunUntil(() => lesson.PopUpOpen, 1.1));
        Assert.Equal(GameManagerTutorial.GrabText, lesson.Message);
        Assert.True(lesson.Game.Scene.Find("GrabButtonHand")!.ActiveInHierarchy);
        Assert.Equal(GameManagerTutorial.HighlightColor, lesson.Game.Find<UiImage>("Grab").color);
        Assert.Equal(new Vector3(-7, 0, -1), lesson.Defender.gameObject.Position);
        lesson.Ok();
        Assert.Equal(3, lesson.Manager.currentStage);
        lesson.GrabTheRaider();
        // The arm's hold lasts 6 s, so the limit leaves half a second for the pop-up to open.
        Assert.True(lesson.RunUntil(() => lesson.PopUpOpen, 6.5));
        // The left score was 2 when the Raider lesson ended and is 1 here, so the earlier points
        // are not carried into it.
        Assert.Equal((GameManagerTutorial.Stage4Text, "1"), (lesson.Message, lesson.LeftScore));
        Assert.True(lesson.Game.Scene.Find("DisappearButtonHand")!.ActiveInHierarchy);
        lesson.Ok();

        lesson.Tap(Key.Q);
        lesson.Game.RunFrame();
        Assert.True(lesson.Defender.IsHidden);
        Assert.True(lesson.RunUntil(() => lesson.PopUpOpen, 3.2));
        Assert.Equal(GameManagerTutorial.Stage5Text, lesson.Message);
        // The player's name marks the character being played: it was on Defender Right during the
        // Defender lesson and has now passed to the Support, leaving the plain role name behind.
        Assert.Equal(("Ada", "Defender"), (Tag(lesson, "Mine Left"), Tag(lesson, "Defender Right")));
        lesson.Ok();
        Assert.Equal(4, lesson.Manager.currentStage);

        // The Support shoves the Defender; 1.5 s later the last pop-up, and the lesson is done before its OK.
        var defender = lesson.Defender.gameObject;
        // The target is the Defender's place before the shove, read once. The steering ends when
        // the pop-up opens, or fails after 15 s.
        Assert.True(lesson.SteerTo(lesson.Support, new Vector2(defender.Position.X, defender.Position.Y), () => lesson.PopUpOpen, 15));
        Assert.Equal(GameManagerTutorial.LastText, lesson.Message);
        Assert.Equal("true", prefs.GetString("isTutorialDone"));
        lesson.Ok();
        // Runs only when the variable holds a path; unset or empty, the pattern does not match and
        // nothing is written.
        if (Environment.GetEnvironmentVariable("MIDLINE_WRITE_LESSON_SCRIPT") is { Length: > 0 } path)
        {
            File.WriteAllLines(path, lesson.Script!);
        }
        // The change of scene that OK asks for takes effect in the next frame.
        lesson.Game.RunFrame();
        Assert.Equal("characterSelection", lesson.Game.SceneName);

        // A new game over the same profile: with the tutorial marked done, leaving the name screen
        // leads straight to the menu.
        var later = new GameFixture("userNameScene", prefs);
        later.RunFrame();
        later.Click("LeaveRoom");
        Assert.Equal("characterSelection", later.SceneName);
    }

    [Fact]
    public void Nothing_moves_before_the_opening_pop_up_is_closed_whatever_is_pressed()
    {
        var lesson = new LessonDriver();
        var start = Positions(lesson);
        var input = lesson.Game.Host.Input;
        // The key and the stick are never released, so they press on the lesson through all sixty
        // rounds, along with the taps and clicks.
        input.KeyDown(Key.Left);
        input.SetJoystick(0.5f, 0.5f);
        // Enter presses the pop-up's OK, as a dialog's default button; the grab comes from its button here.
        for (var i = 0; i < 60; i++)
        {
            input.Tap(Key.Space);
            input.Tap(Key.Q);
            lesson.Game.Click("MoveButton");
            lesson.Game.Click("Grab");
        }
        // The positions are compared exactly, so even a slight drift would fail.
        Assert.Equal(start, Positions(lesson));
        Assert.Equal(0, lesson.Manager.currentStage);
        Assert.True(lesson.PopUpOpen);
    }

    // The points the Raider brings home each time before it banks both.
    public static TheoryData<int[]> Homecomings => new()
    {
        { [1] },
        { [0] },
        { [0, 1] },
    };

    [Theory]
    [MemberData(nameof(Homecomings))]
    public void Coming_home_with_no_point_or_one_point_keeps_the_raider_lesson_until_both_defenders_are_banked(int[] homecomings)
    {
        var lesson = new LessonDriver();
        lesson.Ok();
        Assert.True(lesson.SteerTo(lesson.Raider, new Vector2(4, 0), () => lesson.PopUpOpen));
        lesson.Ok();

        // With [0, 1] the Raider first comes home empty, for the no-point text and a score of 0,
        // then touches a Defender and comes home for the one-point text and a score of 1. Both
        // times the stage must stay at 2.
        foreach (var points in homecomings)
        {
            if (points == 1 && lesson.Raider.PointCollected == 0)
            {
                lesson.TouchDefender("Defender Right", 1);
            }
            lesson.ComeHome();
            var (text, score) = points == 0 ? (GameManagerTutorial.NoPointText, "0") : (GameManagerTutorial.OnePointText, "1");
            Assert.Equal((text, score), (lesson.Message, lesson.LeftScore));
            lesson.Ok();
            Assert.Equal(2, lesson.Manager.currentStage);
        }

        // After [0] the Raider has nothing yet and must touch the first Defender here. If it still
        // holds a point, it goes straight to the second, whose touch makes two.
        if (lesson.Raider.PointCollected == 0)
        {
            lesson.TouchDefender("Defender Right", 1);
        }
        lesson.TouchDefender("Second Defender Right", 2);
        Assert.Equal(GameManagerTutorial.ReturnText, lesson.Message);
        lesson.Ok();
        lesson.ComeHome();
        Assert.Equal((GameManagerTutorial.Stage3Text, "2"), (lesson.Message, lesson.LeftScore));
        lesson.Ok();
        Assert.Equal(3, lesson.Manager.currentStage);
    }

    [Fact]
    public void Disappearing_before_grabbing_skips_to_the_support_lesson_three_seconds_later_with_the_raider_let_go()
    {
        var lesson = new LessonDriver();
        lesson.PlayRaiderLesson();
        Assert.True(lesson.RunUntil(() => lesson.PopUpOpen, 1.1));
        lesson.Ok();
        lesson.Game.Host.Input.Tap(Key.Q);
        lesson.Game.RunFrame();
        // Brackets the delay from both sides: no pop-up after 2.9 s, but one within the next 0.2
        // s, which puts it at about 3 s.
        lesson.Game.Run(2.9);
        Assert.False(lesson.PopUpOpen);
        Assert.True(lesson.RunUntil(() => lesson.PopUpOpen, 0.2));
        Assert.Equal(GameManagerTutorial.Stage5Text, lesson.Message);
        lesson.Ok();
        Assert.Equal(4, lesson.Manager.currentStage);
        Assert.False(lesson.Game.Scene.Find("PlaceHolderDefender") is { ActiveInHierarchy: true });
        lesson.Game.Run(1);
        // Nothing holds the Raider at the Support lesson's place any more.
        Assert.InRange(Vector3.Distance(new Vector3(5, -3, -1), lesson.Raider.gameObject.Position), 0, 0.2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_grab_that_completes_after_the_defender_lesson_brings_no_pop_up_back_into_the_support_lesson(bool grabPopUpFirst)
    {
        var prefs = MidlineGame.MemoryProfile();
        var lesson = new LessonDriver(prefs);
        lesson.PlayRaiderLesson();
        Assert.True(lesson.RunUntil(() => lesson.PopUpOpen, 1.1));
        lesson.Ok();
        lesson.GrabTheRaider();
        if (grabPopUpFirst)
        {
            // The grab's pop-up, then a second grab whose hold is still running when the Defender hides.
            Assert.True(lesson.RunUntil(() => lesson.PopUpOpen, 6.5));
            Assert.Equal(GameManagerTutorial.Stage4Text, lesson.Message);
            lesson.Ok();
            lesson.GrabTheRaider();
        }
        // Hide at once: the Support pop-up comes 3 s later, before the arm's hold ends at 6 s.
        lesson.Tap(Key.Q);
        Assert.True(lesson.RunUntil(() => lesson.PopUpOpen, 3.2));
        Assert.Equal(GameManagerTutorial.Stage5Text, lesson.Message);
        lesson.Ok();
        Assert.Equal(4, lesson.Manager.currentStage);

        // About 3 s of the 6 s hold have gone by, so these 8 s run well past its end. A late
        // pop-up from the grab would open within them.
        Assert.False(lesson.RunUntil(() => lesson.PopUpOpen, 8));
        Assert.NotEqual(GameManagerTutorial.HighlightColor, lesson.Game.Find<UiImage>("ThirdButton").color);
        // The hand at the hide button comes with the grab's pop-up, so it would give away a late
        // completion even if no pop-up were open.
        Assert.False(lesson.Game.Scene.Find("DisappearButtonHand") is { ActiveInHierarchy: true });

        // The lesson must still be playable to its end after the abandoned grab.
        var defender = lesson.Defender.gameObject;
        Assert.True(lesson.SteerTo(lesson.Support, new Vector2(defender.Position.X, defender.Position.Y), () => lesson.PopUpOpen, 15));
        Assert.Equal(GameManagerTutorial.LastText, lesson.Message);
        Assert.Equal("true", prefs.GetString("isTutorialDone"));
        lesson.Ok();
        lesson.Game.RunFrame();
        Assert.Equal("characterSelection", lesson.Game.SceneName);
    }

    [Fact]
    public void The_lesson_clock_runs_down_from_sixty_and_starts_again()
    {
        var lesson = new LessonDriver();
        var clock = lesson.Game.Find<UiText>("StageTimeText");
        // The clock shows whole seconds, rounded down, and runs even behind the opening pop-up.
        // After 0.5 s, 59.5 are left and it reads 59; after 59.9 s, 0.1 is left and it reads 0; at
        // 60.1 s it has started again with 59.9 and reads 59.
        lesson.Game.Run(0.5);
        Assert.Equal("59", clock.text);
        lesson.Game.Run(59.4);
        Assert.Equal("0", clock.text);
        lesson.Game.Run(0.2);
        Assert.Equal("59", clock.text);
    }

    [Fact]
    public void Quitting_after_the_last_pop_up_opened_but_before_its_ok_leaves_the_tutorial_done_in_the_profile_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "midline-lesson-" + Guid.NewGuid().ToString("N"));
        try
        {
            var prefs = MidlineGame.OpenProfile(dir);
            var lesson = new LessonDriver(prefs);
            // Opens the last pop-up directly, since only what happens at that moment matters here
            // and not the lesson before it.
            lesson.Manager.handleLastMessagePopUp();
            Assert.True(lesson.PopUpOpen);
            // A second profile opened over the folder sees only what is already on disk, so the
            // mark must have been written when the pop-up opened, with no OK and no orderly exit.
            Assert.Equal("true", MidlineGame.OpenProfile(dir).GetString("isTutorialDone"));
        }
        finally
        {
            // If the test failed before the folder was made, deleting it would throw and hide the
            // real failure.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    private static string LessonScene_OpeningText() => Midline.Game.Scenes.LessonScene.OpeningText;

    /// <summary>
    /// Reads the name drawn over the character, and falls back to the body's ownerName where there
    /// is no such text.
    /// </summary>
    private static string Tag(LessonDriver lesson, string name) =>
        lesson.Game.Scene.FindIncludingHidden(name)!.FindChild("Canvas/NameText")?.GetComponent<Midline.Engine.Rendering.TextRenderer>()?.text
        ?? lesson.Game.Find<Midline.Game.Players.CharacterBody>(name).ownerName;

    /// <summary>
    /// Vector3 is a value type and the list is built at once, so this is a snapshot that later
    /// movement cannot alter. Hidden characters are included, as the second Defender may be
    /// inactive.
    /// </summary>
    private static List<Vector3> Positions(LessonDriver lesson) =>
        new[] { "Attacker Left", "Defender Right", "Second Defender Right" }.Select(n => lesson.Game.Scene.FindIncludingHidden(n)!.Position).ToList();
}

/// <summary>
/// Puts the lesson's characters straight into the state each test needs, by setting the stage,
/// points, stun or speed, where playing up to it would be long or would not isolate the rule.
/// </summary>
public sealed class LessonCharacterTests
{
    [Fact]
    public void A_raider_shoved_home_across_the_line_in_the_support_lesson_reopens_none_of_the_raider_pop_ups()
    {
        var lesson = new LessonDriver();
        lesson.Ok();
        lesson.Manager.currentStage = 4;
        // Two points brought home would open a pop-up in the Raider lesson, so this is the state
        // most likely to reopen one by mistake.
        lesson.Raider.PointCollected = 2;
        lesson.Raider.resetAttackerPositon(false);
        var body = lesson.Game.Find<Midline.Engine.Physics.RigidBody>("Attacker Left");
        lesson.Game.Scene.FindIncludingHidden("Attacker Left")!.Position = new Vector3(2, -3, -1);
        // From x = 2 to x = -2 at 12 units a second takes about a third of a second, well inside
        // the 2 s limit even if the body slows down.
        body.Velocity = new Vector2(-12, 0);
        Assert.True(lesson.RunUntil(() => lesson.Raider.gameObject.Position.X < -2, 2));
        lesson.Game.Run(0.5);
        Assert.False(lesson.PopUpOpen);
        Assert.Equal("0", lesson.LeftScore);
    }

    [Fact]
    public void Catches_in_the_lesson_take_health_every_time_end_nothing_and_a_lesson_move_unties_the_raider()
    {
        var lesson = new LessonDriver();
        var raider = lesson.Raider;
        var defender = lesson.Game.Find<Midline.Engine.Physics.RigidBody>("Defender Right");
        raider.setStun("Defender Right");
        raider.joinPlayers(defender);
        Assert.Equal((1, 50f), (raider.Health, raider.thrust));
        // The second catch takes health from 1 to 0 and thrust from 50 to 40. At zero health the
        // lesson goes on, as the scene name at the end shows.
        raider.setStun("Second Defender Right");
        raider.pureStun("Defender Right");
        raider.joinPlayers(defender);
        Assert.Equal((0, 40f), (raider.Health, raider.thrust));
        Assert.False(lesson.Game.Scene.FindIncludingHidden("half_circle_anim")!.ActiveSelf);

        // Just past the 6 s hold: the stun has ended but the joint to the Defender remains. It is
        // resetAttackerPositon that removes it, and without that the Raider would be moved while
        // still tied.
        lesson.Game.Run(6.1);
        Assert.False(raider.isAttackerStunned);
        Assert.NotEmpty(lesson.Game.Find<Midline.Engine.Physics.RigidBody>("Attacker Left").FixedJoints);
        raider.resetAttackerPositon(true);
        Assert.Empty(lesson.Game.Find<Midline.Engine.Physics.RigidBody>("Attacker Left").FixedJoints);
        Assert.Equal(new Vector3(-5, 3, -1), raider.gameObject.Position);
        Assert.Equal("tutorialStage1", lesson.Game.SceneName);
    }

    [Fact]
    public void The_lesson_raider_follows_the_stick_at_a_desk_and_the_keys_turn_it_while_the_stick_rests()
    {
        var lesson = new LessonDriver();
        lesson.Ok();
        var input = lesson.Game.Host.Input;
        // Straight up on the stick is 90 degrees, and the Raider faces that way after a single
        // frame.
        input.SetJoystick(0, 1);
        lesson.Game.RunFrame();
        Assert.Equal(90f, lesson.Raider.gameObject.Rotation, 0.01f);
        // The stick has to be back at rest first, since the keys turn the Raider only then. Left
        // raises the angle from 90, and the half degree of margin tells a real turn from rounding.
        input.SetJoystick(0, 0);
        input.KeyDown(Key.Left);
        lesson.Game.Run(0.1);
        Assert.True(lesson.Raider.gameObject.Rotation > 90.5f);
    }
}
