using Midline.Server.Directory;

namespace Midline.Server.Service;

/// <summary>
/// Matchmaking over every shard of a server, and the one place that decides who sits where: which room a device that
/// presses Play gets (by the <see cref="SeatingRule"/>: the fullest open one, or a new one in the same decision),
/// which room a code names, and which room keeps the seat a rejoin secret names. Each room lives whole on one shard
/// (its socket and its single-threaded service); the directory lists the rooms, counts their taken seats, and hands
/// out tickets for a device that must move to the shard of the room it gets.
/// </summary>
/// <remarks>
/// Its parts do one job each: the open random rooms (<see cref="RandomRooms"/>), the rooms by code
/// (<see cref="CodeRooms"/>), the kept seats (<see cref="KeptSeats"/>), the tickets between shards
/// (<see cref="Tickets"/>), the rooms per shard (<see cref="ShardLoad"/>) and the shared directory's names
/// (<see cref="SharedMirror"/>). Every shard's thread reaches them through this type, under its one lock, touched on
/// joins, leaves and drops only: a decision reads and changes several parts at once, so none has a lock of its own.
/// A directory shared by several servers can stand behind it (<see cref="Shared"/>): the decisions are then made
/// across servers, by the same rule, outside the lock, and this directory keeps only the rooms of this server. While
/// the shared one cannot be reached, this one decides alone, for this server's rooms.
/// </remarks>
public sealed partial class RoomDirectory
{
    private readonly Lock _gate = new();
    private readonly RandomRooms _random = new();
    private readonly CodeRooms _codes;
    private readonly KeptSeats _kept = new();
    private readonly Tickets _tickets;
    private readonly SentAway _sentAway;
    private readonly ShardLoad _load;
    private readonly SharedMirror _mirror = new();
    private int _nextRoomNumber;
    private int _beating;
    private long _heldBytes;

    /// <summary>
    /// A directory over <paramref name="shards"/> shards; a ticket lasts <paramref name="ticketLife"/>; at most
    /// <paramref name="maxRooms"/> rooms are listed at once (0 for no cap).
    /// </summary>
    public RoomDirectory(int shards, Func<double> now, TimeSpan ticketLife, int maxRooms = 0)
    {
        _codes = new CodeRooms(now);
        _tickets = new Tickets(now, ticketLife);
        _sentAway = new SentAway(now);
        _load = new ShardLoad(shards, maxRooms);
        Ports = new int[shards];
    }

    /// <summary>How long a server that a device sent there could not reach is left out of this server's choices.</summary>
    public static readonly TimeSpan AvoidFor = TimeSpan.FromSeconds(60);

    /// <summary>The directory shared with other servers, if any; set before the first device arrives.</summary>
    public ISharedDirectory? Shared
    {
        get => _mirror.Store;
        set => _mirror.Store = value;
    }

    /// <summary>The port of each shard, set once the sockets are open.</summary>
    public int[] Ports { get; }

    /// <summary>Rooms listed now, made or on their way, on every shard.</summary>
    public int ListedRooms
    {
        get
        {
            lock (_gate)
            {
                return _load.Total;
            }
        }
    }

    /// <summary>Bytes of properties and objects that every room together holds.</summary>
    public long HeldBytes => Interlocked.Read(ref _heldBytes);

    /// <summary>Adds <paramref name="bytes"/> (or gives back, when negative) to what rooms hold; false if that would pass <paramref name="most"/> (0 for no cap).</summary>
    internal bool Hold(long bytes, long most)
    {
        if (Interlocked.Add(ref _heldBytes, bytes) <= most || bytes <= 0 || most <= 0)
        {
            return true;
        }

        Interlocked.Add(ref _heldBytes, -bytes);
        return false;
    }

    /// <summary>The number of the next room made on any shard.</summary>
    internal int NextRoomNumber() => Interlocked.Increment(ref _nextRoomNumber);

    /// <summary>The shard for a new room: the one with the fewest, <paramref name="preferred"/> among equals.</summary>
    internal int ShardForNewRoom(int preferred)
    {
        lock (_gate)
        {
            return _load.Fewest(preferred);
        }
    }

    /// <summary>The room of a listing was made on its shard.</summary>
    internal void Attach(RoomListing listing, object room)
    {
        lock (_gate)
        {
            listing.Room = room;
        }
    }

    /// <summary>The room was opened or closed to joins.</summary>
    internal void SetOpen(RoomListing listing, bool open)
    {
        lock (_gate)
        {
            listing.IsOpen = open;
        }

        if (listing.RoomId is { } id)
        {
            _mirror.Tell(s => s.SetOpen(id, open));
        }
    }

    /// <summary>The room is gone.</summary>
    internal void Unlist(RoomListing listing)
    {
        lock (_gate)
        {
            Remove(listing);
        }
    }

    private RoomListing NewListing(string version, int size, int shard, string? code)
    {
        _load.Add(shard);
        return new RoomListing(shard, version, size, code);
    }

    private void Free(RoomListing listing, string address = "")
    {
        listing.Taken = Math.Max(0, listing.Taken - 1);
        if (listing.RoomId is { } id && !listing.Gone)
        {
            _mirror.Tell(s => s.FreeSeat(id, address));
        }

        DropIfUnmade(listing);
    }

    // A room that was listed but never made, whose every seat and claim went unused, is no room at all.
    private void DropIfUnmade(RoomListing listing)
    {
        if (listing.Room is null && listing.Taken == 0 && listing.Claims == 0)
        {
            Remove(listing);
        }
    }

    private void Remove(RoomListing listing)
    {
        if (listing.Gone)
        {
            return;
        }

        listing.Gone = true;
        listing.IsOpen = false;
        _load.Remove(listing.Shard);
        if (listing.RoomId is { } id)
        {
            _mirror.Unname(listing);
            _mirror.Tell(s => s.Unlist(id));
        }

        if (listing.Code is not null)
        {
            _codes.End(listing);
            _codes.Unwatchable(listing);
        }
        else
        {
            _random.Remove(listing);
        }
    }

    private void Expire()
    {
        _codes.Expire();
        foreach (var reservation in _tickets.TakeLapsed())
        {
            Release(reservation);
            Unused(reservation);
        }
    }
}
