using System.Security.Cryptography;
using Midline.Net.Protocol;
using Midline.Server.Directory;

namespace Midline.Server.Service;

/// <summary>
/// Matchmaking over every shard of a server, and the one place that decides who sits where: which room a device that
/// presses Play gets (the fullest open one, or a new one in the same decision), which room a code names, and which
/// room keeps the seat a rejoin secret names. Each room lives whole on one shard (its socket and its single-threaded
/// service); the directory lists the rooms, counts their taken seats, and hands out tickets for a device that must
/// move to the shard of the room it gets. It is touched on joins, leaves and drops only, under its own lock, so a
/// directory shared by several servers can stand behind it (<see cref="Shared"/>): the decisions are then made there,
/// across servers, and this directory keeps only the rooms of this server. While the shared one cannot be reached, this
/// one decides alone, for this server's rooms.
/// </summary>
public sealed class RoomDirectory
{
    /// <summary>How long the code of a closed room is remembered, so a late friend hears it has closed rather than that it never was.</summary>
    public static readonly TimeSpan EndedCodeMemory = TimeSpan.FromHours(1);

    /// <summary>Most ended codes remembered; the oldest are forgotten first.</summary>
    public const int MaxEndedCodes = 100_000;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, List<Listing>> _open = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Listing> _codes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _endedCodes = new(StringComparer.Ordinal);
    private readonly Queue<(string Code, double Until)> _endedOrder = new();
    private readonly Dictionary<string, Listing> _seats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Reservation> _reservations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Listing> _byRoomId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _secretsByHash = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _waitingIn = new(StringComparer.Ordinal);
    private readonly int[] _rooms;
    private readonly Func<double> _now;
    private readonly double _ticketLife;
    private readonly int _maxRooms;
    private int _nextRoomNumber;
    private int _beating;
    private long _heldBytes;

    /// <summary>
    /// A directory over <paramref name="shards"/> shards; a ticket lasts <paramref name="ticketLife"/>; at most
    /// <paramref name="maxRooms"/> rooms are listed at once (0 for no cap).
    /// </summary>
    public RoomDirectory(int shards, Func<double> now, TimeSpan ticketLife, int maxRooms = 0)
    {
        _rooms = new int[shards];
        _now = now;
        _ticketLife = ticketLife.TotalSeconds;
        _maxRooms = maxRooms;
        Ports = new int[shards];
    }

    /// <summary>The directory shared with other servers, if any; set before the first device arrives.</summary>
    public ISharedDirectory? Shared { get; set; }

    /// <summary>Free room capacity this server announces, of <paramref name="maxRooms"/> (0: no cap, announced as a large number).</summary>
    public int FreeRooms(int maxRooms) => maxRooms <= 0 ? 100_000 : Math.Max(0, maxRooms - ListedRooms);
    /// <summary>Devices that may be on their way to one room beyond its seats: the late ones look again on arrival.</summary>
    private const int MostOverClaimed = 2;

    /// <summary>The port of each shard, set once the sockets are open.</summary>
    public int[] Ports { get; }

