using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Engine.Net;

// Room custom properties. A plain set shows on this device at once; the service's echo of it is ignored
// while a newer set of the same key by this device is still on its way, so a device never sees its own
// value go back. A conditional set waits for the service's verdict.
public partial class NetSession
{
    private readonly Dictionary<string, string> _properties = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _pendingPlainSets = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Dictionary<string, string?>> _pendingConditionalSets = [];
    private int _nextRequestId;

    /// <summary>The room's custom properties.</summary>
    public IReadOnlyDictionary<string, string> RoomProperties => _properties;

    /// <summary>One room property, or null if it is not set.</summary>
    public string? GetRoomProperty(string key) => _properties.GetValueOrDefault(key);

    /// <summary>Sets one room property (null removes it).</summary>
    public bool SetRoomProperty(string key, string? value) =>
        SetRoomProperties(new Dictionary<string, string?> { [key] = value });

    /// <summary>
    /// Sets room properties (a null value removes a key). Without <paramref name="expected"/> the set shows here at once
    /// and reaches every other device before any remote call sent after it. With <paramref name="expected"/> it is made
    /// only if those keys still hold those values on the service (null: the key is absent); otherwise it is refused and
    /// <see cref="INetSessionListener.OnRoomPropertiesRefused"/> follows.
    /// </summary>
    public bool SetRoomProperties(IReadOnlyDictionary<string, string?> properties, IReadOnlyDictionary<string, string?>? expected = null)
    {
        var set = ToList(properties);
        var condition = expected is null ? [] : ToList(expected);
        var requestId = ++_nextRequestId;
        var message = new SetPropertiesMessage(requestId, set, condition);
        NetMessageCodec.Write(_writer, message);
        if (_writer.Length > NetLimits.MaxPropertyMessageBytes)
        {
            throw new ArgumentException($"a property set is at most {NetLimits.MaxPropertyMessageBytes} bytes", nameof(properties));
        }

        if (IsWatching)
        {
            // A watcher has no say in the room: the service would refuse it.
            return false;
        }

        if (!InRoom)
        {
            if (condition.Any(c => GetRoomProperty(c.Key) != c.Value))
            {
                return false;
            }

            Apply(set);
            _inbox.Enqueue(new LocalPropertiesChanged(properties.ToDictionary()));
            return true;
        }

        if (condition.Count == 0)
        {
            Apply(set);
            foreach (var p in set)
            {
                _pendingPlainSets[p.Key] = _pendingPlainSets.GetValueOrDefault(p.Key) + 1;
            }

            _inbox.Enqueue(new LocalPropertiesChanged(properties.ToDictionary()));
        }
        else
        {
            _pendingConditionalSets[requestId] = properties.ToDictionary();
        }

        Transmit(_writer.Written, NetDelivery.ReliableOrdered, 0);
        return true;
    }

    private static List<NetProperty> ToList(IReadOnlyDictionary<string, string?> properties)
    {
        if (properties.Count > NetLimits.MaxPropertyKeys)
        {
            throw new ArgumentException($"a property set has at most {NetLimits.MaxPropertyKeys} keys", nameof(properties));
        }

        var list = new List<NetProperty>(properties.Count);
        foreach (var (key, value) in properties)
        {
            if (key.Length is 0 or > NetLimits.MaxPropertyKeyLength)
            {
                throw new ArgumentException($"a property key has 1 to {NetLimits.MaxPropertyKeyLength} characters", nameof(properties));
            }

            list.Add(new NetProperty(key, value));
        }

        return list;
    }

    private void Apply(IEnumerable<NetProperty> properties)
    {
        foreach (var p in properties)
        {
            if (p.Value is null)
            {
                _properties.Remove(p.Key);
            }
            else
            {
                _properties[p.Key] = p.Value;
            }
        }
    }

    private void OnPropertiesChanged(PropertiesChangedMessage m)
    {
        var ownPlainEcho = m.SetterPlayerNumber == LocalPlayerNumber && !_pendingConditionalSets.ContainsKey(m.RequestId);
        Dictionary<string, string?>? accepted = null;
        if (m.SetterPlayerNumber == LocalPlayerNumber)
        {
            _pendingConditionalSets.Remove(m.RequestId, out accepted);
        }

        var changed = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var p in m.Properties)
        {
            var pending = _pendingPlainSets.GetValueOrDefault(p.Key);
            if (ownPlainEcho)
            {
                pending--;
                if (pending <= 0)
                {
                    _pendingPlainSets.Remove(p.Key);
                }
                else
                {
                    _pendingPlainSets[p.Key] = pending;
                }

                continue;
            }

            // A newer set of this key by this device is still on its way and will win on the service.
            if (pending > 0)
            {
                continue;
            }

            Apply([p]);
            changed[p.Key] = p.Value;
        }

        if (changed.Count > 0)
        {
            Notify(l => l.OnRoomPropertiesUpdate(changed));
        }

        if (accepted is not null)
        {
            Notify(l => l.OnRoomPropertiesAccepted(accepted));
        }
    }

    private void OnPropertySetRefused(PropertySetRefusedMessage m)
    {
        if (_pendingConditionalSets.Remove(m.RequestId, out var attempted))
        {
            Notify(l => l.OnRoomPropertiesRefused(attempted));
        }
    }
}
