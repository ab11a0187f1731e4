using System.Numerics;
using Midline.Game.Players;

namespace Midline.Tests.Bots;

public sealed class ReachTests
{
    private const string Keen = "Second Defender Left";

    [Fact]
    public void A_reach_that_covers_the_raider_from_the_start_keeps_reacting_and_more_often_the_wider_it_is()
    {
        var grabs = new[] { 1, 2, 3 }.Select(level =>
        {
            // The Raider stands 8 units off: outside the scene's reach, inside the 20 and the 40 from the first step.
            var f = new BotFixture("BotMainGame", level, playing: Keen);
            var keen = f.Get<BotDefenderModelScript>(Keen);
            f.Body(Keen).Mass = BotFixture.HeavyMass;
            var at = f.Body(Keen).Position;
            f.Place("Attacker Right", at.X + 8, at.Y, 180);
            var count = 0;
            var shown = false;
            while (f.Host.Clock.Time < 9)
            {
                f.Frame();
                count += keen.Arm!.ActiveSelf && !shown ? 1 : 0;
                shown = keen.Arm.ActiveSelf;
            }
            return count;
        }).ToArray();
        Assert.Equal(0, grabs[0]);
        // Level 2 looks again every 2 s (each grab 1 to 2 s after the look), level 3 every 0.5 s.
        Assert.InRange(grabs[1], 3, 5);
        Assert.True(grabs[2] > 2 * grabs[1], string.Join(", ", grabs));
    }

    [Fact]
    public void A_wider_reach_notices_an_approaching_raider_earlier()
    {
        var firstGrab = new Dictionary<int, double>();
        foreach (var level in new[] { 1, 2, 3 })
        {
            var f = new BotFixture("BotMainGame", level, playing: Keen);
            var keen = f.Get<BotDefenderModelScript>(Keen);
            f.Body(Keen).Mass = BotFixture.HeavyMass;
            var at = f.Body(Keen).Position;
            // The Raider walks in along the Defender's row at 2 units a second from 20 units off, and stops short of it.
            var grab = f.TimeUntil(() =>
            {
                var distance = MathF.Max(20 - 2 * (float)f.Host.Clock.Time, 1.2f);
                f.Place("Attacker Right", at.X + distance, at.Y, 180);
                return keen.Arm!.ActiveSelf;
            }, 14);
            Assert.NotNull(grab);
            firstGrab[level] = grab!.Value;
        }
        // Reaches of 40 and 20 units see it at once and from about 10 units; the scene's 3 only at arm's length.
        Assert.InRange(firstGrab[3], 1 - GameFixture.Frame, 2 + 2 * GameFixture.Frame);
        Assert.True(firstGrab[3] < firstGrab[2] && firstGrab[2] < firstGrab[1], string.Join(", ", firstGrab));
        Assert.InRange(firstGrab[1], 9, 11);
    }

    [Fact]
    public void The_opponents_reach_is_heard_by_its_owner_only_not_by_the_persons_partner()
    {
        var f = new BotFixture("BotSecondStage", level: 3, playing: new[] { "Attacker Left", "Defender Right" });
        f.Body("Attacker Left").Mass = BotFixture.HeavyMass;
        f.Body("Defender Right").Mass = BotFixture.HeavyMass;
        var partner = f.Get<BotDefenderModelScript>("Defender Right");
        var raider = f.Get<BotAttackerScript>("Attacker Left");
        var grabbed = f.TimeUntil(() => partner.Arm!.ActiveSelf, 4);
        // The Raider's 40-unit reach covers the partner, 14 units off; only the Raider turns to it.
        Assert.Null(grabbed);
        var defenders = new[] { "Defender Right", "Second Defender Right" }
            .Select(d => Vector2.Dot(Vector2.Normalize(f.Body(d).Position - f.Body("Attacker Left").Position), raider.Facing));
        Assert.True(defenders.Max() > 0.9f, "the Raider faces a Defender it noticed from afar");
    }

    [Theory]
    // stage, the person's character that the computer stands in for, a character to put in its reach
    [InlineData("BotMainGame", "Attacker Right", "Defender Left")]
    [InlineData("BotSecondStage", "Second Defender Right", "Attacker Left")]
    [InlineData("BotThirdStage", "Second Mine Right", "Defender Left")]
    public void Standing_in_for_the_person_the_computer_waits_out_the_frozen_intro(string stage, string person, string near)
    {
        var f = new BotFixture(stage, level: 3, steerPerson: true, playing: person);
        f.Body(person).Mass = BotFixture.HeavyMass;
        var character = f.Get<CharacterBody>(person);
        f.Place(person, 4, 0, 180);
        f.Place(near, 2.9f, 0, 0);
        var rotation = character.gameObject.Rotation;
        var arm = (character as BotDefenderModelScript)?.Arm;
        while (f.Manager.isChangingStage)
        {
            f.Frame();
            Assert.Equal(rotation, character.gameObject.Rotation);
            Assert.True(f.Body(person).Velocity.Length() < 1e-3f, "no push while frozen");
            Assert.False(arm?.ActiveSelf ?? false, "no grab while frozen");
        }
        Assert.InRange(f.Host.Clock.Time, 4.9, 5.1);
        Assert.NotNull(f.TimeUntil(() => character.gameObject.Rotation != rotation, 3));
    }
}
