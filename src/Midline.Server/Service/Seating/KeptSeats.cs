using Midline.Server.Directory;

namespace Midline.Server.Service;

/// <summary>
/// The seats kept under rejoin secrets, and, where a shared directory names seats by their secrets' hashes, the
/// secret of each hash.
/// </summary>
/// <remarks>Not thread-safe: the directory reads and changes it under its lock.</remarks>
internal sealed class KeptSeats
{
    private readonly Dictionary<string, RoomListing> _seats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _secretsByHash = new(StringComparer.Ordinal);

    /// <summary>Keeps the seat; <paramref name="hashed"/> also maps the secret's hash back to it.</summary>
    public void Keep(string secret, RoomListing listing, bool hashed)
    {
        _seats[secret] = listing;
        if (hashed)
        {
            _secretsByHash[SecretHash.Of(secret)] = secret;
        }
    }

    /// <summary>Forgets the seat (and, <paramref name="hashed"/>, its hash); its listing, or null if none was kept.</summary>
    public RoomListing? Forget(string secret, bool hashed)
    {
        if (!_seats.Remove(secret, out var listing))
        {
            return null;
        }

        if (hashed)
        {
            _secretsByHash.Remove(SecretHash.Of(secret));
        }

        return listing;
    }

    /// <summary>The listing of the room that keeps the seat, if one is kept here (its room may be gone since).</summary>
    public bool TryFind(string secret, out RoomListing listing) => _seats.TryGetValue(secret, out listing!);

    public string? SecretOfHash(string hash) => _secretsByHash.GetValueOrDefault(hash);

    /// <summary>The hashes of the kept seats of each listed room.</summary>
    public ILookup<RoomListing, string> HashesByRoom() =>
        _seats.Where(s => !s.Value.Gone).ToLookup(s => s.Value, s => SecretHash.Of(s.Key));
}
