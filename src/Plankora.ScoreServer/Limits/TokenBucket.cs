namespace Plankora.ScoreServer;

/// <summary>
/// One address's write allowance: full at <c>burst</c>, refilled continuously at <c>rate</c> a second, one token a
/// write. So no span of t seconds lets more than burst + rate · t writes through, however the requests fall.
/// </summary>
internal struct TokenBucket(double burst, double rate)
{
    private readonly double _burst = burst;
    private readonly double _rate = rate;
    private double _tokens = burst;
    private long _at = -1;

    /// <summary>Takes a token at <paramref name="now"/> (Stopwatch ticks); false with the wait until one is back.</summary>
    public bool TryTake(long now, out TimeSpan wait)
    {
        Refill(now);
        if (_tokens >= 1)
        {
            _tokens -= 1;
            wait = TimeSpan.Zero;
            return true;
        }
        wait = TimeSpan.FromSeconds((1 - _tokens) / _rate);
        return false;
    }

    /// <summary>True when the bucket has been full since <paramref name="now"/> minus the returned time.</summary>
    public TimeSpan? FullFor(long now)
    {
        if (_at < 0) return TimeSpan.Zero;
        var sinceFull = (now - _at) / (double)System.Diagnostics.Stopwatch.Frequency - (_burst - _tokens) / _rate;
        return sinceFull >= 0 ? TimeSpan.FromSeconds(sinceFull) : null;
    }

    public readonly double tokens => _tokens;

    private void Refill(long now)
    {
        if (_at >= 0) _tokens = Math.Min(_burst, _tokens + (now - _at) / (double)System.Diagnostics.Stopwatch.Frequency * _rate);
        _at = now;
    }
}
