using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Engine.Net;

// The service's clock and the round-trip time, from pings answered by the service.
public partial class NetSession
{
    private const int ClockSamples = 8;
    private readonly (double Rtt, double Offset)[] _samples = new (double, double)[ClockSamples];
    private int _sampleCount;
    private int _sampleIndex;
    private double _clockOffset;
    private double _nextPingTime;

    /// <summary>How often the session measures the round trip and the service clock.</summary>
    public TimeSpan PingInterval { get; set; } = TimeSpan.FromSeconds(0.5);

    /// <summary>The service's synchronised clock, in seconds; state-stream send times are on it.</summary>
    public double ServerTime => Now + _clockOffset;

    /// <summary>The last measured round-trip time to the service, in milliseconds.</summary>
    public int RoundTripTime { get; private set; }

    private void StartClock(double serverTime)
    {
        _clockOffset = serverTime - Now;
        _nextPingTime = 0;
        _nextStreamTime = 0;
    }

    private void ResetClock()
    {
        _sampleCount = 0;
        _sampleIndex = 0;
        _clockOffset = 0;
        RoundTripTime = 0;
    }

    private void TickClock(double now)
    {
        if (now < _nextPingTime)
        {
            return;
        }

        _nextPingTime = now + PingInterval.TotalSeconds;
        Send(new PingMessage(now), NetDelivery.Unreliable);
    }

    private void OnPong(PongMessage m)
    {
        var now = Now;
        var rtt = now - m.ClientTime;
        if (rtt < 0 || double.IsNaN(rtt))
        {
            return;
        }

        RoundTripTime = (int)Math.Round(rtt * 1000);
        _samples[_sampleIndex] = (rtt, m.ServerTime + (rtt / 2) - now);
        _sampleIndex = (_sampleIndex + 1) % ClockSamples;
        _sampleCount = Math.Min(_sampleCount + 1, ClockSamples);

        // The quickest recent round trip gives the truest offset.
        var best = _samples[0];
        for (var i = 1; i < _sampleCount; i++)
        {
            if (_samples[i].Rtt < best.Rtt)
            {
                best = _samples[i];
            }
        }

        _clockOffset = best.Offset;
    }
}
