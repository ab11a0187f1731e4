using Midline.Net.Protocol;
using Midline.Server.Directory;

namespace Midline.Server.Service;

/// <summary>
/// What this server asks and tells the directory it shares with other servers, and which of its listings has which
/// name there. The names are read and changed under the directory's lock; the calls to the store take no lock of ours
/// (each is one step in the store).
/// </summary>
internal sealed class SharedMirror
{
    /// <summary>Decisions lost to other servers' in a row before this one is made here alone.</summary>
    private const int MostAttempts = 64;

    private readonly Dictionary<string, RoomListing> _byName = new(StringComparer.Ordinal);

    /// <summary>The directory shared with other servers, if any.</summary>
    public ISharedDirectory? Store { get; set; }

    /// <summary>This server's listings that have a name in the shared directory.</summary>
    public IEnumerable<RoomListing> Named => _byName.Values;

    /// <summary>The listing named <paramref name="roomId"/> in the shared directory, if it is still listed here.</summary>
    public RoomListing? Find(string roomId) => _byName.TryGetValue(roomId, out var listing) && !listing.Gone ? listing : null;

    public void Name(RoomListing listing, string roomId)
    {
        listing.RoomId = roomId;
        _byName[roomId] = listing;
    }

    public void Unname(RoomListing listing)
    {
        if (listing.RoomId is { } id)
        {
            _byName.Remove(id);
        }
    }

    /// <summary>
    /// Random matchmaking across servers by the seating rule: the store lists its open rooms, the rule picks one (or,
    /// <paramref name="orNewRoom"/>, a new room), and the store takes the claim only if nothing changed meanwhile; where
    /// another server's decision came first, the rule decides again on the rooms as they stand then. The first guess is
    /// that no room is open (a new room, in one call to the store), since a claim on a wrong guess brings the rooms back
    /// as listing them would. Null where there
    /// is no store, or it failed; a <see cref="Found"/> without a seat where no room stands and none may be made.
    /// </summary>
    public Found? FindSeat(string version, int size, string address, int seatsPerAddress, bool orNewRoom = true) => Ask(store =>
    {
        var withAddresses = seatsPerAddress > 0;
        var rooms = orNewRoom ? OpenRooms.None : store.ListOpenRooms(version, withAddresses);
        for (var attempt = 0; attempt < MostAttempts; attempt++)
        {
            var pick = SeatingRule.Pick(rooms.Rooms, a => rooms.WaitingIn.GetValueOrDefault(a), address, seatsPerAddress);
            if (pick is null && !orNewRoom)
            {
                return new Found(null);
            }

            var claim = store.ClaimSeat(version, size, pick?.RoomId, address, rooms.Generation, withAddresses);
            if (claim.Seat is { } seat)
            {
                return new Found(seat);
            }

            rooms = claim.Now!;
        }

        throw new DirectoryErrorException($"the open rooms of '{version}' changed under {MostAttempts} decisions in a row");
    });

    /// <summary>A question for the store; null when there is none or it cannot answer (this server then decides).</summary>
    public T? Ask<T>(Func<ISharedDirectory, T?> question)
        where T : class
    {
        if (Store is not { Available: true } store)
        {
            return null;
        }

        try
        {
            return question(store);
        }
        catch (DirectoryException)
        {
            return null;
        }
    }

    /// <summary>A seat by code from the store, or why there is none; null when there is no store or it cannot answer.</summary>
    public (SharedSeat? Seat, RoomRefusal Refusal)? SeatByCode(string code, string version)
    {
        if (Store is not { Available: true } store)
        {
            return null;
        }

        try
        {
            return store.SeatByCode(code, version);
        }
        catch (DirectoryException)
        {
            return null;
        }
    }

    /// <summary>News for the store; lost while it is away (its rooms there are swept with the server if need be).</summary>
    public void Tell(Action<ISharedDirectory> news)
    {
        if (Store is not { Available: true } store)
        {
            return;
        }

        try
        {
            news(store);
        }
        catch (DirectoryException)
        {
        }
    }

    /// <summary>What the shared directory decided for a search: the seat, or none.</summary>
    public sealed record Found(SharedSeat? Seat);
}
