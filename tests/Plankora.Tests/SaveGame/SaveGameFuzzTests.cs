/*
 * Damages the text of sample records at random and checks how reading copes. `Mutate` does the
 * damage, with `ElementAt` finding the lines of an element to drop or repeat. The first test reads
 * each result through `DataSaveGame` and uses the number of log lines to tell a used record from a
 * dropped one. The second takes damaged records that still parse and starts real boards from them.
 * Both draw from seeded generators, so a failing case comes up again on the next run.
 */
using System.Text;
using Plankora.Engine;

namespace Plankora.Tests.SaveGame;

/// <summary>
/// Damaged stored games by the thousand: torn, bit-flipped, with elements dropped or repeated, numbers
/// swapped for odd ones. Each is either a whole record the game can restore, or no game with exactly one log
/// line; nothing throws. PLANKORA_FUZZ_COUNT raises the count for a longer soak.
/// </summary>
[Collection(SerialCollection.Name)]
public sealed class SaveGameFuzzTests : IDisposable
{
    private const int DefaultCount = 3000;
    /// <summary>
    /// Limits of the int range, small values that can pass for real ones, and spellings that a
    /// number reader may or may not accept.
    /// </summary>
    private static readonly string[] OddNumbers = ["-1", "-2147483648", "2147483647", "1000000001", "6", "3", "0", "+4", " 4", "4.0", "1e3", "", "٣"];

    private readonly List<string> _log = [];

    public SaveGameFuzzTests() => Mylog.Logged += _log.Add;

    public void Dispose() => Mylog.Logged -= _log.Add;

    /// <summary>
    /// The order matters, because members are drawn by number: `Torn` must stay first for the
    /// second test to leave it out, and a new member needs wider draws.
    /// </summary>
    internal enum Damage { Torn, BitFlip, Drop, Repeat, Number }

    [Fact]
    public void Every_damaged_record_is_either_used_whole_or_dropped_with_one_line()
    {
        // Unset, unreadable, zero and negative values all fall back to the default. The count does
        // not affect the draws, so a longer run begins with the same cases.
        var count = int.TryParse(Environment.GetEnvironmentVariable("PLANKORA_FUZZ_COUNT"), out var n) && n > 0 ? n : DefaultCount;
        var random = new Random(20261224);
        var bases = new (GameModeType mode, int w, int h, string[] lines)[]
        {
            (GameModeType.Classic1010, 10, 10, SaveGameSamples.Text(10, 10, 1).Split('\n')),
            (GameModeType.Classic88, 8, 8, SaveGameSamples.Text(8, 8, 2).Split('\n')),
        };
        using var store = new MemoryPrefsStore();
        var prefs = new PrefsMgr(null!, store);
        var used = 0;
        var dropped = 0;

        for (var i = 0; i < count; i++)
        {
            var (mode, w, h, lines) = bases[i % bases.Length];
            var damage = (Damage)random.Next(5);
            var text = Mutate(lines, damage, random);
            store.SetString(PrefsMgr.GameStatusKey(mode), text);
            // Emptied for each record, since the number of lines after reading is what decides the
            // branch below.
            _log.Clear();

            var record = new DataSaveGame(prefs).GetStatusGamemode(mode);

            if (_log.Count == 0)
            {
                // A torn text is at least one character short, so it may never count as whole.
                Assert.True(damage != Damage.Torn, $"#{i}: a torn record was used:\n{text}");
                Assert.Null(SaveGameCheck.Problem(record, w, h, DataSaveGame.BarSlots));
                // A used record must restore without surprises: its shapes convert as they are.
                foreach (var piece in record.groupBlocks ?? [])
                    if (piece.indexBar >= 0) Assert.Equal(piece.matrixShape!.Length, UltilsFuntion.ConvertMatrix(piece.matrixShape).GetLength(0));
                used++;
            }
            else
            {
                Assert.True(_log.Count == 1, $"#{i} ({damage}): {_log.Count} log lines");
                Assert.StartsWith($"saved game {mode}: ", _log[0]);
                // A dropped record is still an object, never null, but it is marked not resumable
                // and has no board.
                Assert.False(record.isDataAvailable);
                Assert.Null(record.matrix);
                dropped++;
            }
        }

        // Both outcomes must really occur, or the mutations test nothing.
        Assert.True(dropped > count / 4, $"only {dropped} of {count} damaged records were dropped");
        // With the default 3000 records, more than 750 must be dropped and more than 150 used.
        Assert.True(used > count / 20, $"only {used} of {count} damaged records were still whole");
    }

