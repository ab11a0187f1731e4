using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Server.Service;

// Watchers and quick messages. A watcher finds a room by its code, takes no seat and has no say: he is never a player,
// never the master, never counted in the room's seats or in what keeps it open, and whatever he sends that a player
// may send is refused and counted, never relayed. He hears what the players hear, within a budget of bytes of his
// own: streams over it are skipped (the next one stands in for them), and a watcher whose reliable share runs a
// whole burst over is let go, so that eight watchers cost a room at most eight budgets.
public sealed partial class RoomService
{
    /// <summary>Watchers in every room of this service, as of the last <see cref="Tick"/>.</summary>
    public int WatcherCount { get; private set; }

    /// <summary>Bytes relayed to watchers so far.</summary>
    public long WatcherBytes { get; private set; }

    /// <summary>Streams not relayed to a watcher because his budget was spent.</summary>
    public long WatcherStreamsSkipped { get; private set; }

    private void WatchRoom(ServiceConnection connection, WatchRoomMessage m)
    {
        if (connection.Room is not null)
        {
            Refuse(connection, RefusalKind.OutOfSequence, "watch while in a room");
            return;
        }

        CancelTicket(connection);
        var code = NetLimits.CleanRoomCode(m.Code);

        // A watch by code costs a guesser what a join by code does: misses are counted alike.
        if (!Gate.CodeAttempts.TryTake(connection.AddressKey))
        {
            Refuse(connection, RefusalKind.CodeAttempts, $"room code '{code ?? "(not a code)"}' not looked up to watch");
            Send(connection, new RoomRefusedMessage(RoomRefusal.UnknownCode), NetDelivery.ReliableOrdered);
            return;
        }

        // And the budget servers that share a directory share, so that watching on many servers guesses no faster.
        var shared = TakeSharedCodeAttempt();
        if (shared is false)
        {
            Gate.CodeAttempts.GiveBack(connection.AddressKey);
            Refuse(connection, RefusalKind.CodeAttempts, $"room code '{code ?? "(not a code)"}' not looked up to watch: the shared directory's attempts are spent");
            Send(connection, new RoomRefusedMessage(RoomRefusal.UnknownCode), NetDelivery.ReliableOrdered);
            return;
        }

        var listing = code is null ? null : _directory.WatchByCode(code, connection.GameVersion);
        if (listing is null)
        {
            _log.Write("code refused", $"{connection} asked to watch room code '{code ?? "(not a code)"}'");
            Send(connection, new RoomRefusedMessage(RoomRefusal.UnknownCode), NetDelivery.ReliableOrdered);
            return;
        }

        Gate.CodeAttempts.GiveBack(connection.AddressKey);
        if (shared is true)
        {
            GiveBackSharedCodeAttempt();
        }

        if (listing.Remote is { } remote)
        {
            // Another server holds the room: he goes there as a joiner by code does, with a ticket that seats nobody.
            MoveToServer(connection, listing, remote, "", watch: true);
            return;
        }

        WatchOrMove(connection, listing);
    }

    /// <summary>Makes the connection a watcher of this server's room, sending it first to the room's shard with a ticket to watch.</summary>
    private void WatchOrMove(ServiceConnection connection, RoomListing listing)
    {
        if (listing.Shard != _shard)
        {
            connection.Ticket = _directory.Reserve(listing.Shard, listing, address: connection.AddressKey, watch: true);
            _log.Write("moved", $"{connection} moves to shard {listing.Shard + 1} to watch");
            Send(connection, new MoveToPortMessage(_directory.Ports[listing.Shard], connection.Ticket), NetDelivery.ReliableOrdered);
            return;
        }

        Watch(connection, listing);
    }

    /// <summary>Makes the connection a watcher of the listing's room on this shard; tells it so when the room cannot take it.</summary>
    private void Watch(ServiceConnection connection, RoomListing listing)
    {
        if (listing.Room is not Room room || listing.Gone || room.GameVersion != connection.GameVersion)
        {
            Send(connection, new RoomRefusedMessage(RoomRefusal.UnknownCode), NetDelivery.ReliableOrdered);
            return;
        }

        if (room.Watchers.Count >= Math.Min(_options.WatchersPerRoom, NetLimits.MaxWatchers))
        {
            Send(connection, new RoomRefusedMessage(RoomRefusal.RoomFull), NetDelivery.ReliableOrdered);
            return;
        }

        connection.Watching = room;
        connection.WatchBudget = new TokenBucket(_options.WatcherBytesPerSecond, _options.WatcherBurstBytes);
        connection.JoinedAt = Now;
        room.Watchers.Add(connection);
        _log.Write("watching", $"{connection} watches {room.Name} ({room.Watchers.Count} watching)");

        // What a player who takes his seat back is shown: the room as it stands, its scene, objects and properties.
        SendSnapshot(room, connection, rejoined: false);
        WatchersChanged(room);
    }

