/*
 * Takes redis away from a running server and checks that the page fails quickly with a readable
 * message while /metrics goes on answering. The steps depend on each other: the page must work
 * before the loss, and the scrape comes last to count the one refused request.
 */
using System.Net;

namespace Plankora.ScoreServer.Tests.Web;

public sealed class PageStoreDownTests
{
    [SkippableFact]
    public async Task With_redis_lost_the_page_answers_503_at_once_and_says_so_and_metrics_still_answer()
    {
        var redis = new RedisServer().Running();
        // A random prefix keeps this run's keys apart from those of other runs.
        var settings = new ScoreServerSettings { Store = "redis", Redis = redis.address, RedisPrefix = "t" + Guid.NewGuid().ToString("N")[..12], LogRequests = false };
        await using var host = await ScoreServerHost.StartAsync(settings, "http://127.0.0.1:0");
        using var http = new HttpClient { BaseAddress = new Uri(host.baseUrl), Timeout = TimeSpan.FromSeconds(20) };
        var up = await http.GetAsync("/");
        Assert.Equal(HttpStatusCode.OK, up.StatusCode);
        Assert.Contains("No scores yet.", await up.Content.ReadAsStringAsync());
        redis.Dispose();

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var down = await http.GetAsync("/");
        // The client itself would wait 20 seconds, so a slow answer is reported here with its
        // time.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"answered after {clock.Elapsed.TotalMilliseconds:F0} ms");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, down.StatusCode);
        Assert.Equal("text/html", down.Content.Headers.ContentType?.MediaType);
        var page = await down.Content.ReadAsStringAsync();
        Assert.Contains("The boards are unavailable right now", page);
        Assert.DoesNotContain("<table", page);
        // GetStringAsync throws on an error status, so this also checks that the scrape succeeded.
        var scrape = await http.GetStringAsync("/metrics");
        Assert.Contains("plankora_store_up 0", scrape);
        Assert.Contains("plankora_refusals_total{reason=\"unavailable\"} 1", scrape);
    }
}
