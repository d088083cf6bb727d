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
        // Read in place, line by line and value by value: only the mode and the digest become strings.
        var lines = new Lines(text);
        var r = new Replay();
        r.steps.Capacity = Math.Min(MaxSteps, text.AsSpan().Count('\n'));
        Span<Range> values = stackalloc Range[5];

        ReadOnlySpan<char> Next(scoped ref Lines lines, string key, int fields, scoped Span<Range> values)
        {
            if (lines.atEnd || lines.current.Length == 0 && lines.isLast) throw new ReplayFormatException(lines.number + 1, $"the replay ends before its '{key}' line (truncated)");
            var line = lines.current;
            var count = line.Count(' ') + 1;
            line.Split(values, ' ');
            if (!line[values[0]].SequenceEqual(key)) throw new ReplayFormatException(lines.number + 1, $"'{key}' expected, found '{Cut(line)}'");
            if (count != fields + 1) throw new ReplayFormatException(lines.number + 1, $"'{key}' takes {fields} value(s), found {count - 1}");
            lines.Advance();
            return line;
        }

        var head = Next(ref lines, Magic, 1, values);
        var n = lines.number;
        if (Int(head[values[1]], n) != FormatVersion) throw new ReplayFormatException(n, $"format version {head[values[1]]} is not {FormatVersion}");
        var line = Next(ref lines, "rules", 1, values);
        r.rulesVersion = Int(line[values[1]], lines.number);
        r.mode = new string(Next(ref lines, "mode", 1, values)[values[1]]);
        line = Next(ref lines, "level", 1, values);
        r.level = Int(line[values[1]], lines.number);
        line = Next(ref lines, "board", 2, values);
        n = lines.number;
        r.width = Int(line[values[1]], n);
        r.height = Int(line[values[2]], n);
        if (r.width < 1 || r.height < 1 || r.width * r.height > BoardModel.MaxCells) throw new ReplayFormatException(n, $"a {r.width}x{r.height} board is not one the rules play");
        line = Next(ref lines, "stream", 4, values);
        n = lines.number;
        r.start = new RuleRandomState(Hex(line[values[1]], n), Hex(line[values[2]], n), Hex(line[values[3]], n), Hex(line[values[4]], n));
        if ((r.start.s0 | r.start.s1 | r.start.s2 | r.start.s3) == 0) throw new ReplayFormatException(n, "the stream's state is all 0");
        while (!lines.atEnd && (lines.current.StartsWith("m ", StringComparison.Ordinal) || lines.current.StartsWith("r ", StringComparison.Ordinal)))
        {
            if (r.steps.Count >= MaxSteps) throw new ReplayFormatException(lines.number + 1, $"more than {MaxSteps} steps");
            line = lines.current;
            var count = line.Count(' ') + 1;
            lines.Advance();
            n = lines.number;
            if (count != 5) throw new ReplayFormatException(n, $"a step takes 4 values, found {count - 1}");
            line.Split(values, ' ');
            var time = Time(line[values[4]], n);
            if (line[0] == 'm')
            {
                r.steps.Add(ReplayStep.Drop(new Move(Int(line[values[1]], n), Int(line[values[2]], n), Int(line[values[3]], n), time)));
                continue;
            }
            var name = line[values[1]];
            if (!Enum.TryParse<ReviveKind>(name, out var kind) || !Enum.IsDefined(kind) || int.TryParse(name, out _))
                throw new ReplayFormatException(n, $"'{Cut(name)}' is no revive");
            r.steps.Add(ReplayStep.Revived(kind, new Vector2Int(Int(line[values[2]], n), Int(line[values[3]], n)), time));
        }
        line = Next(ref lines, "score", 1, values);
        r.finalScore = Int(line[values[1]], lines.number);
        r.digest = new string(Next(ref lines, "digest", 1, values)[values[1]]);
        if (r.digest.Length != 64 || !r.digest.All(Uri.IsHexDigit)) throw new ReplayFormatException(lines.number, "the digest is not 64 hex digits");
        Next(ref lines, "end", 0, values);
        for (; !lines.atEnd; lines.Advance())
            if (lines.current.Length != 0) throw new ReplayFormatException(lines.number + 1, $"text after the end: '{Cut(lines.current)}'");
        return r;
    }

    /// <summary>
    /// The lines of a text as they come, split at '\n', a '\r' before the '\n' left out; after the last '\n' comes
    /// one more line, empty when the text ends in one.
    /// </summary>
    private ref struct Lines
    {
        private readonly ReadOnlySpan<char> _text;
        private int _start;
        private int _end;

        public Lines(string text)
        {
            _text = text;
            Find();
        }

        /// <summary>Lines read so far.</summary>
        public int number { get; private set; }

        public bool atEnd => _start > _text.Length;

        /// <summary>The current line is the text's last (no '\n' after it).</summary>
        public bool isLast => _end == _text.Length;

        public ReadOnlySpan<char> current
        {
            get
            {
                var line = _text[_start.._end];
                return !isLast && line.EndsWith('\r') ? line[..^1] : line;
            }
        }

        public void Advance()
        {
            number++;
            _start = _end + 1;
            Find();
        }

        private void Find()
        {
            if (_start > _text.Length) return;
            var i = _text[_start..].IndexOf('\n');
            _end = i < 0 ? _text.Length : _start + i;
        }
    }

    private static string Cut(ReadOnlySpan<char> s) => s.Length <= 40 ? new string(s) : string.Concat(s[..40], "...");

    private static int Int(ReadOnlySpan<char> s, int line) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : throw new ReplayFormatException(line, $"'{Cut(s)}' is not a whole number");

    private static uint Hex(ReadOnlySpan<char> s, int line) =>
        s.Length == 8 && uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v) ? v : throw new ReplayFormatException(line, $"'{Cut(s)}' is not 8 hex digits");

    private static double Time(ReadOnlySpan<char> s, int line) =>
        double.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) && v is >= 0 and < 1e7 ? v : throw new ReplayFormatException(line, $"'{Cut(s)}' is not a time in seconds");
}