    /// <summary>The watcher leaves (asked, dropped or let go); the players carry on, told how many watch now.</summary>
    private void StopWatching(ServiceConnection connection)
    {
        if (connection.Watching is not { } room)
        {
            return;
        }

        room.Watchers.Remove(connection);
        connection.Watching = null;
        connection.WatchBudget = null;
        connection.OutOfRoomSince = Now;
        _log.Write("left", $"{connection} no longer watches {room.Name}");
        WatchersChanged(room);
    }

    /// <summary>A room that closes takes its watchers with it.</summary>
    private void TakeOutWatchers(Room room)
    {
        foreach (var watcher in room.Watchers.ToList())
        {
            StopWatching(watcher);
            Send(watcher, new LeftRoomMessage(), NetDelivery.ReliableOrdered);
        }
    }

    private void WatchersChanged(Room room) => Broadcast(room, new WatchersChangedMessage(room.Watchers.Count), null);

    /// <summary>A newcomer among the players (or one back in his seat) hears how many watch.</summary>
    private void TellWatchers(Room room, ServiceConnection player)
    {
        if (room.Watchers.Count > 0)
        {
            Send(player, new WatchersChangedMessage(room.Watchers.Count), NetDelivery.ReliableOrdered);
        }
    }

    /// <summary>What a watcher sent: only leaving and pings are his to send; the rest is refused, counted and dropped.</summary>
    private void HandleWatcher(ServiceConnection connection, NetMessage message)
    {
        switch (message)
        {
            case PingMessage m:
                Send(connection, new PongMessage(m.ClientTime, Now), NetDelivery.Unreliable);
                break;
            case LeaveRoomMessage:
                StopWatching(connection);
                Send(connection, new LeftRoomMessage(), NetDelivery.ReliableOrdered);
                break;
            case SetNickNameMessage m:
                connection.NickName = NetLimits.CleanNickName(m.NickName);
                break;
            default:
                Refuse(connection, RefusalKind.Watcher, $"{message.Type} while watching");
                break;
        }
    }

    /// <summary>
    /// Relays to a room's watchers what its players are sent. A stream over a watcher's budget is skipped: the next
    /// one of the same object stands in for it. A reliable message always goes (a watcher without it would see the
    /// match wrongly for good) and is owed; one whose debt passes a whole burst is let go.
    /// </summary>
    private void RelayToWatchers(Room room, ReadOnlySpan<byte> message, NetDelivery delivery, int sequence)
    {
        var now = Now;
        List<ServiceConnection>? overdrawn = null;
        foreach (var watcher in room.Watchers)
        {
            var budget = watcher.WatchBudget!;
            if (delivery == NetDelivery.Sequenced)
            {
                if (!budget.TryTake(now, message.Length))
                {
                    WatcherStreamsSkipped++;
                    continue;
                }
            }
            else
            {
                budget.Charge(now, message.Length);
                if (budget.Overdrawn)
                {
                    (overdrawn ??= []).Add(watcher);
                    continue;
                }
            }

            WatcherBytes += message.Length;
            watcher.Link.Send(message, delivery, sequence);
        }

        foreach (var watcher in overdrawn ?? [])
        {
            Drop(watcher, "a watcher over his share of the room's traffic");
        }
    }

    private void QuickMessage(ServiceConnection connection, Room room, QuickMessageMessage m)
    {
        connection.QuickMessages ??= new TokenBucket(_options.QuickMessagesPerSecond, _options.QuickMessageBurst);
        if (!connection.QuickMessages.TryTake(Now))
        {
            Refuse(connection, RefusalKind.QuickMessageRate, $"quick message {m.Number}");
            return;
        }

        Broadcast(room, new QuickMessageReceivedMessage(connection.PlayerNumber, m.Number), connection);
    }
}
