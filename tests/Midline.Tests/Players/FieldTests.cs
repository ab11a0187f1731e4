/*
 * Plays short scenes on a stage and checks how the field and the characters answer: points banked
 * at home, the camera at a crossing, who may pass the centre line, the support's shove, a grab
 * that misses, and the look of the person's character. Most tests clear the field, place
 * characters by position and angle, give them a velocity and run the clock, so that the physics
 * brings about the event. The line lies near x = 0, with the Right side's home at positive x.
 */
using System.Numerics;
using Midline.Engine.UI;
using Midline.Game.Match;
using Midline.Game.Players;

namespace Midline.Tests.Players;

public sealed class FieldTests
{
    /// <summary>
    /// The stored score starts at 1, so 0, 1 and 2 points give "1", "2" and "3". Two points also
    /// win the stage for the raiders, which brings the other banner.
    /// </summary>
    [Theory]
    [InlineData(0, "1", "setRaiderScore", "RaiderScoreBanner")]
    [InlineData(1, "2", "setRaiderScore", "RaiderScoreBanner")]
    [InlineData(2, "3", "setRaidersWin", "RaiderWinBanner")]
    public void A_return_home_banks_the_points_shows_the_banner_and_ends_the_stage_once(int points, string score, string _, string banner)
    {
        var prefs = Midline.Game.MidlineGame.MemoryProfile();
        var s = new StageFixture("BotThirdStage", prefs);
        // Stored after the stage is built, so the sums hold only if the stored value is read when
        // the points are banked.
        prefs.SetString("BotRightScorePrefKey", "1");
        const string raider = "Second Attacker Right";
        var r = s.Character<BotAttackerScript>(raider);
        s.ClearExcept(raider);
        // Set by hand in place of touches, since the defenders have been cleared from the field.
        r.PointCollected = points;
        s.Place(raider, -2, 0, 0);
        // The raider starts beyond the line and needs about 0.4 s to reach it at this speed; 1.2 s
        // leaves room for slowing down.
        s.Body(raider).Velocity = new Vector2(5, 0);
        Assert.True(s.RunUntil(() => !s.Manager.hasNotReturnedBack, 1.2));
        Assert.Equal(score, prefs.GetString("BotRightScorePrefKey"));
        Assert.Equal(score, s.Game.Find<UiText>("RightScoreText").text);
        Assert.NotNull(s.Game.Scene.Find(banner));
        // The sound belongs to the way out; a raider that only comes home must not set it off.
        Assert.DoesNotContain("crossing", ((Midline.Engine.Audio.RecordingAudio)s.Game.Host.Audio).Played);

        // Crossing back out and home again during the break scores nothing more.
        s.Body(raider).Velocity = new Vector2(-6, 0);
        // PointCollected is not set back by the test, so a second banking would show as a higher
        // score.
        s.Run(0.6);
        s.Body(raider).Velocity = new Vector2(6, 0);
        s.Run(0.6);
        Assert.Equal(score, prefs.GetString("BotRightScorePrefKey"));
        s.Game.RunUntilSceneChanges(2);
        Assert.Equal("BotFourthStage", s.Game.SceneName);
        Assert.InRange(s.Game.Loads[^1].Time, 5.2, 8.5);
    }

    [Fact]
    public void A_crossing_shifts_the_camera_over_the_opponents_half()
    {
        var s = new StageFixture();
        const string raider = "Attacker Right";
        s.ClearExcept(raider);
        s.Place(raider, 2, 0, 180);
        s.Body(raider).Velocity = new Vector2(-5, 0);
        // The line is reached after about 0.4 s, and the rest of the second is left for the camera
        // to settle at x = -7. The raid stays open, as the raider has not come home.
        s.Run(1);
        Assert.True(s.Manager.isZoomedIn);
        Assert.Equal(-7f, s.Game.Scene.Find("Main Camera")!.Position.X);
        Assert.True(s.Manager.hasNotReturnedBack);
        Assert.Contains("crossing", ((Midline.Engine.Audio.RecordingAudio)s.Game.Host.Audio).Played);
    }

    [Fact]
    public void The_raider_and_the_support_pass_the_centre_line_while_a_defender_is_stopped()
    {
        var s = new StageFixture();
        s.ClearExcept("Attacker Right", "Mine Right", "Defender Left");
        // Separate lanes at y = 3, -3 and 0 keep the three from touching. All start 2 from the
        // line at speed 4, so only their roles can make the difference.
        s.Place("Attacker Right", 2, 3, 180);
        s.Place("Mine Right", 2, -3, 180);
        s.Place("Defender Left", -2, 0, 0);
        s.Body("Attacker Right").Velocity = new Vector2(-4, 0);
        s.Body("Mine Right").Velocity = new Vector2(-4, 0);
        s.Body("Defender Left").Velocity = new Vector2(4, 0);
        s.Run(1.5);
        Assert.True(s.Body("Attacker Right").Position.X < -1);
        Assert.True(s.Body("Mine Right").Position.X < -1);
        Assert.True(s.Body("Defender Left").Position.X < 0, "the line must stop a Defender");
    }

