using Midline.Engine.Core;
using Midline.Game.Frontend;
using Midline.Game.Match;

namespace Midline.Game.Online;

/// <summary>A character whose steering belongs to one device of the room.</summary>
public interface INetworkControlled
{
    /// <summary>True when this device controls the character's network view.</summary>
    bool IsControlledHere { get; }
}

/// <summary>
/// The questions the match asks of the room: is this device the master, does it control a given character, which
/// seat does this device have. A device that is not in a room is its own
/// master and controls every character.
/// </summary>
public static class OnlineAuthority
{
    /// <summary>True on the room's master, and on a device that is not in a room.</summary>
    public static bool IsMaster(GameHost host) => !host.Net.InRoom || host.Net.IsMasterClient;

    /// <summary>True when this device steers the character.</summary>
    public static bool ControlsHere(GameObject character) =>
        !character.Scene.Host.Net.InRoom || character.GetComponent<INetworkControlled>() is { IsControlledHere: true };

    /// <summary>
    /// The PlayerNumbers of the second, third and fourth player: the seating the room holds, or where the room holds
    /// none, "player1" to "player3" of the profile; a missing key reads 0, which matches nobody.
    /// </summary>
    public static int[] Slots(GameHost host) =>
        ProfileKeys.SlotKeys.Select(k => RoomNumber(host, k) ?? host.Prefs.GetInt(k)).ToArray();

    /// <summary>The PlayerNumber of the first seat, from the room's seating; 0 when the room holds none.</summary>
    public static int FirstSeat(GameHost host) => RoomNumber(host, RoomKeys.FirstSeat) ?? 0;

    /// <summary>The seat of a player by his PlayerNumber, or null for nobody seated.</summary>
    public static PlayerSlot? SlotOf(GameHost host, int playerNumber)
    {
        if (playerNumber == 0)
        {
            return null;
        }
        var index = Array.IndexOf(Slots(host), playerNumber);
        return index >= 0 ? (PlayerSlot)(index + 1) : playerNumber == FirstSeat(host) ? PlayerSlot.First : null;
    }

    /// <summary>
    /// The PlayerNumbers of the four seats, first to fourth (0 for a seat nobody is known in). The first seat comes from
    /// the room's seating, or where the room does not say, is the one player of the room not in the other three.
    /// </summary>
    public static int[] SeatNumbers(GameHost host)
    {
        var slots = Slots(host);
        var first = FirstSeat(host);
        if (first == 0)
        {
            first = host.Net.PlayerList.Select(p => p.PlayerNumber).FirstOrDefault(n => !slots.Contains(n));
        }
        return [first, .. slots];
    }

    /// <summary>This device's seat by the seating the room holds, whatever its place in the current player list; null if it has none.</summary>
    public static PlayerSlot? SeatOfThisDevice(GameHost host) =>
        Array.IndexOf(SeatNumbers(host), host.Net.LocalPlayerNumber) is var i and >= 0 && host.Net.LocalPlayerNumber != 0 ? (PlayerSlot)i : null;

    // A seat number from the room is checked as any value from the network is.
    private static int? RoomNumber(GameHost host, string key) =>
        host.Net.InRoom && int.TryParse(host.Net.GetRoomProperty(key), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            && n is > 0 and <= Midline.Net.Protocol.NetLimits.MaxPlayerNumber
            ? n
            : null;

    /// <summary>This device's seat: Second to Fourth when its PlayerNumber is in the seating, otherwise First.</summary>
    public static PlayerSlot LocalSlot(GameHost host)
    {
        var index = Array.IndexOf(Slots(host), host.Net.LocalPlayerNumber);
        return host.Net.LocalPlayerNumber != 0 && index >= 0 ? (PlayerSlot)(index + 1) : PlayerSlot.First;
    }

}
