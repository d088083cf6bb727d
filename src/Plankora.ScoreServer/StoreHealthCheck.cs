/*
 * Exposes the score store's health over HTTP: Map registers the GET endpoint, CheckHealthAsync
 * turns one store lookup into a healthy or unhealthy result, and Write sends that result's
 * description as plain text.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Plankora.ScoreStore;

namespace Plankora.ScoreServer;

/// <summary><c>GET /healthz</c>: asks the store something real, so a probe sees a lost Redis. "ok sqlite" or
/// "ok redis", else 503 with what failed.</summary>
public sealed class StoreHealthCheck(IScoreStore store, RequestLog log) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            // The answer is discarded; only whether the lookup completes or throws decides the
            // result.
            await store.PlayerExistsAsync(new string('0', ScoreRules.IdLength)).ConfigureAwait(false);
            return HealthCheckResult.Healthy($"ok {store.kind}");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            if (e is StoreUnavailableException down) log.StoreDown(down);
            // Only an exception's type name goes into the reply, preferring the wrapped cause: a
            // StoreUnavailableException around a TimeoutException reads "store unavailable:
            // TimeoutException".
            return HealthCheckResult.Unhealthy($"store unavailable: {(e is StoreUnavailableException { InnerException: { } inner } ? inner.GetType().Name : e.GetType().Name)}");
        }
    }

    public static void Map(IEndpointRouteBuilder app) =>
        app.MapHealthChecks("/healthz", new HealthCheckOptions { ResponseWriter = Write })
            .WithMetadata(new HttpMethodMetadata([HttpMethods.Get]));

    private static Task Write(HttpContext context, HealthReport report)
    {
        // An empty report yields a default entry with a null description, so the text falls back
        // to the overall status name.
        var entry = report.Entries.Values.FirstOrDefault();
        var text = entry.Description ?? report.Status.ToString();
        context.Response.ContentType = "text/plain; charset=utf-8";
        var bytes = Encoding.UTF8.GetBytes(text);
        // Counted in encoded bytes, not characters, which differ once the text leaves ASCII.
        context.Response.ContentLength = bytes.Length;
        return context.Response.Body.WriteAsync(bytes, context.RequestAborted).AsTask();
    }
}
