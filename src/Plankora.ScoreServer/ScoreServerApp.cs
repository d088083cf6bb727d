using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Plankora.Protocol;
using Plankora.ScoreServer.Web;
using Plankora.ScoreStore;

namespace Plankora.ScoreServer;

/// <summary>
/// The server as one application: its services and its pipeline, the same for the standalone program and the
/// tests (which run it on Kestrel at 127.0.0.1 port 0). Routes are added by the <c>Map</c> calls at the end of
/// <see cref="Build"/>, one class per group of paths.
/// </summary>
public static class ScoreServerApp
{
    public static WebApplication Build(WebApplicationBuilder builder, ScoreServerSettings settings, IScoreStore store, TimeProvider? clock = null, IReplayPlayer? replays = null)
    {
        var services = builder.Services;
        services.AddSingleton(settings);
        services.AddSingleton(store);
        services.AddSingleton(new ScoreHandler(store, settings.GameIds, new VerifiedBoards(replays ?? new RulesReplayPlayer(settings.ReviveKind()), settings.VerifiedOnlyIds(), clock ?? TimeProvider.System)));
        services.AddSingleton<RequestLog>();
        services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, ProtocolJson.Default));
        services.Configure<FormOptions>(o =>
        {
            o.ValueCountLimit = 16;
            o.KeyLengthLimit = 64;
            o.ValueLengthLimit = (int)Math.Min(int.MaxValue, settings.MaxBodyBytes);
            o.MultipartBodyLengthLimit = settings.MaxBodyBytes;
        });
        services.Configure<ForwardedHeadersOptions>(o => TrustProxies(o, settings.TrustedProxies));
        services.AddHealthChecks().AddCheck<StoreHealthCheck>("store");
        WriteLimits.Add(services, settings, store);
        PublicRoutes.AddServices(services);
        builder.WebHost.ConfigureKestrel(k => Limit(k, settings));
        // The framework's own request lines carry the query string, and with it player ids: ours replace them.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A failed probe is said by the request log's store line, once in ten seconds, not at every probe.
        builder.Logging.AddFilter("Microsoft.Extensions.Diagnostics.HealthChecks", LogLevel.Critical);

        var app = builder.Build();
        PublicRoutes.UseMetrics(app);
        // The client's address first: the log and the write limit are keyed on it.
        app.UseForwardedHeaders();
        app.UseMiddleware<RequestLog>();
        app.UseRouting();
        app.UseRateLimiter();
        ProtocolRoutes.Map(app);
        ReplayRoutes.Map(app);
        StoreHealthCheck.Map(app);
        PublicRoutes.Map(app);
        return app;
    }

    /// <summary>Kestrel's limits: no connection past the cap (well under the file limit), none idle or slow for long.</summary>
    private static void Limit(KestrelServerOptions k, ScoreServerSettings settings)
    {
        k.AddServerHeader = false;
        k.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
        k.Limits.MaxConcurrentConnections = ConnectionCap(settings.MaxConnections);
        k.Limits.MaxConcurrentUpgradedConnections = 0;
        var idle = TimeSpan.FromSeconds(Math.Max(1, settings.IdleSeconds));
        k.Limits.KeepAliveTimeout = idle;
        k.Limits.RequestHeadersTimeout = idle;
        // A body trickled in slower than this is dropped after the grace period.
        k.Limits.MinRequestBodyDataRate = new MinDataRate(bytesPerSecond: 240, gracePeriod: TimeSpan.FromSeconds(Math.Clamp(idle.TotalSeconds, 2, 5)));
        k.Limits.Http2.MaxStreamsPerConnection = 16;
    }

    /// <summary>The connection cap: as set, else a quarter of the process's open-file limit, between 64 and 4096.</summary>
    public static int ConnectionCap(int configured)
    {
        if (configured > 0) return configured;
        var files = OpenFileLimit() ?? 1024;
        return (int)Math.Clamp(files / 4, 64, 4096);
    }

    /// <summary>The soft limit on open files, from the kernel's table of this process's limits (Linux).</summary>
    private static long? OpenFileLimit()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
                var fields = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return fields.Length > 0 && long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft) ? soft : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>X-Forwarded-For is read only from the listed proxies; the framework's default (loopback) is dropped.</summary>
    private static void TrustProxies(ForwardedHeadersOptions o, string[] proxies)
    {
        // With both lists empty the middleware would believe anyone: no proxies named, no header read.
        o.ForwardedHeaders = proxies.Any(p => p.Trim().Length > 0) ? ForwardedHeaders.XForwardedFor : ForwardedHeaders.None;
        o.KnownProxies.Clear();
        o.KnownIPNetworks.Clear();
        // Walks the header from the right through trusted hops only, so a client cannot name itself.
        o.ForwardLimit = null;
        foreach (var proxy in proxies)
        {
            var text = proxy.Trim();
            if (text.Length == 0) continue;
            if (text.Contains('/'))
            {
                o.KnownIPNetworks.Add(System.Net.IPNetwork.Parse(text));
            }
            else
            {
                if (!IPAddress.TryParse(text, out var address)) throw new ArgumentException($"ScoreServer:TrustedProxies: '{text}' is no address or network");
                o.KnownProxies.Add(address);
            }
        }
    }

    /// <summary>The client's address as the log and the write limit key it: IPv4 as such, even on a dual-stack socket.</summary>
    public static string ClientKey(HttpContext context)
    {
        var ip = context.Connection.RemoteIpAddress;
        if (ip is null) return "?";
        return (ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip).ToString();
    }
}
