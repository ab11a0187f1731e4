namespace Midline.Game.Match;

/// <summary>One stage of one mode: its scene, raiding team, four characters and the scene after it.</summary>
/// <param name="Number">1 to 4.</param>
/// <param name="Mode">Online or Bot.</param>
/// <param name="SceneName">The scene of the stage; controllers know the stage only by this name.</param>
/// <param name="RaidingTeam">Right in stages 1 and 3, Left in 2 and 4.</param>
/// <param name="Characters">The four characters in the order they are created.</param>
/// <param name="NextScene">The scene loaded after the stage; null for the bot's last stage, whose result scene follows from the scores.</param>
public sealed record StageRecord(int Number, MatchMode Mode, string SceneName, Team RaidingTeam, IReadOnlyList<StageCharacter> Characters, string? NextScene)
{
    /// <summary>The character the stage gives to a slot (Online) or to the person (Bot: the First slot).</summary>
    public StageCharacter? SteeredBy(PlayerSlot slot) => Characters.FirstOrDefault(c => c.SteeredBy == slot);

    /// <summary>The character with that object name, matched exactly.</summary>
    public StageCharacter? Character(string name) => Characters.FirstOrDefault(c => c.Name == name);
}
