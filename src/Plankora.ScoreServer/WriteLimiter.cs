using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;

namespace Plankora.ScoreServer;

/// <summary>
/// A token bucket per client address for the requests that write. A request past its address's bucket gets 429
/// with the seconds until a token is back in Retry-After, and never reaches the store.
/// </summary>
internal sealed class WriteLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<HttpContext> _buckets;

    public WriteLimiter(ScoreServerSettings settings) =>
        _buckets = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            RateLimitPartition.GetTokenBucketLimiter(ScoreServerHost.ClientKey(context), _ => Bucket(settings)));

    public async Task Run(HttpContext context, RequestDelegate next)
    {
        using var lease = _buckets.AttemptAcquire(context);
        if (!lease.IsAcquired)
        {
            var wait = lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(1);
            context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
            context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            return;
        }
        await next(context).ConfigureAwait(false);
    }

    private static TokenBucketRateLimiterOptions Bucket(ScoreServerSettings s)
    {
        // Refills every 50 ms, so a steady client sees an even rate rather than a burst each second.
        var perTick = Math.Max(1, (int)Math.Ceiling(s.WritesPerSecond / 20.0));
        return new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, s.WriteBurst),
            TokensPerPeriod = perTick,
            ReplenishmentPeriod = TimeSpan.FromMilliseconds(50.0 * perTick * 20 / Math.Max(1, s.WritesPerSecond)),
            QueueLimit = 0,
            AutoReplenishment = true,
        };
    }

    public void Dispose() => _buckets.Dispose();
}
