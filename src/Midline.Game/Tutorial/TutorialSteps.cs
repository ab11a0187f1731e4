using Midline.Engine.Rendering;
using Midline.Game.Frontend;
using Midline.Game.Players;

namespace Midline.Game.Tutorial;

/// <summary>What the lesson's characters share: the step gate and the name tag rules.</summary>
public static class TutorialSteps
{
    /// <summary>The lesson's last step; beyond it a character keeps its last setting.</summary>
    public const int LastStep = 5;

    /// <summary>Whether a character takes input in this step: on from first to last, off in the others up to step 5.</summary>
    public static bool Gate(int step, bool current, int first, int last) =>
        step > LastStep ? current : step >= first && step <= last;

    /// <summary>Puts a character at a lesson's place, at rest, so it does not coast away from it.</summary>
    public static void Place(CharacterBody character, System.Numerics.Vector3 position)
    {
        character.gameObject.Position = position;
        if (character._body != null)
        {
            character._body.Velocity = System.Numerics.Vector2.Zero;
        }
    }

    /// <summary>Writes a name on the tag in the owner's style.</summary>
    public static void OwnTag(CharacterBody character, string name)
    {
        character.SetTagText(name);
        if (character.nameText?.GetComponent<TextRenderer>() is { } tag)
        {
            NameTagStyle.Own(tag);
        }
    }

    /// <summary>The player's name in the owner's colour; no name stored leaves the tag as it is.</summary>
    public static void ShowPlayerName(CharacterBody character)
    {
        if (character.Host.Prefs.HasKey(ProfileKeys.PlayerName))
        {
            OwnTag(character, character.Host.Prefs.GetString(ProfileKeys.PlayerName));
        }
    }

    /// <summary>The role's name on the team's tag: it is nobody's own any more.</summary>
    public static void RoleTag(CharacterBody character, string role)
    {
        character.SetTagText(role);
        if (character.nameText?.GetComponent<TextRenderer>() is { } tag)
        {
            NameTagStyle.ForTeam(tag, character.CharacterTeam);
        }
    }
}
