using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Server.Service;

// "Play again together": after a match in a room found by its code, the same four go into a new room of their own,
// made by the first who presses, with a new code. Who may come is known from the seats of the old room, never from
// what a device says: only a player seated in that match (or back in his seat after a drop) can press. The seats of
// the new room are kept for the others for a while; then the room waits as any room with a code, and anyone with
// its code may take a seat.
public sealed partial class RoomService
{
    private readonly List<AgainGroup> _againGroups = [];

    /// <summary>How long the seats of the new room are kept for the players of the match who have not pressed yet.</summary>
    public static TimeSpan PlayAgainWait { get; } = TimeSpan.FromSeconds(30);

    private void PlayAgain(ServiceConnection connection)
    {
        if (connection.Room is not { } room)
        {
            Refuse(connection, RefusalKind.NotInRoom, "play again outside a room");
            Send(connection, new RoomRefusedMessage(RoomRefusal.UnknownCode), NetDelivery.ReliableOrdered);
            return;
        }

        if (room.Code is null || room.IsOpen || room.LineUpAt == 0)
        {
            // A random room's players, or a room whose match never began, have no group to play again with.
            Refuse(connection, RefusalKind.OutOfSequence, $"play again from {room.Name}, not a played room with a code");
            Send(connection, new RoomRefusedMessage(RoomRefusal.UnknownCode), NetDelivery.ReliableOrdered);
            return;
        }

        if (room.Again is null && StartAgain(connection, room) is null)
        {
            ServerFull(connection, "play again together");
            Send(connection, new RoomRefusedMessage(RoomRefusal.RoomFull), NetDelivery.ReliableOrdered);
            return;
        }

        var group = room.Again!;
        if (!group.Members.TryGetValue(connection.PlayerNumber, out var member) || member.State == PlayAgainState.In)
        {
            Refuse(connection, RefusalKind.OutOfSequence, "play again a second time");
            return;
        }

        // One who presses after the wait takes a free seat if there is one, as his code would.
        if (!member.Held && !HoldSeat(group))
        {
            _log.Write("again refused", $"{connection} pressed play again after the wait: {group.Code} is full");
            Send(connection, new RoomRefusedMessage(RoomRefusal.RoomFull), NetDelivery.ReliableOrdered);
            return;
        }

        member.Held = false;
        member.State = PlayAgainState.In;
        _log.Write("again", $"{connection} (player {member.PlayerNumber} of {room.Name}) plays again in the room {group.Code}");
        Send(connection, GroupMessage(group), NetDelivery.ReliableOrdered);
        TakeOut(connection);
        TellGroup(group);

        var listing = group.Listing;
        if (listing.Remote is null && listing.Shard == _shard)
        {
            if (!SeatIn(connection, listing))
            {
                Send(connection, new RoomRefusedMessage(RoomRefusal.RoomFull), NetDelivery.ReliableOrdered);
            }
        }
        else
        {
            Move(connection, listing.Shard, listing);
        }
    }

    /// <summary>
    /// The first press: a new room by code, with the presser's seat and one kept for each other player of the match,
    /// connected or away; null when the server may hold no more rooms.
    /// </summary>
    private AgainGroup? StartAgain(ServiceConnection presser, Room room)
    {
        var listing = _directory.NewCodeRoom(room.GameVersion, _options.RoomSize, _shard);
        if (listing is null)
        {
            return null;
        }

        var group = new AgainGroup(room, listing, Now + PlayAgainWait.TotalSeconds, CarriedSettings(room));
        foreach (var player in room.Players)
        {
            group.Members[player.PlayerNumber] = new AgainMember(player.PlayerNumber, player.NickName);
        }

        foreach (var away in room.Away.Values)
        {
            group.Members[away.PlayerNumber] = new AgainMember(away.PlayerNumber, away.NickName);
        }

        // The new room was made with one seat taken: the presser's.
        foreach (var member in group.Members.Values)
        {
            member.Held = member.PlayerNumber == presser.PlayerNumber || HoldSeat(group);
        }

        room.Again = group;
        _againGroups.Add(group);
        _log.Write("again", $"{room.Name}: the room {group.Code} is made to play again, seats kept {PlayAgainWait.TotalSeconds:F0} s for {group.Members.Count - 1} more");
        return group;
    }

    // The settings the old room's creator chose, as far as a message carries them.
    private static NetProperty[] CarriedSettings(Room room)
    {
        var settings = new List<NetProperty>();
        var bytes = 0;
        foreach (var (key, value) in room.Properties.Where(p => RoomSettings.IsSetting(p.Key)).OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            bytes += System.Text.Encoding.UTF8.GetByteCount(key) + System.Text.Encoding.UTF8.GetByteCount(value);
            if (bytes > RoomSettings.MostCarriedBytes)
            {
                break;
            }

            settings.Add(new NetProperty(key, value));
        }

        return [.. settings];
    }

    /// <summary>Takes a seat of the new room by its code, through the same path as a friend's code: false when it is full.</summary>
    private bool HoldSeat(AgainGroup group) =>
        _directory.SeatByCode(group.Code, group.From.GameVersion, _options.RoomSize, _shard).Listing is not null;

    /// <summary>A player of the match who has not pressed is out of it for good (gone to the menu, his dropped seat given up).</summary>
    private void LeftAgain(Room room, int playerNumber)
    {
        if (room.Again is not { Over: false } group || !group.Members.TryGetValue(playerNumber, out var member)
            || member.State != PlayAgainState.Awaited)
        {
            return;
        }

        // He chose the menu: the others need not wait for him, and a friend may have his seat by the code at once.
        member.State = PlayAgainState.Left;
        GiveUpSeat(group, member);
        TellGroup(group);
    }

    private void TickAgain(double now)
    {
        if (_againGroups.Count == 0)
        {
            return;
        }

        foreach (var group in _againGroups)
        {
            if (now < group.Deadline)
            {
                continue;
            }

            // Replaced by nobody: the room waits for him as a room with a code does, open to its code.
            group.Over = true;
            foreach (var member in group.Members.Values.Where(m => m.State == PlayAgainState.Awaited))
            {
                member.State = PlayAgainState.TimedOut;
                GiveUpSeat(group, member);
            }

            _log.Write("again", $"{group.From.Name}: the wait to play again in {group.Code} is over");
            TellGroup(group);
        }

        _againGroups.RemoveAll(g => g.Over);
    }

    private void GiveUpSeat(AgainGroup group, AgainMember member)
    {
        if (member.Held)
        {
            member.Held = false;
            _directory.ReleaseHeldSeat(group.Listing);
        }
    }

    // Those still on the results of the old room see who is in and who is awaited, and so do those in the new room
    // where it lives on this socket (a room elsewhere is another server's or socket's to touch).
    private void TellGroup(AgainGroup group)
    {
        if (group.From.Players.Count > 0)
        {
            Broadcast(group.From, GroupMessage(group), null);
        }

        if (group.Listing is { Remote: null, Gone: false, Room: Room room } listing && listing.Shard == _shard && room.Players.Count > 0)
        {
            Broadcast(room, GroupMessage(group), null);
        }
    }

    private PlayAgainGroupMessage GroupMessage(AgainGroup group) => new(group.Code, Math.Max(0, group.Deadline - Now),
        [.. group.Members.Values.Select(m => new PlayAgainMember(m.PlayerNumber, m.NickName, m.State))], group.Settings);
}
