using System.Globalization;
using Midline.Game.Frontend;

namespace Midline.Game.Online;

/// <summary>The room's custom properties the game writes and reads, each key in one place.</summary>
public static class RoomKeys
{
    /// <summary>The Left team's score of the match.</summary>
    public const string LeftScore = "leftScorePrefKey";

    /// <summary>The Right team's score of the match.</summary>
    public const string RightScore = "rightScorePrefKey";

    /// <summary>The PlayerNumbers of the second to fourth seats, written by the master when the room fills (the same keys as in the profile).</summary>
    public static IReadOnlyList<string> Seats => ProfileKeys.SlotKeys;

    /// <summary>The PlayerNumber of the first seat (the master when the room filled), so that a later master can give him his characters back.</summary>
    public const string FirstSeat = "player0";

    /// <summary>The running stage's clock on the service's time (see <see cref="RoomStageClock"/>).</summary>
    public const string StageClock = "stageClock";

    /// <summary>When the line-up's wait ends on the service's clock, so that a new master can start the match on time.</summary>
    public const string LineUpEndsAt = "lineUpEndsAt";

    /// <summary>
    /// A room by code whose creator chose "The computer plays for a player who drops": the computer level it plays
    /// at, "1" to "3"; absent when the room did not choose it. Only the room's creator may set it, while the room waits.
    /// </summary>
    public const string DropStandIn = "creator.dropStandIn";

    /// <summary>The key of a player's animal: the PlayerNumber in decimal.</summary>
    public static string Animal(int playerNumber) => playerNumber.ToString(CultureInfo.InvariantCulture);
}
