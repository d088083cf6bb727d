using System.Diagnostics;
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Plankora.Protocol;
using Plankora.ScoreStore;
using Prometheus;

namespace Plankora.ScoreServer.Web;

/// <summary>
/// What an operator scrapes from <c>/metrics</c>: requests and their latency by endpoint, method and status (one
/// histogram, whose count is the requests: a counter beside it would double the contended updates per request),
/// refusals by reason, protocol answer codes, and the size of each board. Each server has its own registry, so
/// several servers in one process (the tests) count apart. No label ever holds text a client sent: the endpoint is
/// the matched route's template (or "unmatched"), the method one of a short list, the status the server's own, the
/// board a configured game id.
/// </summary>
public sealed class ServerMetrics
{
    public const string Path = "/metrics";

    /// <summary>Where an endpoint leaves the protocol code it answered, for the metrics to count.</summary>
    private static readonly object AnswerCodeKey = new();

    private static readonly string[] Methods = ["GET", "POST", "HEAD"];

    /// <summary>Seconds; 3 ms and 5 ms are bounds, as they are the server's p99 goals for reads and for reports.</summary>
    private static readonly double[] LatencyBuckets = [0.0001, 0.00025, 0.0005, 0.001, 0.002, 0.003, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5];

    private readonly IScoreStore _store;
    private readonly int[] _games;
    private readonly IPNetwork[] _scrapers;
    private readonly Histogram _latency;
    private readonly Counter _refusals;
    private readonly Counter _answers;
    private readonly Gauge _boardPlayers;
    private readonly Gauge _storeUp;

    public CollectorRegistry registry { get; } = Metrics.NewCustomRegistry();

    public ServerMetrics(IScoreStore store, ScoreServerSettings settings)
    {
        _store = store;
        _games = [.. settings.GameIds.Distinct()];
        _scrapers = [.. settings.MetricsNetworks.Select(IPNetwork.Parse)];
        var f = Metrics.WithCustomRegistry(registry);
        _latency = f.CreateHistogram("plankora_http_request_duration_seconds", "Time from a request's start to its answer, by endpoint, method and status; its _count is the requests answered.",
            new HistogramConfiguration { LabelNames = ["endpoint", "method", "status"], Buckets = LatencyBuckets });
        _refusals = f.CreateCounter("plankora_refusals_total", "Requests refused: rate_limited (429), too_large (413), bad_input (400), unavailable (503).",
            new CounterConfiguration { LabelNames = ["reason"] });
        _answers = f.CreateCounter("plankora_protocol_answers_total", "Protocol answers by endpoint and their code (0 refused, 1 done, others as the protocol defines).",
            new CounterConfiguration { LabelNames = ["endpoint", "code"] });
        _boardPlayers = f.CreateGauge("plankora_board_players", "Players with a score on each board, read at scrape.",
            new GaugeConfiguration { LabelNames = ["board"] });
        _storeUp = f.CreateGauge("plankora_store_up", "1 when the store answered the last scrape's board sizes, 0 when it did not.");
        DotNetStats.Register(registry);
        registry.AddBeforeCollectCallback(ReadBoardsAsync);
    }

    /// <summary>Times and counts every request that passes; put it first so refusals by later stages count too.</summary>
    public async Task Measure(HttpContext context, RequestDelegate next)
    {
        var start = Stopwatch.GetTimestamp();
        var status = StatusCodes.Status500InternalServerError;
        try
        {
            await next(context).ConfigureAwait(false);
            status = context.Response.StatusCode;
        }
        finally
        {
            var endpoint = EndpointLabel(context);
            var s = status.ToString(CultureInfo.InvariantCulture);
            var method = MethodLabel(context.Request.Method);
            _latency.WithLabels(endpoint, method, s).Observe(Stopwatch.GetElapsedTime(start).TotalSeconds);
            if (Refusal(status) is { } reason) _refusals.WithLabels(reason).Inc();
            if (context.Items.TryGetValue(AnswerCodeKey, out var code) && code is int c)
                _answers.WithLabels(endpoint, c.ToString(CultureInfo.InvariantCulture)).Inc();
        }
    }

    /// <summary>An endpoint filter for the protocol's routes: notes the code of the answer each one returns.</summary>
    public static async ValueTask<object?> NoteAnswer(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var result = await next(context).ConfigureAwait(false);
        if (result is ResponseData answer) context.HttpContext.Items[AnswerCodeKey] = answer.code;
        return result;
    }

    /// <summary>Loopback may always scrape; other peers only from <see cref="ScoreServerSettings.MetricsNetworks"/>.</summary>
    public bool MayScrape(HttpContext context)
    {
        var ip = context.Connection.RemoteIpAddress;
        if (ip is null) return false;
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        if (IPAddress.IsLoopback(ip)) return true;
        foreach (var n in _scrapers)
            if (n.Contains(ip)) return true;
        return false;
    }

    /// <summary>The scrape: Prometheus text format, or 403 for a peer that may not scrape.</summary>
    public async Task Scrape(HttpContext context)
    {
        if (!MayScrape(context))
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        context.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
        await registry.CollectAndExportAsTextAsync(context.Response.Body, context.RequestAborted).ConfigureAwait(false);
    }

    private async Task ReadBoardsAsync(CancellationToken cancel)
    {
        try
        {
            foreach (var game in _games)
                _boardPlayers.WithLabels(game.ToString(CultureInfo.InvariantCulture)).Set(await _store.CountAsync(game).ConfigureAwait(false));
            _storeUp.Set(1);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A lost store must not take the scrape with it: the sizes keep their last values and store_up says why.
            _storeUp.Set(0);
        }
    }

    private static string EndpointLabel(HttpContext context) =>
        context.GetEndpoint() is RouteEndpoint { RoutePattern.RawText: { } template } ? template : "unmatched";

    private static string MethodLabel(string method)
    {
        foreach (var m in Methods)
            if (HttpMethods.Equals(method, m)) return m;
        return "other";
    }

    private static string? Refusal(int status) => status switch
    {
        StatusCodes.Status429TooManyRequests => "rate_limited",
        StatusCodes.Status413PayloadTooLarge => "too_large",
        StatusCodes.Status400BadRequest => "bad_input",
        StatusCodes.Status503ServiceUnavailable => "unavailable",
        _ => null,
    };
}