    [Fact]
    public void The_supports_shove_sends_a_defender_against_its_facing_and_spares_a_spent_one()
    {
        var s = new StageFixture();
        const string mine = "Mine Right";
        s.ClearExcept(mine, "Defender Left", "Second Defender Left");
        s.Place("Defender Left", -4, 0, 0);
        s.Place(mine, -2.5f, 0, 180);
        s.Body(mine).Velocity = new Vector2(-3, 0);
        s.Run(0.3);
        var pushed = s.Body("Defender Left");
        // Faster than the 3 at which the support came in, which tells a shove from being merely
        // pushed along.
        Assert.True(pushed.Velocity.X < -3f, $"pushed to −x, was {pushed.Velocity.X}");
        Assert.Contains("explosion", ((Midline.Engine.Audio.RecordingAudio)s.Game.Host.Audio).Played);
        Assert.True(s.Game.Scene.Find(mine)!.GetComponentInChildren<Midline.Engine.Rendering.ParticleBurst>()!.IsPlaying);

        // The same approach again in the lane y = 4, with only the spent mark changed. The first
        // half is needed to show that this approach does shove a defender otherwise.
        var spent = s.Character<BotDefenderModelScript>("Second Defender Left");
        spent.isStunned = true;
        s.Place("Second Defender Left", -4, 4, 0);
        s.Place(mine, -2.5f, 4, 180);
        s.Body(mine).Velocity = new Vector2(-3, 0);
        s.Run(0.3);
        Assert.True(s.Body("Second Defender Left").Velocity.X > -3f, "a spent Defender is not shoved");
    }

    [Fact]
    public void A_grab_that_catches_nothing_withdraws_and_marks_the_defender_spent_for_a_further_reach()
    {
        var s = new StageFixture("BotSecondStage");
        var defender = s.Character<BotDefenderModelScript>("Second Defender Right");
        s.Game.Click("Grab");
        Assert.True(defender.Arm!.ActiveSelf);
        // The two arms take turns: ReferenceArm is hidden while Arm shows, and returns when the
        // grab has fully withdrawn.
        Assert.False(defender.ReferenceArm!.ActiveSelf);
        // The grab button stays in place, greyed, its ring filling for the 4 s it waits.
        var grab = s.Game.Scene.FindIncludingHidden("Grab")!;
        Assert.True(grab.ActiveSelf);
        Assert.True(grab.GetComponent<ButtonWait>()!.IsWaiting);
        Assert.False(grab.GetComponent<Midline.Engine.UI.UiButton>()!.interactable);
        // At 0.3 s the reach ends and the spent mark comes: the arm shows once more, unable to catch.
        s.Run(0.31);
        Assert.True(defender.isStunned);
        Assert.True(defender.Arm.ActiveSelf);
        // Now 0.62 s after the click: the reach and the spent time, about 0.3 s each, are both
        // over.
        s.Run(0.31);
        Assert.False(defender.isStunned);
        Assert.False(defender.Arm.ActiveSelf);
        Assert.True(defender.ReferenceArm.ActiveSelf);
        // The wait runs from the click, so the ring stands at 0.62 / 4 = 0.155.
        Assert.InRange(grab.GetComponent<ButtonWait>()!.Filled, 0.14f, 0.17f);
        Assert.True(grab.GetComponent<Midline.Engine.UI.UiRing>()!.shown);
        // Brings the time since the click to 4.12 s, just past the wait of 4 s.
        s.Run(3.5);
        Assert.False(grab.GetComponent<ButtonWait>()!.IsWaiting);
        Assert.True(grab.GetComponent<Midline.Engine.UI.UiButton>()!.interactable);
        Assert.False(grab.GetComponent<Midline.Engine.UI.UiRing>()!.shown);
    }

    [Fact]
    public void The_persons_character_wears_the_chosen_animal_and_name()
    {
        var prefs = Midline.Game.MidlineGame.MemoryProfile();
        // Must be stored before the stage is built, because the character already wears the name
        // when the fixture is ready, without a further frame.
        prefs.SetString("PlayerName", "Ada");
        var s = new StageFixture("BotFourthStage", prefs);
        var person = s.Character<BotDefenderModelScript>("Defender Right");
        Assert.Equal("animal/panda", person.childVisualAid!.GetComponent<Midline.Engine.Rendering.SpriteRenderer>()!.sprite);
        Assert.Equal("Ada", person.nameText!.GetComponent<Midline.Engine.Rendering.TextRenderer>()!.text);
        Assert.Equal(NameTagStyle.OwnText, person.nameText.GetComponent<Midline.Engine.Rendering.TextRenderer>()!.color);
        Assert.True(s.Manager.oneTimeActionIsDone);
        // The tag stays above the character while it turns and moves.
        s.Place("Defender Right", 5, 1, 90);
        s.Run(0.1);
        // The tag keeps 0.9 above the character in the field's own axes: 1 + 0.9 = 1.9. Had it
        // turned along by 90 degrees, it would sit beside the character at (4.1, 1). Rounding
        // takes out the float error in y.
        Assert.Equal(new Vector2(5, 1.9f), new Vector2(person.CharacterCanvas!.Position.X, MathF.Round(person.CharacterCanvas.Position.Y, 2)));
    }
}
