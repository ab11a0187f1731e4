using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Server.Service;

// Rooms that are taken and never played: connections that fill a room and then send nothing a game in a stage sends.
// Counting seats per address does not stop many addresses; what they do (or fail to do) once the match is to begin
// does. A room whose players have not all played soon after its line-up is broken up: those who played go back to
// matchmaking, told why, and the addresses of those who did not are refused matchmaking for a while.
public sealed partial class RoomService
{
    private void CheckPlayed(Room room, double now)
    {
        var check = _options.PlayCheck.TotalSeconds;
        if (check <= 0 || room.PlayChecked || room.LineUpAt == 0 || now - room.LineUpAt < check || room.Players.Count == 0)
        {
            return;
        }

        room.PlayChecked = true;

        // A player who came back to his seat after the line-up is still on his way into the stage.
        bool Played(ServiceConnection p) => p.StreamedAt >= room.LineUpAt || p.JoinedAt > room.LineUpAt;
        if (room.Players.All(Played))
        {
            return;
        }

        // Nobody's character moved: the master, who makes the characters, never began the stage.
        var idle = room.Players.Any(p => p.StreamedAt >= room.LineUpAt)
            ? room.Players.Where(p => !Played(p) || p.DidNotStart).ToList()
            : room.Players.Where(p => p.PlayerNumber == room.MasterNumber || p.DidNotStart).ToList();
        var played = room.Players.Except(idle).ToList();
        _log.Write("not played", $"{room.Name} broken up: {idle.Count} of its players did not play {check:F0} s after the line-up");
        foreach (var away in room.Away.Values.ToList())
        {
            ReleaseSeat(room, away);
        }

        foreach (var player in played)
        {
            Send(player, new RoomNotPlayedMessage(), NetDelivery.ReliableOrdered);
            TakeOut(player);
        }

        foreach (var player in idle)
        {
            Gate.NeverPlayed.Mark(player.AddressKey);
            TakeOut(player);
            Drop(player, "took a seat and never played");
        }
    }
}
