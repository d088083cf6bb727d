using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Plankora.Protocol;
using Plankora.ScoreStore;

namespace Plankora.ScoreServer;

/// <summary>
/// Request lines in the log, with a cap so no flood can fill a disk: refused writes (429) are summed per address and
/// logged once a summary period; one read in <c>LogReadsEvery</c> gets its line; and no more than
/// <c>LogLinesPerSecond</c> lines go out in a second, the rest counted in the summary. Each line carries the status
/// the client got, also when the request failed on the way; a store that cannot be reached gets 503 at once in the
/// protocol's shape. The query string is left out: it carries player ids,
/// and a player id is the player's only credential.
/// </summary>
public sealed class RequestLog : IMiddleware, IDisposable
{
    private const int AddressesPerSummary = 20;
    private readonly ILogger _log;
    private readonly ScoreServerSettings _settings;
    private readonly ConcurrentDictionary<string, int> _refused = new();
    private readonly Timer _summary;
    private readonly Lock _budgetLock = new();
    private long _second;
    private int _linesThisSecond;
    private long _leftOut;
    private long _reads;
    private long _storeDownLogged = long.MinValue;

    public RequestLog(ScoreServerSettings settings, ILoggerFactory loggers)
    {
        _settings = settings;
        _log = loggers.CreateLogger("Plankora.ScoreServer.Requests");
        var period = TimeSpan.FromSeconds(Math.Max(1, settings.LogSummarySeconds));
        _summary = new Timer(_ => Summarise(), null, period, period);
    }

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (StoreUnavailableException e) when (!context.Response.HasStarted)
        {
            StoreDown(e);
            context.Response.Headers.RetryAfter = "5";
            await Results.Json(ResponseData.Failed("store unavailable"), ProtocolJson.Default.ResponseData, statusCode: StatusCodes.Status503ServiceUnavailable)
                .ExecuteAsync(context).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            // A body over the cap, or one the client cut short: the client's fault, answered with the status the
            // server chose for it (413, 400), not an unhandled exception.
            context.Response.StatusCode = e.StatusCode;
        }
        catch (Exception e) when (e is IOException or InvalidDataException && !context.Response.HasStarted)
        {
            // A form body that ends before its last part does.
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
        }
        catch when (!context.Response.HasStarted)
        {
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            Line(context, start);
            throw;
        }
        Line(context, start);
    }

    private void Line(HttpContext context, long start)
    {
        if (!_settings.LogRequests) return;
        var status = context.Response.StatusCode;
        if (status == StatusCodes.Status429TooManyRequests)
        {
            _refused.AddOrUpdate(ScoreServerApp.ClientKey(context), 1, (_, n) => n + 1);
            return;
        }
        if (status == StatusCodes.Status200OK && HttpMethods.IsGet(context.Request.Method)
            && Interlocked.Increment(ref _reads) % Math.Max(1, _settings.LogReadsEvery) != 0)
            return;
        if (!Spend()) return;
        _log.LogInformation("{method} {path} {status} {ms} ms {client}",
            context.Request.Method, context.Request.Path.Value, status,
            Math.Round(Stopwatch.GetElapsedTime(start).TotalMilliseconds, 2), ScoreServerApp.ClientKey(context));
    }

    /// <summary>One line of this second's budget; false (and counted) when it is spent.</summary>
    private bool Spend()
    {
        var second = Environment.TickCount64 / 1000;
        lock (_budgetLock)
        {
            if (second != _second)
            {
                _second = second;
                _linesThisSecond = 0;
            }
            if (_linesThisSecond < Math.Max(1, _settings.LogLinesPerSecond))
            {
                _linesThisSecond++;
                return true;
            }
        }
        Interlocked.Increment(ref _leftOut);
        return false;
    }

    /// <summary>A lost store, said once every ten seconds at most, without a stack trace per request.</summary>
    public void StoreDown(StoreUnavailableException e)
    {
        var now = Environment.TickCount64;
        var last = Interlocked.Read(ref _storeDownLogged);
        if (now - last < 10_000 || Interlocked.CompareExchange(ref _storeDownLogged, now, last) != last) return;
        _log.LogWarning("store unavailable, answering 503: {reason}", e.InnerException?.Message ?? e.Message);
    }

    /// <summary>The refusals of the period per address (the most refused first) and the lines left out.</summary>
    private void Summarise()
    {
        var seconds = Math.Max(1, _settings.LogSummarySeconds);
        var refused = new List<KeyValuePair<string, int>>();
        foreach (var client in _refused.Keys)
            if (_refused.TryRemove(client, out var n)) refused.Add(new(client, n));
        refused.Sort((a, b) => b.Value.CompareTo(a.Value));
        for (var i = 0; i < refused.Count && i < AddressesPerSummary; i++)
            _log.LogInformation("refused {count} writes from {client} in the last {seconds} s", refused[i].Value, refused[i].Key, seconds);
        if (refused.Count > AddressesPerSummary)
        {
            var rest = 0L;
            for (var i = AddressesPerSummary; i < refused.Count; i++) rest += refused[i].Value;
            _log.LogInformation("refused {count} writes from {addresses} more addresses in the last {seconds} s", rest, refused.Count - AddressesPerSummary, seconds);
        }
        var leftOut = Interlocked.Exchange(ref _leftOut, 0);
        if (leftOut > 0) _log.LogInformation("{count} request lines left out in the last {seconds} s (over {cap} a second)", leftOut, seconds, _settings.LogLinesPerSecond);
    }

    public void Dispose()
    {
        _summary.Dispose();
        Summarise();
    }
}
