/*
 * Starts real servers with a LogLines provider attached and compares what they log with what the
 * client sent and received. Request lines are found by their category, and those for a single
 * request carry a status field while the summaries do not. The tests cover one line for each
 * request, the cap on lines under a flood, and a form that ends too early.
 */
using Microsoft.Extensions.Logging;
using Plankora.Protocol;

namespace Plankora.ScoreServer.Tests;

public sealed class RequestLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Sends five requests, two of them bound to fail, and expects five lines in the order sent.
    /// LogReadsEvery at 1 has every read logged.
    /// </summary>
    [Fact]
    public async Task Every_request_is_one_line_with_its_fields_and_never_a_player_id()
    {
        var lines = new LogLines();
        await using (var host = await ScoreServerHost.StartAsync(new ScoreServerSettings { DataDir = _dir, LogReadsEvery = 1 }, "http://127.0.0.1:0", l => l.AddProvider(lines)))
        {
            using var http = new HttpClient { BaseAddress = new Uri(host.baseUrl) };
            var id = Guid.NewGuid().ToString("N");
            await http.GetAsync($"{ScorePaths.CheckId}?uId={id}");
            await http.PostAsync(ScorePaths.Register, new FormUrlEncodedContent([KeyValuePair.Create("uId", id), KeyValuePair.Create("uName", "Logged")]));
            await http.GetAsync($"{ScorePaths.UserRank}?gId=2020081401&uId={id}");
            await http.GetAsync("/nothing-here");
            // A name of 5000 characters makes the body too large, which must give 413.
            var big = await http.PostAsync(ScorePaths.Register, new FormUrlEncodedContent([KeyValuePair.Create("uId", id), KeyValuePair.Create("uName", new string('a', 5000))]));
            Assert.Equal(System.Net.HttpStatusCode.RequestEntityTooLarge, big.StatusCode);

            var mine = lines.Where(l => l.category == "Plankora.ScoreServer.Requests").ToList();
            Assert.Equal(5, mine.Count);
            Assert.Equal(["GET", "POST", "GET", "GET", "POST"], mine.Select(l => l.fields["method"]));
            // The refused body's line says what the client got, and nothing logs it as the server's own failure.
            Assert.Equal([200, 200, 200, 404, 413], mine.Select(l => l.fields["status"]));
            Assert.DoesNotContain(lines, l => l.level >= LogLevel.Error);
            // The id travelled in query strings and form bodies, so the text of lines in every
            // category is searched, not just the request lines.
            Assert.All(lines, l => Assert.DoesNotContain(id, l.text));
        }
    }

    /// <summary>
    /// Counts refusals on the client side and expects the log to account for each one in its
    /// summaries, while single request lines stay under the cap.
    /// </summary>
    [Fact]
    public async Task A_flood_of_reads_and_refused_writes_leaves_a_few_lines()
    {
        var lines = new LogLines();
        var settings = new ScoreServerSettings { DataDir = _dir, WriteBurst = 5, WritesPerSecond = 1, LogLinesPerSecond = 20, LogSummarySeconds = 1 };
        var refused = 0;
        var sent = 0;
        await using (var host = await ScoreServerHost.StartAsync(settings, "http://127.0.0.1:0", l => l.AddProvider(lines)))
        {
            using var http = new HttpClient { BaseAddress = new Uri(host.baseUrl) };
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Sixteen workers run for two seconds or 2000 requests each. Numbers 0, 4, 8 and 12
            // write and the other twelve read.
            await Task.WhenAll(Enumerable.Range(0, 16).Select(c => Task.Run(async () =>
            {
                for (var i = 0; clock.Elapsed < TimeSpan.FromSeconds(2) && i < 2000; i++)
                {
                    // The workers run in parallel, so both counters need atomic increments; a lost
                    // one would break the exact comparison with the log.
                    Interlocked.Increment(ref sent);
                    if (c % 4 == 0)
                    {
                        using var w = await http.PostAsync(ScorePaths.ReportScore, new FormUrlEncodedContent([KeyValuePair.Create("uId", Guid.NewGuid().ToString("N")), KeyValuePair.Create("gId", "2020081401"), KeyValuePair.Create("sValue", "1")]));
                        if (w.StatusCode == System.Net.HttpStatusCode.TooManyRequests) Interlocked.Increment(ref refused);
                    }
                    else
                    {
                        using var r = await http.GetAsync($"{ScorePaths.ScoreBoard}?gId=2020081401&offset=0&limit=30");
                    }
                }
            })));
            // Longer than the one-second summary interval, so a summary can be written after the
            // flood ends and while the server still runs.
            await Task.Delay(1500);
        }
        // Read after the host is disposed, so lines written during its shutdown are included.
        var all = lines.Snapshot().Where(l => l.category == "Plankora.ScoreServer.Requests").ToList();
        // Guards against a pass on a slow machine where too little was sent to test the cap.
        Assert.True(sent > 2000, $"only {sent} requests were sent");
        // Two seconds of flood and the summaries: at most the cap a second, a second or two over.
        Assert.InRange(all.Count(l => l.fields.ContainsKey("status")), 1, 20 * 4);
        // Refusals may be spread over several summaries, so their counts are added up before they
        // are compared with the 429 answers the client saw.
        var summed = all.Where(l => l.text.StartsWith("refused ", StringComparison.Ordinal)).Sum(l => Convert.ToInt64(l.fields["count"], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(refused, summed);
        Assert.Contains(all, l => l.text.Contains("request lines left out", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_form_cut_short_gets_400_and_no_stack_trace()
    {
        var lines = new LogLines();
        await using var host = await ScoreServerHost.StartAsync(new ScoreServerSettings { DataDir = _dir }, "http://127.0.0.1:0", l => l.AddProvider(lines));
        using var http = new HttpClient { BaseAddress = new Uri(host.baseUrl) };
        // The part breaks off inside its value and the closing "--XyZ--" never comes, though the
        // HTTP body itself is complete.
        var body = new StringContent("--XyZ\r\nContent-Disposition: form-data; name=\"uId\"\r\n\r\n0011223344", System.Text.Encoding.UTF8);
        // StringContent labels its body text/plain, so the type is replaced to have the server
        // parse it as a multipart form.
        body.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse("multipart/form-data; boundary=XyZ");
        using var r = await http.PostAsync(ScorePaths.Register, body);
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, r.StatusCode);
        // Single also proves that the refused form is logged exactly once.
        var line = Assert.Single(lines.Snapshot(), l => l.category == "Plankora.ScoreServer.Requests");
        Assert.Equal(400, line.fields["status"]);
        Assert.DoesNotContain(lines.Snapshot(), l => l.level >= LogLevel.Error);
    }
}
