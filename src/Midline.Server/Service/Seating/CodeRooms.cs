using Midline.Server.Directory;

namespace Midline.Server.Service;

/// <summary>
/// Rooms that only their code finds, and the codes of rooms that closed not long ago, so a late friend hears that his
/// room has closed rather than that it never was.
/// </summary>
/// <remarks>Not thread-safe: the directory reads and changes it under its lock.</remarks>
internal sealed class CodeRooms(Func<double> now)
{
    /// <summary>Most ended codes remembered; the oldest are forgotten first.</summary>
    public const int MaxEndedCodes = 100_000;

    private readonly Dictionary<string, RoomListing> _codes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _ended = new(StringComparer.Ordinal);
    private readonly Queue<(string Code, double Until)> _endedOrder = new();

    // Rooms made on this server that a watcher may find by their code: from their making to their closing, full,
    // closed to joins or at play. A seat is never given from here.
    private readonly Dictionary<string, RoomListing> _watchable = new(StringComparer.Ordinal);

    /// <summary>Every listed room with a code.</summary>
    public IEnumerable<RoomListing> All => _codes.Values;

    /// <summary>A code that no listed or recently closed room has.</summary>
    public string UnusedCode()
    {
        string code;
        do
        {
            code = RoomCode.New();
        }
        while (_codes.ContainsKey(code) || _ended.ContainsKey(code));

        return code;
    }

    public void Add(RoomListing listing) => _codes[listing.Code!] = listing;

    public RoomListing? Find(string code) => _codes.GetValueOrDefault(code);

    /// <summary>The room has been made here: watchers find it by its code until it closes.</summary>
    public void Watchable(RoomListing listing) => _watchable[listing.Code!] = listing;

    /// <summary>The room a watcher finds by this code, or null.</summary>
    public RoomListing? Watched(string code) => _watchable.GetValueOrDefault(code);

    /// <summary>The room has closed: no watcher finds it.</summary>
    public void Unwatchable(RoomListing listing)
    {
        if (listing.Code is { } code && _watchable.GetValueOrDefault(code) == listing)
        {
            _watchable.Remove(code);
        }
    }

    /// <summary>The room with this code closed not long ago.</summary>
    public bool HasEnded(string code) => _ended.ContainsKey(code);

    /// <summary>The room is gone: its code is remembered for <see cref="RoomCode.EndedMemory"/>.</summary>
    public void End(RoomListing listing)
    {
        var code = listing.Code!;
        if (_codes.GetValueOrDefault(code) != listing)
        {
            return;
        }

        _codes.Remove(code);
        var until = now() + RoomCode.EndedMemory.TotalSeconds;
        _ended[code] = until;
        _endedOrder.Enqueue((code, until));
        while (_endedOrder.Count > MaxEndedCodes && _endedOrder.TryDequeue(out var oldest))
        {
            _ended.Remove(oldest.Code);
        }
    }

    /// <summary>Forgets the ended codes whose memory has run out.</summary>
    public void Expire()
    {
        var at = now();
        while (_endedOrder.TryPeek(out var oldest) && oldest.Until < at)
        {
            _endedOrder.Dequeue();
            if (_ended.TryGetValue(oldest.Code, out var until) && until == oldest.Until)
            {
                _ended.Remove(oldest.Code);
            }
        }
    }
}
