using System.Globalization;
using Midline.Net.Protocol;

namespace Midline.Game.Frontend;

// Watching a room by its code: "Watch" beside "Join" under Play with friends. A watcher takes no seat: he waits on
// the code room's screen until the match begins, or goes straight into it when it has, and follows the room's scenes.
public sealed partial class Launcher
{
    /// <summary>The waiting screen's line for a watcher.</summary>
    public const string WatchingWaitText = "You are watching: the match shows here when the four begin.";

    /// <summary>When the room a watcher was waiting in closed.</summary>
    public const string WatchedRoomClosedText = "The room you were watching has closed.";

    /// <summary>The players' and watchers' note of how many watch, as " · 2 watching"; empty for none.</summary>
    public static string WatchingSuffix(int watchers) => watchers > 0 ? " · " + WatchingText(watchers) : "";

    /// <summary>"2 watching".</summary>
    public static string WatchingText(int watchers) => watchers.ToString(CultureInfo.InvariantCulture) + " watching";

    /// <summary>The message for a code the service would not let this device watch.</summary>
    public static string WatchRefusalText(RoomRefusal reason, string code) => reason switch
    {
        RoomRefusal.RoomFull => $"The room {code} has all the watchers it takes.",
        RoomRefusal.DirectoryAway => ServiceNotices.DirectoryAwayText,
        _ => $"No room has the code {code}. Check it with your friends, and try again in a minute.",
    };

    /// <summary>"Watch": the room whose code is typed in the code field.</summary>
    public void watchRoomWithCode() => WatchRoomWithCode(codeField?.text ?? "");

    /// <summary>Watches the room with this code; a wrong one is told and the player stays in the lobby.</summary>
    public void WatchRoomWithCode(string typed)
    {
        if (_intent != Intent.None || Host.Net.InRoom || _fallBack is { IsDone: false })
        {
            return;
        }
        if (NetLimits.CleanRoomCode(typed) is not { } code)
        {
            SetText(statusText, BadCodeText);
            return;
        }
        _intent = Intent.Watch;
        _code = code;
        SetText(statusText, $"Looking for room {code} to watch...");
        Reach(() => Host.Net.WatchRoom(code));
    }

    // The room's scene follows by itself once it has one; until then the code room's screen says whom he waits for.
    private void ShowWatching()
    {
        ShowCodeRoom();
        SetText(statusText, WatchingWaitText);
        StoreSeatedNames();
    }

    // One who comes once the four are seated missed the master's call with their names: the room's seating and its
    // players give them (as any value from the room, cleaned before it reaches the profile).
    private void StoreSeatedNames()
    {
        if (Host.Net.GetRoomProperty(Online.RoomKeys.FirstSeat) is null)
        {
            return;
        }
        var seats = Online.OnlineAuthority.SeatNumbers(Host);
        StoreNames(seats.Select(n => Host.Net.FindPlayer(n)?.NickName ?? "").ToArray());
    }
}
