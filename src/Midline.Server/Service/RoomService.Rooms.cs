using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Server.Service;

// Matchmaking, rooms by code, joining and leaving, the master, open / closed and room-wide scene loads. Who sits
// where is decided by the directory; this shard only seats a device in a room the directory named.
public sealed partial class RoomService
{
    private readonly Dictionary<string, List<Room>> _roomsByVersion = new(StringComparer.Ordinal);
    private readonly List<Room> _ticking = [];
    private double _lastRoomTick = double.NaN;
    private readonly RoomDirectory _directory;
    private readonly int _shard;

    private void JoinRandom(ServiceConnection connection)
    {
        if (connection.Room is not null)
        {
            Refuse(connection, RefusalKind.OutOfSequence, "join while in a room");
            return;
        }

        if (!MayAskForRoom(connection))
        {
            return;
        }

        // The open room with the most players, the oldest of those: rooms fill one at a time, and a room that
        // nobody else joins cannot take every newcomer.
        CancelTicket(connection);
        var listing = _directory.TakeSeat(connection.GameVersion, _options.RoomSize, _shard, connection.AddressKey, _options.SeatsPerAddress);
        if (listing is null)
        {
            Send(connection, new JoinRandomFailedMessage(), NetDelivery.ReliableOrdered);
        }
        else if (listing.Shard != _shard)
        {
            Move(connection, listing.Shard, listing);
        }
        else if (!SeatIn(connection, listing, claimed: true))
        {
            Send(connection, new JoinRandomFailedMessage(), NetDelivery.ReliableOrdered);
        }
    }

    /// <summary>
    /// One-step matchmaking: the directory names the fullest open room or lists a new one in the same decision, so
    /// devices that press Play together fill one room whichever socket each reached.
    /// </summary>
    private void FindRoom(ServiceConnection connection)
    {
        if (connection.Room is not null)
        {
            Refuse(connection, RefusalKind.OutOfSequence, "find a room while in one");
            return;
        }

        if (!MayAskForRoom(connection))
        {
            return;
        }

        // One claim a connection: asking again gives up the last one, so that asking and never coming holds nothing.
        CancelTicket(connection);

        // A room the directory named can close (or fill) before the device gets there; the next decision then stands.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var listing = _directory.FindSeat(connection.GameVersion, _options.RoomSize, _shard, connection.AddressKey, _options.SeatsPerAddress);
            if (listing is null)
            {
                ServerFull(connection, "find a room");
                Send(connection, new JoinRandomFailedMessage(), NetDelivery.ReliableOrdered);
                return;
            }

            if (listing.Shard != _shard)
            {
                Move(connection, listing.Shard, listing);
                return;
            }

            if (SeatIn(connection, listing, claimed: true))
            {
                return;
            }
        }

