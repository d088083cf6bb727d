using System.Text.Json;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// What happens around the frames of one run: the built-in player when asked for, and the counts the
/// report gives (ended games, their scores, turns, lines cleared per drop).
/// </summary>
public sealed class PlaySession(RunOptions options)
{
    private readonly ScreenOpener? opener = options.open is { } open ? new ScreenOpener(open) : null;

    public readonly List<string> exceptions = new();
    public readonly List<int> scores = new();

    /// <summary>Per ended game, the digest of the shapes it dealt: the same seed must give the same list.</summary>
    public readonly List<string> dealDigests = new();
    public readonly Dictionary<string, int> linesCleared = new() { ["1"] = 0, ["2"] = 0, ["3"] = 0, ["4+"] = 0 };
    public int turns { get; private set; }
    public int noMoveEnds { get; private set; }

    /// <summary>Level games won, and level games lost by what ended them.</summary>
    public int levelsPassed { get; private set; }
    public readonly Dictionary<string, int> levelsLost = new() { [nameof(EndGameType.Nomove)] = 0, [nameof(EndGameType.TimeOut)] = 0, [nameof(EndGameType.BombBlast)] = 0 };
    public World? world { get; private set; }
    public GameMgr? hub { get; private set; }
    public AutoPlayer? player { get; private set; }
    public readonly ReviveAdCounts reviveAds = new();
    private bool _firstFrameLogged;
    private bool _wasEnded;
    private EndGameType _lastEndType;
    private bool _lastVictory;
    private bool _subscribed;

    public int games => scores.Count;

    /// <summary>Watches the store's writes; null for a store in memory.</summary>
    public SavingWatch? saving { get; private set; }

    /// <summary>Changes only in memory as the run ends: lost, unless the store's last try at closing saves them.</summary>
    public int unsavedChanges => saving?.unsavedKeys ?? 0;

    /// <summary>Before the first frame: a chosen mode replaces a different stored one, as picking it last time would have.</summary>
    /// <summary>Why the replay being played back did not end as its file says; null when it did, or none is played.</summary>
    public string? replayProblem => options.replay is null ? null : _replayChecked ? _replayProblem : "the game played back did not reach its end";

    private string? _replayProblem;
    private bool _replayChecked;

    public void PrepareStore(IPrefsStore prefs)
    {
        // A replay is a game from its start: no tutorial before it.
        if (options.replay is not null) prefs.SetInt(PrefsMgr.KeyTutorial, 1);
        if (prefs is SqlitePrefsStore file) saving = new SavingWatch(file);
        // Levels and the daily are chosen each time, never resumed by a launch.
        if (options.mode is not { } mode || mode is GameModeType.LevelMode or GameModeType.Daily) return;
        if (PrefsMgr.ReadLastModePlay(prefs) != GameModeType.None) PrefsMgr.WriteLastModePlay(prefs, mode);
    }

    public void Attach(World w, GameMgr h)
    {
        world = w;
        hub = h;
        saving?.Attach(w, h);
        if (options.autoplay) player = new AutoPlayer(w, h, options.mode ?? GameModeType.Classic1010, w.platform.IsHeadless, options.greedyPlayer) { script = options.replay };
    }

    public void BeforeStep(World w)
    {
        player?.Tick();
    }

    public void AfterFrame(World w)
    {
        // Headless time is virtual and runs far ahead of the ad network's real callback thread; waiting for its
        // events each frame keeps a video's reward as close to its end as it is in a window.
        if (w.platform.IsHeadless && hub?.adsMgr?.admob.sdk is LocalAdNetwork network) SpinWait.SpinUntil(() => network.callbacks.isIdle, 1000);
        if (!_firstFrameLogged)
        {
            _firstFrameLogged = true;
            if (ProcessClock.SinceStart() is { } since) Mylog.Log($"first frame presented after {since.TotalMilliseconds:F0} ms");
        }
        if (hub is null || !hub.isStarted) return;
        if (!_subscribed)
        {
            _subscribed = true;
            hub.gameEvents.onEndGame += (victory, type) =>
            {
                _lastEndType = type;
                _lastVictory = victory;
            };
            hub.gameEvents.onTurnPlayed += OnTurn;
        }
        reviveAds.Observe();
        opener?.Tick(hub);
        var gl = GameLogicController.instance;
        var ended = gl is not null && gl.isActiveAndEnabled && gl.isEndGame;
        if (ended && !_wasEnded)
        {
            scores.Add(hub.generalVariables.ScoreGame);
            if (options.replay is { } replay) CheckReplay(replay, gl!);
            dealDigests.Add(gl!.session.dealDigestHex);
            if (_lastEndType == EndGameType.Nomove) noMoveEnds++;
            if (hub.generalVariables.gameModeSelected == GameModeType.LevelMode)
            {
                if (_lastVictory) levelsPassed++;
                else levelsLost[_lastEndType.ToString()] = levelsLost.GetValueOrDefault(_lastEndType.ToString()) + 1;
            }
            if (options.games > 0 && games >= options.games) w.Quit();
        }
        _wasEnded = ended;
    }

    /// <summary>The game played back has ended: its score, and the replay it wrote itself, must be the file's.</summary>
    private void CheckReplay(Replay replay, GameLogicController gl)
    {
        _replayChecked = true;
        var score = hub!.generalVariables.ScoreGame;
        if (score != replay.finalScore) _replayProblem = $"the game played back ended with a score of {score}, the file says {replay.finalScore}";
        else if (gl.replays.lastFile is not { } written || Replay.Parse(File.ReadAllText(written)).digest != replay.digest)
            _replayProblem = "the game played back did not end in the file's final state";
        else Mylog.Log($"replay: played back to its score of {score}");
        world?.Quit();
    }

    private void OnTurn(int lines)
    {
        turns++;
        if (lines > 0) linesCleared[lines >= 4 ? "4+" : lines.ToString(System.Globalization.CultureInfo.InvariantCulture)]++;
    }

    public void OnQuit() { }

    public Dictionary<string, object> Report(int frames, List<string> errors)
    {
        var mean = scores.Count == 0 ? 0 : scores.Average();
        var sd = scores.Count < 2 ? 0 : Math.Sqrt(scores.Sum(x => (x - mean) * (x - mean)) / (scores.Count - 1));
        var report = new Dictionary<string, object>
        {
            ["games"] = games,
            ["scores"] = scores,
            ["dealDigests"] = dealDigests,
            ["turns"] = turns,
            ["linesCleared"] = linesCleared,
            ["noMoveEnds"] = noMoveEnds,
            ["exceptions"] = errors,
            ["mode"] = (options.mode ?? hub?.generalVariables.gameModeSelected ?? GameModeType.None).ToString(),
            ["frames"] = frames,
            ["headless"] = options.headless,
            ["meanScore"] = Math.Round(mean, 1),
            ["scoreStdDev"] = Math.Round(sd, 1),
            ["minScore"] = scores.Count == 0 ? 0 : scores.Min(),
            ["maxScore"] = scores.Count == 0 ? 0 : scores.Max(),
            ["turnsPerGame"] = games == 0 ? 0 : Math.Round(turns / (double)games, 1),
            ["refusedDrops"] = player?.refusedDrops ?? 0,
            ["tutorialSteps"] = hub?.tutorialMgr?.stepsPassed ?? 0,
            ["level"] = options.level ?? 0,
            ["levelsPassed"] = levelsPassed,
            ["levelsLost"] = levelsLost,
            ["failedWrites"] = saving?.failedWrites ?? 0,
            ["unsavedChanges"] = unsavedChanges,
        };
        reviveAds.AddTo(report, hub);
        return report;
    }
}
