using Midline.Engine.Core;
using Midline.Net.Transport;

namespace Midline.Game.Replays;

/// <summary>
/// The room of a recorded online match, in process: every connection the replayed session opens is this one, whose
/// poll hands over what arrived in the same frame of the recording, and which takes whatever the session sends and
/// lets it go nowhere.
/// </summary>
public sealed class ReplayRoom : INetConnector, INetConnection
{
    private readonly IReadOnlyList<ReplayArrival> _arrivals;
    private readonly Func<long> _frame;
    private int _next;

    /// <summary>A room that hands over <paramref name="arrivals"/> by the frame <paramref name="frame"/> tells.</summary>
    public ReplayRoom(IReadOnlyList<ReplayArrival> arrivals, Func<long> frame)
    {
        _arrivals = arrivals;
        _frame = frame;
    }

    /// <summary>How many of the recorded arrivals have been handed over.</summary>
    public int Delivered => _next;

    /// <inheritdoc />
    public INetConnection Connect() => this;

    /// <inheritdoc />
    public void Poll(INetConnectionHandler handler)
    {
        var frame = _frame();
        while (_next < _arrivals.Count && _arrivals[_next].Frame <= frame)
        {
            var a = _arrivals[_next++];
            switch (a.Kind)
            {
                case ReplayArrivalKind.Connected:
                    handler.OnTransportConnected();
                    break;
                case ReplayArrivalKind.Disconnected:
                    handler.OnTransportDisconnected(a.Reason);
                    break;
                default:
                    handler.OnTransportMessage(a.Message);
                    break;
            }
        }
    }

    /// <inheritdoc />
    public void Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence = 0)
    {
    }

    /// <inheritdoc />
    public void Flush()
    {
    }

    /// <inheritdoc />
    public void Disconnect()
    {
    }

    /// <inheritdoc />
    public void Dispose()
    {
    }
}

/// <summary>The session clock of a recorded online match: each reading gives the next one recorded, then the last for ever.</summary>
public sealed class ReplayTime : TimeProvider
{
    private readonly IReadOnlyList<long> _reads;
    private bool _made;
    private int _next;

    /// <summary>A clock over the recorded readings (ticks since the session was made).</summary>
    public ReplayTime(IReadOnlyList<long> reads) => _reads = reads;

    /// <summary>Readings given so far.</summary>
    public int Given => _next;

    /// <inheritdoc />
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <inheritdoc />
    public override long GetTimestamp()
    {
        if (!_made)
        {
            // The session's own start, from which every reading counts.
            _made = true;
            return 0;
        }
        return _next < _reads.Count ? _reads[_next++] : _reads.Count > 0 ? _reads[^1] : 0;
    }
}

/// <summary>The calendar of a replayed match: the recording's date moved on with the match's own clock.</summary>
public sealed class ReplayWallClock(DateTime start, GameHost host) : Engine.Platform.IWallClock
{
    private readonly double _at = host.Clock.Time;

    /// <inheritdoc />
    public DateTime UtcNow => DateTime.SpecifyKind(start, DateTimeKind.Utc).AddSeconds(Math.Max(0, host.Clock.Time - _at));

    /// <inheritdoc />
    public string LocalLongDate => UtcNow.ToString("D", System.Globalization.CultureInfo.InvariantCulture);
}
