using System.Globalization;

namespace Plankora;

/// <summary>
/// Keeps the replay of the game being played: its start, then each drop and revive. The steps so far go with the
/// stored game (so a resumed game still writes its whole replay); when the game ends the replay is finished with its
/// score and digest and written to "replays/" in the data folder, keeping the last <see cref="KeepPerMode"/> of each
/// mode.
/// </summary>
public sealed class ReplayRecorder(GameMgr mgr)
{
    public const string Folder = "replays";
    public const int KeepPerMode = 200;

    /// <summary>Digest of a replay still being played.</summary>
    private static readonly string OpenDigest = new('0', 64);

    private Replay? _replay;
    private int _written;

    /// <summary>The replay being recorded, or none (the tutorial, a game resumed without its replay).</summary>
    public Replay? current => _replay;

    /// <summary>The file the last finished replay went to.</summary>
    public string? lastFile { get; private set; }

    /// <summary>The text of the replay the game that just ended wrote; none once another game begins.</summary>
    public string? lastText { get; private set; }

    /// <summary>A new game starts on a board of width x height from the stream's state.</summary>
    public void Begin(GameModeType mode, int level, int width, int height, RuleRandomState start)
    {
        lastText = null;
        _replay = new Replay { mode = mode.ToString(), level = level, width = width, height = height, start = start };
    }

    /// <summary>No replay for this game.</summary>
    public void Stop()
    {
        lastText = null;
        _replay = null;
    }

    /// <summary>A game resumed from a stored record goes on with the replay stored beside it, if it is one of its mode.</summary>
    public void Resume(GameModeType mode, string? stored)
    {
        _replay = null;
        lastText = null;
        if (string.IsNullOrEmpty(stored)) return;
        try
        {
            var r = Replay.Parse(stored);
            if (r.mode == mode.ToString()) _replay = r;
        }
        catch (ReplayFormatException e)
        {
            Mylog.Log($"replay of the stored {mode} game: {e.Message}; this game writes none");
        }
    }

    public void Drop(int slot, int x, int y, double time) => _replay?.steps.Add(ReplayStep.Drop(new Move(slot, x, y, Millis(time))));

    public void Revived(ReviveKind kind, Vector2Int corner, double time) => _replay?.steps.Add(ReplayStep.Revived(kind, corner, Millis(time)));

    // The file keeps times to the millisecond; the steps in memory are the ones the file will say.
    private static double Millis(double t) => Math.Floor(t * 1000) / 1000;

    /// <summary>The steps so far as stored beside the game (empty when none is recorded).</summary>
    public string StoredText(int score)
    {
        if (_replay is null) return "";
        _replay.finalScore = score;
        _replay.digest = OpenDigest;
        return _replay.ToText();
    }

    /// <summary>The rules the replay is checked against in this game.</summary>
    public ReplaySettings Settings(IReadOnlyList<IReadOnlyList<TileStatus[,]>> catalogue) => new()
    {
        reviveKind = mgr.context.reviveType == ReviveType.Destroy5x5Matrix ? ReviveKind.ClearArea : ReviveKind.ThreeSingles,
        levelOf = n => CampaignLevels.Spec(p => mgr.world.resources.LoadText(p), n),
        catalogue = catalogue,
    };

    /// <summary>The game has ended with <paramref name="score"/>: the replay gets its score and digest and is written.</summary>
    public void Finish(int score, ReplaySettings settings)
    {
        var r = _replay;
        _replay = null;
        if (r is null) return;
        r.finalScore = score;
        var (state, problem) = ReplayVerifier.Play(r, settings);
        if (state is null)
        {
            Mylog.Log($"replay: {problem}; none written");
            return;
        }
        if (problem is not null) Mylog.Log($"replay: {problem}");
        r.digest = state.Digest();
        lastText = r.ToText();
        var dir = Path.Combine(mgr.context.dataDir, Folder);
        try
        {
            Directory.CreateDirectory(dir);
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var file = Path.Combine(dir, $"{r.mode}-{stamp}-{++_written:D3}.txt");
            File.WriteAllText(file, lastText);
            lastFile = file;
            Prune(dir, r.mode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Mylog.Log($"replay: could not write to '{dir}' ({e.Message})");
        }
    }

    /// <summary>Keeps the newest replays of a mode; names sort by time.</summary>
    private static void Prune(string dir, string mode)
    {
        var files = Directory.GetFiles(dir, mode + "-*.txt");
        if (files.Length <= KeepPerMode) return;
        Array.Sort(files, StringComparer.Ordinal);
        for (var i = 0; i < files.Length - KeepPerMode; i++) File.Delete(files[i]);
    }
}
