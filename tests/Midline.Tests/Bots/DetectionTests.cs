/*
 * Checks how bot level sets the size of a character's detection area, and that a wide area makes a
 * Raider charge early. Each test builds its own BotFixture, which starts the stage at the given
 * level with only the named character steered, then reads the collider or runs game time and reads
 * the body's velocity.
 */
using Midline.Engine.Physics;
using Midline.Game.Bots;
using Midline.Game.Players;

namespace Midline.Tests.Bots;

public sealed class DetectionTests
{
    [Theory]
    // The opponents' Raider and Support, and "Second Defender Left", reach further as the level grows.
    [InlineData("BotSecondStage", "Attacker Left", 1, 4f)]
    [InlineData("BotSecondStage", "Attacker Left", 2, 20f)]
    [InlineData("BotFourthStage", "Second Attacker Left", 3, 40f)]
    [InlineData("BotThirdStage", "Second Attacker Right", 3, 4f)]
    [InlineData("BotSecondStage", "Mine Left", 2, 20f)]
    [InlineData("BotFourthStage", "Second Mine Left", 3, 40f)]
    [InlineData("BotMainGame", "Mine Right", 3, 4f)]
    [InlineData("BotMainGame", "Second Defender Left", 1, 3f)]
    [InlineData("BotMainGame", "Second Defender Left", 2, 20f)]
    [InlineData("BotThirdStage", "Second Defender Left", 3, 40f)]
    [InlineData("BotMainGame", "Defender Left", 3, 3f)]
    [InlineData("BotSecondStage", "Defender Right", 3, 3f)]
    public void The_detection_area_has_the_scene_size_at_level_1_and_20_or_40_above(string stage, string name, int level, float side)
    {
        var f = new BotFixture(stage, level, playing: name);
        var area = f.Reach(name);
        Assert.True(area.IsTrigger);
        Assert.Equal(new System.Numerics.Vector2(side, side), area.Size);
        // The expected value is computed, so the line must also be absent elsewhere: "Mine Left"
        // at level 2 gets 20 too, yet must not log it.
        Assert.Equal(level == 2 && name.Contains("Attacker"), f.Host.Log.Lines.Contains("Using value of 20 For Attacker"));
    }

    [Fact]
    public void At_level_3_the_raider_overlaps_both_defenders_from_the_start_and_charges_them_within_its_first_seconds()
    {
        var f = new BotFixture("BotSecondStage", level: 3, playing: "Attacker Left");
        // At this mass a charge shows only as a small velocity step, hence the low 0.05 threshold
        // below.
        f.Body("Attacker Left").Mass = BotFixture.HeavyMass;
        // The intro freezes the wander pushes, but not the charges: the Raider gets going towards a Defender.
        f.Run(2.1);
        // Proves the intro is still running after 2.1 s, so the velocity cannot come from a wander
        // push.
        Assert.True(f.Manager.isChangingStage);
        var velocity = f.Body("Attacker Left").Velocity;
        Assert.True(velocity.X > 0.05f, $"heading for the Defenders at x = 7, was {velocity}");
        // The Defender's own area stays unscaled even at level 3.
        Assert.Equal(DefenderDetectionAtLevelOne, f.Get<BotDefender>("Defender Right").AI_Collider!.Size.X);
    }

    private const float DefenderDetectionAtLevelOne = Midline.Game.Scenes.CharacterContent.DefenderDetection;
}
