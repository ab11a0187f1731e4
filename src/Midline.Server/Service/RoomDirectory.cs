using Midline.Net.Protocol;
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
public sealed class RoomDirectory
{
    private readonly Lock _gate = new();
    private readonly RandomRooms _random = new();
    private readonly CodeRooms _codes;
    private readonly KeptSeats _kept = new();
    private readonly Tickets _tickets;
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
        _load = new ShardLoad(shards, maxRooms);
        Ports = new int[shards];
    }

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

    /// <summary>
    /// Claims a seat for a device from <paramref name="address"/> in the open room of this version that the
    /// <see cref="SeatingRule"/> picks, or null where it picks none.
    /// </summary>
    internal RoomListing? TakeSeat(string version, int size, int preferred, string address, int seatsPerAddress)
    {
        if (_mirror.FindSeat(version, size, address, seatsPerAddress, orNewRoom: false) is { } found)
        {
            return found.Seat is { } seat ? Local(seat, version, size, preferred, address) : null;
        }

        lock (_gate)
        {
            Expire();
            var best = _random.Fullest(version, address, seatsPerAddress);
            best?.Claim(address);
            return best;
        }
    }

    /// <summary>
    /// One-step matchmaking: a claim on a seat in the open room of this version that the <see cref="SeatingRule"/>
    /// picks or, where it picks none, on the first seat of a new room on the shard with the fewest rooms
    /// (<paramref name="preferred"/> among equals); null when the server holds as many rooms as it may. The new room
    /// is listed at once, before it is made, so that the next device to ask joins it whichever socket it reached.
    /// </summary>
    internal RoomListing? FindSeat(string version, int size, int preferred, string address, int seatsPerAddress)
    {
        if (_mirror.FindSeat(version, size, address, seatsPerAddress) is { Seat: { } seat })
        {
            return Local(seat, version, size, preferred, address);
        }

        lock (_gate)
        {
            Expire();
            if (_random.Fullest(version, address, seatsPerAddress) is { } best)
            {
                best.Claim(address);
                return best;
            }

            if (_load.Full)
            {
                return null;
            }

            var listing = NewListing(version, size, _load.Fewest(preferred), null);
            listing.Claim(address);
            _random.Add(listing);
            return listing;
        }
    }

    /// <summary>A claim became a seat: the device arrived and sat down.</summary>
    internal void Seated(RoomListing listing)
    {
        lock (_gate)
        {
            listing.Claims = Math.Max(0, listing.Claims - 1);
            listing.Taken++;
            if (listing.RoomId is { } id && !listing.Gone)
            {
                _mirror.Tell(s => s.Seated(id));
            }
        }
    }

    /// <summary>A claim was not used: the device went elsewhere, or the room could take nobody more.</summary>
    internal void Unclaim(RoomListing listing, string address)
    {
        lock (_gate)
        {
            ClaimUnused(listing, address);
        }
    }

    /// <summary>A ticket its connection no longer needs, because the connection asked again: what it held is free.</summary>
    internal void Cancel(string ticket)
    {
        lock (_gate)
        {
            if (_tickets.Take(ticket) is { } reservation)
            {
                Release(reservation);
                Unused(reservation);
            }
        }
    }

    /// <summary>
    /// The first seat of a new room that only its code finds, with a code no listed or recently closed room has; null
    /// when the server holds as many rooms as it may.
    /// </summary>
    internal RoomListing? NewCodeRoom(string version, int size, int preferred)
    {
        if (_mirror.Ask(s => s.NewCodeRoom(version, size)) is { } seat)
        {
            return Local(seat, version, size, preferred, "");
        }

        lock (_gate)
        {
            Expire();
            if (_load.Full)
            {
                return null;
            }

            var listing = NewListing(version, size, _load.Fewest(preferred), _codes.UnusedCode());
            listing.Taken = 1;
            _codes.Add(listing);
            return listing;
        }
    }

    /// <summary>A seat in the room with this code (already made canonical), or why there is none.</summary>
    internal (RoomListing? Listing, RoomRefusal Refusal) SeatByCode(string code, string version, int size, int preferred)
    {
        var shared = _mirror.SeatByCode(code, version);
        if (shared is { Seat: { } seat })
        {
            return (Local(seat, version, size, preferred, ""), RoomRefusal.UnknownCode);
        }

        lock (_gate)
        {
            Expire();
            if (_codes.Find(code) is not { } listing || listing.Version != version || (listing.RoomId is not null && shared is not null))
            {
                // A room made while the shared directory was away is known here only.
                return (null, shared?.Refusal ?? (_codes.HasEnded(code) ? RoomRefusal.CodeExpired : RoomRefusal.UnknownCode));
            }

            if (!listing.IsOpen || listing.Taken >= listing.Size)
            {
                return (null, RoomRefusal.RoomFull);
            }

            listing.Taken++;
            return (listing, RoomRefusal.UnknownCode);
        }
    }

    /// <summary>The shard for a new room: the one with the fewest, <paramref name="preferred"/> among equals.</summary>
    internal int ShardForNewRoom(int preferred)
    {
        lock (_gate)
        {
            return _load.Fewest(preferred);
        }
    }

    /// <summary>Lists a room just created on <paramref name="shard"/>, its creator (from <paramref name="address"/>) seated.</summary>
    internal RoomListing List(object room, int shard, string version, int size, string address)
    {
        lock (_gate)
        {
            var listing = new RoomListing(shard, version, size, null) { Taken = 1, Room = room };
            listing.Addresses[address] = 1;
            _random.Add(listing);
            _load.Add(shard);
            return listing;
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

    /// <summary>A player (from <paramref name="address"/>, if known) left the room for good, or a seat taken for a device was not used.</summary>
    internal void FreeSeat(RoomListing listing, string address = "")
    {
        lock (_gate)
        {
            listing.Forget(address);
            Free(listing, address);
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

    /// <summary>The seat of a player in a listed room is kept under <paramref name="secret"/> for as long as the room says.</summary>
    internal void KeepSeat(string secret, RoomListing listing)
    {
        lock (_gate)
        {
            _kept.Keep(secret, listing, hashed: Shared is not null);
        }

        if (listing.RoomId is { } id)
        {
            _mirror.Tell(s => s.KeepSeat(secret, id));
        }
    }

    /// <summary>The seat kept under <paramref name="secret"/> is gone.</summary>
    internal void ForgetSeat(string secret)
    {
        lock (_gate)
        {
            if (_kept.Forget(secret, hashed: Shared is not null) is { RoomId: not null })
            {
                _mirror.Tell(s => s.ForgetSeat(secret));
            }
        }
    }

    /// <summary>The room that keeps the seat of this secret, or null.</summary>
    internal RoomListing? SeatOf(string secret)
    {
        lock (_gate)
        {
            if (_kept.TryFind(secret, out var listing))
            {
                return listing.Gone ? null : listing;
            }
        }

        // Kept on another server: the device goes there to take it back.
        return _mirror.Ask(s => s.SeatOf(secret)) is { } seat && seat.ServerId != Shared!.ServerId
            ? new RoomListing(-1, "", 0, seat.Code) { RoomId = seat.RoomId, Remote = seat }
            : null;
    }

    /// <summary>
    /// Announces this server to the shared directory, about once a second. Where the directory no longer knows it (a
    /// Redis restarted empty, or this server swept out while it could not be heard), every room it holds is published
    /// again: open rooms of random matchmaking with their players' addresses, rooms by code with their codes, and the
    /// kept seats under their secrets' hashes, so that friends and dropped players find them through any server. Rooms
    /// made here while the directory was away are published too, under new names.
    /// </summary>
    public void Heartbeat()
    {
        if (Shared is not { } shared || Interlocked.Exchange(ref _beating, 1) == 1)
        {
            return;
        }

        try
        {
            int free;
            lock (_gate)
            {
                free = _load.Free;
            }

            if (shared.Heartbeat(free))
            {
                return;
            }

            // Under the lock, so that no seat changes between what is read here and what the directory is told; news sent
            // after it follows it to the store.
            lock (_gate)
            {
                var listings = _random.All.Concat(_codes.All).Concat(_mirror.Named).Where(l => !l.Gone && l.Remote is null).Distinct().ToList();
                var kept = _kept.HashesByRoom();
                var rooms = listings.Select(l => new PublishedRoom(l.RoomId, l.Version, l.Size, l.Taken, l.Claims, l.IsOpen, l.Code,
                    new Dictionary<string, int>(l.Addresses, StringComparer.Ordinal), [.. kept[l]])).ToList();
                var ids = shared.Publish(rooms, _load.Free);
                for (var i = 0; i < listings.Count; i++)
                {
                    if (ids[i] is { } id && listings[i].RoomId is null)
                    {
                        _mirror.Name(listings[i], id);
                    }
                }
            }
        }
        catch (DirectoryException)
        {
            // Tried again at the next beat.
        }
        finally
        {
            Volatile.Write(ref _beating, 0);
        }
    }

    /// <summary>The secret whose hash a ticket from another server carries, if its seat is kept here.</summary>
    internal string? SecretOfHash(string hash)
    {
        lock (_gate)
        {
            return _kept.SecretOfHash(hash);
        }
    }

    /// <summary>A one-time ticket for a device moving to the server that has <paramref name="listing"/>'s room.</summary>
    internal string ReserveRemote(RoomListing listing, string secret, string address) =>
        Shared!.IssueTicket(listing.Remote!, secret.Length == 0 ? "" : SecretHash.Of(secret), address);

    /// <summary>
    /// Claims a ticket that another server gave (null for none valid here): the room's listing on this server, made on
    /// the shard with the fewest rooms if this is the first device to come for it, or the secret of a kept seat.
    /// </summary>
    internal (RoomListing? Listing, string Secret) ClaimShared(string ticket, string version, int size, int preferred, string address)
    {
        if (Shared is null || _mirror.Ask(s => s.Claim(ticket)) is not { } grant)
        {
            return (null, "");
        }

        if (grant.SecretHash.Length > 0)
        {
            return (null, SecretOfHash(grant.SecretHash) ?? "");
        }

        return (Local(new SharedSeat(grant.RoomId, Shared.ServerId, "", grant.Code), version, size, preferred, address), "");
    }

    /// <summary>
    /// A ticket for a device moving to <paramref name="shard"/>: to the seat taken in <paramref name="listing"/> (or to
    /// create a room, with none), or with <paramref name="secret"/> to take back a kept seat there.
    /// </summary>
    internal string Reserve(int shard, RoomListing? listing, string secret = "", string address = "")
    {
        lock (_gate)
        {
            if (listing is null)
            {
                // Counted at once, so that a burst of creations spreads over the shards.
                _load.Add(shard);
            }

            return _tickets.Issue(shard, listing, secret, address);
        }
    }

    /// <summary>Claims a ticket on <paramref name="shard"/>; null for a ticket unknown, expired or for another shard.</summary>
    internal Reservation? Claim(string ticket, int shard)
    {
        lock (_gate)
        {
            if (_tickets.Take(ticket) is not { } reservation)
            {
                return null;
            }

            Release(reservation);
            if (reservation.Shard != shard || _tickets.HasLapsed(reservation))
            {
                Unused(reservation);
                return null;
            }

            return reservation;
        }
    }

    // What the shared directory decided, as a listing: a room elsewhere, or this server's listing of the room (made when
    // the first seat is taken), with the seat counted: a claim in random matchmaking, a seat in a room by code.
    private RoomListing Local(SharedSeat seat, string version, int size, int preferred, string address)
    {
        if (seat.ServerId != Shared!.ServerId)
        {
            return new RoomListing(-1, version, size, seat.Code) { RoomId = seat.RoomId, Remote = seat };
        }

        lock (_gate)
        {
            if (_mirror.Find(seat.RoomId) is not { } listing)
            {
                listing = new RoomListing(_load.Fewest(preferred), version, size, seat.Code);
                _load.Add(listing.Shard);
                _mirror.Name(listing, seat.RoomId);
                if (seat.Code is null)
                {
                    _random.Add(listing);
                }
                else
                {
                    _codes.Add(listing);
                }
            }

            if (listing.Code is null)
            {
                listing.Claim(address);
            }
            else
            {
                listing.Taken++;
            }

            return listing;
        }
    }

    private RoomListing NewListing(string version, int size, int shard, string? code)
    {
        _load.Add(shard);
        return new RoomListing(shard, version, size, code);
    }

    private void ClaimUnused(RoomListing listing, string address)
    {
        listing.Claims = Math.Max(0, listing.Claims - 1);
        listing.Forget(address);
        if (listing.RoomId is { } id && !listing.Gone)
        {
            _mirror.Tell(s => s.Unclaim(id, address));
        }

        DropIfUnmade(listing);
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

    private void Release(Reservation reservation)
    {
        if (reservation.Listing is null)
        {
            _load.Remove(reservation.Shard);
        }
    }

    // A ticket to a seat that was never used frees the seat (or the claim, in random matchmaking); one to a kept seat
    // leaves it kept.
    private void Unused(Reservation reservation)
    {
        if (reservation.Listing is not { } listing || reservation.Secret.Length > 0)
        {
            return;
        }

        if (listing.Code is null)
        {
            ClaimUnused(listing, reservation.Address);
        }
        else
        {
            Free(listing);
        }
    }
}
