using Midline.Engine.Physics;
using Midline.Game.Bots;
using Midline.Game.Players;

namespace Midline.Tests.Bots;

public sealed class GrabTests
{
    [Theory]
    // stage, computer Defender, the Raider to bring near, shortest and longest delay
    [InlineData("BotSecondStage", "Defender Right", "Attacker Left", 0.5, 1.0)]
    [InlineData("BotMainGame", "Defender Left", "Attacker Right", 1.0, 2.0)]
    [InlineData("BotThirdStage", "Second Defender Left", "Second Attacker Right", 1.0, 2.0)]
    public void The_partner_grabs_half_a_second_to_a_second_after_the_raider_comes_near_the_left_defenders_one_to_two(
        string stage, string defender, string raider, double shortest, double longest)
    {
        for (var seed = 1; seed <= 4; seed++)
        {
            var f = Near(stage, defender, raider, seed, out var bot);
            var delay = f.TimeUntil(() => bot.Arm!.ActiveSelf, 3);
            Assert.NotNull(delay);
            // The contact shows after the next physics step, and the wait ends on a frame: up to two frames late.
            Assert.InRange(delay!.Value, shortest - GameFixture.Frame, longest + 2 * GameFixture.Frame);
            // It turned to face the Raider the moment it noticed it.
            var toRaider = f.Body(raider).Position - f.Body(defender).Position;
            Assert.True(System.Numerics.Vector2.Dot(System.Numerics.Vector2.Normalize(toRaider), bot.Facing) > 0.9f);
        }
    }

    [Fact]
    public void After_a_hold_a_left_defender_only_faces_a_raider_for_2_to_3_s_while_the_partner_never_pauses()
    {
        var f = Near("BotMainGame", "Defender Left", "Attacker Right", 1, out var left, bringNear: false);
        var control = f.Get<BotDefender>("Defender Left");
        control.pauseGrab();
        Assert.True(left.isGrabBotPaused);
        f.Place("Attacker Right", -5.8f, -2, 0);
        f.Run(1.9);
        Assert.False(left.Arm!.ActiveSelf);
        Assert.True(Vector2Dot(f, "Defender Left", "Attacker Right") > 0.9f, "it faces the Raider even so");
        var pause = f.TimeUntil(() => !left.isGrabBotPaused, 1.2);
        Assert.InRange(f.Host.Clock.Time, 2.0 - 1e-6, 3.0 + GameFixture.Frame);
        Assert.NotNull(pause);
        // A Raider coming near after the pause starts a new slow grab.
        f.Place("Attacker Right", 5, 5, 0);
        f.Run(0.1);
        f.Place("Attacker Right", -5.8f, -2, 0);
        Assert.InRange(f.TimeUntil(() => left.Arm.ActiveSelf, 3)!.Value, 1.0 - GameFixture.Frame, 2.0 + 2 * GameFixture.Frame);

        var g = new BotFixture("BotSecondStage", playing: "Defender Right");
        var partner = g.Get<BotDefenderModelScript>("Defender Right");
        partner.pauseGrab();
        Assert.False(partner.isGrabBotPaused);
    }

    [Fact]
    public void A_real_hold_by_a_left_defender_pauses_it_when_the_hold_ends()
    {
        var f = new BotFixture("BotMainGame", playing: "Defender Left");
        var left = f.Get<BotDefenderModelScript>("Defender Left");
        f.Place("Defender Left", -3, 0, 0);
        f.Place("Attacker Right", -1.9f, 0, 180);
        left.manageStun(false);
        Assert.NotNull(f.TimeUntil(() => left.isStuningPlayer, 0.3));
        Assert.False(left.isGrabBotPaused);
        Assert.NotNull(f.TimeUntil(() => left.isGrabBotPaused, 3.2));
        Assert.False(left.Arm!.ActiveSelf);
    }

    private static float Vector2Dot(BotFixture f, string from, string to) =>
        System.Numerics.Vector2.Dot(System.Numerics.Vector2.Normalize(f.Body(to).Position - f.Body(from).Position), f.Get<CharacterBody>(from).Facing);

    // The Defender plays, everyone else stands still; the Raider's own area is made tiny so only the Defender's counts.
    private static BotFixture Near(string stage, string defender, string raider, int seed, out BotDefenderModelScript bot, bool bringNear = true)
    {
        var f = new BotFixture(stage, seed: seed, playing: defender);
        bot = f.Get<BotDefenderModelScript>(defender);
        f.Body(defender).Mass = BotFixture.HeavyMass;
        f.Reach(raider).Size = new System.Numerics.Vector2(0.01f, 0.01f);
        var at = f.Body(defender).Position;
        f.Place(raider, at.X > 0 ? 0.2f : -0.2f, 5, 0);
        f.Frame();
        if (bringNear)
        {
            // Into the Defender's area from the side away from its arm, clear of the reach.
            f.Place(raider, at.X, at.Y + 1.2f, 0);
        }
        return f;
    }
}
