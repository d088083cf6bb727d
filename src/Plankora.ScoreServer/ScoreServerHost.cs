using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Plankora.ScoreStore;

namespace Plankora.ScoreServer;

/// <summary>
/// A running score server: the <see cref="ScoreServerApp"/> on Kestrel with its store. The standalone program starts
/// it from its builder; the tests and the benchmark with settings given whole.
/// </summary>
public sealed class ScoreServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    public IScoreStore store { get; }

    /// <summary>The address actually bound, without a trailing slash (port 0 is resolved).</summary>
    public string baseUrl { get; }

    public IServiceProvider services => _app.Services;

    private ScoreServerHost(WebApplication app, IScoreStore store, string baseUrl)
    {
        _app = app;
        this.store = store;
        this.baseUrl = baseUrl;
    }

    /// <summary>Starts a server on <paramref name="urls"/> (for example "http://127.0.0.1:0") with these settings and
    /// nothing read from files; logs go to <paramref name="logging"/>'s providers only.</summary>
    public static Task<ScoreServerHost> StartAsync(ScoreServerSettings settings, string urls, Action<ILoggingBuilder>? logging = null, TimeProvider? clock = null, IReplayPlayer? replays = null)
    {
        var root = Directory.CreateTempSubdirectory("plankora-server-root-").FullName;
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = root });
        Directory.Delete(root);
        builder.WebHost.UseUrls(urls);
        builder.Logging.ClearProviders();
        logging?.Invoke(builder.Logging);
        return StartAsync(builder, settings, clock, replays);
    }

    /// <summary>Starts a server from a builder whose configuration is already read (the standalone program).</summary>
    public static async Task<ScoreServerHost> StartAsync(WebApplicationBuilder builder, ScoreServerSettings settings, TimeProvider? clock = null, IReplayPlayer? replays = null)
    {
        var store = await OpenStoreAsync(settings).ConfigureAwait(false);
        try
        {
            var app = ScoreServerApp.Build(builder, settings, store, clock, replays);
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

    // On its own, so a server on SQLite never loads the Redis client.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static async Task<IScoreStore> ConnectRedisAsync(ScoreServerSettings settings) =>
        await RedisScoreStore.ConnectAsync(settings.Redis, settings.RedisPrefix).ConfigureAwait(false);

    private int _disposed;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        try
        {
            // As long as a host would wait for requests in flight before it cuts their connections.
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await _app.StopAsync(patience.Token).ConfigureAwait(false);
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
