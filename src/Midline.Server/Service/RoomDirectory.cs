namespace Midline.Server.Service;

/// <summary>
/// Matchmaking over every shard of a server. Each room lives whole on one shard (its socket and its single-threaded
/// service); the directory lists the open ones, counts their taken seats, and hands out tickets for a device
/// that must move to the shard of the room it gets. It is touched on joins and leaves only, under its own lock.
/// </summary>
public sealed class RoomDirectory
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, List<Listing>> _open = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Reservation> _reservations = new(StringComparer.Ordinal);
    private readonly int[] _rooms;
    private readonly Func<double> _now;
    private readonly double _ticketLife;
    private int _nextRoomNumber;

    /// <summary>A directory over <paramref name="shards"/> shards; a ticket lasts <paramref name="ticketLife"/>.</summary>
    public RoomDirectory(int shards, Func<double> now, TimeSpan ticketLife)
    {
        _rooms = new int[shards];
        _now = now;
        _ticketLife = ticketLife.TotalSeconds;
        Ports = new int[shards];
    }

    /// <summary>The port of each shard, set once the sockets are open.</summary>
    public int[] Ports { get; }

    /// <summary>The number of the next room made on any shard.</summary>
    internal int NextRoomNumber() => Interlocked.Increment(ref _nextRoomNumber);

    /// <summary>Takes a seat in the open room of this version with the most seats taken (the oldest of those), or null.</summary>
    internal Listing? TakeSeat(string version)
    {
        lock (_gate)
        {
            Expire();
            Listing? best = null;
            foreach (var listing in _open.GetValueOrDefault(version) ?? [])
            {
                if (listing.IsOpen && listing.Taken < listing.Size && (best is null || listing.Taken > best.Taken))
                {
                    best = listing;
                }
            }

            if (best is not null)
            {
                best.Taken++;
            }

            return best;
        }
    }

    /// <summary>The shard for a new room: the one with the fewest, <paramref name="preferred"/> among equals.</summary>
    internal int ShardForNewRoom(int preferred)
    {
        lock (_gate)
        {
            var best = preferred;
            for (var i = 0; i < _rooms.Length; i++)
            {
                if (_rooms[i] < _rooms[best])
                {
                    best = i;
                }
            }

            return best;
        }
    }

    /// <summary>Lists a room just created on <paramref name="shard"/>, its creator seated.</summary>
    internal Listing List(object room, int shard, string version, int size)
    {
        lock (_gate)
        {
            var listing = new Listing(room, shard, version, size) { Taken = 1 };
            if (!_open.TryGetValue(version, out var list))
            {
                _open[version] = list = [];
            }

            list.Add(listing);
            _rooms[shard]++;
            return listing;
        }
    }

    /// <summary>A player left the room, or a seat taken for a device was not used.</summary>
    internal void FreeSeat(Listing listing)
    {
        lock (_gate)
        {
            listing.Taken = Math.Max(0, listing.Taken - 1);
        }
    }

    /// <summary>The room was opened or closed to joins.</summary>
    internal void SetOpen(Listing listing, bool open)
    {
        lock (_gate)
        {
            listing.IsOpen = open;
        }
    }

    /// <summary>The room is gone.</summary>
    internal void Unlist(Listing listing)
    {
        lock (_gate)
        {
            if (listing.Gone)
            {
                return;
            }

            listing.Gone = true;
            listing.IsOpen = false;
            _rooms[listing.Shard]--;
            if (_open.TryGetValue(listing.Version, out var list))
            {
                list.Remove(listing);
                if (list.Count == 0)
                {
                    _open.Remove(listing.Version);
                }
            }
        }
    }

    /// <summary>A ticket for a device moving to <paramref name="shard"/>: to the seat taken in <paramref name="listing"/>, or to create a room.</summary>
    internal string Reserve(int shard, Listing? listing)
    {
        var ticket = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        lock (_gate)
        {
            _reservations[ticket] = new Reservation(shard, listing, _now() + _ticketLife);
            if (listing is null)
            {
                // Counted at once, so that a burst of creations spreads over the shards.
                _rooms[shard]++;
            }
        }

        return ticket;
    }

    /// <summary>Claims a ticket on <paramref name="shard"/>; null for a ticket unknown, expired or for another shard.</summary>
    internal Reservation? Claim(string ticket, int shard)
    {
        lock (_gate)
        {
            if (!_reservations.Remove(ticket, out var reservation))
            {
                return null;
            }

            Release(reservation);
            if (reservation.Shard != shard || reservation.Expires < _now())
            {
                if (reservation.Listing is { } listing)
                {
                    listing.Taken = Math.Max(0, listing.Taken - 1);
                }

                return null;
            }

            return reservation;
        }
    }

    private void Expire()
    {
        if (_reservations.Count == 0)
        {
            return;
        }

        var now = _now();
        foreach (var (ticket, reservation) in _reservations.Where(r => r.Value.Expires < now).ToList())
        {
            _reservations.Remove(ticket);
            Release(reservation);
            if (reservation.Listing is { } listing)
            {
                listing.Taken = Math.Max(0, listing.Taken - 1);
            }
        }
    }

    private void Release(Reservation reservation)
    {
        if (reservation.Listing is null)
        {
            _rooms[reservation.Shard]--;
        }
    }

    /// <summary>An open room as the directory sees it; only its own shard touches the room itself.</summary>
    internal sealed class Listing(object room, int shard, string version, int size)
    {
        public object Room { get; } = room;

        public int Shard { get; } = shard;

        public string Version { get; } = version;

        public int Size { get; } = size;

        /// <summary>Players seated plus seats held for devices on their way.</summary>
        public int Taken { get; set; }

        public bool IsOpen { get; set; } = true;

        public bool Gone { get; set; }
    }

    /// <summary>A seat (or a new room) held for a device moving to another shard.</summary>
    internal sealed record Reservation(int Shard, Listing? Listing, double Expires);
}
