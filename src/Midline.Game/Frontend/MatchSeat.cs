using System.Globalization;
using Midline.Engine.Core;

namespace Midline.Game.Frontend;

/// <summary>
/// The seat of this device's online match, as the profile keeps it: the room's rejoin secret and until when the room
/// keeps the seat. Refreshed while the match runs, so a device that crashes and restarts within the hold can come back.
/// </summary>
public static class MatchSeat
{
    /// <summary>Writes the room's secret and a fresh hold time, when this device sits in a room whose match has begun.</summary>
    public static void Store(GameHost host)
    {
        var net = host.Net;
        if (!net.InRoom || !net.IsConnected || net.IsRoomOpen || net.RejoinSecret.Length == 0 || net.SeatHold <= TimeSpan.Zero)
        {
            return;
        }
        var until = Now(host) + (long)net.SeatHold.TotalMilliseconds;
        host.Prefs.SetString(ProfileKeys.RejoinSecret, net.RejoinSecret);
        host.Prefs.SetString(ProfileKeys.RejoinUntil, until.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The stored secret while the room may still keep the seat; null when there is none or it is stale.</summary>
    public static string? Fresh(GameHost host)
    {
        var secret = host.Prefs.GetString(ProfileKeys.RejoinSecret);
        return secret.Length > 0
            && long.TryParse(host.Prefs.GetString(ProfileKeys.RejoinUntil), NumberStyles.Integer, CultureInfo.InvariantCulture, out var until)
            && until > Now(host)
            ? secret
            : null;
    }

    /// <summary>The match is over for this device (it left, or the seat is gone): nothing to come back to.</summary>
    public static void Forget(GameHost host)
    {
        if (host.Prefs.GetString(ProfileKeys.RejoinSecret).Length > 0)
        {
            host.Prefs.SetString(ProfileKeys.RejoinSecret, "");
        }
    }

    private static long Now(GameHost host) => (long)(host.WallClock.UtcNow.ToUniversalTime() - PostMatchEnergyScene.Origin).TotalMilliseconds;
}
