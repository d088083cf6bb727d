using System.Globalization;
using System.Text;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// What the statistics screen shows of each mode: games played, the sum of their scores (for the mean), lines cleared
/// and the last <see cref="RecentCount"/> scores, kept in the preferences store. The best is the mode's own best score.
/// </summary>
public sealed class GameStats(IPrefsStore store) : IGameEndRecorder
{
    public const int RecentCount = 100;

    public static readonly GameModeType[] Modes = [GameModeType.Classic1010, GameModeType.Classic88];

    private static string Key(string what, GameModeType mode) => "stats_" + what + "_" + mode;

    public void GameEnded(GameModeType mode, int score, int linesCleared)
    {
        if (Array.IndexOf(Modes, mode) < 0) return;
        store.SetInt(Key("games", mode), Games(mode) + 1);
        store.SetString(Key("sum", mode), (ScoreSum(mode) + Math.Max(0, score)).ToString(CultureInfo.InvariantCulture));
        store.SetInt(Key("lines", mode), Lines(mode) + Math.Max(0, linesCleared));
        var recent = Recent(mode);
        recent.Add(Math.Max(0, score));
        if (recent.Count > RecentCount) recent.RemoveRange(0, recent.Count - RecentCount);
        var sb = new StringBuilder();
        for (var i = 0; i < recent.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(recent[i].ToString(CultureInfo.InvariantCulture));
        }
        store.SetString(Key("recent", mode), sb.ToString());
    }

    public int Games(GameModeType mode) => Math.Max(0, store.GetInt(Key("games", mode), 0));

    public int Lines(GameModeType mode) => Math.Max(0, store.GetInt(Key("lines", mode), 0));

    public long ScoreSum(GameModeType mode) =>
        long.TryParse(store.GetString(Key("sum", mode), null), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 0;

    public int Best(GameModeType mode) => store.GetInt(PrefsMgr.BestScoreKey(mode), 0);

    public int Mean(GameModeType mode) => Games(mode) == 0 ? 0 : (int)Math.Round(ScoreSum(mode) / (double)Games(mode));

    /// <summary>The last scores, oldest first; a stored list that cannot be read counts as empty.</summary>
    public List<int> Recent(GameModeType mode)
    {
        var list = new List<int>();
        var text = store.GetString(Key("recent", mode), null);
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var v)) return new List<int>();
            list.Add(v);
        }
        return list;
    }
}
