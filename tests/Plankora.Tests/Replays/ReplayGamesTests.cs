using Plankora.Engine;

namespace Plankora.Tests.Replays;

/// <summary>
/// Games played headless by the built-in player write replays that play back on the rules alone to the same final
/// state and score: both boards (with the revive video watched), and campaign levels with bombs, ice, cobwebs,
/// bricks, time limits and time bonuses.
/// </summary>
public sealed class ReplayGamesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"plankora-replays-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>Plays <paramref name="games"/> games; the replay files written and the scores the game ended with.</summary>
    private (string[] files, List<int> scores) Play(GameModeType mode, int games, int seed, int? level = null)
    {
        var dir = Path.Combine(_dir, $"{mode}-{level}-{seed}");
        var options = new RunOptions { autoplay = true, greedyPlayer = true, headless = true, mode = mode, level = level, games = games };
        var session = new PlaySession(options);
        var platform = new HeadlessPlatform(1080, 2340);
        using var world = new World(platform, seed);
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(PrefsMgr.KeyTutorial, 1);
        if (mode != GameModeType.LevelMode) PrefsMgr.WriteLastModePlay(prefs, mode);
        var hub = GameScene.Build(world, new GameContext
        {
            prefs = prefs,
            dataDir = dir,
            isNetworkReachable = () => true,
            ads = AdSettings.Default with { fill = 1, loadDelay = 0.2f, videoSeconds = 1f },
            startLevel = level - 1,
        });
        session.Attach(world, hub);
        Plankora.Engine.GameHost.Run(platform, world, 2_000_000, null, session.BeforeStep, session.AfterFrame);
        world.RunQuitHandlers();
        Assert.Empty(session.exceptions);
        var folder = Path.Combine(dir, ReplayRecorder.Folder);
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToArray() : [];
        return (files, session.scores);
    }

    public static TheoryData<GameModeType, int, int, int?> Runs() => new()
    {
        { GameModeType.Classic1010, 50, 21, null },
        { GameModeType.Classic88, 50, 22, null },
        // Bombs, ice, cobwebs, bricks, rockets, time limits and bonuses (levels 8, 6, 7, 5, 4, 9, 10 and a few later).
        { GameModeType.LevelMode, 12, 31, 8 },
        { GameModeType.LevelMode, 12, 32, 6 },
        { GameModeType.LevelMode, 12, 33, 7 },
        { GameModeType.LevelMode, 12, 34, 5 },
        { GameModeType.LevelMode, 12, 35, 4 },
        { GameModeType.LevelMode, 12, 36, 9 },
        { GameModeType.LevelMode, 12, 37, 10 },
        { GameModeType.LevelMode, 10, 38, 19 },
        { GameModeType.LevelMode, 8, 39, 45 },
        { GameModeType.LevelMode, 8, 40, 47 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_game_s_replay_plays_back_to_its_final_state_and_score(GameModeType mode, int games, int seed, int? level)
    {
        var (files, scores) = Play(mode, games, seed, level);

        Assert.Equal(games, files.Length);
        var settings = ReplayTool.Settings(AppContext.BaseDirectory);
        var played = new List<int>();
        var revived = 0;
        foreach (var file in files)
        {
            var replay = Replay.Parse(File.ReadAllText(file));
            if (replay.steps.Any(s => s.isRevive)) revived++;
            var check = ReplayVerifier.Verify(replay, settings);
            Assert.True(check.isValid, $"{Path.GetFileName(file)}: {check.reason}");
            Assert.Equal(replay.digest, check.finalState!.Digest());
            played.Add(check.score);
        }
        Assert.Equal(scores, played);
        // With videos to watch, the classic games take their revive.
        if (mode != GameModeType.LevelMode) Assert.True(revived > games / 2, $"{revived} of {games} replays hold a revive");
    }
}
