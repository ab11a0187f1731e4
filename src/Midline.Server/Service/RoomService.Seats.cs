using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Server.Service;

// Seats kept for dropped players: a player whose connection drops once his room's match has begun keeps his seat
// (his PlayerNumber, and with it his place in the seating) for a while; his device takes it back with the secret it
// was given at joining. The others are told he is away, then back or gone.
public sealed partial class RoomService
{
    /// <summary>
    /// A connection dropped (it did not ask to leave). In a room whose match has begun the seat is kept and the others
    /// hear that the player is away; in a room still gathering its players, a drop is a leave.
    /// </summary>
    private void Dropped(ServiceConnection connection)
    {
        var room = connection.Room!;
        if (room.IsOpen || _options.SeatHold <= TimeSpan.Zero)
        {
            LeaveRoom(connection);
            return;
        }

        var number = connection.PlayerNumber;
        room.Players.Remove(connection);
        room.Away[number] = new AwaySeat(number, connection.NickName, connection.UserId, connection.Secret, Now, connection.AddressKey);
        connection.Room = null;
        connection.PlayerNumber = 0;
        connection.Secret = "";
        _log.Write("away", $"{connection} dropped from {room.Name}: the seat of player {number} is kept for {_options.SeatHold.TotalSeconds:F0} s");

        // Ownership and the master pass on as for a leave: the match goes on while the seat waits.
        GiveBackObjectsOf(room, number);
        Broadcast(room, new PlayerAwayMessage(number), null);
        PassMasterOn(room, number);
    }

    private void ReleaseExpiredSeats(Room room, double now)
    {
        // Most rooms keep no seat: those cost nothing ten times a second.
        if (room.Away.Count > 0)
        {
            ReleaseSeatsHeldOut(room, now, _options.SeatHold.TotalSeconds);
        }

        CloseIfEmpty(room);
    }

    private void ReleaseSeatsHeldOut(Room room, double now, double hold)
    {
        foreach (var away in room.Away.Values.Where(a => now - a.Since >= hold).ToList())
        {
            _log.Write("seat released", $"{room.Name}: player {away.PlayerNumber} did not come back within {hold:F0} s");
            ReleaseSeat(room, away);
        }
    }

    // The wait is over: the player has left the room for good.
    private void ReleaseSeat(Room room, AwaySeat away)
    {
        room.Away.Remove(away.PlayerNumber);
        _directory.ForgetSeat(away.Secret);
        _directory.FreeSeat(room.Listing!, away.Address);
        Broadcast(room, new PlayerLeftMessage(away.PlayerNumber), null);
        LeftAgain(room, away.PlayerNumber);
    }

    /// <summary>A device asks for the seat its secret names: on this shard it takes it back, on another it moves there first.</summary>
    private void Rejoin(ServiceConnection connection, string secret)
    {
        if (connection.Room is not null)
        {
            Refuse(connection, RefusalKind.OutOfSequence, "rejoin while in a room");
            return;
        }

        var listing = secret.Length == 0 ? null : _directory.SeatOf(secret);
        if (listing is null)
        {
            Send(connection, new RoomRefusedMessage(RoomRefusal.SeatGone), NetDelivery.ReliableOrdered);
            return;
        }

        if (listing.Shard != _shard)
        {
            Move(connection, listing.Shard, listing, secret);
            return;
        }

        if (listing.Room is not Room room || room.GameVersion != connection.GameVersion)
        {
            Send(connection, new RoomRefusedMessage(RoomRefusal.SeatGone), NetDelivery.ReliableOrdered);
            return;
        }

        // A device that restarted can be back before the service has noticed its old connection die: the seat is its.
        if (room.Players.Find(p => p.Secret == secret) is { } stale)
        {
            _log.Write("replaced", $"{stale} is replaced by {connection}, which holds its seat's secret");
            Dropped(stale);
            stale.Closed = true;
            _connections.Remove(stale);
            Gate.Release(stale.Link.Address);
            stale.Link.Disconnect();
        }

        if (!room.Away.TryGetValue(room.Away.Values.FirstOrDefault(a => a.Secret == secret)?.PlayerNumber ?? 0, out var seat))
        {
            Send(connection, new RoomRefusedMessage(RoomRefusal.SeatGone), NetDelivery.ReliableOrdered);
            return;
        }

        room.Away.Remove(seat.PlayerNumber);
        connection.Room = room;
        connection.PlayerNumber = seat.PlayerNumber;
        connection.UserId = seat.UserId;
        connection.Secret = secret;
        connection.JoinedAt = Now;
        var index = room.Players.FindIndex(p => p.PlayerNumber > seat.PlayerNumber);
        room.Players.Insert(index < 0 ? room.Players.Count : index, connection);
        var newMaster = room.MasterNumber == 0;
        if (newMaster)
        {
            room.MasterNumber = connection.PlayerNumber;
        }

        _log.Write("back", $"{connection} took back the seat of player {seat.PlayerNumber} in {room.Name} after {Now - seat.Since:F1} s");
        SendSnapshot(room, connection, rejoined: true);
        if (room.Again is { } group)
        {
            // Back on the results: he sees who plays again, and may still press.
            Send(connection, GroupMessage(group), NetDelivery.ReliableOrdered);
        }

        TellWatchers(room, connection);
        Broadcast(room, new PlayerBackMessage(room.InfoOf(connection)), connection);
        if (newMaster)
        {
            Broadcast(room, new MasterChangedMessage(room.MasterNumber), connection);
        }
    }
}
