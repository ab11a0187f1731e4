namespace Midline.Game.Match;

/// <summary>
/// Classification of characters by object name. Every test is a substring test, so a name with a suffix
/// added by a spawn ("Defender Left(Clone)") still classifies.
/// </summary>
public static class CharacterName
{
    /// <summary>The team named in the object name; null when it names neither.</summary>
    public static Team? TeamOf(string name)
    {
        if (name.Contains("Left", StringComparison.Ordinal))
        {
            return Team.Left;
        }
        if (name.Contains("Right", StringComparison.Ordinal))
        {
            return Team.Right;
        }
        return null;
    }

    /// <summary>True for the second Defender of a team, or the stage-3/4 Raider and Support.</summary>
    public static bool IsSecond(string name) => name.Contains("Second", StringComparison.Ordinal);

    /// <summary>The role the object name stands for; null for objects that are not characters.</summary>
    public static Role? RoleOf(string name)
    {
        if (name.Contains("Attacker", StringComparison.Ordinal))
        {
            return Role.Raider;
        }
        if (name.Contains("Mine", StringComparison.Ordinal))
        {
            return Role.Support;
        }
        if (name.Contains("Defender", StringComparison.Ordinal))
        {
            return Role.Defender;
        }
        return null;
    }

    /// <summary>The object name for a role and team, with "Second " in front when asked.</summary>
    public static string For(Role role, Team team, bool second = false)
    {
        var word = role switch
        {
            Role.Raider => "Attacker",
            Role.Support => "Mine",
            _ => "Defender",
        };
        return $"{(second ? "Second " : "")}{word} {team}";
    }
}
