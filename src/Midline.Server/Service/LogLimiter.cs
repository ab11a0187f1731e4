namespace Midline.Server.Service;

/// <summary>
/// Keeps each kind of log line to a steady rate, so that a flood of one kind (wrong keys, refusals) cannot flood
/// the log. What is held back is counted and reported in one line once the kind has been quiet for a while.
/// Shared by every part of the server, so it takes its own lock.
/// </summary>
public sealed class LogLimiter
{
    private readonly IServiceLog _log;
    private readonly double _perSecond;
    private readonly double _burst;
    private readonly Func<double> _now;
    private readonly Lock _gate = new();
    private readonly Dictionary<string, Kind> _kinds = new(StringComparer.Ordinal);

    /// <summary>At most <paramref name="perSecond"/> lines of each kind on average, <paramref name="burst"/> at once.</summary>
    public LogLimiter(IServiceLog log, double perSecond, double burst, Func<double> now)
    {
        _log = log;
        _perSecond = perSecond;
        _burst = burst;
        _now = now;
    }

    /// <summary>Lines held back so far, of every kind.</summary>
    public long Suppressed { get; private set; }

    /// <summary>Writes the line unless its kind is over its rate.</summary>
    public void Write(string kind, string line)
    {
        lock (_gate)
        {
            var now = _now();
            if (!_kinds.TryGetValue(kind, out var k))
            {
                _kinds[kind] = k = new Kind { Tokens = _burst, Last = now };
            }

            Refill(k, now);
            if (k.Tokens >= 1)
            {
                k.Tokens -= 1;
                _log.Write(line);
                return;
            }

            k.Held++;
            Suppressed++;
        }
    }

    /// <summary>Writes a line that is never held back (start, stop).</summary>
    public void Always(string line) => _log.Write(line);

    /// <summary>Reports what each kind held back, once that kind has a token again.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            var now = _now();
            foreach (var (name, k) in _kinds)
            {
                Refill(k, now);
                if (k.Held > 0 && k.Tokens >= 1)
                {
                    k.Tokens -= 1;
                    _log.Write($"{k.Held} more '{name}' lines suppressed");
                    k.Held = 0;
                }
            }
        }
    }

    private void Refill(Kind k, double now)
    {
        k.Tokens = Math.Min(_burst, k.Tokens + (Math.Max(0, now - k.Last) * _perSecond));
        k.Last = now;
    }

    private sealed class Kind
    {
        public double Tokens;
        public double Last;
        public long Held;
    }
}