    /// <summary>Damaged records that still read whole are odd games (a square gone from a shape, a colour changed,
    /// a line left full): restoring one shows exactly it.</summary>
    [Fact]
    public void A_damaged_record_that_still_reads_whole_restores_exactly()
    {
        var random = new Random(77);
        var lines = SaveGameSamples.Text(8, 8, 3).Split('\n');
        var restored = 0;
        // Each restore starts a whole game, so the loop ends after 12 of them. The limit of 2000
        // tries keeps it finite if too few records pass, and the last check then fails.
        for (var i = 0; i < 2000 && restored < 12; i++)
        {
            // The upper bound is exclusive, so this draws 1 to 4, every kind of damage but `Torn`.
            var text = Mutate(lines, (Damage)random.Next(1, 5), random);
            // `Parse` returns null when it finds no problem. Records no longer marked resumable
            // are skipped too, as a board would not restore them.
            if (DataSaveGame.Parse(text, GameModeType.Classic88, out var record) is not null || !record!.isDataAvailable) continue;
            var store = new MemoryPrefsStore();
            store.SetString(PrefsMgr.GameStatusKey(GameModeType.Classic88), text);
            using var game = new Board.BoardGame(GameModeType.Classic88, prefs: store);
            ShownGame.Equal(record, game.board, game.hub);
            restored++;
        }
        Assert.Equal(12, restored);
    }

    /// <summary>
    /// Leaves `lines` untouched, so the callers can reuse it. The result may equal the input, for
    /// example when an odd number replaces the same number.
    /// </summary>
    internal static string Mutate(string[] lines, Damage damage, Random random)
    {
        var text = string.Join('\n', lines);
        switch (damage)
        {
            case Damage.Torn:
                return text[..random.Next(text.Length)];
            case Damage.BitFlip:
                var chars = text.ToCharArray();
                for (var k = 1 + random.Next(3); k > 0; k--)
                {
                    var at = random.Next(chars.Length);
                    // Flips one of the low eight bits: with bit 0, '3' becomes '2', which leaves
                    // the text well-formed but changes a value.
                    chars[at] = (char)(chars[at] ^ (1 << random.Next(8)));
                }
                return new string(chars);
            case Damage.Drop:
            case Damage.Repeat:
                var (from, to) = ElementAt(lines, 1 + random.Next(lines.Length - 2));
                var sb = new StringBuilder();
                for (var i = 0; i < lines.Length; i++)
                {
                    var inside = i >= from && i <= to;
                    if (!inside || damage == Damage.Repeat) sb.Append(lines[i]).Append('\n');
                    if (damage == Damage.Repeat && i == to)
                        for (var j = from; j <= to; j++) sb.Append(lines[j]).Append('\n');
                }
                return sb.ToString();
            default:
                var numbers = new List<int>();
                for (var i = 0; i < lines.Length; i++)
                    if (lines[i].Contains(">-", StringComparison.Ordinal) || lines[i].Any(char.IsAsciiDigit)) numbers.Add(i);
                var line = numbers[random.Next(numbers.Count)];
                var copy = (string[])lines.Clone();
                var open = copy[line].IndexOf('>');
                var close = copy[line].IndexOf("</", StringComparison.Ordinal);
                // A line can contain a digit without holding a value between two tags; the text is
                // then returned undamaged.
                if (open < 0 || close < open) return text;
                copy[line] = string.Concat(copy[line].AsSpan(0, open + 1), OddNumbers[random.Next(OddNumbers.Length)], copy[line].AsSpan(close));
                return string.Join('\n', copy);
        }
    }

    /// <summary>The lines of the element that starts on line <paramref name="start"/>, or the one around it: the
    /// writer puts a start tag and its end tag at the same indentation.</summary>
    private static (int from, int to) ElementAt(string[] lines, int start)
    {
        while (start > 0 && lines[start].TrimStart().StartsWith("</", StringComparison.Ordinal)) start--;
        var line = lines[start];
        var trimmed = line.TrimStart();
        if (trimmed.EndsWith("/>", StringComparison.Ordinal) || trimmed.Contains("</", StringComparison.Ordinal)) return (start, start);
        var indent = line.Length - trimmed.Length;
        // Nested elements are indented deeper, so the first end tag at the same indentation closes
        // this one.
        for (var i = start + 1; i < lines.Length; i++)
        {
            var t = lines[i].TrimStart();
            if (lines[i].Length - t.Length == indent && t.StartsWith("</", StringComparison.Ordinal)) return (start, i);
        }
        return (start, start);
    }
}
