using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Engine.Net;

// Watching a room by its code, and the quick messages of its players.
public partial class NetSession
{
    /// <summary>
    /// True while this device watches a room: it is in the room without a seat (its <see cref="LocalPlayerNumber"/> is
    /// 0), controls nothing, and sends nothing a player sends.
    /// </summary>
    public bool IsWatching => InRoom && LocalPlayerNumber == 0;

    /// <summary>How many people watch the room this device is in.</summary>
    public int Watchers { get; private set; }

    /// <summary>Watches the room with this code; a wrong code or a room with all its watchers is told by <see cref="INetSessionListener.OnRoomRefused"/>.</summary>
    public bool WatchRoom(string code)
    {
        if (!IsConnected || InRoom || NetLimits.CleanRoomCode(code) is not { } clean)
        {
            return false;
        }

        AskSeat(new WatchRoomMessage(clean));
        return true;
    }

    /// <summary>
    /// Shows quick message <paramref name="number"/> over this player's character, here at once and on every device
    /// of the room; offline it shows here alone. False for a watcher, or a number past the fixed few.
    /// </summary>
    public bool SendQuickMessage(int number)
    {
        if (number is < 0 or >= NetLimits.QuickMessageCount || IsWatching)
        {
            return false;
        }

        if (InRoom)
        {
            Send(new QuickMessageMessage((byte)number), NetDelivery.ReliableOrdered);
        }

        var sender = InRoom ? LocalPlayerNumber : 0;
        Notify(l => l.OnQuickMessage(sender, number));
        return true;
    }

    private void OnQuickMessageReceived(QuickMessageReceivedMessage m)
    {
        // Only from a player of the room: the service relays no other, and a stray one shows over nobody.
        if (FindPlayer(m.SenderPlayerNumber) is null)
        {
            return;
        }

        Notify(l => l.OnQuickMessage(m.SenderPlayerNumber, m.Number));
    }
}
