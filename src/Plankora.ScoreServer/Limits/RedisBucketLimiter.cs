using System.Globalization;
using System.Threading.RateLimiting;
using StackExchange.Redis;

namespace Plankora.ScoreServer;

/// <summary>
/// One address's token bucket kept in Redis, so every server instance on the board draws from the same one: N
/// instances do not give a client N times the rate. The same arithmetic as <see cref="TokenBucket"/>, in a script
/// that runs whole on the Redis server with its clock. The answer needs a round trip, so the synchronous attempt
/// never grants and the framework asks again asynchronously. With Redis gone the write is let through to the
/// store, which answers 503.
/// </summary>
internal sealed class RedisBucketLimiter(IDatabase db, RedisKey key, int burst, int rate) : RateLimiter
{
    private const string Script = """
        local burst = tonumber(ARGV[1])
        local rate = tonumber(ARGV[2])
        local t = redis.call('TIME')
        local now = tonumber(t[1]) + tonumber(t[2]) / 1000000
        local b = redis.call('HMGET', KEYS[1], 'tokens', 'at')
        local tokens = tonumber(b[1]) or burst
        local at = tonumber(b[2]) or now
        tokens = math.min(burst, tokens + math.max(0, now - at) * rate)
        local wait = 0
        if tokens >= 1 then tokens = tokens - 1 else wait = (1 - tokens) / rate end
        redis.call('HSET', KEYS[1], 'tokens', string.format('%.6f', tokens), 'at', string.format('%.6f', now))
        redis.call('PEXPIRE', KEYS[1], math.ceil(burst / rate * 1000) + 1000)
        return string.format('%.6f', wait)
        """;

    private long _lastUse = Environment.TickCount64;

    public override TimeSpan? IdleDuration => TimeSpan.FromMilliseconds(Environment.TickCount64 - Interlocked.Read(ref _lastUse));

    public override RateLimiterStatistics? GetStatistics() => null;

    protected override RateLimitLease AttemptAcquireCore(int permitCount) => new BucketLease(false, TimeSpan.FromSeconds(1));

    protected override async ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken)
    {
        Interlocked.Exchange(ref _lastUse, Environment.TickCount64);
        try
        {
            var answer = await db.ScriptEvaluateAsync(Script, [key], [burst, rate]).ConfigureAwait(false);
            var wait = double.Parse((string)answer!, NumberStyles.Float, CultureInfo.InvariantCulture);
            return wait <= 0 ? BucketLease.Granted : new BucketLease(false, TimeSpan.FromSeconds(wait));
        }
        catch (RedisException)
        {
            return BucketLease.Granted;
        }
    }
}
