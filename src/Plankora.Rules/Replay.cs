using System.Globalization;
using System.Text;

namespace Plankora;

/// <summary>
/// A game as its start and its steps: the mode, the level, the board's size, the rule stream's state at the start,
/// each drop (slot, anchor, and the countdown's time on a timed level), each revive (kind, corner, time), the final
/// score and a digest of the final state. Kept as a small line-based text:
/// <code>
/// plankora-replay 1
/// rules 1
/// mode Classic1010
/// level 0
/// board 10 10
/// stream 9e3779b9 00000007 ffffffff 00000005
/// m 0 3 4
/// r ClearArea 2 3 14.5
/// score 1234
/// digest 3f0c...
/// end
/// </code>
/// The digest is an integrity check of the file, not a signature.
/// </summary>
public sealed class Replay
{
    public const string Magic = "plankora-replay";
    public const int FormatVersion = 1;

    /// <summary>Longest text read, in characters, and most steps: far above any game.</summary>
    public const int MaxChars = 4 * 1024 * 1024;
    public const int MaxSteps = 100_000;

    public int rulesVersion = RuleConstants.RulesVersion;
    public string mode = "";

    /// <summary>The campaign level, 1-based; 0 for a game that is not a level.</summary>
    public int level;
    public int width;
    public int height;
    public RuleRandomState start;
    public readonly List<ReplayStep> steps = new();
    public int finalScore;
    public string digest = "";

    public int moveCount => steps.Count(s => !s.isRevive);

    /// <summary>The replay as text, one item a line, ending in "end".</summary>
    public string ToText()
    {
        var t = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        t.Append(c, $"{Magic} {FormatVersion}\n");
        t.Append(c, $"rules {rulesVersion}\n");
        t.Append(c, $"mode {mode}\n");
        t.Append(c, $"level {level}\n");
        t.Append(c, $"board {width} {height}\n");
        t.Append(c, $"stream {start.s0:x8} {start.s1:x8} {start.s2:x8} {start.s3:x8}\n");
        foreach (var s in steps)
        {
            if (s.isRevive) t.Append(c, $"r {s.revive} {s.corner.x} {s.corner.y} {Time(s.time)}\n");
            else t.Append(c, $"m {s.move.slot} {s.move.x} {s.move.y} {Time(s.move.time)}\n");
        }
        t.Append(c, $"score {finalScore}\n");
        t.Append(c, $"digest {digest}\n");
        t.Append("end\n");
        return t.ToString();
    }

    private static string Time(double t) => t.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Reads a replay text; anything out of place is a <see cref="ReplayFormatException"/> naming its line.</summary>
    public static Replay Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxChars) throw new ReplayFormatException(1, $"the text has {text.Length} characters, more than a replay can");
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var r = new Replay();
        var n = 0;

        string[] Next(string key, int fields)
        {
            if (n >= lines.Length || lines[n].Length == 0 && n == lines.Length - 1) throw new ReplayFormatException(n + 1, $"the replay ends before its '{key}' line (truncated)");
            var parts = lines[n].Split(' ');
            if (parts[0] != key) throw new ReplayFormatException(n + 1, $"'{key}' expected, found '{Cut(lines[n])}'");
            if (parts.Length != fields + 1) throw new ReplayFormatException(n + 1, $"'{key}' takes {fields} value(s), found {parts.Length - 1}");
            n++;
            return parts;
        }

        var head = Next(Magic, 1);
        if (Int(head[1], n) != FormatVersion) throw new ReplayFormatException(n, $"format version {head[1]} is not {FormatVersion}");
        r.rulesVersion = Int(Next("rules", 1)[1], n);
        r.mode = Next("mode", 1)[1];
        r.level = Int(Next("level", 1)[1], n);
        var board = Next("board", 2);
        r.width = Int(board[1], n);
        r.height = Int(board[2], n);
        if (r.width < 1 || r.height < 1 || r.width * r.height > BoardModel.MaxCells) throw new ReplayFormatException(n, $"a {r.width}x{r.height} board is not one the rules play");
        var stream = Next("stream", 4);
        r.start = new RuleRandomState(Hex(stream[1], n), Hex(stream[2], n), Hex(stream[3], n), Hex(stream[4], n));
        if ((r.start.s0 | r.start.s1 | r.start.s2 | r.start.s3) == 0) throw new ReplayFormatException(n, "the stream's state is all 0");
        while (n < lines.Length && (lines[n].StartsWith("m ", StringComparison.Ordinal) || lines[n].StartsWith("r ", StringComparison.Ordinal)))
        {
            if (r.steps.Count >= MaxSteps) throw new ReplayFormatException(n + 1, $"more than {MaxSteps} steps");
            var parts = lines[n].Split(' ');
            n++;
            if (parts.Length != 5) throw new ReplayFormatException(n, $"a step takes 4 values, found {parts.Length - 1}");
            var time = Time(parts[4], n);
            if (parts[0] == "m")
            {
                r.steps.Add(ReplayStep.Drop(new Move(Int(parts[1], n), Int(parts[2], n), Int(parts[3], n), time)));
                continue;
            }
            if (!Enum.TryParse<ReviveKind>(parts[1], out var kind) || !Enum.IsDefined(kind) || int.TryParse(parts[1], out _))
                throw new ReplayFormatException(n, $"'{Cut(parts[1])}' is no revive");
            r.steps.Add(ReplayStep.Revived(kind, new Vector2Int(Int(parts[2], n), Int(parts[3], n)), time));
        }
        r.finalScore = Int(Next("score", 1)[1], n);
        r.digest = Next("digest", 1)[1];
        if (r.digest.Length != 64 || !r.digest.All(Uri.IsHexDigit)) throw new ReplayFormatException(n, "the digest is not 64 hex digits");
        Next("end", 0);
        for (; n < lines.Length; n++)
            if (lines[n].Length != 0) throw new ReplayFormatException(n + 1, $"text after the end: '{Cut(lines[n])}'");
        return r;
    }

    private static string Cut(string s) => s.Length <= 40 ? s : s[..40] + "...";

    private static int Int(string s, int line) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : throw new ReplayFormatException(line, $"'{Cut(s)}' is not a whole number");

    private static uint Hex(string s, int line) =>
        s.Length == 8 && uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v) ? v : throw new ReplayFormatException(line, $"'{Cut(s)}' is not 8 hex digits");

    private static double Time(string s, int line) =>
        double.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) && v is >= 0 and < 1e7 ? v : throw new ReplayFormatException(line, $"'{Cut(s)}' is not a time in seconds");
}
