using Midline.Net.Protocol;

namespace Midline.Server.Directory;

/// <summary>
/// The directory that several servers share: which server has which room, and who sits where. Which open room a device
/// gets is the seating rule's, the same as on one server: the store lists the rooms and takes a claim only if nothing
/// changed since it listed them, so two servers deciding at once decide one after the other. Every other decision that
/// two servers could make at once (a code, a kept seat, a ticket's use) is made in one step inside the store. Any call
/// may throw a <see cref="DirectoryException"/> (the store unreachable, or its answer an error): the caller then
/// decides on this server alone.
/// </summary>
public interface ISharedDirectory : IDisposable
{
    /// <summary>This server's name in the directory.</summary>
    string ServerId { get; }

    /// <summary>False while the store cannot be reached; callers then skip it.</summary>
    bool Available { get; }

    /// <summary>
    /// Takes one code attempt from the budget that every server sharing the directory draws on, at most
    /// <paramref name="perHour"/> in a clock hour, so that a guesser gains nothing by spreading his tries over several
    /// servers; false when this hour's budget is spent.
    /// </summary>
    bool TakeCodeAttempt(int perHour) => true;

    /// <summary>A try that found its room gives the attempt it took back to the shared budget.</summary>
    void GiveBackCodeAttempt()
    {
    }

    /// <summary>
    /// The open rooms of random matchmaking of this version on living servers, oldest first, as they stand at one moment
    /// (<see cref="OpenRooms.Generation"/>); <paramref name="withAddresses"/>, with the addresses in each and how many
    /// open rooms of the version each of those waits in.
    /// </summary>
    OpenRooms ListOpenRooms(string version, bool withAddresses);

    /// <summary>
    /// Claims a seat for <paramref name="address"/> in the room <paramref name="roomId"/> (null: the first seat of a new
    /// room, on the server with the most room), but only if no open room of this version changed since
    /// <paramref name="generation"/> (for <see cref="OpenRooms.None"/>'s: only if there is none); otherwise nothing is
    /// claimed and the rooms come back as they stand now, for the seating rule to decide again.
    /// </summary>
    SeatClaim ClaimSeat(string version, int size, string? roomId, string address, long generation, bool withAddresses);

    /// <summary>A claim in a room of random matchmaking became a seat: the device arrived and sat down.</summary>
    void Seated(string roomId);

    /// <summary>A claim of <paramref name="address"/> in a room of random matchmaking was not used.</summary>
    void Unclaim(string roomId, string address);

    /// <summary>The first seat of a new room that only its code finds, with a code no listed or recently closed room has.</summary>
    SharedSeat NewCodeRoom(string version, int size);

    /// <summary>A seat in the room with this (canonical) code, or why there is none.</summary>
    (SharedSeat? Seat, RoomRefusal Refusal) SeatByCode(string code, string version);

    /// <summary>
    /// The room with this (canonical) code for a watcher, on a living server, from its making until it closes, whatever
    /// its seats; null for none. Watching takes no seat, so nothing is counted.
    /// </summary>
    SharedSeat? WatchByCode(string code, string version) => null;

    /// <summary>The room that keeps the seat of this secret, or null.</summary>
    SharedSeat? SeatOf(string secret);

    /// <summary>A seat of the room (a player's, or one kept for him) was freed (one of <paramref name="address"/>, if known).</summary>
    void FreeSeat(string roomId, string address);

    /// <summary>The room was opened or closed to joins.</summary>
    void SetOpen(string roomId, bool open);

    /// <summary>The room is gone.</summary>
    void Unlist(string roomId);

    /// <summary>The seat of a player is kept under this secret (stored only as its hash).</summary>
    void KeepSeat(string secret, string roomId);

    /// <summary>The seat kept under this secret is gone.</summary>
    void ForgetSeat(string secret);

    /// <summary>
    /// A one-time ticket for a device moving to the server of <paramref name="seat"/>: to the seat taken there, or with
    /// the hash of a kept seat's secret, to take that seat back. A seat taken for a device (from
    /// <paramref name="address"/>) that does not claim its ticket in time is given back. A ticket to
    /// <paramref name="watch"/> holds no seat and grants none: its holder only watches the room.
    /// </summary>
    string IssueTicket(SharedSeat seat, string secretHash, string address, bool watch = false);

    /// <summary>Claims a ticket for this server: null for one unknown, used, expired or meant for another server.</summary>
    SharedTicket? Claim(string ticket);

    /// <summary>
    /// A device this server sent to <paramref name="serverId"/> could not reach it there: this server sends nobody there
    /// for <paramref name="span"/>, seating them elsewhere.
    /// </summary>
    void Avoid(string serverId, TimeSpan span);

    /// <summary>
    /// Announces this server with its free room capacity; called about once a second. False when the directory no
    /// longer knows this server (a store restarted empty, or this server swept out while it could not be heard): it is
    /// then announced only by <see cref="Publish"/>, with what it holds.
    /// </summary>
    bool Heartbeat(int freeRooms);

    /// <summary>
    /// Announces this server again with every room it holds (what was left of it in the directory is dropped first), in
    /// one step, so that no room is made here meanwhile under a name a held room has. Returns each room's name in the
    /// directory, in order: one given for a room that had none, and null for a room whose code another room has taken.
    /// </summary>
    IReadOnlyList<string?> Publish(IReadOnlyList<PublishedRoom> rooms, int freeRooms);
}

/// <summary>The open rooms of random matchmaking of one version at one moment, oldest first.</summary>
public sealed record OpenRooms(long Generation, IReadOnlyList<SharedRoom> Rooms, IReadOnlyDictionary<string, int> WaitingIn)
{
    /// <summary>
    /// No open room at all, as a guess before asking: a claim decided on it stands while the store has no open room of
    /// the version, whatever its generation.
    /// </summary>
    public static OpenRooms None { get; } = new(-1, [], new Dictionary<string, int>());
}

/// <summary>An open room of random matchmaking in the shared directory, on a living server.</summary>
public sealed record SharedRoom(string RoomId, int Taken, int Claims, int Size, IReadOnlyDictionary<string, int> Addresses) : ISeatCandidate
{
    /// <inheritdoc />
    public bool IsOpen => true;
}

/// <summary>What a claim got: the seat, or (the rooms changed meanwhile) none and the rooms as they stand now.</summary>
public sealed record SeatClaim(SharedSeat? Seat, OpenRooms? Now);

/// <summary>A seat taken in the shared directory: the room, its home server and where devices reach that server.</summary>
public sealed record SharedSeat(string RoomId, string ServerId, string Address, string? Code);

/// <summary>
/// What a claimed ticket grants: a seat taken in a room, or (with a secret's hash) a kept seat to take back, or (with
/// <see cref="Watch"/>) no seat, only the room to watch.
/// </summary>
public sealed record SharedTicket(string RoomId, string SecretHash, string? Code, bool Watch = false);

/// <summary>The shared directory cannot be reached now.</summary>
public sealed class DirectoryUnavailableException(string message, Exception? inner = null) : DirectoryException(message, inner);
