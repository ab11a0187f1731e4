using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Engine.Net;

/// <summary>
/// The room service's notifications, delivered by <see cref="NetSession.DispatchPending"/> on the
/// game's main loop in the order received. Implement only what a component needs.
/// </summary>
public interface INetSessionListener
{
    /// <summary>Connected to the service and ready to join a room.</summary>
    void OnConnected()
    {
    }

    /// <summary>The connection ended (or could not be made).</summary>
    void OnDisconnected(NetDisconnectReason reason)
    {
    }

    /// <summary>No open room of this game version could be joined; create one.</summary>
    void OnJoinRandomFailed()
    {
    }

    /// <summary>This device joined a room (the creator included).</summary>
    void OnJoinedRoom()
    {
    }

    /// <summary>Another player entered the room.</summary>
    void OnPlayerEnteredRoom(NetPlayer player)
    {
    }

    /// <summary>Another player left the room.</summary>
    void OnPlayerLeftRoom(NetPlayer player)
    {
    }

    /// <summary>The room has a new master.</summary>
    void OnMasterClientSwitched(NetPlayer newMaster)
    {
    }

    /// <summary>This device has left the room.</summary>
    void OnLeftRoom()
    {
    }

    /// <summary>Room properties changed (also on the setting device); a null value is a removed key.</summary>
    void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, string?> changed)
    {
    }

    /// <summary>A conditional property set of this device was made by the service (its values are notified as changed too).</summary>
    void OnRoomPropertiesAccepted(IReadOnlyDictionary<string, string?> attempted)
    {
    }

    /// <summary>A conditional property set was refused because another device changed a value first.</summary>
    void OnRoomPropertiesRefused(IReadOnlyDictionary<string, string?> attempted)
    {
    }

    /// <summary>A room object's ownership was transferred.</summary>
    void OnOwnershipTransferred(NetView view, int previousOwner)
    {
    }

    /// <summary>The room was opened or closed to joins.</summary>
    void OnRoomOpenChanged(bool isOpen)
    {
    }

    /// <summary>The service seated this device in no room: a code that is wrong, full or expired, or a seat no longer kept.</summary>
    void OnRoomRefused(RoomRefusal reason)
    {
    }

    /// <summary>Another player's connection dropped; the room keeps his seat for a while.</summary>
    void OnPlayerAway(NetPlayer player)
    {
    }

    /// <summary>A player whose connection dropped took his seat back.</summary>
    void OnPlayerBack(NetPlayer player)
    {
    }

    /// <summary>This device's connection to the room dropped; the session tries to take its seat back on its own.</summary>
    void OnConnectionLost()
    {
    }

    /// <summary>News of the four of this device's match who play again together (<see cref="NetSession.PlayAgainGroup"/>).</summary>
    void OnPlayAgainChanged()
    {
    }

    /// <summary>This device took its seat in the room back, after a drop or a restart; the room's scene follows.</summary>
    void OnRejoinedRoom()
    {
    }

    /// <summary>The number of people watching the room changed (<see cref="NetSession.Watchers"/>).</summary>
    void OnWatchersChanged(int watchers)
    {
    }

    /// <summary>
    /// A player of the room sent quick message <paramref name="number"/> (below
    /// <see cref="Midline.Net.Protocol.NetLimits.QuickMessageCount"/>); this device's own come here at once as it sends them.
    /// </summary>
    void OnQuickMessage(int playerNumber, int number)
    {
    }
}
