using Midline.Server.Directory;

namespace Midline.Server.Service;

/// <summary>
/// A room as the server's directory sees it: where it lives, its seats, claims and addresses. Only its own shard
/// touches the room itself; the listing is read and changed under the directory's lock.
/// </summary>
internal sealed class RoomListing(int shard, string version, int size, string? code) : ISeatCandidate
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

    IReadOnlyDictionary<string, int> ISeatCandidate.Addresses => Addresses;

    public bool IsOpen { get; set; } = true;

    public bool Gone { get; set; }

    /// <summary>The room's name in the shared directory; null for a room this server alone knows (until it is published).</summary>
    public string? RoomId { get; set; }

    /// <summary>The room's home server, where that is another one; such a listing is never kept here.</summary>
    public SharedSeat? Remote { get; init; }

    /// <summary>A device from <paramref name="address"/> was sent to the room.</summary>
    public void Claim(string address)
    {
        Claims++;
        Addresses[address] = Addresses.GetValueOrDefault(address) + 1;
    }

    /// <summary>A seat or claim of <paramref name="address"/> is gone.</summary>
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
