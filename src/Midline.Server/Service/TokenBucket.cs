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
    public bool TryTake(double now) => TryTake(now, 1);

    /// <summary>True when the bucket is more than a whole burst below empty (see <see cref="Charge"/>).</summary>
    public bool Overdrawn => _tokens < -_burst;

    /// <summary>Takes <paramref name="amount"/> tokens whether or not they are there: what must go goes, and is owed.</summary>
    public void Charge(double now, double amount)
    {
        Refill(now);
        _tokens -= amount;
    }

    /// <summary>Takes <paramref name="amount"/> tokens at <paramref name="now"/> seconds; false (and nothing taken) when there are fewer.</summary>
    public bool TryTake(double now, double amount)
    {
        Refill(now);
        if (_tokens >= amount)
        {
            _tokens -= amount;
            return true;
        }

        _debt += amount;
        return false;
    }

    private void Refill(double now)
    {
        var elapsed = double.IsNaN(_lastTime) ? 0 : Math.Max(0, now - _lastTime);
        _lastTime = now;
        var refill = elapsed * _rate;
        _debt = Math.Max(0, _debt - refill);
        _tokens = Math.Min(_burst, _tokens + refill);
    }
}
