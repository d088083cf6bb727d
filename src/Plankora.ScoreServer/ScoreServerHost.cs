using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Runtime.CompilerServices;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;
using Plankora.ScoreServer.Storage;

namespace Plankora.ScoreServer;

/// <summary>
/// A running score server: Kestrel, the chosen store and the protocol's endpoints. The standalone program,
/// the game's in-process server, the tests and the benchmark all start it through here.
/// </summary>
public sealed class ScoreServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    public IScoreStore store { get; }

    /// <summary>The address actually bound, without a trailing slash (port 0 is resolved).</summary>
    public string baseUrl { get; }

    private ScoreServerHost(WebApplication app, IScoreStore store, string baseUrl)
    {
        _app = app;
        this.store = store;
        this.baseUrl = baseUrl;
    }

    /// <summary>Starts a server on <paramref name="urls"/> (for example "http://127.0.0.1:0") with the given settings.</summary>
    public static Task<ScoreServerHost> StartAsync(ScoreServerSettings settings, string urls, Action<ILoggingBuilder>? logging = null)
    {
        // Settings come in whole, so no configuration is read, watched or bound: Kestrel, routing and logging alone.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore();
        builder.Services.AddRoutingCore();
        builder.Services.AddLogging();
        builder.WebHost.UseUrls(urls);
        logging?.Invoke(builder.Logging);
        return StartAsync(builder, settings);
    }

    /// <summary>Starts a server from a builder whose configuration is already read (the standalone program).</summary>
    public static async Task<ScoreServerHost> StartAsync(WebApplicationBuilder builder, ScoreServerSettings settings)
    {
        var store = await OpenStoreAsync(settings).ConfigureAwait(false);
        try
        {
            var app = Build(builder, settings, store);
            await app.StartAsync().ConfigureAwait(false);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                ?? throw new InvalidOperationException("the server bound no address");
            return new ScoreServerHost(app, store, address.TrimEnd('/'));
        }
        catch
        {
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public static Task<IScoreStore> OpenStoreAsync(ScoreServerSettings settings) => settings.Store.ToLowerInvariant() switch
    {
        "sqlite" => Task.FromResult<IScoreStore>(SqliteScoreStore.Open(string.IsNullOrWhiteSpace(settings.DataDir) ? ScoreServerSettings.DefaultDataDir() : settings.DataDir)),
        "redis" => ConnectRedisAsync(settings),
        _ => throw new ArgumentException($"unknown store '{settings.Store}': use sqlite or redis"),
    };

    // On its own, so a server on SQLite (the game's) never loads the Redis client.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static async Task<IScoreStore> ConnectRedisAsync(ScoreServerSettings settings) =>
        await RedisScoreStore.ConnectAsync(settings.Redis, settings.RedisPrefix).ConfigureAwait(false);

    private static WebApplication Build(WebApplicationBuilder builder, ScoreServerSettings settings, IScoreStore store)
    {
        // The host's own request lines carry the query string, and with it player ids: ours replace them.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
        });
        builder.Services.Configure<FormOptions>(o =>
        {
            o.ValueCountLimit = 16;
            o.KeyLengthLimit = 64;
            o.ValueLengthLimit = (int)Math.Min(int.MaxValue, settings.MaxBodyBytes);
        });
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (context, _) =>
            {
                var wait = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(1);
                context.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                return ValueTask.CompletedTask;
            };
            o.AddPolicy(ScoreEndpoints.WritePolicy, context => RateLimitPartition.GetTokenBucketLimiter(ClientKey(context), _ => Bucket(settings)));
        });

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Plankora.ScoreServer.Requests");
        if (settings.LogRequests) app.Use((context, next) => LogRequest(context, next, log));
        app.UseRateLimiter();
        new ScoreEndpoints(store, settings).Map(app);
        return app;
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

    private static string ClientKey(HttpContext context)
    {
        var ip = context.Connection.RemoteIpAddress;
        if (ip is null) return "?";
        return (ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip).ToString();
    }

    /// <summary>
    /// One line per request. The query string is left out: it carries player ids, and a player id is the
    /// player's only credential.
    /// </summary>
    private static async Task LogRequest(HttpContext context, RequestDelegate next, ILogger log)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            log.LogInformation("{method} {path} {status} {ms} ms {client}",
                context.Request.Method, context.Request.Path.Value, context.Response.StatusCode,
                Math.Round(Stopwatch.GetElapsedTime(start).TotalMilliseconds, 2), ClientKey(context));
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await _app.StopAsync().ConfigureAwait(false);
        }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>Blocks until the host is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();
}