    /// <summary>Rooms listed now, made or on their way, on every shard.</summary>
    public int ListedRooms
    {
        get
        {
            lock (_gate)
            {
                return _rooms.Sum();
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
    /// Claims a seat for a device from <paramref name="address"/> in the open room of this version that stands fullest
    /// (the oldest of those), or null. See <see cref="FindSeat"/> for claims and standing.
    /// </summary>
    internal Listing? TakeSeat(string version, string address, int seatsPerAddress)
    {
        lock (_gate)
        {
            Expire();
            var best = Fullest(version, address, seatsPerAddress);
            best?.Claim(address);
            return best;
        }
    }

    /// <summary>
    /// One-step matchmaking: a claim on a seat in the open room of this version that stands fullest or, where none
    /// stands, on the first seat of a new room on the shard with the fewest rooms (<paramref name="preferred"/> among
    /// equals); null when the server holds as many rooms as it may. The new room is listed at once, before it is made,
    /// so that the next device to ask joins it whichever socket it reached.
    /// </summary>
    /// <remarks>
    /// A claim draws others to its room but keeps nobody out: only seated players fill a room, so a device that asks
    /// and never comes takes nobody's place, and an over-full room sends the late arrival on to the next decision.
    /// With <paramref name="seatsPerAddress"/> (0 for no limit), at most that many seats of a room come from one
    /// network address, and a room stands by the seats of addresses that wait in no other open room: one address
    /// spread over many rooms draws nobody to any of them, so it cannot catch every newcomer.
    /// </remarks>
    internal Listing? FindSeat(string version, int size, int preferred, string address, int seatsPerAddress)
    {
        if (Ask(s => s.FindSeat(version, size, address, seatsPerAddress)) is { } seat)
        {
            return Local(seat, version, size, preferred, address);
        }

        lock (_gate)
        {
            Expire();
            if (Fullest(version, address, seatsPerAddress) is { } best)
            {
                best.Claim(address);
                return best;
            }

            if (_maxRooms > 0 && _rooms.Sum() >= _maxRooms)
            {
                return null;
            }

            var listing = NewListing(version, size, ShardWithFewest(preferred), null);
            listing.Taken = 0;
            listing.Claim(address);
            if (!_open.TryGetValue(version, out var list))
            {
                _open[version] = list = [];
            }

            list.Add(listing);
            return listing;
        }
    }

    /// <summary>A claim became a seat: the device arrived and sat down.</summary>
    internal void Seated(Listing listing)
    {
        lock (_gate)
        {
            listing.Claims = Math.Max(0, listing.Claims - 1);
            listing.Taken++;
        }
    }

    /// <summary>A claim was not used: the device went elsewhere, or the room could take nobody more.</summary>
    internal void Unclaim(Listing listing, string address)
    {
        lock (_gate)
        {
            listing.Claims = Math.Max(0, listing.Claims - 1);
            listing.Forget(address);
            if (listing.RoomId is { } id && !listing.Gone)
            {
                Tell(s => s.FreeSeat(id, address));
            }

            DropIfUnmade(listing);
        }
    }

    /// <summary>A ticket its connection no longer needs, because the connection asked again: what it held is free.</summary>
    internal void Cancel(string ticket)
    {
        lock (_gate)
        {
            if (_reservations.Remove(ticket, out var reservation))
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
    internal Listing? NewCodeRoom(string version, int size, int preferred)
    {
        if (Ask(s => s.NewCodeRoom(version, size)) is { } seat)
        {
            return Local(seat, version, size, preferred, "");
        }

        lock (_gate)
        {
            Expire();
            if (_maxRooms > 0 && _rooms.Sum() >= _maxRooms)
            {
                return null;
            }

            string code;
            do
            {
                code = NewCode();
            }
            while (_codes.ContainsKey(code) || _endedCodes.ContainsKey(code));

            var listing = NewListing(version, size, ShardWithFewest(preferred), code);
            _codes[code] = listing;
            return listing;
        }
    }

    /// <summary>A seat in the room with this code (already made canonical), or why there is none.</summary>
    internal (Listing? Listing, RoomRefusal Refusal) SeatByCode(string code, string version, int size, int preferred)
    {
        var shared = Ask(s => s.SeatByCode(code, version));
        if (shared is { Seat: { } seat })
        {
            return (Local(seat, version, size, preferred, ""), RoomRefusal.UnknownCode);
        }

        lock (_gate)
        {
            Expire();
            if (!_codes.TryGetValue(code, out var listing) || listing.Version != version
                || (listing.RoomId is not null && shared is not null))
            {
                // A room made while the shared directory was away is known here only.
                return (null, shared?.Refusal ?? (_endedCodes.ContainsKey(code) ? RoomRefusal.CodeExpired : RoomRefusal.UnknownCode));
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
            return ShardWithFewest(preferred);
        }
    }

    /// <summary>Lists a room just created on <paramref name="shard"/>, its creator (from <paramref name="address"/>) seated.</summary>
    internal Listing List(object room, int shard, string version, int size, string address)
    {
        lock (_gate)
        {
            var listing = new Listing(shard, version, size, null) { Taken = 1, Room = room };
            listing.Claim(address);
            listing.Claims = 0;
            if (!_open.TryGetValue(version, out var list))
            {
                _open[version] = list = [];
            }

            list.Add(listing);
            _rooms[shard]++;
            return listing;
        }
    }

    /// <summary>The room of a listing was made on its shard.</summary>
    internal void Attach(Listing listing, object room)
    {
        lock (_gate)
        {
            listing.Room = room;
        }
    }

    /// <summary>A player (from <paramref name="address"/>, if known) left the room for good, or a seat taken for a device was not used.</summary>
    internal void FreeSeat(Listing listing, string address = "")
    {
        lock (_gate)
        {
            listing.Forget(address);
            Free(listing, address);
        }
    }

    /// <summary>The room was opened or closed to joins.</summary>
    internal void SetOpen(Listing listing, bool open)
    {
        lock (_gate)
        {
            listing.IsOpen = open;
        }

        if (listing.RoomId is { } id)
        {
            Tell(s => s.SetOpen(id, open));
        }
    }

    /// <summary>The room is gone.</summary>
    internal void Unlist(Listing listing)
    {
        lock (_gate)
        {
            Remove(listing);
        }
    }

    /// <summary>The seat of a player in a listed room is kept under <paramref name="secret"/> for as long as the room says.</summary>
    internal void KeepSeat(string secret, Listing listing)
    {
        lock (_gate)
        {
            _seats[secret] = listing;
            if (Shared is not null)
            {
                _secretsByHash[SecretHash.Of(secret)] = secret;
            }
        }

        if (listing.RoomId is { } id)
        {
            Tell(s => s.KeepSeat(secret, id));
        }
    }

    /// <summary>The seat kept under <paramref name="secret"/> is gone.</summary>
    internal void ForgetSeat(string secret)
    {
        lock (_gate)
        {
            if (_seats.Remove(secret, out var listing) && Shared is not null)
            {
                _secretsByHash.Remove(SecretHash.Of(secret));
                if (listing.RoomId is not null)
                {
                    Tell(s => s.ForgetSeat(secret));
                }
            }
        }
    }

    /// <summary>The room that keeps the seat of this secret, or null.</summary>
    internal Listing? SeatOf(string secret)
    {
        lock (_gate)
        {
            if (_seats.TryGetValue(secret, out var listing))
            {
                return listing.Gone ? null : listing;
            }
        }

        // Kept on another server: the device goes there to take it back.
        return Ask(s => s.SeatOf(secret)) is { } seat && seat.ServerId != Shared!.ServerId
            ? new Listing(-1, "", 0, seat.Code) { RoomId = seat.RoomId, Remote = seat }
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
            if (shared.Heartbeat(FreeRooms(_maxRooms)))
            {
                return;
            }

            // Under the lock, so that no seat changes between what is read here and what the directory is told; news sent
            // after it follows it to the store.
            lock (_gate)
            {
                var listings = _open.Values.SelectMany(l => l).Concat(_codes.Values).Concat(_byRoomId.Values)
                    .Where(l => !l.Gone && l.Remote is null).Distinct().ToList();
                var kept = _seats.Where(s => !s.Value.Gone).ToLookup(s => s.Value, s => SecretHash.Of(s.Key));
                var rooms = listings.Select(l => new PublishedRoom(l.RoomId, l.Version, l.Size, l.Code is null ? l.Taken + l.Claims : l.Taken, l.IsOpen, l.Code,
                    new Dictionary<string, int>(l.Addresses, StringComparer.Ordinal), [.. kept[l]])).ToList();
                var ids = shared.Publish(rooms, _maxRooms <= 0 ? 100_000 : Math.Max(0, _maxRooms - _rooms.Sum()));
                for (var i = 0; i < listings.Count; i++)
                {
                    if (ids[i] is { } id && listings[i].RoomId is null)
                    {
                        listings[i].RoomId = id;
                        _byRoomId[id] = listings[i];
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
            return _secretsByHash.GetValueOrDefault(hash);
        }
    }

    /// <summary>A one-time ticket for a device moving to the server that has <paramref name="listing"/>'s room.</summary>
    internal string ReserveRemote(Listing listing, string secret, string address) =>
        Shared!.IssueTicket(listing.Remote!, secret.Length == 0 ? "" : SecretHash.Of(secret), address);

    /// <summary>
    /// Claims a ticket that another server gave (null for none valid here): the room's listing on this server, made on
    /// the shard with the fewest rooms if this is the first device to come for it, or the secret of a kept seat.
    /// </summary>
    internal (Listing? Listing, string Secret) ClaimShared(string ticket, string version, int size, int preferred, string address)
    {
        if (Shared is null || Ask(s => s.Claim(ticket)) is not { } grant)
        {
            return (null, "");
        }

        if (grant.SecretHash.Length > 0)
        {
            return (null, SecretOfHash(grant.SecretHash) ?? "");
        }

        return (Local(new SharedSeat(grant.RoomId, Shared.ServerId, "", grant.Code), version, size, preferred, address), "");
    }

    // What the shared directory decided, as a listing: a room elsewhere, or this server's listing of the room (made when
    // the first seat is taken), with the seat counted: a claim in random matchmaking, a seat in a room by code.
    private Listing Local(SharedSeat seat, string version, int size, int preferred, string address)
    {
        if (seat.ServerId != Shared!.ServerId)
        {
            return new Listing(-1, version, size, seat.Code) { RoomId = seat.RoomId, Remote = seat };
        }

        lock (_gate)
        {
            if (_byRoomId.TryGetValue(seat.RoomId, out var listing) && !listing.Gone)
            {
                Count(listing);
                return listing;
            }

            listing = new Listing(ShardWithFewest(preferred), version, size, seat.Code) { RoomId = seat.RoomId };
            Count(listing);
            _rooms[listing.Shard]++;
            _byRoomId[seat.RoomId] = listing;
            if (seat.Code is { } code)
            {
                _codes[code] = listing;
            }
            else
            {
                if (!_open.TryGetValue(version, out var list))
                {
                    _open[version] = list = [];
                }

                list.Add(listing);
            }

            return listing;
        }

        void Count(Listing listing)
        {
            if (listing.Code is null)
            {
                listing.Claim(address);
            }
            else
            {
                listing.Taken++;
            }
        }
    }

    // A question for the shared directory; null when there is none or it cannot be reached (this server then decides).
    private T? Ask<T>(Func<ISharedDirectory, T?> question)
        where T : class
    {
        if (Shared is not { Available: true } shared)
        {
            return null;
        }

        try
        {
            return question(shared);
        }
        catch (DirectoryException)
        {
            return null;
        }
    }

    private (SharedSeat? Seat, RoomRefusal Refusal)? Ask(Func<ISharedDirectory, (SharedSeat? Seat, RoomRefusal Refusal)> question)
    {
        if (Shared is not { Available: true } shared)
        {
            return null;
        }

        try
        {
            return question(shared);
        }
        catch (DirectoryException)
        {
            return null;
        }
    }

    // News for the shared directory; lost while it is away (its rooms there are swept with the server if need be).
    private void Tell(Action<ISharedDirectory> news)
    {
        if (Shared is not { Available: true } shared)
        {
            return;
        }

        try
        {
            news(shared);
        }
        catch (DirectoryException)
        {
        }
    }

    /// <summary>
    /// A ticket for a device moving to <paramref name="shard"/>: to the seat taken in <paramref name="listing"/> (or to
    /// create a room, with none), or with <paramref name="secret"/> to take back a kept seat there.
    /// </summary>
    internal string Reserve(int shard, Listing? listing, string secret = "", string address = "")
    {
        var ticket = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        lock (_gate)
        {
            _reservations[ticket] = new Reservation(shard, listing, secret, _now() + _ticketLife, address);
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
                Unused(reservation);
                return null;
            }

            return reservation;
        }
    }

    private Listing? Fullest(string version, string address, int seatsPerAddress)
    {
        var open = _open.GetValueOrDefault(version);
        if (open is null)
        {
            return null;
        }

        if (seatsPerAddress > 0)
        {
            // How many open rooms each address waits in: one spread over several stands in none of them.
            _waitingIn.Clear();
            foreach (var listing in open)
            {
                if (listing.IsOpen)
                {
                    foreach (var waiting in listing.Addresses.Keys)
                    {
                        _waitingIn[waiting] = _waitingIn.GetValueOrDefault(waiting) + 1;
                    }
                }
            }
        }

        Listing? best = null;
        var bestStanding = 0;
        foreach (var listing in open)
        {
            // Claims draw others but keep nobody out; a few more than the seats may be on their way at once.
            if (!listing.IsOpen || listing.Taken >= listing.Size || listing.Taken + listing.Claims >= listing.Size + MostOverClaimed)
            {
                continue;
            }

            var standing = listing.Taken + listing.Claims;
            if (seatsPerAddress > 0)
            {
                if (listing.Addresses.GetValueOrDefault(address) >= seatsPerAddress)
                {
                    continue;
                }

                standing = 0;
                foreach (var (waiting, seats) in listing.Addresses)
                {
                    standing += _waitingIn[waiting] == 1 ? seats : 0;
                }
            }

            if (standing > bestStanding)
            {
                best = listing;
                bestStanding = standing;
            }
        }

        return best;
    }

    private Listing NewListing(string version, int size, int shard, string? code)
    {
        var listing = new Listing(shard, version, size, code) { Taken = 1 };
        _rooms[shard]++;
        return listing;
    }

    private int ShardWithFewest(int preferred)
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

    private static string NewCode()
    {
        Span<char> code = stackalloc char[NetLimits.RoomCodeLength];
        for (var i = 0; i < code.Length; i++)
        {
            code[i] = NetLimits.RoomCodeAlphabet[RandomNumberGenerator.GetInt32(NetLimits.RoomCodeAlphabet.Length)];
        }

        return new string(code);
    }

    private void Free(Listing listing, string address = "")
    {
        listing.Taken = Math.Max(0, listing.Taken - 1);
        if (listing.RoomId is { } id && !listing.Gone)
        {
            Tell(s => s.FreeSeat(id, address));
        }

        DropIfUnmade(listing);
    }

    // A room that was listed but never made, whose every seat and claim went unused, is no room at all.
    private void DropIfUnmade(Listing listing)
    {
        if (listing.Room is null && listing.Taken == 0 && listing.Claims == 0)
        {
            Remove(listing);
        }
    }

    private void Remove(Listing listing)
    {
        if (listing.Gone)
        {
            return;
        }

        listing.Gone = true;
        listing.IsOpen = false;
        _rooms[listing.Shard]--;
        if (listing.RoomId is { } id)
        {
            _byRoomId.Remove(id);
            Tell(s => s.Unlist(id));
        }

        if (listing.Code is { } code)
        {
            _codes.Remove(code);
            var until = _now() + EndedCodeMemory.TotalSeconds;
            _endedCodes[code] = until;
            _endedOrder.Enqueue((code, until));
            while (_endedOrder.Count > MaxEndedCodes && _endedOrder.TryDequeue(out var oldest))
            {
                _endedCodes.Remove(oldest.Code);
            }
        }
        else if (_open.TryGetValue(listing.Version, out var list))
        {
            list.Remove(listing);
            if (list.Count == 0)
            {
                _open.Remove(listing.Version);
            }
        }
    }

    private void Expire()
    {
        var now = _now();
        while (_endedOrder.TryPeek(out var oldest) && oldest.Until < now)
        {
            _endedOrder.Dequeue();
            if (_endedCodes.TryGetValue(oldest.Code, out var until) && until == oldest.Until)
            {
                _endedCodes.Remove(oldest.Code);
            }
        }

        if (_reservations.Count == 0)
        {
            return;
        }

        foreach (var (ticket, reservation) in _reservations.Where(r => r.Value.Expires < now).ToList())
        {
            _reservations.Remove(ticket);
            Release(reservation);
            Unused(reservation);
        }
    }

    private void Release(Reservation reservation)
    {
        if (reservation.Listing is null)
        {
            _rooms[reservation.Shard]--;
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
            listing.Claims = Math.Max(0, listing.Claims - 1);
            listing.Forget(reservation.Address);
            if (listing.RoomId is { } id && !listing.Gone)
            {
                Tell(s => s.FreeSeat(id, reservation.Address));
            }

            DropIfUnmade(listing);
        }
        else
        {
            Free(listing);
        }
    }

    /// <summary>A room as the directory sees it; only its own shard touches the room itself.</summary>
    internal sealed class Listing(int shard, string version, int size, string? code)
    {
        /// <summary>The room on its shard; null until its first player arrives there.</summary>
        public object? Room { get; set; }

        public int Shard { get; } = shard;

        public string Version { get; } = version;

        public int Size { get; } = size;

        /// <summary>The code that finds the room; null for a room of random matchmaking.</summary>
        public string? Code { get; } = code;

        /// <summary>
        /// Players seated and seats kept for dropped players; in a room found by its code, seats held for devices on
        /// their way too.
        /// </summary>
        public int Taken { get; set; }

        /// <summary>In random matchmaking, devices sent to the room and not yet seated.</summary>
        public int Claims { get; set; }

        /// <summary>In random matchmaking, the seats and claims of each network address.</summary>
        public Dictionary<string, int> Addresses { get; } = new(StringComparer.Ordinal);

        public bool IsOpen { get; set; } = true;

        public bool Gone { get; set; }

        /// <summary>The room's name in the shared directory; null for a room this server alone knows (until it is published).</summary>
        public string? RoomId { get; set; }

        /// <summary>The room's home server, where that is another one; such a listing is never kept here.</summary>
        public SharedSeat? Remote { get; init; }
        public void Claim(string address)
        {
            Claims++;
            Addresses[address] = Addresses.GetValueOrDefault(address) + 1;
        }

        public void Forget(string address)
        {
            if (Addresses.TryGetValue(address, out var seats))
            {
                if (seats <= 1)
                {
                    Addresses.Remove(address);
                }
                else
                {
                    Addresses[address] = seats - 1;
                }
            }
        }
    }

    /// <summary>A seat (or a claim, a new room, or a kept seat with its secret) held for a device moving to another shard.</summary>
    internal sealed record Reservation(int Shard, Listing? Listing, string Secret, double Expires, string Address = "");
}
