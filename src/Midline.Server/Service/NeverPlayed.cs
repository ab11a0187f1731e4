namespace Midline.Server.Service;

/// <summary>
/// Network addresses (<see cref="AddressKey"/>) whose connections took seats in a room and never played: refused
/// matchmaking until their mark runs out, so that a few addresses cannot trap honest players room after room. One
/// lock, as every socket of the server shares it.
/// </summary>
public sealed class NeverPlayed(Func<double> now, TimeSpan ban)
{
    /// <summary>Most addresses marked at once; the mark that runs out first goes to make room.</summary>
    public const int MostMarked = 65_536;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, double> _until = new(StringComparer.Ordinal);

    /// <summary>Addresses marked now.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                Sweep(now());
                return _until.Count;
            }
        }
    }

    /// <summary>A connection from <paramref name="key"/> filled a room and never played.</summary>
    public void Mark(string key)
    {
        if (ban <= TimeSpan.Zero)
        {
            return;
        }

        lock (_gate)
        {
            var at = now();
            if (_until.Count >= MostMarked && !_until.ContainsKey(key))
            {
                Sweep(at);
                if (_until.Count >= MostMarked)
                {
                    _until.Remove(_until.MinBy(m => m.Value).Key);
                }
            }

            _until[key] = at + ban.TotalSeconds;
        }
    }

    /// <summary>Whether <paramref name="key"/> is refused matchmaking now.</summary>
    public bool IsMarked(string key)
    {
        lock (_gate)
        {
            if (!_until.TryGetValue(key, out var until))
            {
                return false;
            }

            if (until > now())
            {
                return true;
            }

            _until.Remove(key);
            return false;
        }
    }

    private void Sweep(double at)
    {
        foreach (var (key, until) in _until)
        {
            if (until <= at)
            {
                _until.Remove(key);
            }
        }
    }
}
