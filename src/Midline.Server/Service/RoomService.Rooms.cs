using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Server.Service;

// Matchmaking, joining and leaving, the master, open / closed and room-wide scene loads.
public sealed partial class RoomService
{
    private readonly Dictionary<string, List<Room>> _roomsByVersion = new(StringComparer.Ordinal);
    private readonly RoomDirectory _directory;
    private readonly int _shard;

    private void JoinRandom(ServiceConnection connection)
    {
        if (connection.Room is not null)
        {
            Refuse(connection, RefusalKind.OutOfSequence, "join while in a room");
            return;
        }

        // The open room with the most players, the oldest of those: rooms fill one at a time, and a room that
        // nobody else joins cannot take every newcomer.
        var listing = _directory.TakeSeat(connection.GameVersion);
        if (listing is null)
        {
            Send(connection, new JoinRandomFailedMessage(), NetDelivery.ReliableOrdered);
        }
        else if (listing.Shard != _shard)
        {
            Move(connection, listing.Shard, listing);
        }
        else if (listing.Room is Room room && room.CanTakeAnother)
        {
            Join(connection, room);
        }
        else
        {
            _directory.FreeSeat(listing);
            Send(connection, new JoinRandomFailedMessage(), NetDelivery.ReliableOrdered);
        }
    }

    private void CreateRoom(ServiceConnection connection, CreateRoomMessage m, bool here = false)
    {
        if (connection.Room is not null)
        {
            Refuse(connection, RefusalKind.OutOfSequence, "create while in a room");
            return;
        }

        var shard = here ? _shard : _directory.ShardForNewRoom(_shard);
        if (shard != _shard)
        {
            Move(connection, shard, null);
            return;
        }

        // The service decides the room's size; what the device asked for is only a wish.
        var room = new Room($"room-{_directory.NextRoomNumber()}", connection.GameVersion, _options.RoomSize, m.PublishUserId) { OpenedAt = Now };

        room.Listing = _directory.List(room, _shard, room.GameVersion, room.MaxPlayers);
        if (!_roomsByVersion.TryGetValue(room.GameVersion, out var rooms))
        {
            _roomsByVersion[room.GameVersion] = rooms = [];
        }

        rooms.Add(room);
        _log.Write("created", $"{connection} created {room.Name} on socket {_shard + 1} (game version '{room.GameVersion}', at most {room.MaxPlayers} players)");
        Join(connection, room);
    }

    /// <summary>Sends a device to the shard that has its room (or will have it), with a ticket for the seat.</summary>
    private void Move(ServiceConnection connection, int shard, RoomDirectory.Listing? listing)
    {
        var ticket = _directory.Reserve(shard, listing);
        _log.Write("moved", $"{connection} moves to shard {shard + 1}");
        Send(connection, new MoveToPortMessage(_directory.Ports[shard], ticket), NetDelivery.ReliableOrdered);
    }

    /// <summary>A device arrived from another shard with a ticket: seat it where the ticket says.</summary>
    private void Arrive(ServiceConnection connection, string ticket)
    {
        var reservation = _directory.Claim(ticket, _shard);
        if (reservation is null)
        {
            Refuse(connection, RefusalKind.OutOfSequence, "an unknown or stale ticket");
            Send(connection, new JoinRandomFailedMessage(), NetDelivery.ReliableOrdered);
        }
        else if (reservation.Listing is null)
        {
            CreateRoom(connection, new CreateRoomMessage((byte)_options.RoomSize, true), here: true);
        }
        else if (reservation.Listing.Room is Room room && !reservation.Listing.Gone && room.CanTakeAnother && room.GameVersion == connection.GameVersion)
        {
            Join(connection, room);
        }
        else
        {
            _directory.FreeSeat(reservation.Listing);
            Send(connection, new JoinRandomFailedMessage(), NetDelivery.ReliableOrdered);
        }
    }

    private void Join(ServiceConnection connection, Room room)
    {
        connection.Room = room;
        connection.PlayerNumber = room.NextPlayerNumber++;
        connection.JoinedAt = Now;
        room.Players.Add(connection);
        if (room.MasterNumber == 0)
        {
            room.MasterNumber = connection.PlayerNumber;
        }

        _log.Write("joined", $"{connection} joined {room.Name} as player {connection.PlayerNumber} ('{connection.NickName}')");
        SendSnapshot(room, connection);
        Broadcast(room, new PlayerEnteredMessage(room.InfoOf(connection)), connection);
    }

