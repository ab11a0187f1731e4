namespace Midline.Server.Service;

/// <summary>The open rooms of random matchmaking on this server, by game version, oldest first.</summary>
/// <remarks>Not thread-safe: the directory reads and changes it under its lock.</remarks>
internal sealed class RandomRooms
{
    private readonly Dictionary<string, List<RoomListing>> _byVersion = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _waitingIn = new(StringComparer.Ordinal);

    /// <summary>Every listing, of every version.</summary>
    public IEnumerable<RoomListing> All => _byVersion.Values.SelectMany(l => l);

    /// <summary>The room a device from <paramref name="address"/> gets by the seating rule, or null for a new room.</summary>
    public RoomListing? Fullest(string version, string address, int seatsPerAddress)
    {
        if (!_byVersion.TryGetValue(version, out var rooms))
        {
            return null;
        }

        if (seatsPerAddress > 0)
        {
            SeatingRule.CountWaiting(rooms, _waitingIn);
        }

        return SeatingRule.Pick(rooms, a => _waitingIn.GetValueOrDefault(a), address, seatsPerAddress);
    }

    public void Add(RoomListing listing)
    {
        if (!_byVersion.TryGetValue(listing.Version, out var rooms))
        {
            _byVersion[listing.Version] = rooms = [];
        }

        rooms.Add(listing);
    }

    public void Remove(RoomListing listing)
    {
        if (_byVersion.TryGetValue(listing.Version, out var rooms) && rooms.Remove(listing) && rooms.Count == 0)
        {
            _byVersion.Remove(listing.Version);
        }
    }
}
