namespace Midline.Server.Service;

/// <summary>
/// How many room codes may be tried and missed: per network address (<see cref="AddressKey"/>) and on the whole
/// server. A try takes one attempt from its address and one from the server before the code is looked up, and a code
/// that finds its room gives both back, so friends who type their code right never use any up; a guesser misses
/// almost every time and soon has none. One lock, as every socket of the server shares it.
/// </summary>
public sealed class CodeAttempts(RoomServiceOptions options, Func<double> now)
{
    /// <summary>Most addresses followed at once; past that the server's own limit still holds every try.</summary>
    public const int MostAddresses = 65_536;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Bucket> _byAddress = new(StringComparer.Ordinal);
    private readonly Bucket _all = new() { Tokens = options.CodeMissesBurst, Last = double.NaN };
    private double _lastSweep;

    /// <summary>Tries refused so far because an address or the server had no attempt left.</summary>
    public long Refused { get; private set; }

    /// <summary>Takes an attempt for a try from <paramref name="key"/>; false when it or the server has none left.</summary>
    public bool TryTake(string key)
    {
        lock (_gate)
        {
            var at = now();
            Sweep(at);
            var perHour = options.CodeMissesPerAddressPerHour / 3600;
            var burst = options.CodeMissesPerAddressBurst;
            if (!_byAddress.TryGetValue(key, out var mine))
            {
                mine = _byAddress.Count < MostAddresses ? _byAddress[key] = new Bucket { Tokens = burst, Last = at } : null;
            }

            mine?.Fill(at, perHour, burst);
            _all.Fill(at, options.CodeMissesPerHour / 3600, options.CodeMissesBurst);
            if ((mine is not null && mine.Tokens < 1) || _all.Tokens < 1)
            {
                Refused++;
                return false;
            }

            if (mine is not null)
            {
                mine.Tokens--;
            }

            _all.Tokens--;
            return true;
        }
    }

    /// <summary>The try found its room: the attempt it took goes back.</summary>
    public void GiveBack(string key)
    {
        lock (_gate)
        {
            if (_byAddress.TryGetValue(key, out var mine))
            {
                mine.Tokens = Math.Min(options.CodeMissesPerAddressBurst, mine.Tokens + 1);
            }

            _all.Tokens = Math.Min(options.CodeMissesBurst, _all.Tokens + 1);
        }
    }

    // Addresses back at their whole allowance are as good as new, and forgotten.
    private void Sweep(double at)
    {
        if (at - _lastSweep < 60)
        {
            return;
        }

        _lastSweep = at;
        var perHour = options.CodeMissesPerAddressPerHour / 3600;
        foreach (var (key, bucket) in _byAddress)
        {
            if (bucket.Tokens + ((at - bucket.Last) * perHour) >= options.CodeMissesPerAddressBurst)
            {
                _byAddress.Remove(key);
            }
        }
    }

    private sealed class Bucket
    {
        public double Tokens;
        public double Last;

        public void Fill(double at, double perSecond, double most)
        {
            if (!double.IsNaN(Last))
            {
                Tokens = Math.Min(most, Tokens + (Math.Max(0, at - Last) * perSecond));
            }

            Last = at;
        }
    }
}
