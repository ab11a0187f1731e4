namespace Midline.Server.Service;

/// <summary>How many rooms each shard holds, made or on their way, against the server's cap.</summary>
/// <remarks>Not thread-safe: the directory reads and changes it under its lock.</remarks>
internal sealed class ShardLoad(int shards, int maxRooms)
{
    private readonly int[] _rooms = new int[shards];

    /// <summary>Rooms on every shard.</summary>
    public int Total => _rooms.Sum();

    /// <summary>The server holds as many rooms as it may.</summary>
    public bool Full => maxRooms > 0 && Total >= maxRooms;

    /// <summary>Free room capacity the server announces (0 for no cap: a large number).</summary>
    public int Free => maxRooms <= 0 ? 100_000 : Math.Max(0, maxRooms - Total);

    public void Add(int shard) => _rooms[shard]++;

    public void Remove(int shard) => _rooms[shard]--;

    /// <summary>The shard with the fewest rooms, <paramref name="preferred"/> among equals.</summary>
    public int Fewest(int preferred)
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
