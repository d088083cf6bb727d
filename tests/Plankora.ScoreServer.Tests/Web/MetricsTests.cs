/*
 * Starts a server with a small write limit for each test, sends it counted traffic, and compares
 * the text of /metrics with what was sent. Scrape fetches that text and Value picks one series out
 * of it. The access tests instead build a ServerMetrics over the host's store and hand it a
 * made-up HttpContext, because requests over loopback cannot show another peer address. Since the
 * write limit is shared by the whole server, the order and number of POSTs in the counting test
 * matter.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Plankora.ScoreServer.Web;

namespace Plankora.ScoreServer.Tests.Web;

/// <summary>/metrics of a real server on loopback after known traffic: each count is what was sent.</summary>
public sealed class MetricsTests : IAsyncLifetime
{
    private const int Classic = 2020081401;
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-metrics-").FullName;
    private ScoreServerHost _host = null!;
    private HttpClient _http = null!;

    public async Task InitializeAsync()
    {
        // A burst of 4 with 1 write per second lets a handful of POSTs reach the limit; the
        // counting test is built around these two numbers.
        _host = await ScoreServerHost.StartAsync(new ScoreServerSettings { DataDir = _dir, LogRequests = false, WriteBurst = 4, WritesPerSecond = 1 }, "http://127.0.0.1:0");
        _http = new HttpClient { BaseAddress = new Uri(_host.baseUrl), Timeout = TimeSpan.FromSeconds(10) };
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _host.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    private async Task<string> Scrape()
    {
        var r = await _http.GetAsync(ServerMetrics.Path);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.StartsWith("text/plain", r.Content.Headers.ContentType?.MediaType);
        return await r.Content.ReadAsStringAsync();
    }

    /// <summary>The value of one series, 0 when the scrape does not have it.</summary>
    private static double Value(string scrape, string series)
    {
        // Escape is needed because series names hold braces and quotes. The anchors demand the
        // whole line, so labels must be given in the order the server writes them, and a longer
        // series name cannot match.
        var m = Regex.Match(scrape, "^" + Regex.Escape(series) + " (\\S+)$", RegexOptions.Multiline);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
    }

    private static FormUrlEncodedContent Form(params (string, string)[] fields) => new(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2)));

    [Fact]
    public async Task Requests_refusals_answers_and_board_sizes_are_counted_by_route_never_by_what_the_client_sent()
    {
        const string board = "/KVR_ScoreSystem/Services/ScoreBoard.php";
        const string register = "/KVR_ScoreSystem/Services/RegisterUser.php";
        for (var i = 0; i < 5; i++) Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync($"{board}?gId={Classic}&offset=0&limit=30")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync("/")).StatusCode);
        // Path and query both carry text that must not turn up in a label; the request is expected
        // under the endpoint "unmatched".
        await _http.GetAsync("/no/such/page-<script>?x=%3Cscript%3E");
        // Uses a real route with an invented method, so it must be counted as "other" and leave
        // the five GETs of the board at 5.
        await _http.SendAsync(new HttpRequestMessage(new HttpMethod("BREWCOFFEE"), board));
        // Four writes in the burst (a body over the cap, two players, one bad id), then the limit.
        var statuses = new List<HttpStatusCode>();
        var tooLarge = new ByteArrayContent(new byte[64 * 1024]) { Headers = { { "Content-Type", "application/x-www-form-urlencoded" } } };
        // Asserted on its own and not added to statuses, though it uses up one write of the burst.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await _http.PostAsync(register, tooLarge)).StatusCode);
        var ids = new[] { Guid.NewGuid().ToString("N"), Guid.NewGuid().ToString("N") };
        foreach (var id in ids) statuses.Add((await _http.PostAsync(register, Form(("uId", id), ("uName", "P")))).StatusCode);
        statuses.Add((await _http.PostAsync(register, Form(("uId", "not-an-id"), ("uName", "P")))).StatusCode);
        // The burst is spent by now, so these meet the limit; a write regained while the test runs
        // can let one through.
        for (var i = 0; i < 4; i++) statuses.Add((await _http.PostAsync(register, Form(("uId", "x"), ("uName", "P")))).StatusCode);
        // Counted from the answers received, so the metric is compared with what the client saw
        // and not with a fixed number.
        var limited = statuses.Count(s => s == HttpStatusCode.TooManyRequests);
        Assert.InRange(limited, 3, 4);
        // Goes straight to the store, past the write limit, and puts both registered players on
        // the board with scores 10 and 11. It must precede the scrape, which expects 2 players
        // there.
        await _host.store.ImportAsync(ids.Select((id, i) => new Plankora.ScoreStore.ImportRow(id, "P", Classic, 10 + i)));

        var scrape = await Scrape();

        Assert.Equal(5, Value(scrape, $"plankora_http_request_duration_seconds_count{{endpoint=\"{board}\",method=\"GET\",status=\"200\"}}"));
        Assert.True(Value(scrape, $"plankora_http_request_duration_seconds_sum{{endpoint=\"{board}\",method=\"GET\",status=\"200\"}}") > 0);
        Assert.Equal(1, Value(scrape, "plankora_http_request_duration_seconds_count{endpoint=\"/\",method=\"GET\",status=\"200\"}"));
        // Code 1 answers the two valid registrations and code 0 the malformed id.
        Assert.Equal(2, Value(scrape, $"plankora_protocol_answers_total{{endpoint=\"{register}\",code=\"1\"}}"));
        Assert.Equal(1, Value(scrape, $"plankora_protocol_answers_total{{endpoint=\"{register}\",code=\"0\"}}"));
        Assert.Equal(limited, Value(scrape, "plankora_refusals_total{reason=\"rate_limited\"}"));
        Assert.Equal(1, Value(scrape, "plankora_refusals_total{reason=\"too_large\"}"));
        Assert.Equal(2, Value(scrape, $"plankora_board_players{{board=\"{Classic}\"}}"));
        Assert.Equal(1, Value(scrape, "plankora_store_up"));
        // What the client made up stays out of every label.
        Assert.DoesNotContain("script", scrape, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("no/such", scrape, StringComparison.Ordinal);
        Assert.DoesNotContain("BREWCOFFEE", scrape, StringComparison.Ordinal);
        Assert.Contains("method=\"other\"", scrape, StringComparison.Ordinal);
        Assert.Contains("endpoint=\"unmatched\"", scrape, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_scrape_sees_the_traffic_since_the_last_one()
    {
        var before = await Scrape();
        await _http.GetAsync("/");
        await _http.GetAsync("/");
        var after = await Scrape();
        const string page = "plankora_http_request_duration_seconds_count{endpoint=\"/\",method=\"GET\",status=\"200\"}";
        // Compares the rise and not the totals, so earlier traffic does not matter; a series
        // missing from the first scrape reads as 0.
        Assert.Equal(Value(before, page) + 2, Value(after, page));
        const string scrapes = "plankora_http_request_duration_seconds_count{endpoint=\"/metrics\",method=\"GET\",status=\"200\"}";
        // One scrape lies between the two readings whether or not a scrape counts itself, so the
        // rise is 1.
        Assert.Equal(Value(before, scrapes) + 1, Value(after, scrapes));
    }

    [Theory]
    [InlineData("127.0.0.1", "", true)]
    [InlineData("::1", "", true)]
    [InlineData("::ffff:127.0.0.1", "", true)]
    [InlineData("10.1.2.3", "", false)]
    [InlineData("203.0.113.9", "", false)]
    [InlineData("10.1.2.3", "10.0.0.0/8", true)]
    [InlineData("203.0.113.9", "10.0.0.0/8", false)]
    [InlineData("2001:db8::5", "2001:db8::/32", true)]
    public void Only_loopback_and_the_listed_networks_may_scrape(string peer, string networks, bool may)
    {
        var settings = new ScoreServerSettings { MetricsNetworks = networks.Length == 0 ? [] : [networks] };
        var metrics = new ServerMetrics(_host.store, settings);
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = IPAddress.Parse(peer);
        Assert.Equal(may, metrics.MayScrape(context));
    }

    [Fact]
    public async Task A_refused_scrape_says_nothing()
    {
        var metrics = new ServerMetrics(_host.store, new ScoreServerSettings());
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = IPAddress.Parse("198.51.100.7");
        var body = new MemoryStream();
        // The default body of a DefaultHttpContext discards what is written, so a stream of our
        // own is needed to see that nothing was.
        context.Response.Body = body;
        // Called without asking MayScrape first: Scrape has to refuse the peer itself.
        await metrics.Scrape(context);
        Assert.Equal(StatusCodes.Status403Forbidden, context.Response.StatusCode);
        Assert.Equal("", Encoding.UTF8.GetString(body.ToArray()));
    }
}
