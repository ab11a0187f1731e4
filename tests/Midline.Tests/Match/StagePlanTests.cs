/*
 * Checks the static stage tables and the name rules that the rest of the game relies on to tell
 * teams and roles apart. Characters are classified from their object names alone, so the tests
 * compare that result with the team, role, side and rotation the plan stores. Others fix the order
 * in which player slots rotate through roles and how bot scenes chain and are looked up.
 */
using Midline.Game.Match;

namespace Midline.Tests.Match;

public sealed class StagePlanTests
{
    /// <summary>
    /// The rows mix prefixes and suffixes: "Second" does not disturb team or role, "(Clone)" is
    /// ignored, "Mine" gives Support and "Attacker" gives Raider.
    /// </summary>
    [Theory]
    [InlineData("Second Defender Left", Team.Left, Role.Defender, true)]
    [InlineData("Second Attacker Right", Team.Right, Role.Raider, true)]
    [InlineData("Mine Left", Team.Left, Role.Support, false)]
    [InlineData("Defender Right(Clone)", Team.Right, Role.Defender, false)]
    [InlineData("Attacker Right", Team.Right, Role.Raider, false)]
    public void Characters_are_classified_by_substrings_of_their_name(string name, Team team, Role role, bool second)
    {
        Assert.Equal(team, CharacterName.TeamOf(name));
        Assert.Equal(role, CharacterName.RoleOf(name));
        Assert.Equal(second, CharacterName.IsSecond(name));
    }

    [Fact]
    public void Online_stage_one_has_the_four_characters_at_their_spawn_points()
    {
        // Tuples are compared in order, so reordering the characters in the plan fails here as
        // well as moving one.
        var stage = StagePlan.ByScene(MatchMode.Online, "mainGame")!;
        Assert.Equal(
            new[] { ("Attacker Right", 7f, 0f, 180f), ("Mine Right", 3f, 0f, 180f), ("Defender Left", -7f, -2f, 0f), ("Second Defender Left", -7f, 2f, 0f) },
            stage.Characters.Select(c => (c.Name, c.Spawn.X, c.Spawn.Y, c.Rotation)));
        Assert.All(stage.Characters, c => Assert.Equal(-1f, c.Spawn.Z));
    }

    [Theory]
    [InlineData(MatchMode.Online)]
    [InlineData(MatchMode.Bot)]
    public void Every_stage_mirrors_across_the_centre_line_and_names_classify_as_tabled(MatchMode mode)
    {
        foreach (var stage in StagePlan.For(mode))
        {
            // Odd stages are raided by the right team and even ones by the left, so stage 3 gives
            // Right.
            Assert.Equal(stage.Number % 2 == 1 ? Team.Right : Team.Left, stage.RaidingTeam);
            foreach (var c in stage.Characters)
            {
                Assert.Equal(c.Team, CharacterName.TeamOf(c.Name));
                Assert.Equal(c.Role, CharacterName.RoleOf(c.Name));
                // Left spawns have a negative X; a character at exactly 0 would count as right.
                Assert.Equal(c.Team == Team.Left, c.Spawn.X < 0);
                Assert.Equal(TeamInfo.SpawnRotation(c.Team), c.Rotation);
            }
            // The defenders counted belong to the team that is not raiding, while the one Raider
            // belongs to the team that is.
            Assert.Equal(2, stage.Characters.Count(c => c.Role == Role.Defender && c.Team != stage.RaidingTeam));
            Assert.Single(stage.Characters, c => c.Role == Role.Raider && c.Team == stage.RaidingTeam);
        }
    }

    [Fact]
    public void Every_player_raids_once_supports_once_and_defends_twice()
    {
        foreach (var slot in Enum.GetValues<PlayerSlot>())
        {
            var roles = StagePlan.RolesOf(slot);
            Assert.Equal(1, roles.Count(r => r == Role.Raider));
            Assert.Equal(1, roles.Count(r => r == Role.Support));
            Assert.Equal(2, roles.Count(r => r == Role.Defender));
        }
        // The index is the stage, so the first slot raids in stage 1 and the third in stage 2.
        Assert.Equal(new[] { Role.Raider, Role.Defender, Role.Support, Role.Defender }, StagePlan.RolesOf(PlayerSlot.First));
        Assert.Equal(new[] { Role.Defender, Role.Raider, Role.Defender, Role.Support }, StagePlan.RolesOf(PlayerSlot.Third));
    }

    [Fact]
    public void The_person_always_plays_for_the_right_team_in_bot_stages()
    {
        // The first slot is the person's, and its character changes name and role from stage to
        // stage while the team stays Right.
        var steered = StagePlan.Bot.Select(s => s.SteeredBy(PlayerSlot.First)!).ToArray();
        Assert.Equal(new[] { "Attacker Right", "Second Defender Right", "Second Mine Right", "Defender Right" }, steered.Select(c => c.Name));
        Assert.All(steered, c => Assert.Equal(Team.Right, c.Team));
        // Each stage names the scene that follows; null marks the last one.
        Assert.Equal(new[] { "BotSecondStage", "BotThirdStage", "BotFourthStage", null }, StagePlan.Bot.Select(s => s.NextScene));
    }

    /// <summary>
    /// The lookup is case-sensitive and limited to the given mode: "mainGame" is an online scene,
    /// so asking for it as a bot stage gives 0, the answer for no match.
    /// </summary>
    [Theory]
    [InlineData("BotMainGame", 1)]
    [InlineData("BotFourthStage", 4)]
    [InlineData("botMainGame", 0)]
    [InlineData("mainGame", 0)]
    public void Bot_stages_are_found_by_exact_scene_name(string scene, int number) =>
        Assert.Equal(number, StagePlan.StageNumber(MatchMode.Bot, scene));
}
