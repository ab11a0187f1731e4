using Midline.Engine.Net.Protocol;
using Midline.Engine.Net.Transport;

namespace Midline.Server.Service;

// Matchmaking, joining and leaving, the master, open / closed and room-wide scene loads.
public sealed partial class RoomService
{
    private readonly Dictionary<string, List<Room>> _roomsByVersion = new(StringComparer.Ordinal);
    private int _nextRoomSerial;

    private void JoinRandom(ServiceConnection connection)
    {
        if (connection.Room is not null)
        {
            Refuse(connection, RefusalKind.OutOfSequence, "join while in a room");
            return;
        }

        // The oldest open room first, so that rooms fill one at a time.
        var room = _roomsByVersion.GetValueOrDefault(connection.GameVersion)?.Find(r => r.CanTakeAnother);
        if (room is null)
        {
            Send(connection, new JoinRandomFailedMessage(), NetDelivery.ReliableOrdered);
            return;
        }

        Join(connection, room);
    }

    private void CreateRoom(ServiceConnection connection, CreateRoomMessage m)
    {
        if (connection.Room is not null)
        {
            Refuse(connection, RefusalKind.OutOfSequence, "create while in a room");
            return;
        }

        if (m.MaxPlayers == 0)
        {
            Fault(connection, "a room of no players");
            return;
        }

        var room = new Room($"room-{++_nextRoomSerial}", connection.GameVersion, m.MaxPlayers, m.PublishUserId);
        if (!_roomsByVersion.TryGetValue(room.GameVersion, out var rooms))
        {
            _roomsByVersion[room.GameVersion] = rooms = [];
        }

        rooms.Add(room);
        _log.Write($"{connection} created {room.Name} (game version '{room.GameVersion}', at most {room.MaxPlayers} players)");
        Join(connection, room);
    }

    private void Join(ServiceConnection connection, Room room)
    {
        connection.Room = room;
        connection.PlayerNumber = room.NextPlayerNumber++;
        room.Players.Add(connection);
        if (room.MasterNumber == 0)
        {
            room.MasterNumber = connection.PlayerNumber;
        }

        _log.Write($"{connection} joined {room.Name} as player {connection.PlayerNumber} ('{connection.NickName}')");
        Send(connection, Snapshot(room, connection), NetDelivery.ReliableOrdered);
        Broadcast(room, new PlayerEnteredMessage(room.InfoOf(connection)), connection);
    }

    private static JoinedRoomMessage Snapshot(Room room, ServiceConnection joiner)
    {
        var players = room.Players.Select(room.InfoOf).ToArray();
        var properties = room.Properties.Select(p => new NetProperty(p.Key, p.Value)).ToArray();
        var objects = room.Objects.Values
            .Select(o => new NetObjectInfo(o.ViewId, o.TemplateName, o.X, o.Y, o.Rotation, o.Owner, o.WasTransferred))
            .ToArray();
        return new JoinedRoomMessage(room.Name, (byte)room.MaxPlayers, room.IsOpen, room.PublishUserId, joiner.PlayerNumber,
            room.MasterNumber, room.SceneName, players, properties, objects);
    }

    private void LeaveRoom(ServiceConnection connection)
    {
        var room = connection.Room!;
        var number = connection.PlayerNumber;
        room.Players.Remove(connection);
        connection.Room = null;
        connection.PlayerNumber = 0;
        _log.Write($"{connection} left {room.Name} (player {number})");

        if (room.Players.Count == 0)
        {
            _roomsByVersion[room.GameVersion].Remove(room);
            if (_roomsByVersion[room.GameVersion].Count == 0)
            {
                _roomsByVersion.Remove(room.GameVersion);
            }

            _log.Write($"{room.Name} closed: no players left");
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
            _log.Write($"{room.Name}: player {room.MasterNumber} is master now");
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

        room.IsOpen = m.Open;
        _log.Write($"{room.Name} is {(m.Open ? "open" : "closed")}");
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
