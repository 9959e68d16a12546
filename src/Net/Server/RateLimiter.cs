namespace Shooter.Net.Server;

/// <summary>A token bucket: refills at a steady rate up to a burst capacity.</summary>
internal struct RateLimiter
{
    private double _perMs;
    private double _capacity;
    private double _tokens;
    private long _lastMs;

    public RateLimiter(int perSecond, int burstSeconds, long nowMs)
    {
        _perMs = perSecond / 1000.0;
        _capacity = (double)perSecond * Math.Max(1, burstSeconds);
        _tokens = _capacity;
        _lastMs = nowMs;
    }

    /// <summary>Changes the rate (a room's share when its peer count changes); the tokens held stay, up to the new capacity.</summary>
    public void SetRate(double perSecond, int burstSeconds)
    {
        _perMs = perSecond / 1000.0;
        _capacity = perSecond * Math.Max(1, burstSeconds);
        _tokens = Math.Min(_tokens, _capacity);
    }

    public bool TryTake(double amount, long nowMs)
    {
        if (nowMs > _lastMs)
        {
            _tokens = Math.Min(_capacity, _tokens + (nowMs - _lastMs) * _perMs);
            _lastMs = nowMs;
        }
        if (_tokens < amount)
        {
            return false;
        }
        _tokens -= amount;
        return true;
    }
}
