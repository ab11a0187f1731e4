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
}

/// <summary>
/// The door of the server: checks the key, caps the connections of one address and the rate of new connections.
/// One gate serves every socket of a server, so it takes its own lock.
/// </summary>
public sealed class ConnectionGate
{
    private readonly RoomServiceOptions _options;
    private readonly Func<double> _now;
    private readonly LogLimiter _log;
    private readonly Lock _gate = new();
    private readonly Dictionary<string, int> _perAddress = new(StringComparer.Ordinal);
    private readonly byte[]? _key;
    private int _nextConnectionId;
    private double _tokens;
    private double _last = double.NaN;

    /// <summary>A gate with the given settings, clock and log.</summary>
    public ConnectionGate(RoomServiceOptions options, Func<double> now, LogLimiter log)
    {
        _options = options;
        _now = now;
        _log = log;
        _tokens = options.ConnectionBurst;
        _key = string.IsNullOrEmpty(options.Key) ? null : Encoding.UTF8.GetBytes(options.Key);
    }

    /// <summary>Attempts refused so far, by what the gate said.</summary>
    public long Refused(Admission admission)
    {
        lock (_gate)
        {
            return _refused.GetValueOrDefault(admission);
        }
    }

    private readonly Dictionary<Admission, long> _refused = [];

    /// <summary>
    /// Decides on an attempt from <paramref name="address"/> offering <paramref name="key"/>; an accepted one counts
    /// against its address until <see cref="Release"/>.
    /// </summary>
    public Admission Admit(string address, string? key, string from)
    {
        lock (_gate)
        {
            var admission = Decide(address, key);
            if (admission == Admission.Accepted)
            {
                _perAddress[address] = _perAddress.GetValueOrDefault(address) + 1;
                return admission;
            }

            _refused[admission] = _refused.GetValueOrDefault(admission) + 1;
            var reason = admission switch
            {
                Admission.WrongKey => "wrong key",
                Admission.AddressFull => $"{_options.MaxConnectionsPerAddress} connections from this address already",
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
        lock (_gate)
        {
            if (_perAddress.TryGetValue(address, out var count))
            {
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

    private Admission Decide(string address, string? key)
    {
        // The cheap checks first: a flood of attempts is turned away before any key is compared.
        var now = _now();
        var elapsed = double.IsNaN(_last) ? 0 : Math.Max(0, now - _last);
        _last = now;
        _tokens = Math.Min(_options.ConnectionBurst, _tokens + (elapsed * _options.ConnectionsPerSecond));
        if (_tokens < 1)
        {
            return Admission.TooFast;
        }

        _tokens -= 1;
        if (_options.MaxConnectionsPerAddress > 0 && _perAddress.GetValueOrDefault(address) >= _options.MaxConnectionsPerAddress)
        {
            return Admission.AddressFull;
        }

        if (_key is not null && !CryptographicOperations.FixedTimeEquals(_key, Encoding.UTF8.GetBytes(key ?? "")))
        {
            return Admission.WrongKey;
        }

        return Admission.Accepted;
    }
}
