using System.Security.Cryptography;
using System.Text;

namespace Midline.Server.Service;

/// <summary>What the gate says to a connection attempt.</summary>
public enum Admission
{
    /// <summary>Let it in.</summary>
    Accepted,

    /// <summary>The key it offered is wrong.</summary>
    WrongKey,

    /// <summary>Its address already has as many connections as one address may have.</summary>
    AddressFull,

    /// <summary>New connections come faster than the server takes them.</summary>
    TooFast,

    /// <summary>Its address asks to connect faster than one address may.</summary>
    AddressTooFast,

    /// <summary>It has not yet shown that it receives at its address: it is sent a challenge, and nothing else.</summary>
    Challenge,

    /// <summary>The server holds as many connections as it takes.</summary>
    ServerFull,
}

/// <summary>
/// The door of the server: checks the key, caps the connections of one address and the rate of new connections.
/// What one address does is judged before anything is spent of what every address shares: its rate of attempts and
/// its connections come first, then the key and the proof that it receives at its address, and only an attempt that
/// would be let in takes from the server-wide rate. One gate serves every socket of a server, so it takes its own lock.
/// </summary>
public sealed class ConnectionGate
{
    private readonly RoomServiceOptions _options;
    private readonly Func<double> _now;
    private readonly LogLimiter _log;
    private readonly Lock _gate = new();
    /// <summary>Most addresses whose rate of attempts is followed; past that, further addresses meet the server-wide rate only.</summary>
    private const int MostRatedAddresses = 65_536;

    private readonly Dictionary<string, int> _perAddress = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AddressRate> _rates = new(StringComparer.Ordinal);
    private readonly byte[]? _key;
    private int _nextConnectionId;
    private double _tokens;
    private double _last = double.NaN;
    private double _lastSweep;
    private int _open;

    /// <summary>A gate with the given settings, clock and log.</summary>
    public ConnectionGate(RoomServiceOptions options, Func<double> now, LogLimiter log)
    {
        _options = options;
        _now = now;
        _log = log;
        _tokens = options.ConnectionBurst;
        _key = string.IsNullOrEmpty(options.Key) ? null : Encoding.UTF8.GetBytes(options.Key);
        CodeAttempts = new CodeAttempts(options, now);
        NeverPlayed = new NeverPlayed(now, options.NeverPlayedBan);
    }

    /// <summary>Room codes tried and missed, per address and on the whole server.</summary>
    public CodeAttempts CodeAttempts { get; }

    /// <summary>Addresses refused matchmaking for a while: their connections filled rooms and never played.</summary>
    public NeverPlayed NeverPlayed { get; }

    /// <summary>Attempts refused so far, by what the gate said.</summary>
    public long Refused(Admission admission)
    {
        lock (_gate)
        {
            return _refused.GetValueOrDefault(admission);
        }
    }

    private readonly Dictionary<Admission, long> _refused = [];

    /// <summary>Connections let in and not yet released, on every socket.</summary>
    public int OpenConnections
    {
        get
        {
            lock (_gate)
            {
                return _open;
            }
        }
    }

    /// <summary>
    /// Decides on an attempt from <paramref name="address"/> offering <paramref name="key"/>, <paramref name="proven"/>
    /// if it has shown that it receives at its address; an accepted one counts against its address until <see cref="Release"/>.
    /// </summary>
    public Admission Admit(string address, string? key, string from, bool proven = true)
    {
        address = AddressKey.Of(address);
        lock (_gate)
        {
            var admission = Decide(address, key, proven);
            if (admission == Admission.Accepted)
            {
                _perAddress[address] = _perAddress.GetValueOrDefault(address) + 1;
                _open++;
                return admission;
            }

            _refused[admission] = _refused.GetValueOrDefault(admission) + 1;
            if (admission == Admission.Challenge)
            {
                // The first step of every honest device's connect: nothing to log.
                return admission;
            }

            var reason = admission switch
            {
                Admission.WrongKey => "wrong key",
                Admission.AddressFull => $"{_options.MaxConnectionsPerAddress} connections from this address already",
                Admission.AddressTooFast => "too many attempts from this address",
                Admission.ServerFull => $"the server holds {_options.MaxConnections} connections",
                _ => "too many new connections",
            };
            _log.Write(reason, $"refused a connection from {from}: {reason}");
            return admission;
        }
    }

    /// <summary>The log's number for the next connection on any socket.</summary>
    internal int NextConnectionId() => Interlocked.Increment(ref _nextConnectionId);

    /// <summary>An accepted connection from <paramref name="address"/> has ended.</summary>
    public void Release(string address)
    {
        address = AddressKey.Of(address);
        lock (_gate)
        {
            if (_perAddress.TryGetValue(address, out var count))
            {
                _open--;
                if (count <= 1)
                {
                    _perAddress.Remove(address);
                }
                else
                {
                    _perAddress[address] = count - 1;
                }
            }
        }
    }

    private Admission Decide(string address, string? key, bool proven)
    {
        var now = _now();

        // What one address does is its own affair, and is settled before anything shared is spent.
        if (!TakeAddressToken(address, now))
        {
            return Admission.AddressTooFast;
        }

        if (_key is not null && !CryptographicOperations.FixedTimeEquals(_key, Encoding.UTF8.GetBytes(key ?? "")))
        {
            return Admission.WrongKey;
        }

        if (!proven)
        {
            return Admission.Challenge;
        }

        if (_options.MaxConnectionsPerAddress > 0 && _perAddress.GetValueOrDefault(address) >= _options.MaxConnectionsPerAddress)
        {
            return Admission.AddressFull;
        }

        if (_options.MaxConnections > 0 && _open >= _options.MaxConnections)
        {
            return Admission.ServerFull;
        }

        // Only an attempt that would be let in takes from the rate that every address shares.
        var elapsed = double.IsNaN(_last) ? 0 : Math.Max(0, now - _last);
        _last = now;
        _tokens = Math.Min(_options.ConnectionBurst, _tokens + (elapsed * _options.ConnectionsPerSecond));
        if (_tokens < 1)
        {
            return Admission.TooFast;
        }

        _tokens -= 1;
        return Admission.Accepted;
    }

    private bool TakeAddressToken(string address, double now)
    {
        var rate = _options.ConnectsPerAddressPerSecond;
        if (rate <= 0)
        {
            return true;
        }

        var burst = rate * 2;
        if (now - _lastSweep > 10)
        {
            // Addresses that have been quiet long enough to be back at their full burst are forgotten.
            _lastSweep = now;
            foreach (var (quiet, _) in _rates.Where(r => r.Value.Tokens + ((now - r.Value.Last) * rate) >= burst).ToList())
            {
                _rates.Remove(quiet);
            }
        }

        if (!_rates.TryGetValue(address, out var entry))
        {
            if (_rates.Count >= MostRatedAddresses)
            {
                return true;
            }

            _rates[address] = entry = new AddressRate { Tokens = burst, Last = now };
        }

        entry.Tokens = Math.Min(burst, entry.Tokens + (Math.Max(0, now - entry.Last) * rate));
        entry.Last = now;
        if (entry.Tokens < 1)
        {
            return false;
        }

        entry.Tokens -= 1;
        return true;
    }

    private sealed class AddressRate
    {
        public double Tokens;
        public double Last;
    }
}
