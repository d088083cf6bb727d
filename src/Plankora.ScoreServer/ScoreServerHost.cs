using System.Diagnostics;
using System.Net;
using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Plankora.ScoreServer.Storage;
using Plankora.ScoreServer.Web;

namespace Plankora.ScoreServer;

/// <summary>
/// A running score server: Kestrel, the chosen store and the protocol's endpoints. The standalone program,
/// the game's in-process server, the tests and the benchmark all start it through here.
/// </summary>
public sealed class ScoreServerHost : IAsyncDisposable
{
    private readonly Func<Task> _stop;
    private readonly Func<Task> _stopped;
    private readonly WriteLimiter _writes;

    public IScoreStore store { get; }

    /// <summary>The address actually bound, without a trailing slash (port 0 is resolved).</summary>
    public string baseUrl { get; }

    private ScoreServerHost(IScoreStore store, WriteLimiter writes, string baseUrl, Func<Task> stop, Func<Task> stopped)
    {
        this.store = store;
        _writes = writes;
        this.baseUrl = baseUrl;
        _stop = stop;
        _stopped = stopped;
    }

    /// <summary>
    /// Starts a server on <paramref name="urls"/> (for example "http://127.0.0.1:0") with the given settings: Kestrel
    /// alone with the endpoints in front, no host around it, as settings come in whole and nothing is read,
    /// watched, bound or injected. This is the server the game runs inside itself, so it carries nothing else.
    /// </summary>
    public static async Task<ScoreServerHost> StartAsync(ScoreServerSettings settings, string urls, Action<ILoggingBuilder>? logging = null)
    {
        var store = await OpenStoreAsync(settings).ConfigureAwait(false);
        var loggers = logging is null ? null : LoggerFactory.Create(logging);
        var writes = new WriteLimiter(settings);
        KestrelServer? server = null;
        try
        {
            var loggerFactory = (ILoggerFactory?)loggers ?? NullLoggerFactory.Instance;
            var options = new KestrelServerOptions();
            LimitKestrel(options, settings);
            // Plain HTTP/1.1 on loopback is all the game speaks.
            options.ConfigureEndpointDefaults(l => l.Protocols = HttpProtocols.Http1);
            server = new KestrelServer(Options.Create(options), new SocketTransportFactory(Options.Create(new SocketTransportOptions()), loggerFactory), loggerFactory);
            var addresses = server.Features.Get<IServerAddressesFeature>()!;
            foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) addresses.Addresses.Add(url);
            var form = new FormOptions();
            LimitForms(form, settings);
            var handle = Pipeline(settings, store, writes, loggerFactory);
            await server.StartAsync(new KestrelApplication(handle, form), CancellationToken.None).ConfigureAwait(false);
            var running = server;
            var stopped = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return new ScoreServerHost(store, writes, BoundAddress(addresses), async () =>
            {
                try
                {
                    // As long as a host would wait for requests in flight before it cuts their connections.
                    using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
                    await running.StopAsync(patience.Token).ConfigureAwait(false);
                }
                finally
                {
                    running.Dispose();
                    loggers?.Dispose();
                    stopped.TrySetResult();
                }
            }, () => stopped.Task);
        }
        catch
        {
            server?.Dispose();
            loggers?.Dispose();
            writes.Dispose();
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Starts a server from a builder whose configuration is already read (the standalone program).</summary>
    public static async Task<ScoreServerHost> StartAsync(WebApplicationBuilder builder, ScoreServerSettings settings)
    {
        var store = await OpenStoreAsync(settings).ConfigureAwait(false);
        var writes = new WriteLimiter(settings);
        try
        {
            // The host's own request lines carry the query string, and with it player ids: ours replace them.
            builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
            builder.WebHost.ConfigureKestrel(k => LimitKestrel(k, settings));
            builder.Services.Configure<FormOptions>(o => LimitForms(o, settings));
            var app = builder.Build();
            app.Run(Pipeline(settings, store, writes, app.Services.GetRequiredService<ILoggerFactory>()));
            await app.StartAsync().ConfigureAwait(false);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()
                ?? throw new InvalidOperationException("the server bound no address");
            return new ScoreServerHost(store, writes, BoundAddress(address), async () =>
            {
                try
                {
                    await app.StopAsync().ConfigureAwait(false);
                }
                finally
                {
                    await app.DisposeAsync().ConfigureAwait(false);
                }
            }, () => app.WaitForShutdownAsync());
        }
        catch
        {
            writes.Dispose();
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static string BoundAddress(IServerAddressesFeature addresses) =>
        addresses.Addresses.FirstOrDefault()?.TrimEnd('/') ?? throw new InvalidOperationException("the server bound no address");

    private static void LimitKestrel(KestrelServerOptions k, ScoreServerSettings settings)
    {
        k.AddServerHeader = false;
        k.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
    }

    private static void LimitForms(FormOptions o, ScoreServerSettings settings)
    {
        o.ValueCountLimit = 16;
        o.KeyLengthLimit = 64;
        o.ValueLengthLimit = (int)Math.Min(int.MaxValue, settings.MaxBodyBytes);
    }

    /// <summary>What every request goes through: the request line in the log when asked for, then the endpoints.</summary>
    private static RequestDelegate Pipeline(ScoreServerSettings settings, IScoreStore store, WriteLimiter writes, ILoggerFactory loggers)
    {
        var endpoints = new ScoreEndpoints(store, settings, writes);
        var metrics = new ServerMetrics(store, settings);
        var page = new PublicBoards(store, settings);
        RequestDelegate routes = c => c.Request.Path.Value switch
        {
            PublicBoards.Path => page.Serve(c),
            ServerMetrics.Path => metrics.Scrape(c),
            _ => endpoints.Handle(c),
        };
        RequestDelegate handle = c => metrics.Measure(c, routes);
        if (!settings.LogRequests) return handle;
        var log = loggers.CreateLogger("Plankora.ScoreServer.Requests");
        return context => LogRequest(context, handle, log);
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

    internal static string ClientKey(HttpContext context)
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
            await _stop().ConfigureAwait(false);
        }
        finally
        {
            _writes.Dispose();
            await store.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>Blocks until the host is asked to stop (Ctrl+C, SIGTERM for the standalone program; disposal for any).</summary>
    public Task WaitForShutdownAsync() => _stopped();
}
