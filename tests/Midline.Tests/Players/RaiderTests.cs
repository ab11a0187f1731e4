/*
 * Checks what a raid brings the raider on the first bot stage: points for touching defenders, and
 * a freeze or a lost stage for being caught. Touches and catches come from placing bodies and
 * running the physics, while setStun gives the frozen state directly where the catch itself is not
 * in question. A first catch leaves Health at 1 and freezes for 3 s; a second one within that time
 * takes it to 0 and ends the stage.
 */
using System.Numerics;
using Midline.Engine.Rendering;
using Midline.Game.Match;
using Midline.Game.Players;

namespace Midline.Tests.Players;

public sealed class RaiderTests
{
    private const string Raider = "Attacker Right";
    private const string First = "Defender Left";
    private const string Second = "Second Defender Left";

    /// <summary>
    /// The grey lies in tint, apart from color, whose alpha carries the fade of the third button.
    /// </summary>
    private static bool IsGrey(StageFixture s, string name) => s.Character<SpriteRenderer>(name).tint == CharacterColors.Touched;

    [Fact]
    public void Touching_one_and_then_both_defenders_scores_greys_and_points_home()
    {
        var s = new StageFixture();
        var raider = s.Character<BotAttackerScript>(Raider);
        s.ClearExcept(Raider, First, Second);
        s.Place(First, -4, 0);
        s.Place(Second, -4, 3);
        s.Place(Raider, -2, 0, 180);
        s.Body(Raider).Velocity = new Vector2(-4, 0);
        Assert.True(s.RunUntil(() => raider.PointCollected == 1, 1));
        Assert.True(IsGrey(s, First));
        Assert.False(IsGrey(s, Second));
        // The side arrows show from the first point on. One point adds the central arrow, and two
        // points put the double arrow in its place.
        Assert.Equal((true, true, false), (s.Manager.RightSideArrows!.ActiveSelf, s.Manager.RightCentralArrow!.ActiveSelf, s.Manager.RightDoubleArrow!.ActiveSelf));
        Assert.Equal(1, s.Game.Host.Device.VibrationCount);
        Assert.NotNull(s.Game.Scene.Find(EffectTemplates.AttackerPoint));

        // The same Defender again gives nothing; the other one gives the second point.
        s.Place(Raider, -2, 0, 180);
        s.Body(Raider).Velocity = new Vector2(-4, 0);
        // Contact comes after at most about 0.5 s, 2 units at speed 4, so an unchanged count means
        // that the repeat was refused, not that the raider fell short.
        s.Run(0.8);
        Assert.Equal(1, raider.PointCollected);
        s.Place(Raider, -2, 3, 180);
        s.Body(Raider).Velocity = new Vector2(-4, 0);
        Assert.True(s.RunUntil(() => raider.PointCollected == 2, 1));
        Assert.True(IsGrey(s, Second));
        // The list keeps the order of the touches, and First stands in it once in spite of the
        // second contact.
        Assert.Equal(new[] { First, Second }, raider.taggedEnemyList);
        Assert.Equal((true, false, true), (s.Manager.RightSideArrows.ActiveSelf, s.Manager.RightCentralArrow.ActiveSelf, s.Manager.RightDoubleArrow.ActiveSelf));
    }

    [Fact]
    public void A_frozen_raider_pushed_into_a_defender_gains_nothing()
    {
        var s = new StageFixture();
        var raider = s.Character<BotAttackerScript>(Raider);
        s.ClearExcept(Raider, First);
        // The catch is laid to Second, so First is a defender the raider has not met and would
        // give a point but for the freeze.
        raider.setStun(Second);
        s.Place(First, -4, 0);
        s.Place(Raider, -2, 0, 180);
        s.Body(Raider).Velocity = new Vector2(-4, 0);
        s.Run(0.8);
        Assert.Equal(0, raider.PointCollected);
        Assert.False(IsGrey(s, First));
        Assert.Empty(raider.taggedEnemyList);
    }

