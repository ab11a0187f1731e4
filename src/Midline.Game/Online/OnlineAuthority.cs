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
/// seat does this device have. A device that is not connected is its own
/// master and controls every character.
/// </summary>
public static class OnlineAuthority
{
    /// <summary>True on the room's master, and on a device that is not connected.</summary>
    public static bool IsMaster(GameHost host) => !host.Net.IsConnected || host.Net.IsMasterClient;

    /// <summary>True when this device steers the character.</summary>
    public static bool ControlsHere(GameObject character) =>
        !character.Scene.Host.Net.IsConnected || character.GetComponent<INetworkControlled>() is { IsControlledHere: true };

    /// <summary>
    /// The PlayerNumbers of the second, third and fourth player from "player1" to "player3"; a missing key reads 0,
    /// which matches nobody.
    /// </summary>
    public static int[] Slots(GameHost host) => ProfileKeys.SlotKeys.Select(k => host.Prefs.GetInt(k)).ToArray();

    /// <summary>This device's seat: Second to Fourth when its PlayerNumber is in the seating, otherwise First.</summary>
    public static PlayerSlot LocalSlot(GameHost host)
    {
        var index = Array.IndexOf(Slots(host), host.Net.LocalPlayerNumber);
        return host.Net.LocalPlayerNumber != 0 && index >= 0 ? (PlayerSlot)(index + 1) : PlayerSlot.First;
    }

}
