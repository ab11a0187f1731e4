namespace Midline.Server.Service;

/// <summary>A per-connection message rate: tokens refill at a steady rate up to a burst, one per message.</summary>
internal sealed class TokenBucket
{
    private readonly double _rate;
    private readonly double _burst;
    private double _tokens;
    private double _debt;
    private double _lastTime = double.NaN;

    public TokenBucket(double ratePerSecond, double burst)
    {
        _rate = ratePerSecond;
        _burst = burst;
        _tokens = burst;
    }

    /// <summary>True once refused messages amount to a whole further burst: the peer is far over the rate.</summary>
    public bool FarOver => _debt > _burst;

    /// <summary>Takes a token for a message at <paramref name="now"/> seconds; false when there is none.</summary>
    public bool TryTake(double now)
    {
        var elapsed = double.IsNaN(_lastTime) ? 0 : Math.Max(0, now - _lastTime);
        _lastTime = now;
        var refill = elapsed * _rate;
        _debt = Math.Max(0, _debt - refill);
        _tokens = Math.Min(_burst, _tokens + refill);
        if (_tokens >= 1)
        {
            _tokens -= 1;
            return true;
        }

        _debt += 1;
        return false;
    }
}
