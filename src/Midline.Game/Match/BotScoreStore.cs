using Midline.Engine.Profile;
using Midline.Game.Frontend;

namespace Midline.Game.Match;

/// <summary>Bot match scores, kept in the profile so the result screen can read them after the match.</summary>
public sealed class BotScoreStore(PrefsStore prefs) : IScoreStore
{
    /// <summary>The profile key of a team's score.</summary>
    public static string KeyOf(Team team) => team == Team.Left ? ProfileKeys.BotLeftScorePrefKey : ProfileKeys.BotRightScorePrefKey;

    /// <inheritdoc />
    public string Read(Team team) => prefs.GetString(KeyOf(team), "0");

    /// <inheritdoc />
    public void Write(Team team, string value) => prefs.SetString(KeyOf(team), value);
}
