using System.Text.Json;
using Plankora.Engine;

namespace Plankora;

/// <summary>Opens the data folder, the store and the platform, builds the scene and runs the frame loop.</summary>
public static class GameRunner
{
    public static int Run(RunOptions o)
    {
        var dir = o.dataDir ?? DefaultDataDir();
        try
        {
            dir = Path.GetFullPath(dir);
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"plankora: cannot use data folder '{dir}': {e.Message}");
            return 2;
        }
        if (!o.headless && !RaylibPlatform.HasDisplay())
        {
            Console.Error.WriteLine("plankora: no display found (DISPLAY is not set); start a graphical session or use --headless");
            return 2;
        }

        Mylog.OpenFile(Path.Combine(dir, "plankora.log"));
        Mylog.Log($"plankora starting, data in {dir}");
        var exceptions = new List<string>();
        var frames = 0;
        IPlatform platform;
        try
        {
            platform = o.headless
                ? new HeadlessPlatform(o.windowWidth > 0 ? o.windowWidth : 1080, o.windowHeight > 0 ? o.windowHeight : 2340)
                : new RaylibPlatform(new RaylibWindowOptions
                {
                    Width = o.windowWidth,
                    Height = o.windowHeight,
                    Fullscreen = o.fullscreen,
                    StateFile = Path.Combine(dir, "window.json"),
                });
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"plankora: cannot open the window: {e.Message}");
            Mylog.CloseFile();
            return 1;
        }
        platform.Log += Mylog.Log;
        using var prefs = SqlitePrefsStore.Open(dir, Mylog.Log);
        var session = new PlaySession(o);
        session.PrepareStore(prefs);
        try
        {
            using var world = new World(platform, o.seed ?? 0);
            var hub = GameScene.Build(world, new GameContext { prefs = prefs, dataDir = dir });
            session.Attach(world, hub);
            frames = GameHost.Run(platform, world, o.frames, o.screenshot, session.BeforeStep, session.AfterFrame);
            session.OnQuit();
        }
        catch (Exception e)
        {
            exceptions.Add(e.ToString());
            Mylog.Log("fatal: " + e);
        }
        finally
        {
            platform.Dispose();
        }
        exceptions.AddRange(session.exceptions);
        if (o.report is not null) WriteReport(o.report, session.Report(frames, exceptions));
        Mylog.Log($"plankora stopped after {frames} frames");
        Mylog.CloseFile();
        return exceptions.Count == 0 ? 0 : 1;
    }

    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, "plankora");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Plankora");
    }

    private static void WriteReport(string path, object report)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"plankora: cannot write report '{path}': {e.Message}");
        }
    }
}

/// <summary>
/// What happens around the frames of one run: the built-in player when asked for, and the counts the
/// report gives (ended games, their scores, turns, lines cleared per drop).
/// </summary>
public sealed class PlaySession(RunOptions options)
{
    public readonly List<string> exceptions = new();
    public readonly List<int> scores = new();
    public readonly Dictionary<string, int> linesCleared = new() { ["1"] = 0, ["2"] = 0, ["3"] = 0, ["4+"] = 0 };
    public int turns { get; private set; }
    public int noMoveEnds { get; private set; }
    public World? world { get; private set; }
    public GameMgr? hub { get; private set; }
    public AutoPlayer? player { get; private set; }
    private bool _firstFrameLogged;
    private bool _wasEnded;
    private EndGameType _lastEndType;
    private bool _subscribed;

    public int games => scores.Count;

    /// <summary>Before the first frame: a chosen mode replaces a different stored one, as picking it last time would have.</summary>
    public void PrepareStore(IPrefsStore prefs)
    {
        if (options.mode is not { } mode) return;
        var stored = prefs.GetString("PrefLastModePlay", null);
        if (stored is not null && !string.Equals(stored, "None", StringComparison.OrdinalIgnoreCase)) prefs.SetString("PrefLastModePlay", mode.ToString());
    }

    public void Attach(World w, GameMgr h)
    {
        world = w;
        hub = h;
        if (options.autoplay) player = new AutoPlayer(w, h, options.mode ?? GameModeType.Classic1010, w.platform.IsHeadless);
    }

    public void BeforeStep(World w)
    {
        player?.Tick();
    }

    public void AfterFrame(World w)
    {
        if (!_firstFrameLogged)
        {
            _firstFrameLogged = true;
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Mylog.Log($"first frame presented after {since.TotalMilliseconds:F0} ms");
        }
        if (hub is null || !hub.isStarted) return;
        if (!_subscribed)
        {
            _subscribed = true;
            hub.gameEvents.onEndGame += (_, type) => _lastEndType = type;
            hub.gameEvents.onEndTurn += () => turns++;
            hub.gameEvents.onScoreChange += OnScore;
        }
        var gl = GameLogicController.instance;
        var ended = gl is not null && gl.isActiveAndEnabled && gl.isEndGame;
        if (ended && !_wasEnded)
        {
            scores.Add(hub.generalVariables.ScoreGame);
            if (_lastEndType == EndGameType.Nomove) noMoveEnds++;
            if (options.games > 0 && games >= options.games) w.Quit();
        }
        _wasEnded = ended;
    }

    private int _lastScore;

    private void OnScore(int score)
    {
        // A clearing drop adds only its bonus, 10·n·(n + 1) with n lines; a plain drop adds its few blocks.
        var gain = score - _lastScore;
        _lastScore = score;
        if (gain < 20) return;
        var n = (int)MathF.Round((-1f + MathF.Sqrt(1f + 0.4f * gain)) / 2f);
        if (n < 1 || 10 * n * (n + 1) != gain) return;
        turns++;
        linesCleared[n >= 4 ? "4+" : n.ToString(System.Globalization.CultureInfo.InvariantCulture)]++;
    }

    public void OnQuit() { }

    public Dictionary<string, object> Report(int frames, List<string> errors)
    {
        var mean = scores.Count == 0 ? 0 : scores.Average();
        var sd = scores.Count < 2 ? 0 : Math.Sqrt(scores.Sum(x => (x - mean) * (x - mean)) / (scores.Count - 1));
        return new Dictionary<string, object>
        {
            ["games"] = games,
            ["scores"] = scores,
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
        };
    }
}
