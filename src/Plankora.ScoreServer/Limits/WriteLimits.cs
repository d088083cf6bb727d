using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Plankora.ScoreStore;

namespace Plankora.ScoreServer;

/// <summary>
/// The write limit per client address (register, rename, report): <c>WriteBurst</c> at once, <c>WritesPerSecond</c>
/// on average. A write past it gets 429 with the seconds until a token is back in Retry-After, and never reaches the
/// store. On Redis the buckets live in Redis, shared by every instance.
/// </summary>
internal static class WriteLimits
{
    public static void Add(IServiceCollection services, ScoreServerSettings settings, IScoreStore store)
    {
        var burst = Math.Max(1, settings.WriteBurst);
        var rate = Math.Max(1, settings.WritesPerSecond);
        var redis = store as RedisScoreStore;
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (context, _) =>
            {
                var wait = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(1);
                context.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                return ValueTask.CompletedTask;
            };
            o.AddPolicy(ProtocolRoutes.WritePolicy, context =>
            {
                var client = ScoreServerApp.ClientKey(context);
                return redis is null
                    ? RateLimitPartition.Get(client, _ => new MemoryBucketLimiter(burst, rate))
                    : RateLimitPartition.Get(client, key => new RedisBucketLimiter(redis.database, redis.LimitKey(key), burst, rate));
            });
        });
    }
}
