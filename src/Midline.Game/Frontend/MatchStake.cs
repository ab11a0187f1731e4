using System.Globalization;
using Midline.Engine.Core;

namespace Midline.Game.Frontend;

/// <summary>
/// The 100 coins the line-up takes: spent once the room begins the match (its first stage), for every seat of it,
/// the seat of a player away at that moment too; given back only to a player who left before it began, or when the
/// match never began for anyone.
/// </summary>
public static class MatchStake
{
    /// <summary>What became of a stake this device still held.</summary>
    public enum Outcome
    {
        /// <summary>Nothing was held, or the seat may still be taken back.</summary>
        None,

        /// <summary>The match never began while this device held its seat: the coins are back.</summary>
        GivenBack,

        /// <summary>The match began without this device: the coins are spent.</summary>
        Spent,
    }

    /// <summary>The line-up takes the match's coins; the room begins the match that many seconds on.</summary>
    public static void Take(GameHost host, double beginsInSeconds)
    {
        var prefs = host.Prefs;
        prefs.SetInt(ProfileKeys.EnergyLevel, prefs.GetInt(ProfileKeys.EnergyLevel) - PreMatchSceneScript.MatchCost);
        prefs.SetInt(ProfileKeys.MatchStake, PreMatchSceneScript.MatchCost);
        prefs.SetString(ProfileKeys.MatchBeginsAt, (Now(host) + (long)(beginsInSeconds * 1000)).ToString(CultureInfo.InvariantCulture));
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
    /// Settles a stake this device still holds once no room keeps its seat: given back when the device was out of the
    /// room before the match's beginning (it left the line-up, or the room broke up), spent when the match began
    /// while the seat was only away (the game closed or lost its link in the line-up).
    /// </summary>
    public static Outcome Resolve(GameHost host)
    {
        var prefs = host.Prefs;
        var stake = prefs.GetInt(ProfileKeys.MatchStake);
        if (stake <= 0 || MatchSeat.Fresh(host) != null || host.Net.InRoom)
        {
            return Outcome.None;
        }
        prefs.SetInt(ProfileKeys.MatchStake, 0);
        var began = long.TryParse(prefs.GetString(ProfileKeys.MatchBeginsAt), NumberStyles.Integer, CultureInfo.InvariantCulture, out var at)
            && Now(host) >= at;
        if (began)
        {
            return Outcome.Spent;
        }
        prefs.SetInt(ProfileKeys.EnergyLevel, prefs.GetInt(ProfileKeys.EnergyLevel) + stake);
        return Outcome.GivenBack;
    }

    /// <summary>
    /// The room was broken up because other players in it never played: the match was no match, and its coins come
    /// back whether the first stage had begun or not.
    /// </summary>
    public static void GiveBackUnplayed(GameHost host)
    {
        var prefs = host.Prefs;
        prefs.SetInt(ProfileKeys.MatchStake, 0);
        prefs.SetInt(ProfileKeys.EnergyLevel, prefs.GetInt(ProfileKeys.EnergyLevel) + PreMatchSceneScript.MatchCost);
    }

    private static long Now(GameHost host) => (long)(host.WallClock.UtcNow.ToUniversalTime() - PostMatchEnergyScene.Origin).TotalMilliseconds;
}