    [Fact]
    public void A_first_catch_freezes_and_ties_the_raider_for_3_s_then_frees_it_turned_as_at_the_stage_start()
    {
        var s = new StageFixture();
        var raider = s.Character<BotAttackerScript>(Raider);
        var defender = s.Character<BotDefenderModelScript>(First);
        s.ClearExcept(Raider, First);
        s.Place(First, -3, 0, 0);
        // Turned to 150 on purpose: only then can the 180 after the release show that the raider
        // was turned back.
        s.Place(Raider, -1.9f, 0, 150);
        // Starts the grab; the catch itself comes from the arm meeting the raider, so the clock
        // has to run first.
        defender.manageStun(false);
        Assert.True(s.RunUntil(() => raider.isAttackerStunned, 0.25));
        Assert.Equal(1, raider.Health);
        Assert.NotNull(raider.fixedJoint);
        Assert.False(raider.fullCircleAnimation!.ActiveSelf);
        Assert.True(raider.halfCircleAnimation!.ActiveSelf);
        Assert.True(defender.isStuningPlayer);
        Assert.Equal(new[] { Raider }, defender.stunnedPlayerList);
        Assert.True(defender.fullCircleAnimation!.ActiveSelf);
        Assert.True(raider.hasAttackerBeenStunned);
        Assert.Equal(CharacterColors.Touched, s.Character<SpriteRenderer>(Raider).tint);

        // Tied: where the Defender goes, the Raider goes.
        s.Body(First).Velocity = new Vector2(0, 3);
        // The raider has no upward speed of its own, so only the tie can carry it past y = 1.
        s.Run(1);
        Assert.True(s.Body(Raider).Position.Y > 1);
        Assert.True(raider.isAttackerStunned);
        // Together with the second above this makes 3.1 s since the catch, just past the freeze.
        s.Run(2.1);
        Assert.False(raider.isAttackerStunned);
        Assert.Null(raider.fixedJoint);
        Assert.Equal(180f, s.Body(Raider).Rotation, 3);
        Assert.Equal(Rgba.White, s.Character<SpriteRenderer>(Raider).tint);
        Assert.Equal(1f, s.Body(Raider).Mass);
    }

    [Fact]
    public void The_second_defenders_catch_during_the_freeze_wins_the_stage_for_the_defenders()
    {
        var s = new StageFixture();
        var raider = s.Character<BotAttackerScript>(Raider);
        var first = s.Character<BotDefenderModelScript>(First);
        var second = s.Character<BotDefenderModelScript>(Second);
        s.ClearExcept(Raider, First, Second);
        s.Place(First, -3, 0, 0);
        s.Place(Second, -0.62f, 0, 180);
        // At x = -1.65 the raider stands between the two, 1.35 from First and 1.03 from Second,
        // and each of them faces it.
        s.Place(Raider, -1.9f + 0.25f, 0, 180);
        first.manageStun(false);
        Assert.True(s.RunUntil(() => raider.isAttackerStunned, 0.25));
        // One second into the freeze of 3 s, so the second catch falls well inside it.
        s.Run(1);
        second.manageStun(false);
        Assert.True(s.RunUntil(() => raider.Health == 0, 0.3));
        // The tie to First may be gone or still there; what must not exist is a tie to Second.
        Assert.True(raider.fixedJoint == null || raider.fixedJoint.B.gameObject.Name == First, "the winning catch ties nothing");
        Assert.False(raider.halfCircleAnimation!.ActiveSelf);
        Assert.Equal("1", s.Game.Host.Prefs.GetString("BotLeftScorePrefKey"));
        Assert.NotNull(s.Game.Scene.Find(EffectTemplates.DefendersWinBanner));
        Assert.NotNull(s.Game.Scene.Find(EffectTemplates.DefenderPoint));
        Assert.True(second.isStuningPlayer);
        s.Game.RunUntilSceneChanges(2.2);
        Assert.Equal("BotSecondStage", s.Game.SceneName);
    }

    [Fact]
    public void The_third_button_does_nothing_before_a_catch_and_fades_the_raider_on_every_press_after()
    {
        var s = new StageFixture();
        var raider = s.Character<BotAttackerScript>(Raider);
        var body = s.Character<SpriteRenderer>(Raider);
        s.Game.Click("ThirdButton");
        Assert.Equal(1f, body.color.Alpha);
        // Stands in for a catch, after which the same click that did nothing above takes effect.
        raider.setStun(First);
        s.Game.Click("ThirdButton");
        // The raider fades to 0.2 and not to nothing, so it can still be made out.
        Assert.Equal(0.2f, body.color.Alpha, 2);
        Assert.NotNull(s.Game.Scene.Find(EffectTemplates.Disappear));
        // After 3.1 s the fade has worn off by itself, with no second press.
        s.Run(3.1);
        Assert.Equal(1f, body.color.Alpha);
    }
}
