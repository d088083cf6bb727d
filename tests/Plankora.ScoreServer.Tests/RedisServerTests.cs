using Plankora.ScoreServer.Protocol;

namespace Plankora.ScoreServer.Tests;

public sealed class RedisServerTests(RedisServer redis) : ServerBehaviour, IClassFixture<RedisServer>
{
    protected override ScoreServerSettings NewSettings() =>
        new() { Store = "redis", Redis = redis.address, RedisPrefix = "t" + Guid.NewGuid().ToString("N")[..12], LogRequests = false };

    [Fact]
    public async Task Instances_share_nothing_but_redis()
    {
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
}