    /// <summary>
    /// Tells a joiner everything of the room. A room at its caps holds far more than one message may carry, so
    /// properties and objects go in parts first, each within <see cref="NetLimits.MaxServiceMessageBytes"/>.
    /// </summary>
    private void SendSnapshot(Room room, ServiceConnection joiner)
    {
        const int partBytes = NetLimits.MaxPropertyMessageBytes - 64;
        var properties = new List<NetProperty>();
        var objects = new List<NetObjectInfo>();
        var bytes = 0;
        foreach (var (key, value) in room.Properties)
        {
            var size = WireSize(key) + WireSize(value) + 1;
            if (bytes + size > partBytes)
            {
                SendPart();
            }

            properties.Add(new NetProperty(key, value));
            bytes += size;
        }

        foreach (var o in room.Objects.Values)
        {
            var size = WireSize(o.TemplateName) + 21;
            if (bytes + size > partBytes)
            {
                SendPart();
            }

            objects.Add(new NetObjectInfo(o.ViewId, o.TemplateName, o.X, o.Y, o.Rotation, o.Owner, o.WasTransferred));
            bytes += size;
        }

        var players = room.Players.Select(room.InfoOf).ToArray();
        Send(joiner, new JoinedRoomMessage(room.Name, (byte)room.MaxPlayers, room.IsOpen, room.PublishUserId, joiner.PlayerNumber,
            room.MasterNumber, room.SceneName, players, properties, objects), NetDelivery.ReliableOrdered);

        void SendPart()
        {
            Send(joiner, new RoomSnapshotPartMessage(properties.ToArray(), objects.ToArray()), NetDelivery.ReliableOrdered);
            properties.Clear();
            objects.Clear();
            bytes = 0;
        }
    }

    /// <summary>A string's size on the wire: its UTF-8 bytes and their count.</summary>
    private static int WireSize(string text) => System.Text.Encoding.UTF8.GetByteCount(text) + sizeof(ushort);

    private void TickRooms(double now)
    {
        var wait = _options.LobbyWait.TotalSeconds;
        var silence = _options.MasterSilence.TotalSeconds;
        foreach (var room in _roomsByVersion.Values.SelectMany(r => r).ToList())
        {
            var master = room.Players.Find(p => p.PlayerNumber == room.MasterNumber);
            if (master is not null && now - master.LastHeard > silence)
            {
                _log.Write("room closed", $"{room.Name} closed: its master has been silent for {now - master.LastHeard:F0} s");
                foreach (var player in room.Players.ToList())
                {
                    TakeOut(player);
                }

                continue;
            }

            if (!room.IsOpen)
            {
                continue;
            }

            foreach (var player in room.Players.Where(p => now - Math.Max(p.JoinedAt, room.OpenedAt) > wait).ToList())
            {
                _log.Write("taken out", $"{player} taken out of {room.Name}: waited {now - Math.Max(player.JoinedAt, room.OpenedAt):F0} s in an open room");
                TakeOut(player);
            }
        }
    }

    private void TakeOut(ServiceConnection player)
    {
        LeaveRoom(player);
        Send(player, new LeftRoomMessage(), NetDelivery.ReliableOrdered);
    }

    private void LeaveRoom(ServiceConnection connection)
    {
        var room = connection.Room!;
        var number = connection.PlayerNumber;
        room.Players.Remove(connection);
        _directory.FreeSeat(room.Listing!);
        connection.Room = null;
        connection.PlayerNumber = 0;
        connection.OutOfRoomSince = Now;
        _log.Write("left", $"{connection} left {room.Name} (player {number})");

        if (room.Players.Count == 0)
        {
            _directory.Unlist(room.Listing!);
            _roomsByVersion[room.GameVersion].Remove(room);
            if (_roomsByVersion[room.GameVersion].Count == 0)
            {
                _roomsByVersion.Remove(room.GameVersion);
            }

            _log.Write("room closed", $"{room.Name} closed: no players left");
            return;
        }

        // What the leaver owned goes back to whoever is master; every device applies the same rule on the leave.
        foreach (var obj in room.Objects.Values)
        {
            if (obj.Owner == number)
            {
                obj.Owner = 0;
            }
        }

        Broadcast(room, new PlayerLeftMessage(number), null);
        if (room.MasterNumber == number)
        {
            room.MasterNumber = room.Players[0].PlayerNumber;
            _log.Write("master changed", $"{room.Name}: player {room.MasterNumber} is master now");
            Broadcast(room, new MasterChangedMessage(room.MasterNumber), null);
        }
    }

    private void SetRoomOpen(ServiceConnection connection, Room room, SetRoomOpenMessage m)
    {
        if (room.MasterNumber != connection.PlayerNumber)
        {
            Refuse(connection, RefusalKind.NotMaster, m.Open ? "open the room" : "close the room");
            return;
        }

        if (m.Open && !room.IsOpen)
        {
            room.OpenedAt = Now;
        }

        room.IsOpen = m.Open;
        _directory.SetOpen(room.Listing!, m.Open);
        _log.Write("room open", $"{room.Name} is {(m.Open ? "open" : "closed")}");
        Broadcast(room, new RoomOpenChangedMessage(m.Open), connection);
    }

    private void LoadScene(ServiceConnection connection, Room room, LoadSceneMessage m)
    {
        if (room.MasterNumber != connection.PlayerNumber)
        {
            Refuse(connection, RefusalKind.NotMaster, $"load scene '{m.SceneName}'");
            return;
        }

        if (m.SceneName.Length == 0)
        {
            Fault(connection, "empty scene name");
            return;
        }

        // Loading a scene destroys the objects of the old one on every device.
        room.SceneName = m.SceneName;
        room.Objects.Clear();
        Broadcast(room, new SceneLoadRequestedMessage(m.SceneName), connection);
    }
}
