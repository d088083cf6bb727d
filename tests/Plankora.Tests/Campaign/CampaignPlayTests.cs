using Plankora.Engine;

namespace Plankora.Tests.Campaign;

/// <summary>
/// The built-in player passes shipped levels, playing them through the real input path as a run with
/// "--autoplay --mode LevelMode --level N" does. A sample here (the ten teaching levels and every tenth); the
/// docs/campaign.md's table has every level's pass rate over 20 games.
/// </summary>
public class CampaignPlayTests
{
    public static TheoryData<int> Sample()
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= 10; n++) data.Add(n);
        for (var n = 20; n <= LevelCatalog.LevelCount; n += 10) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sample))]
    public void The_built_in_player_passes_the_level_in_one_of_20_games(int level)
    {
        var options = new RunOptions { autoplay = true, greedyPlayer = true, headless = true, mode = GameModeType.LevelMode, level = level, games = 20 };
        var session = new PlaySession(options);
        var platform = new HeadlessPlatform(1080, 2340);
        using var world = new World(platform, level);
        var hub = GameScene.Build(world, new GameContext { prefs = new MemoryPrefsStore(), dataDir = Path.GetTempPath(), isNetworkReachable = () => false, startLevel = level - 1 });
        session.Attach(world, hub);
        Plankora.Engine.GameHost.Run(platform, world, 400_000, null, session.BeforeStep, w =>
        {
            session.AfterFrame(w);
            if (session.levelsPassed > 0) w.Quit();
        });
        world.RunQuitHandlers();

        Assert.Empty(session.exceptions);
        Assert.True(session.levelsPassed > 0, $"level {level}: no win in {session.games} games; lost {string.Join(", ", session.levelsLost.Select(l => $"{l.Key} {l.Value}"))}");
        Assert.Equal(level - 1, GameLogicController.instance!.level.levelIndex);
    }
}
