/*
 * Runs the server on Redis: the tests inherited from ServerBehaviour, and more for what only a
 * shared or lost Redis can show. The class fixture gives all of them one redis-server, and
 * NewSettings keeps them apart with a random key prefix. Two servers started from the same
 * settings object share that prefix and so act as two instances of one service. The test that
 * stops Redis starts its own, so the shared one stays up for the rest.
 */
using System.Net;
using Microsoft.Extensions.Logging;
using Plankora.Protocol;

namespace Plankora.ScoreServer.Tests;

public sealed class RedisServerTests(RedisServer server) : ServerBehaviour, IClassFixture<RedisServer>
{
    /// <summary>
    /// Asked for while the test object is built, so a machine without redis-server skips before any
    /// test body runs.
    /// </summary>
    private readonly RedisServer redis = server.Running();

    /// <summary>
    /// Each call makes a new prefix of "t" and 12 hex digits; call it once and reuse the result
    /// where two servers must see the same data.
    /// </summary>
    protected override ScoreServerSettings NewSettings() =>
        new() { Store = "redis", Redis = redis.address, RedisPrefix = "t" + Guid.NewGuid().ToString("N")[..12], LogRequests = false };

    [SkippableFact]
    public async Task Instances_share_nothing_but_redis()
    {
        var settings = NewSettings();
        var (_, one) = await Start(settings);
        var (_, two) = await Start(settings);
        var id = NewId();
        Assert.Equal(1, (await Post(one, ScorePaths.Register, ("uId", id), ("uName", "Shared"))).code);
        // The id was registered through the first instance, so the second must refuse it.
        Assert.Equal(0, (await Post(two, ScorePaths.Register, ("uId", id), ("uName", "Twin"))).code);
        Assert.Equal(1, (await Post(two, ScorePaths.ReportScore, ("uId", id), ("gId", $"{Classic}"), ("sValue", "77"))).code);
        var row = Assert.Single((await Get(one, $"{ScorePaths.ScoreBoard}?gId={Classic}&offset=0&limit=30")).data);
        Assert.Equal(("Shared", 77), (row.uName, row.sValue));
        // The best place is "0", as ranks count from zero.
        Assert.Equal("0", (await Get(two, $"{ScorePaths.UserRank}?gId={Classic}&uId={id}")).msg);
    }

    [SkippableFact]
    public async Task A_lost_redis_answers_503_at_once_in_the_protocols_shape_and_the_log_says_so()
    {
        var own = new RedisServer().Running();
        var settings = NewSettings();
        settings.Redis = own.address;
        // With LogReadsEvery at 1 both failed reads below are expected in the log.
        settings.LogRequests = true;
        settings.LogReadsEvery = 1;
        var lines = new LogLines();
        await using var h = await ScoreServerHost.StartAsync(settings, "http://127.0.0.1:0", l => l.AddProvider(lines));
        using var c = new HttpClient { BaseAddress = new Uri(h.baseUrl), Timeout = TimeSpan.FromSeconds(20) };
        // Shows that the server was connected first, so the 503 below comes from losing Redis and
        // not from a bad start.
        Assert.Equal(HttpStatusCode.OK, (await c.GetAsync("/healthz")).StatusCode);
        own.Dispose();

        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await c.GetAsync("/healthz")).StatusCode);
        foreach (var path in new[] { $"{ScorePaths.ScoreBoard}?gId={Classic}&offset=0&limit=30", $"{ScorePaths.CheckId}?uId={NewId()}" })
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            using var r = await c.GetAsync(path);
            // The client waits up to 20 seconds, so a slow answer fails here with its measured
            // time and not as a cancelled request.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"{path}: answered after {clock.Elapsed.TotalMilliseconds:F0} ms");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, r.StatusCode);
            var body = System.Text.Json.JsonSerializer.Deserialize(await r.Content.ReadAsStringAsync(), ProtocolJson.Default.ResponseData)!;
            Assert.Equal(ResponseCode.Failed, body.code);
        }
        var requests = lines.Snapshot().Where(l => l.category == "Plankora.ScoreServer.Requests" && l.fields.ContainsKey("status")).ToList();
        // The health checks are left out, which leaves one 503 line for each of the two paths.
        Assert.Equal([503, 503], requests.Where(l => (string?)l.fields["path"] != "/healthz").Select(l => l.fields["status"]));
        // Fail throws with the text of the offending line, so the test report shows what was
        // logged.
        Assert.DoesNotContain(lines.Snapshot(), l => l.level >= LogLevel.Error && Fail(l.category + ": " + l.text));
    }

    private static bool Fail(string why) => throw new Xunit.Sdk.XunitException(why);

    /// <summary>
    /// Requests alternate between two instances from one address, each with a new id so that no
    /// name or id clashes.
    /// </summary>
    [SkippableFact]
    public async Task Instances_on_one_redis_share_each_address_write_limit()
    {
        var settings = NewSettings();
        settings.WriteBurst = 5;
        settings.WritesPerSecond = 1;
        var (_, one) = await Start(settings);
        var (_, two) = await Start(settings);
        var taken = 0;
        for (var i = 0; i < 20; i++)
        {
            var r = await (i % 2 == 0 ? one : two).PostAsync(ScorePaths.Register, new FormUrlEncodedContent([KeyValuePair.Create("uId", NewId()), KeyValuePair.Create("uName", "Split")]));
            if (r.StatusCode == HttpStatusCode.OK) taken++;
            else Assert.Equal(HttpStatusCode.TooManyRequests, r.StatusCode);
        }
        // The burst gives 5, and one more may be earned at one a second while the loop runs.
        // Separate limits would let about 10 through.
        Assert.InRange(taken, 5, 6);
    }

    [SkippableFact]
    public async Task Names_kept_in_one_hash_by_an_earlier_server_are_spread_at_connect_and_still_shown()
    {
        var settings = NewSettings();
        var id = NewId();
        // As an earlier server wrote a board: all names in "<prefix>:names".
        using (var raw = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redis.address))
        {
            var db = raw.GetDatabase();
            // Must be written before the server starts, because the names are spread when it
            // connects.
            await db.HashSetAsync($"{settings.RedisPrefix}:names", id, "Veteran");
        }
        var (_, c) = await Start(settings);
        Assert.Equal(1, (await Get(c, $"{ScorePaths.CheckId}?uId={id}")).code);
        Assert.Equal(1, (await Post(c, ScorePaths.ReportScore, ("uId", id), ("gId", $"{Classic}"), ("sValue", "12"))).code);
        Assert.Equal("Veteran", Assert.Single((await Get(c, $"{ScorePaths.ScoreBoard}?gId={Classic}&offset=0&limit=30")).data).uName);
        // The name written by hand counts as a registration, so the id cannot be taken again.
        Assert.Equal(0, (await Post(c, ScorePaths.Register, ("uId", id), ("uName", "Impostor"))).code);
    }
}
