using System.Numerics;
using Midline.Game.Frontend;

namespace Midline.Game.Match;

/// <summary>The fixed table of stages per mode: scenes, raiding teams, characters, spawn points and steering.</summary>
public static class StagePlan
{
    /// <summary>Characters stand at this depth.</summary>
    public const float CharacterZ = -1f;

    /// <summary>The online stages; the master creates the characters in this order.</summary>
    public static readonly IReadOnlyList<StageRecord> Online = new[]
    {
        Stage(1, MatchMode.Online, SceneNames.MainGame, Team.Right, SceneNames.SecondStage,
            C("Attacker Right", Role.Raider, Team.Right, 7, 0, PlayerSlot.First),
            C("Mine Right", Role.Support, Team.Right, 3, 0, PlayerSlot.Second),
            C("Defender Left", Role.Defender, Team.Left, -7, -2, PlayerSlot.Third),
            C("Second Defender Left", Role.Defender, Team.Left, -7, 2, PlayerSlot.Fourth)),
        Stage(2, MatchMode.Online, SceneNames.SecondStage, Team.Left, SceneNames.ThirdStage,
            C("Attacker Left", Role.Raider, Team.Left, -7, 0, PlayerSlot.Third),
            C("Mine Left", Role.Support, Team.Left, -3, 0, PlayerSlot.Fourth),
            C("Defender Right", Role.Defender, Team.Right, 7, -2, PlayerSlot.First),
            C("Second Defender Right", Role.Defender, Team.Right, 7, 2, PlayerSlot.Second)),
        Stage(3, MatchMode.Online, SceneNames.ThirdStage, Team.Right, SceneNames.FourthStage,
            C("Second Attacker Right", Role.Raider, Team.Right, 7, 0, PlayerSlot.Second),
            C("Second Mine Right", Role.Support, Team.Right, 3, 0, PlayerSlot.First),
            C("Defender Left", Role.Defender, Team.Left, -7, -2, PlayerSlot.Third),
            C("Second Defender Left", Role.Defender, Team.Left, -7, 2, PlayerSlot.Fourth)),
        Stage(4, MatchMode.Online, SceneNames.FourthStage, Team.Left, SceneNames.GameOverStage,
            C("Second Attacker Left", Role.Raider, Team.Left, -7, 0, PlayerSlot.Fourth),
            C("Second Mine Left", Role.Support, Team.Left, -3, 0, PlayerSlot.Third),
            C("Defender Right", Role.Defender, Team.Right, 7, -2, PlayerSlot.First),
            C("Second Defender Right", Role.Defender, Team.Right, 7, 2, PlayerSlot.Second)),
    };

    /// <summary>
    /// The bot stages. The characters are part of each scene, placed at the online spawn points; the person
    /// (marked First) is always on the Right team, the other three are computer players. In a match of several
    /// people at one machine the other seats are theirs where a person takes them: over the four stages every seat
    /// raids once, supports once and defends twice, as online.
    /// </summary>
    public static readonly IReadOnlyList<StageRecord> Bot = new[]
    {
        Stage(1, MatchMode.Bot, SceneNames.BotMainGame, Team.Right, SceneNames.BotSecondStage,
            C("Attacker Right", Role.Raider, Team.Right, 7, 0, PlayerSlot.First),
            C("Mine Right", Role.Support, Team.Right, 3, 0, PlayerSlot.Second),
            C("Defender Left", Role.Defender, Team.Left, -7, -2, PlayerSlot.Third),
            C("Second Defender Left", Role.Defender, Team.Left, -7, 2, PlayerSlot.Fourth)),
        Stage(2, MatchMode.Bot, SceneNames.BotSecondStage, Team.Left, SceneNames.BotThirdStage,
            C("Attacker Left", Role.Raider, Team.Left, -7, 0, PlayerSlot.Third),
            C("Mine Left", Role.Support, Team.Left, -3, 0, PlayerSlot.Fourth),
            C("Defender Right", Role.Defender, Team.Right, 7, -2, PlayerSlot.Second),
            C("Second Defender Right", Role.Defender, Team.Right, 7, 2, PlayerSlot.First)),
        Stage(3, MatchMode.Bot, SceneNames.BotThirdStage, Team.Right, SceneNames.BotFourthStage,
            C("Second Attacker Right", Role.Raider, Team.Right, 7, 0, PlayerSlot.Second),
            C("Second Mine Right", Role.Support, Team.Right, 3, 0, PlayerSlot.First),
            C("Defender Left", Role.Defender, Team.Left, -7, -2, PlayerSlot.Third),
            C("Second Defender Left", Role.Defender, Team.Left, -7, 2, PlayerSlot.Fourth)),
        Stage(4, MatchMode.Bot, SceneNames.BotFourthStage, Team.Left, null,
            C("Second Attacker Left", Role.Raider, Team.Left, -7, 0, PlayerSlot.Fourth),
            C("Second Mine Left", Role.Support, Team.Left, -3, 0, PlayerSlot.Third),
            C("Defender Right", Role.Defender, Team.Right, 7, -2, PlayerSlot.First),
            C("Second Defender Right", Role.Defender, Team.Right, 7, 2, PlayerSlot.Second)),
    };

    /// <summary>The stages of a mode; the tutorial has none.</summary>
    public static IReadOnlyList<StageRecord> For(MatchMode mode) => mode switch
    {
        MatchMode.Online => Online,
        MatchMode.Bot => Bot,
        _ => Array.Empty<StageRecord>(),
    };

    /// <summary>The stage whose scene has exactly this name, in the mode's order; null for any other scene.</summary>
    public static StageRecord? ByScene(MatchMode mode, string sceneName) =>
        For(mode).FirstOrDefault(s => s.SceneName == sceneName);

    /// <summary>The stage number of a scene in a mode, or 0 when the scene is not one of its stages.</summary>
    public static int StageNumber(MatchMode mode, string sceneName) => ByScene(mode, sceneName)?.Number ?? 0;

    /// <summary>The four roles of a player slot over stages 1 to 4 (the HUD shows them top to bottom).</summary>
    public static IReadOnlyList<Role> RolesOf(PlayerSlot slot) =>
        Online.Select(stage => stage.SteeredBy(slot)!.Role).ToArray();

    private static StageRecord Stage(int n, MatchMode mode, string scene, Team raiding, string? next, params StageCharacter[] characters) =>
        new(n, mode, scene, raiding, characters, next);

    private static StageCharacter C(string name, Role role, Team team, float x, float y, PlayerSlot? slot) =>
        new(name, role, team, new Vector3(x, y, CharacterZ), TeamInfo.SpawnRotation(team), slot);
}
