/*
 * Answers each write at once from a single token bucket, refilled from the Stopwatch ticks read at
 * each attempt. One lock guards every use of the bucket, because it is a mutable struct and a take
 * rewrites both its tokens and its time.
 */
using System.Diagnostics;
using System.Threading.RateLimiting;

namespace Plankora.ScoreServer;

/// <summary>One address's <see cref="TokenBucket"/> in this process: the limit of a single server instance.</summary>
internal sealed class MemoryBucketLimiter(int burst, int rate) : RateLimiter
{
    private readonly Lock _lock = new();
    private TokenBucket _bucket = new(burst, rate);

    /// <summary>
    /// Null until the bucket is full again, so a limiter dropped as idle loses no spent tokens.
    /// </summary>
    public override TimeSpan? IdleDuration
    {
        get
        {
            lock (_lock) return _bucket.FullFor(Stopwatch.GetTimestamp());
        }
    }

    public override RateLimiterStatistics? GetStatistics()
    {
        lock (_lock) return new RateLimiterStatistics { CurrentAvailablePermits = (long)_bucket.tokens };
    }

    protected override RateLimitLease AttemptAcquireCore(int permitCount)
    {
        lock (_lock)
            return _bucket.TryTake(Stopwatch.GetTimestamp(), out var wait) ? BucketLease.Granted : new BucketLease(false, wait);
    }

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken) =>
        ValueTask.FromResult(AttemptAcquireCore(permitCount));
}
