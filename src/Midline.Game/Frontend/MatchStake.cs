using Midline.Engine.Core;

namespace Midline.Game.Frontend;

/// <summary>The 100 coins the line-up takes: kept once the match begins, given back if it never does.</summary>
public static class MatchStake
{
    /// <summary>The line-up takes the match's coins.</summary>
    public static void Take(GameHost host)
    {
        var prefs = host.Prefs;
        prefs.SetInt(ProfileKeys.EnergyLevel, prefs.GetInt(ProfileKeys.EnergyLevel) - PreMatchSceneScript.MatchCost);
        prefs.SetInt(ProfileKeys.MatchStake, PreMatchSceneScript.MatchCost);
    }

    /// <summary>The match has begun: the coins are spent.</summary>
    public static void Settle(GameHost host)
    {
        if (host.Prefs.GetInt(ProfileKeys.MatchStake) != 0)
        {
            host.Prefs.SetInt(ProfileKeys.MatchStake, 0);
        }
    }

    /// <summary>
    /// Gives the coins back when the match they were taken for never began and cannot be rejoined; true if it did.
    /// </summary>
    public static bool RefundIfAbandoned(GameHost host)
    {
        var prefs = host.Prefs;
        var stake = prefs.GetInt(ProfileKeys.MatchStake);
        if (stake <= 0 || MatchSeat.Fresh(host) != null || host.Net.InRoom)
        {
            return false;
        }
        prefs.SetInt(ProfileKeys.EnergyLevel, prefs.GetInt(ProfileKeys.EnergyLevel) + stake);
        prefs.SetInt(ProfileKeys.MatchStake, 0);
        return true;
    }
}
