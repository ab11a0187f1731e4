using Midline.Engine.Core;

namespace Midline.Game.Online;

/// <summary>A character whose steering belongs to one device of the room.</summary>
public interface INetworkControlled
{
    /// <summary>True when this device controls the character's network view.</summary>
    bool IsControlledHere { get; }
}

/// <summary>
/// The two questions the match asks of the room: is this device the master, and does it control a given
/// character. A device that is not connected is its own master and controls every character.
/// </summary>
public static class OnlineAuthority
{
    /// <summary>True on the room's master, and on a device that is not connected.</summary>
    public static bool IsMaster(GameHost host) => !host.Net.IsConnected || host.Net.IsMasterClient;

    /// <summary>True when this device steers the character.</summary>
    public static bool ControlsHere(GameObject character) =>
        !character.Scene.Host.Net.IsConnected || character.GetComponent<INetworkControlled>() is { IsControlledHere: true };
}
