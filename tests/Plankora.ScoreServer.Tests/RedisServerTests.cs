/*
 * Tests the score server with Redis as its store, through the Start, Post and Get helpers
 * inherited from ServerBehaviour. xUnit starts one RedisServer for the whole class, and
 * NewSettings keeps the tests apart on it with a random key prefix.
 */
using Plankora.ScoreServer.Protocol;

namespace Plankora.ScoreServer.Tests;

public sealed class RedisServerTests(RedisServer redis) : ServerBehaviour, IClassFixture<RedisServer>
{
    protected override ScoreServerSettings NewSettings() =>
        new() { Store = "redis", Redis = redis.address, RedisPrefix = "t" + Guid.NewGuid().ToString("N")[..12], LogRequests = false };

    [Fact]
    public async Task Instances_share_nothing_but_redis()
    {
        // Both hosts get the same settings and so the same prefix; a second NewSettings call would
        // give them separate data. Whatever one instance writes must then be visible through the
        // other.
        var settings = NewSettings();
        var (_, one) = await Start(settings);
        var (_, two) = await Start(settings);
        var id = NewId();
        Assert.Equal(1, (await Post(one, ScorePaths.Register, ("uId", id), ("uName", "Shared"))).code);
        Assert.Equal(0, (await Post(two, ScorePaths.Register, ("uId", id), ("uName", "Twin"))).code);
        Assert.Equal(1, (await Post(two, ScorePaths.ReportScore, ("uId", id), ("gId", $"{Classic}"), ("sValue", "77"))).code);
        var row = Assert.Single((await Get(one, $"{ScorePaths.ScoreBoard}?gId={Classic}&offset=0&limit=30")).data);
        Assert.Equal(("Shared", 77), (row.uName, row.sValue));
        Assert.Equal("0", (await Get(two, $"{ScorePaths.UserRank}?gId={Classic}&uId={id}")).msg);
    }

    [Fact]
    public async Task A_lost_redis_shows_in_the_probe_and_requests_fail_without_an_answer_that_looks_right()
    {
        // A server of its own, since stopping the shared one would break the other tests. The 500
        // ms timeouts make requests fail soon after it is gone.
        var own = new RedisServer();
        var settings = NewSettings();
        settings.Redis = own.address + ",connectTimeout=500,syncTimeout=500,asyncTimeout=500";
        var (_, c) = await Start(settings);
        Assert.Equal(System.Net.HttpStatusCode.OK, (await c.GetAsync("/healthz")).StatusCode);
        own.Dispose();

        Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, (await c.GetAsync("/healthz")).StatusCode);
        var board = await c.GetAsync($"{ScorePaths.ScoreBoard}?gId={Classic}&offset=0&limit=30");
        // The board must fail with an error, not come back as an empty list that looks valid.
        Assert.Equal(System.Net.HttpStatusCode.InternalServerError, board.StatusCode);
    }
}