        Send(connection, new JoinRandomFailedMessage(), NetDelivery.ReliableOrdered);
    }

    /// <summary>
    /// Random matchmaking once a second a connection: a player presses Play far more slowly, while one who asks,
    /// takes his seat and leaves again at once would otherwise sit in the fullest room for good.
    /// </summary>
    private bool MayAskForRoom(ServiceConnection connection)
    {
        if (Gate.NeverPlayed.IsMarked(connection.AddressKey))
        {
            Refuse(connection, RefusalKind.NeverPlayed, "asked for a room");
            Send(connection, new JoinRandomFailedMessage(), NetDelivery.ReliableOrdered);
            return false;
        }

        var now = Now;
        if (connection.LastAskedForRoom > 0 && now - connection.LastAskedForRoom < MatchmakingInterval.TotalSeconds)
        {
            Refuse(connection, RefusalKind.RateExceeded, "asked for a room again within a second");
            Send(connection, new JoinRandomFailedMessage(), NetDelivery.ReliableOrdered);
            return false;
        }

        connection.LastAskedForRoom = now;
        return true;
    }

    /// <summary>How often one connection may ask for a random room.</summary>
    public static TimeSpan MatchmakingInterval { get; } = TimeSpan.FromSeconds(1);

    /// <summary>A connection that asks for a room again gives up the ticket it was handed before.</summary>
    private void CancelTicket(ServiceConnection connection)
    {
        if (connection.Ticket.Length > 0)
        {
            _directory.Cancel(connection.Ticket);
            connection.Ticket = "";
        }
    }

    private void ServerFull(ServiceConnection connection, string what)
    {
        Refusals.Add(RefusalKind.ServerFull);
        connection.Refusals++;
        _log.Write("server full", $"refused {connection} ServerFull: {what}: the server holds as many rooms as it may");
    }

    private void CreateCodeRoom(ServiceConnection connection)
    {
        if (connection.Room is not null)
        {
            Refuse(connection, RefusalKind.OutOfSequence, "create while in a room");
            return;
        }

        CancelTicket(connection);
        var listing = _directory.NewCodeRoom(connection.GameVersion, _options.RoomSize, _shard);
        if (listing is null)
        {
            ServerFull(connection, "create a room with a code");
            Send(connection, new RoomRefusedMessage(RoomRefusal.RoomFull), NetDelivery.ReliableOrdered);
        }
        else if (listing.Shard != _shard)
        {
            Move(connection, listing.Shard, listing);
        }
        else if (!SeatIn(connection, listing))
        {
            Send(connection, new RoomRefusedMessage(RoomRefusal.CodeExpired), NetDelivery.ReliableOrdered);
        }
    }

    /// <summary>
    /// A room by its code. Every try that seats nobody hears the same answer, whether no room ever had the code, its
    /// room is full, its match has begun or it has closed: a guesser learns nothing of which codes live. Tries are
    /// counted per address and on the whole server (<see cref="CodeAttempts"/>), and only the ones that miss.
    /// </summary>
    /// <summary>One attempt from the shared directory's budget: true taken, false spent, null no directory to ask.</summary>
    private bool? TakeSharedCodeAttempt()
    {
        if (_directory.Shared is not { Available: true } directory)
        {
            return null;
        }

        try
        {
            return directory.TakeCodeAttempt((int)Math.Ceiling(_options.CodeMissesPerHour));
        }
        catch (Directory.DirectoryException)
        {
            return null;
        }
    }

    private void GiveBackSharedCodeAttempt()
    {
        try
        {
            _directory.Shared?.GiveBackCodeAttempt();
        }
        catch (Directory.DirectoryException)
        {
            // The hour's counter ends with its hour: one attempt not given back costs nothing lasting.
        }
    }

    private void JoinCodeRoom(ServiceConnection connection, JoinCodeRoomMessage m)
    {
        if (connection.Room is not null)
        {
            Refuse(connection, RefusalKind.OutOfSequence, "join while in a room");
            return;
        }

        CancelTicket(connection);
        var code = NetLimits.CleanRoomCode(m.Code);
        if (!Gate.CodeAttempts.TryTake(connection.AddressKey))
        {
            Refuse(connection, RefusalKind.CodeAttempts, $"room code '{code ?? "(not a code)"}' not looked up");
            Send(connection, new RoomRefusedMessage(RoomRefusal.UnknownCode), NetDelivery.ReliableOrdered);
            return;
        }

        // Servers that share a directory share the budget too: a guesser spread over several servers gets no more
        // tries in all than one server gives. While the directory is away this server's own budget holds alone.
        var shared = TakeSharedCodeAttempt();
        if (shared is false)
        {
            Gate.CodeAttempts.GiveBack(connection.AddressKey);
            Refuse(connection, RefusalKind.CodeAttempts, $"room code '{code ?? "(not a code)"}' not looked up: the shared directory's attempts are spent");
            Send(connection, new RoomRefusedMessage(RoomRefusal.UnknownCode), NetDelivery.ReliableOrdered);
            return;
        }

        var (listing, refusal) = code is null ? (null, RoomRefusal.UnknownCode) : _directory.SeatByCode(code, connection.GameVersion, _options.RoomSize, _shard);
        if (listing is null)
        {
            // While the shared directory is away every code not held here is answered so, whether it lives or not.
            _log.Write("code refused", $"{connection} asked for room code '{code ?? "(not a code)"}': {refusal}");
            Send(connection, new RoomRefusedMessage(refusal == RoomRefusal.DirectoryAway ? refusal : RoomRefusal.UnknownCode), NetDelivery.ReliableOrdered);
            return;
        }

        Gate.CodeAttempts.GiveBack(connection.AddressKey);
        if (shared is true)
        {
            GiveBackSharedCodeAttempt();
        }

        if (listing.Shard != _shard)
        {
            Move(connection, listing.Shard, listing);
        }
        else if (!SeatIn(connection, listing))
        {
            Send(connection, new RoomRefusedMessage(RoomRefusal.UnknownCode), NetDelivery.ReliableOrdered);
        }
    }

    private void CreateRoom(ServiceConnection connection, CreateRoomMessage m, bool here = false)
    {
        if (connection.Room is not null)
        {
            Refuse(connection, RefusalKind.OutOfSequence, "create while in a room");
            return;
        }

        if (!here && Gate.NeverPlayed.IsMarked(connection.AddressKey))
        {
            Refuse(connection, RefusalKind.NeverPlayed, "create a room");
            Send(connection, new JoinRandomFailedMessage(), NetDelivery.ReliableOrdered);
            return;
        }

        CancelTicket(connection);
        if (!here && _options.MaxRooms > 0 && _directory.ListedRooms >= _options.MaxRooms)
        {
            ServerFull(connection, "create a room");
            Send(connection, new JoinRandomFailedMessage(), NetDelivery.ReliableOrdered);
            return;
        }

        var shard = here ? _shard : _directory.ShardForNewRoom(_shard);
        if (shard != _shard)
        {
            Move(connection, shard, null);
            return;
        }

        // The service decides the room's size; what the device asked for is only a wish.
        var room = NewRoom(connection, m.PublishUserId, null);
        room.Listing = _directory.List(room, _shard, room.GameVersion, room.MaxPlayers, connection.AddressKey);
        Join(connection, room);
    }

    /// <summary>
    /// Seats a device in the room of a listing on this shard, making the room if the device is the first to get there;
    /// false (and the seat or, <paramref name="claimed"/> in random matchmaking, the claim freed) if the room can take
    /// nobody more.
    /// </summary>
    private bool SeatIn(ServiceConnection connection, RoomListing listing, bool claimed = false)
    {
        if (listing.Gone)
        {
            if (claimed)
            {
                _directory.Unclaim(listing, connection.AddressKey);
            }

            return false;
        }

        if (listing.Room is not Room room)
        {
            room = NewRoom(connection, true, listing.Code, listing.RoomId);
            room.Listing = listing;
            _directory.Attach(listing, room);
            _directory.Watchable(listing);
        }

        if (!room.CanTakeAnother || room.GameVersion != connection.GameVersion)
        {
            if (claimed)
            {
                _directory.Unclaim(listing, connection.AddressKey);
            }
            else
            {
                _directory.FreeSeat(listing);
            }

            return false;
        }

        if (claimed)
        {
            _directory.Seated(listing);
        }

        Join(connection, room);
        return true;
    }

    private Room NewRoom(ServiceConnection creator, bool publishUserId, string? code, string? sharedId = null)
    {
        // A room of the shared directory is named as it is there, so that its name is one across servers.
        var room = new Room(sharedId is null ? $"room-{_directory.NextRoomNumber()}" : $"room-{sharedId}", creator.GameVersion, _options.RoomSize, publishUserId, code) { OpenedAt = Now };
        if (!_roomsByVersion.TryGetValue(room.GameVersion, out var rooms))
        {
            _roomsByVersion[room.GameVersion] = rooms = [];
        }

        rooms.Add(room);
        _log.Write("created", $"{creator} created {room.Name} on socket {_shard + 1} (game version '{room.GameVersion}', at most {room.MaxPlayers} players{(code is null ? "" : $", code {code}")})");
        return room;
    }

    /// <summary>Sends a device to the shard that has its room (or will have it), with a ticket for the seat.</summary>
    private void Move(ServiceConnection connection, int shard, RoomListing? listing, string secret = "")
    {
        if (listing?.Remote is { } remote)
        {
            MoveToServer(connection, listing, remote, secret);
            return;
        }

        var ticket = _directory.Reserve(shard, listing, secret, connection.AddressKey);
        connection.Ticket = ticket;
        _log.Write("moved", $"{connection} moves to shard {shard + 1}");
        Send(connection, new MoveToPortMessage(_directory.Ports[shard], ticket), NetDelivery.ReliableOrdered);
    }

    /// <summary>Sends a device to the server that has its room, with a one-time ticket the shared directory keeps.</summary>
    private void MoveToServer(ServiceConnection connection, RoomListing listing, Directory.SharedSeat remote, string secret, bool watch = false)
    {
        string ticket;
        try
        {
            ticket = _directory.ReserveRemote(listing, secret, connection.AddressKey, watch);
        }
        catch (Directory.DirectoryException)
        {
            // The seat stays counted there until that server sweeps it; this device can press Play again. A watcher held
            // no seat, and may simply try again.
            Send(connection, watch ? new RoomRefusedMessage(RoomRefusal.DirectoryAway)
                : listing.Code is null ? new JoinRandomFailedMessage() : new RoomRefusedMessage(RoomRefusal.RoomFull), NetDelivery.ReliableOrdered);
            return;
        }

        var address = Directory.DirectoryAddress.Parse(remote.Address);
        _log.Write("moved", $"{connection} moves to server {remote.ServerId} at {address}{(watch ? " to watch" : "")}");
        Send(connection, new MoveToServerMessage(address.Host, address.Port, ticket), NetDelivery.ReliableOrdered);
    }

    /// <summary>
    /// A device this server sent to another with <paramref name="ticket"/> could not reach it and is back: that server is
    /// taken out of this one's choices for a while, and what the device asks next is seated elsewhere.
    /// </summary>
    private void MoveFailed(ServiceConnection connection, string ticket)
    {
        if (_directory.MoveFailed(ticket, connection.Link.Address) is { } server)
        {
            _log.Write("move failed", $"{connection} could not reach server {server.ServerId} at {server.Address}: no players are sent there for {RoomDirectory.AvoidFor.TotalSeconds:0} s");
        }
    }

    /// <summary>A device arrived from another shard or server with a ticket: seat it where the ticket says.</summary>
    private void Arrive(ServiceConnection connection, string ticket)
    {
        var reservation = _directory.Claim(ticket, _shard);
        if (reservation is null && _directory.Shared is not null)
        {
            var (listing, secret, watch) = _directory.ClaimShared(ticket, connection.GameVersion, _options.RoomSize, _shard, connection.AddressKey);
            if (watch)
            {
                // A ticket to watch never seats its holder, whatever the room has free.
                if (listing is null)
                {
                    Send(connection, new RoomRefusedMessage(RoomRefusal.UnknownCode), NetDelivery.ReliableOrdered);
                }
                else
                {
                    WatchOrMove(connection, listing);
                }

                return;
            }

            if (secret.Length > 0)
            {
                Rejoin(connection, secret);
                return;
            }

            if (listing is not null)
            {
                if (listing.Shard != _shard)
                {
                    Move(connection, listing.Shard, listing);
                }
                else if (listing.Code is null)
                {
                    // As between shards: one that finds the room full looks again from here.
                    if (!SeatIn(connection, listing, claimed: true))
                    {
                        FindRoom(connection);
                    }
                }
                else if (!SeatIn(connection, listing))
                {
                    Send(connection, new RoomRefusedMessage(RoomRefusal.UnknownCode), NetDelivery.ReliableOrdered);
                }

                return;
            }
        }

        if (reservation is null)
        {
            Refuse(connection, RefusalKind.OutOfSequence, "an unknown or stale ticket");
            Send(connection, new JoinRandomFailedMessage(), NetDelivery.ReliableOrdered);
        }
        else if (reservation.Watch)
        {
            // A watch ticket never seats: without its room there is nothing to watch.
            if (reservation.Listing is { } watched)
            {
                Watch(connection, watched);
            }
            else
            {
                Send(connection, new RoomRefusedMessage(RoomRefusal.UnknownCode), NetDelivery.ReliableOrdered);
            }
        }
        else if (reservation.Secret.Length > 0)
        {
            Rejoin(connection, reservation.Secret);
        }
        else if (reservation.Listing is null)
        {
            CreateRoom(connection, new CreateRoomMessage((byte)_options.RoomSize, true), here: true);
        }
        else if (reservation.Listing.Code is null)
        {
            // More devices may be sent to a room than it seats: one that finds it full looks again from here.
            if (!SeatIn(connection, reservation.Listing, claimed: true))
            {
                FindRoom(connection);
            }
        }
        else if (!SeatIn(connection, reservation.Listing))
        {
            Send(connection, new RoomRefusedMessage(RoomRefusal.UnknownCode), NetDelivery.ReliableOrdered);
        }
    }

    private void Join(ServiceConnection connection, Room room)
    {
        connection.Room = room;
        connection.PlayerNumber = room.NextPlayerNumber++;
        connection.JoinedAt = Now;
        connection.OpenWait = 0;
        connection.Secret = NewSecret();
        _directory.KeepSeat(connection.Secret, room.Listing!);
        room.Players.Add(connection);
        if (room.MasterNumber == 0)
        {
            room.MasterNumber = connection.PlayerNumber;
        }

        // Nobody learns a room's code before its creator is seated in it: the first seat is his.
        if (room.Code is not null && room.CreatorNumber == 0)
        {
            room.CreatorNumber = connection.PlayerNumber;
        }

        if (room.Code is not null && room.Players.Count >= room.MaxPlayers)
        {
            _directory.EndCode(room.Listing!);
        }

        _log.Write("joined", $"{connection} joined {room.Name} as player {connection.PlayerNumber} ('{connection.NickName}')");
        SendSnapshot(room, connection, rejoined: false);
        TellWatchers(room, connection);
        Broadcast(room, new PlayerEnteredMessage(room.InfoOf(connection)), connection);
    }

    private static string NewSecret() => Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(24));

    /// <summary>
    /// Tells a joiner everything of the room. A room at its caps holds far more than one message may carry, so
    /// properties and objects go in parts first, each within <see cref="NetLimits.MaxServiceMessageBytes"/>.
    /// </summary>
    private void SendSnapshot(Room room, ServiceConnection joiner, bool rejoined)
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

        Send(joiner, new JoinedRoomMessage(room.Name, room.Code ?? "", joiner.Secret, _options.SeatHold.TotalSeconds, rejoined,
            (byte)room.MaxPlayers, room.IsOpen, room.PublishUserId, joiner.PlayerNumber, room.MasterNumber, room.SceneName,
            room.Seating(), properties, objects), NetDelivery.ReliableOrdered);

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

    /// <summary>How long a full room waits for its master to start before the service hands the room to a player who answers.</summary>
    public static TimeSpan FullRoomStart { get; } = TimeSpan.FromSeconds(3);

    /// <summary>How long a player handed a full room (its master did not start it) has to start it.</summary>
    public static TimeSpan HandOverStart { get; } = TimeSpan.FromSeconds(1);

    /// <summary>A player heard within this long answers: devices ping every second.</summary>
    private const double ResponsiveSeconds = 2;

    private void TickRooms(double now)
    {
        var elapsed = double.IsNaN(_lastRoomTick) ? 0 : Math.Max(0, now - _lastRoomTick);
        _lastRoomTick = now;
        var wait = _options.LobbyWait.TotalSeconds;
        var codeWait = _options.CodeRoomWait.TotalSeconds;
        var silence = _options.MasterSilence.TotalSeconds;

        // Ten times a second on every shard: a list kept for it and no closures, so that a server at play makes next
        // to no garbage (the collector's pauses stop every shard at once).
        _ticking.Clear();
        foreach (var rooms in _roomsByVersion.Values)
        {
            _ticking.AddRange(rooms);
        }

        foreach (var room in _ticking)
        {
            var master = MasterOf(room);
            if (master is not null && now - master.LastHeard > silence)
            {
                _log.Write("room closed", $"{room.Name} closed: its master has been silent for {now - master.LastHeard:F0} s");
                foreach (var away in room.Away.Values.ToList())
                {
                    ReleaseSeat(room, away);
                }

                foreach (var player in room.Players.ToList())
                {
                    TakeOut(player);
                }

                continue;
            }

            ReleaseExpiredSeats(room, now);
            if (!room.IsOpen)
            {
                // A master who closes his room and never starts the match holds nobody for good.
                if (!room.LoadedSinceClose && room.Players.Count > 0 && now - room.ClosedAt > wait)
                {
                    _log.Write("room closed", $"{room.Name} closed: no scene loaded {now - room.ClosedAt:F0} s after it was closed to joins");
                    foreach (var player in room.Players.ToList())
                    {
                        TakeOut(player);
                    }
                }

                CheckPlayed(room, now);
                continue;
            }

            HandOverIfNotStarted(room, now);

            // A room found by its code waits for friends, not for strangers, and longer; but not for good. Each
            // player's wait is his own and runs only while the room is open: closing and opening it again resets nobody's.
            var limit = room.Code is null ? wait : codeWait;
            var overdue = false;
            foreach (var player in room.Players)
            {
                player.OpenWait += elapsed;
                overdue |= player.OpenWait > limit;
            }

            if (overdue)
            {
                TakeOutOverdue(room, limit);
            }
        }
    }

    private void TakeOutOverdue(Room room, double limit)
    {
        foreach (var player in room.Players.Where(p => p.OpenWait > limit).ToList())
        {
            _log.Write("taken out", $"{player} taken out of {room.Name}: waited {player.OpenWait:F0} s in an open room");
            TakeOut(player);

            // A game leaves random matchmaking for a bot match after 10 s: one that sits on past the lobby's wait
            // holds a seat to draw players, and it is no game. Its address may ask for no room for a while (the
            // connection itself goes at the join time-out).
            if (room.Code is null && _options.PlayCheck > TimeSpan.Zero)
            {
                Gate.NeverPlayed.Mark(player.AddressKey);
            }
        }
    }

    private static ServiceConnection? MasterOf(Room room)
    {
        foreach (var player in room.Players)
        {
            if (player.PlayerNumber == room.MasterNumber)
            {
                return player;
            }
        }

        return null;
    }

    /// <summary>
    /// A full room whose master does not start the match: the room goes to the player who answers (heard from last),
    /// and his lobby starts it as a master's does when the room fills.
    /// </summary>
    private void HandOverIfNotStarted(Room room, double now)
    {
        if (room.Players.Count < room.MaxPlayers || room.Away.Count > 0)
        {
            room.FullSince = 0;
            return;
        }

        if (room.FullSince == 0)
        {
            room.FullSince = now;
            return;
        }

        if (now - room.FullSince < FullRoomStart.TotalSeconds)
        {
            return;
        }

        // The master did not start his full room: it goes to a player who answers and has not let it wait yet, who
        // has a second to start it (a game starts it at once), so that three who never start cannot hold it long.
        room.FullSince = now - (FullRoomStart - HandOverStart).TotalSeconds;
        if (MasterOf(room) is { } idle)
        {
            idle.DidNotStart = true;
        }

        var responsive = room.Players.Where(p => p.PlayerNumber != room.MasterNumber && !p.DidNotStart && now - p.LastHeard < ResponsiveSeconds)
            .OrderByDescending(p => p.LastHeard).FirstOrDefault();
        if (responsive is null)
        {
            return;
        }

        _log.Write("master changed", $"{room.Name}: full for {FullRoomStart.TotalSeconds:F0} s and not started; player {responsive.PlayerNumber} is master now");
        room.MasterNumber = responsive.PlayerNumber;
        Broadcast(room, new MasterChangedMessage(room.MasterNumber), null);
    }

    /// <summary>
    /// Sets what a room holds of the server's total to <paramref name="bytes"/>; false (and nothing changed) when more
    /// would pass the total.
    /// </summary>
    private bool HoldBytes(Room room, long bytes)
    {
        if (!_directory.Hold(bytes - room.HeldBytes, _options.MaxHeldBytes))
        {
            return false;
        }

        room.HeldBytes = bytes;
        return true;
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
        _directory.FreeSeat(room.Listing!, connection.AddressKey);
        _directory.ForgetSeat(connection.Secret);
        connection.Room = null;
        connection.PlayerNumber = 0;
        connection.Secret = "";
        connection.DidNotStart = false;
        connection.OutOfRoomSince = Now;
        _log.Write("left", $"{connection} left {room.Name} (player {number})");
        LeftAgain(room, number);
        if (CloseIfEmpty(room))
        {
            return;
        }

        GiveBackObjectsOf(room, number);
        Broadcast(room, new PlayerLeftMessage(number), null);
        PassMasterOn(room, number);
    }

    /// <summary>Closes a room with nobody connected and no seat kept; true if it did.</summary>
    private bool CloseIfEmpty(Room room)
    {
        if (room.Players.Count > 0 || room.Away.Count > 0)
        {
            return false;
        }

        TakeOutWatchers(room);

        _directory.Unlist(room.Listing!);
        HoldBytes(room, 0);
        _roomsByVersion[room.GameVersion].Remove(room);
        if (_roomsByVersion[room.GameVersion].Count == 0)
        {
            _roomsByVersion.Remove(room.GameVersion);
        }

        _log.Write("room closed", $"{room.Name} closed: no players left");
        return true;
    }

    // What a leaver (or a dropped player) owned goes back to whoever is master; every device applies the same rule.
    private static void GiveBackObjectsOf(Room room, int number)
    {
        foreach (var obj in room.Objects.Values)
        {
            if (obj.Owner == number)
            {
                obj.Owner = 0;
            }
        }
    }

    // A master who leaves or drops hands the room to the connected player with the lowest number at once: the match's
    // clock and its scene loads are the master's, and cannot wait for him.
    private void PassMasterOn(Room room, int number)
    {
        if (room.MasterNumber != number)
        {
            return;
        }

        room.MasterNumber = room.Players.Count > 0 ? room.Players[0].PlayerNumber : 0;
        if (room.MasterNumber != 0)
        {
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

        if (!m.Open && room.IsOpen)
        {
            room.ClosedAt = Now;
            room.LoadedSinceClose = false;
            _directory.EndCode(room.Listing!);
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

        if (!room.IsOpen && !room.LoadedSinceClose)
        {
            room.LineUpAt = Now;
            room.PlayChecked = false;
        }

        // Loading a scene destroys the objects of the old one on every device.
        room.SceneName = m.SceneName;
        room.Objects.Clear();
        room.LoadedSinceClose = true;
        HoldBytes(room, room.PropertyBytes);
        Broadcast(room, new SceneLoadRequestedMessage(m.SceneName), connection);
    }
}
