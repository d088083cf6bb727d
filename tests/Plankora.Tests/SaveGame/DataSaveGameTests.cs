/*
 * Runs DataSaveGame against a real SQLite preferences file in a temporary folder. The fields
 * _store and _prefs form a pair that Reopen replaces together, which plays the part of the next
 * program run on the same folder. Messages from the store and from Mylog land in one list, so a
 * test can demand silence or exactly one line. Damaged texts are made by editing one good
 * serialized sample, and BadTexts pairs each damage with a piece of the line it must cause. Some
 * tests call DataSaveGame.Parse directly, where a null result means the text was accepted.
 */
using System.Text;
using System.Text.RegularExpressions;
using Plankora.Engine;

namespace Plankora.Tests.SaveGame;

/// <summary>The stored game of each mode through the real preferences file: kept whole, read back equal, and a
/// stored text that cannot be used read as no game with one log line.</summary>
public sealed class DataSaveGameTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"plankora-save-{Guid.NewGuid():N}");
    private readonly List<string> _log = [];
    /// <summary>
    /// Not readonly, because Reopen swaps it. The PrefsMgr below keeps the store it was built with,
    /// so the two must be replaced together or it would go on using a disposed store.
    /// </summary>
    private SqlitePrefsStore _store;
    private PrefsMgr _prefs;

    public DataSaveGameTests()
    {
        _store = SqlitePrefsStore.Open(_dir, _log.Add);
        _prefs = new PrefsMgr(null!, _store);
        // The event outlives this instance, so Dispose has to take the handler off again;
        // otherwise lines logged by later tests would still be added to this list.
        Mylog.Logged += _log.Add;
    }

    public void Dispose()
    {
        Mylog.Logged -= _log.Add;
        // The store is closed before its folder is deleted, since an open database file can block
        // the deletion on some platforms.
        _store.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private void Reopen()
    {
        // Disposing first closes the file, so what the new store returns comes from disk and not
        // from anything the old one held in memory.
        _store.Dispose();
        _store = SqlitePrefsStore.Open(_dir, _log.Add);
        _prefs = new PrefsMgr(null!, _store);
    }

    [Fact]
    public void A_stored_game_comes_back_equal_in_the_next_run_under_its_own_mode()
    {
        var data = new DataSaveGame(_prefs);
        // This is the record DataSaveGame itself holds for the mode. The test fills it in place,
        // and SaveStatusGamemode, which is given only the mode, writes that same object.
        var big = data.GetStatusGamemode(GameModeType.Classic1010);
        Assert.False(big.isDataAvailable);
        var sample = SaveGameSamples.Game(10, 10);
        (big.matrix, big.groupBlocks, big.currentScore, big.remainRevive, big.isDataAvailable, big.dealRandom) =
            (sample.matrix, sample.groupBlocks, sample.currentScore, sample.remainRevive, true, sample.dealRandom);
        data.SaveStatusGamemode(GameModeType.Classic1010);
        // A mode never used in this run has nothing to write.
        data.SaveStatusGamemode(GameModeType.Classic88);

        Reopen();
        // The key is spelled out here instead of being built by PrefsMgr: a change to the key's
        // form would leave games already stored out of reach, and this line would show it.
        Assert.True(_store.HasKey("game_status_Classic1010"));
        Assert.False(_store.HasKey("game_status_Classic88"));
        var again = new DataSaveGame(_prefs);
        var back = again.GetStatusGamemode(GameModeType.Classic1010);
        RecordAssert.Equal(sample, back);
        // The second request returns the same instance, so a caller's changes to the record are
        // what a later save writes.
        Assert.Same(back, again.GetStatusGamemode(GameModeType.Classic1010));
        Assert.False(again.GetStatusGamemode(GameModeType.Classic88).isDataAvailable);
        // A mode with nothing stored is an ordinary case and must not be reported like a damaged
        // text.
        Assert.Empty(_log);
    }

    /// <summary>
    /// The first string selects a case in Damaged, which throws on a name it does not know; the
    /// second must appear in the logged line. A new row therefore needs a matching case there.
    /// </summary>
    public static TheoryData<string, string> BadTexts() => new()
    {
        { "not xml", "unreadable" },
        { "torn", "unreadable" },
        { "wrong root", "was not expected" },
        { "unknown kind", "'Lava' is not a valid value" },
        { "numeric kind", "'6' is not a valid value" },
        { "10x10 board for 8x8", "the board has 10 columns, not 8" },
        { "short column", "board column 0 has 7 cells" },
        { "nil cell", "board cell (0, 0) is missing" },
        { "colour 6", "board cell (0, 0) has colour 6" },
        { "value without type", "value that is no number" },
        { "negative score", "score -5 is out of range" },
        { "huge score", "score 2147483647 is out of range" },
        { "too many revives", "9 revives left" },
        { "missing board", "without its board or bar" },
        { "missing bar entry", "the bar has 2 entries, not 3" },
        { "extra bar entry", "the bar has 4 entries, not 3" },
        { "two pieces in one slot", "two pieces in slot 0" },
        { "slot 3", "names slot 3" },
        { "colour -2", "has colour -2" },
        { "ragged shape", "ragged shape" },
        { "shape without squares", "has no square" },
        { "10 MB of junk", "10485760 characters" },
        { "long unknown kind", "LLL..." },
        { "short deal stream", "the deal stream has 3 words, not 4" },
        { "zero deal stream", "the deal stream has 4 words, all 0" },
        { "score twice", "<MatrixData> has <CurrentScore> twice" },
        { "cell colour twice", "<BlockModel> has <BlockType> twice" },
        { "slot twice", "<GroupBlocks> has <IndexInBar> twice" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_stored_text_that_cannot_be_used_reads_as_no_game_with_one_line_and_is_replaced_at_the_next_write(string damage, string why)
    {
        var text = Damaged(damage);
        // The text is in place before DataSaveGame is created, so its first request for the mode
        // meets the damage.
        _store.SetString("game_status_Classic88", text);

        var data = new DataSaveGame(_prefs);
        var record = data.GetStatusGamemode(GameModeType.Classic88);

        Assert.False(record.isDataAvailable);
        Assert.Null(record.matrix);
        Assert.Null(record.groupBlocks);
        var line = Assert.Single(_log);
        Assert.StartsWith("saved game Classic88: ", line);
        Assert.Contains(why, line);
        // The limit bites where the damage is large: a kind name of 50,000 letters or ten
        // megabytes of junk must be shortened in the message, not copied into the log.
        Assert.True(line.Length < 400, $"one short line, not the text: {line.Length} characters");
        // Read once per run; the bad text stays until a write replaces it.
        data.GetStatusGamemode(GameModeType.Classic88);
        Assert.Single(_log);
        // Reading leaves the damaged text as it was; only the save below may replace it.
        Assert.Equal(text, _store.GetString("game_status_Classic88"));

        // The record still has no game in it, so this also shows that an empty record is written
        // in a form Parse accepts.
        data.SaveStatusGamemode(GameModeType.Classic88);
        Reopen();
        Assert.Null(DataSaveGame.Parse(_store.GetString("game_status_Classic88")!, GameModeType.Classic88, out _));
    }

    [Fact]
    public void A_record_that_is_not_resumable_and_has_no_board_is_still_a_whole_record()
    {
        // A fresh record has no board and is not marked available, and that combination is valid.
        // The "missing board" damage is refused because its text still says that a game is
        // available.
        var text = XMLSerializerUltil.SerializeXML(new GameModeSaveModel());
        Assert.Null(DataSaveGame.Parse(text, GameModeType.Classic1010, out var record));
        Assert.False(record!.isDataAvailable);
    }

    [Theory]
    [InlineData("<TimeRemain>")]
    [InlineData("<CurrentScore>")]
    [InlineData("<RemainRevive>")]
    [InlineData("<DataAvailable>")]
    [InlineData("<BlockType>")]
    [InlineData("<DealRandom>")]
    public void A_record_missing_one_element_keeps_that_element_at_its_default(string element)
    {
        // Game and Text are called with the same size, so the values of this record serve as the
        // expected ones for the text below.
        var sample = SaveGameSamples.Game(8, 8);
        // DropLine takes out one line per call, hence the loop: an element such as BlockType
        // stands once in each coloured cell, and a single leftover would make this a different
        // case.
        var text = SaveGameSamples.Text(8, 8);
        // Every occurrence goes: a record without it at all.
        while (text.Contains(element, StringComparison.Ordinal)) text = DropLine(text, element);

        Assert.Null(DataSaveGame.Parse(text, GameModeType.Classic88, out var record));

        // Defaults are taken from a new record instead of being written as numbers, so the test
        // follows the model if its defaults change.
        var fresh = new GameModeSaveModel();
        // Expected in all the cases, not only where TimeRemain is dropped, because the sample's
        // own value is 0 too.
        Assert.Equal(0, record!.timeRemain);
        Assert.Equal(element == "<CurrentScore>" ? fresh.currentScore : sample.currentScore, record.currentScore);
        Assert.Equal(element == "<RemainRevive>" ? fresh.remainRevive : sample.remainRevive, record.remainRevive);
        Assert.Equal(element != "<DataAvailable>", record.isDataAvailable);
        // With no DealRandom at all the record is accepted and the stream is null. Dropping only
        // one of its four words is the "short deal stream" damage, which is refused.
        Assert.Equal(element == "<DealRandom>" ? null : sample.dealRandom, record.dealRandom);
        // A cell whose colour is absent reads as -1; cell [1][1] is checked as an example of the
        // board.
        Assert.Equal(element == "<BlockType>" ? -1 : sample.matrix![1][1].blocktype, record.matrix![1][1].blocktype);
        Assert.Equal(sample.groupBlocks!.Length, record.groupBlocks!.Length);
    }

    [Fact]
    public void A_nested_document_of_unknown_elements_reads_as_a_record_with_no_game()
    {
        // The 10,000 levels matter as much as the unknown names: a reader that called itself once
        // per level could exhaust the stack, and that ends the whole test process instead of
        // failing one test.
        var text = "<MatrixData>" + string.Concat(Enumerable.Repeat("<a>", 10_000)) + string.Concat(Enumerable.Repeat("</a>", 10_000)) + "</MatrixData>";
        Assert.Null(DataSaveGame.Parse(text, GameModeType.Classic88, out var record));
        Assert.False(record!.isDataAvailable);
        Assert.Null(record.matrix);
    }

    /// <summary>
    /// Each edit relies on the exact text of the sample, such as the kind Ice, the score 1234 or an
    /// entry in slot 2. string.Replace returns its input unchanged when the pattern is absent, so
    /// after a change to the sample a damage could leave the text good; the theory then fails
    /// because the record is available.
    /// </summary>
    private static string Damaged(string damage)
    {
        var good = SaveGameSamples.Text(8, 8);
        // The multi-line pattern under "shape without squares" must match the indentation too. A
        // raw string loses the indentation of its closing quotes, so 24 columns less 16 leaves
        // TileStatus at 8 spaces, four levels deep at two spaces each.
        return damage switch
        {
            "not xml" => "hello",
            "10x10 board for 8x8" => SaveGameSamples.Text(10, 10),
            "unknown kind" => good.Replace("<AdditionType>Ice<", "<AdditionType>Lava<", StringComparison.Ordinal),
            "long unknown kind" => good.Replace("<AdditionType>Ice<", $"<AdditionType>{new string('L', 50_000)}<", StringComparison.Ordinal),
            "numeric kind" => good.Replace("<AdditionType>Ice<", "<AdditionType>6<", StringComparison.Ordinal),
            "negative score" => good.Replace("<CurrentScore>1234<", "<CurrentScore>-5<", StringComparison.Ordinal),
            "huge score" => good.Replace("<CurrentScore>1234<", "<CurrentScore>2147483647<", StringComparison.Ordinal),
            "too many revives" => good.Replace("<RemainRevive>1<", "<RemainRevive>9<", StringComparison.Ordinal),
            "colour 6" => FirstCell.Replace(good, "<BlockModel><BlockType>6</BlockType></BlockModel>", 1),
            "colour -2" => good.Replace("<BlockChildType>4<", "<BlockChildType>-2<", StringComparison.Ordinal),
            "missing score" => DropLine(good, "<CurrentScore>"),
            "missing availability" => DropLine(good, "<DataAvailable>"),
            "missing cell colour" => DropLine(good, "<BlockType>"),
            "missing bar entry" => DropSpan(good, "<GroupBlocks>", "</GroupBlocks>"),
            "extra bar entry" => good.Replace("<TimeRemain>", "<GroupBlocks><IndexInBar>-1</IndexInBar><BlockChildType>0</BlockChildType></GroupBlocks><TimeRemain>", StringComparison.Ordinal),
            "missing board" => DropSpan(good, "<Rows>", "\n  </Rows>"),
            "two pieces in one slot" => good.Replace("<IndexInBar>2<", "<IndexInBar>0<", StringComparison.Ordinal),
            "slot 3" => good.Replace("<IndexInBar>2<", "<IndexInBar>3<", StringComparison.Ordinal),
            "ragged shape" => ReplaceFirst(good, "<TileStatus>Empty</TileStatus>", ""),
            "shape without squares" => good.Replace("""
                        <TileStatus>Available</TileStatus>
                      </Columns>
                      <Columns>
                        <TileStatus>Available</TileStatus>
                      </Columns>
                      <Columns>
                        <TileStatus>Available</TileStatus>
                """, """
                        <TileStatus>Empty</TileStatus>
                      </Columns>
                      <Columns>
                        <TileStatus>Empty</TileStatus>
                      </Columns>
                      <Columns>
                        <TileStatus>Empty</TileStatus>
                """, StringComparison.Ordinal),
            "nil cell" => FirstCell.Replace(good, "<BlockModel xsi:nil=\"true\" />", 1),
            "short column" => DropSpan(good, "<BlockModel>", "</BlockModel>"),
            "value without type" => good.Replace(" xsi:type=\"xsd:int\"", "", StringComparison.Ordinal),
            "torn" => good[..(good.Length / 2)],
            "wrong root" => good.Replace("MatrixData", "LevelData", StringComparison.Ordinal),
            "10 MB of junk" => Junk(10 * 1024 * 1024),
            "short deal stream" => DropLine(good, "<DealRandom>"),
            "zero deal stream" => Regex.Replace(good, "<DealRandom>[0-9]+<", "<DealRandom>0<"),
            "score twice" => good.Replace("<CurrentScore>1234</CurrentScore>", "<CurrentScore>1234</CurrentScore><CurrentScore>5</CurrentScore>", StringComparison.Ordinal),
            "cell colour twice" => ReplaceFirst(good, "</BlockType>", "</BlockType><BlockType>3</BlockType>"),
            "slot twice" => ReplaceFirst(good, "</IndexInBar>", "</IndexInBar><IndexInBar>1</IndexInBar>"),
            "deep nesting" => "<MatrixData>" + string.Concat(Enumerable.Repeat("<a>", 10_000)) + string.Concat(Enumerable.Repeat("</a>", 10_000)) + "</MatrixData>",
            _ => throw new ArgumentException(damage),
        };
    }

    /// <summary>
    /// Singleline lets the dot run across line breaks, and the lazy match ends at the first closing
    /// tag. Callers pass a count of 1, so only cell (0, 0) is replaced.
    /// </summary>
    private static readonly Regex FirstCell = new("<BlockModel>.*?</BlockModel>", RegexOptions.Singleline);

    private static string ReplaceFirst(string text, string what, string with)
    {
        var at = text.IndexOf(what, StringComparison.Ordinal);
        // Unlike string.Replace this stops the test when the text is absent, naming what was
        // sought.
        Assert.True(at >= 0, what);
        return string.Concat(text.AsSpan(0, at), with, text.AsSpan(at + what.Length));
    }

    private static string DropLine(string text, string start)
    {
        var at = text.IndexOf(start, StringComparison.Ordinal);
        Assert.True(at >= 0, start);
        // The cut starts at the line break before the match and ends just before the one after it,
        // so one break remains: "a\n<X>1</X>\nb" becomes "a\nb". The element must stand on a line
        // of its own, with a line before and after it.
        var from = text.LastIndexOf('\n', at);
        var to = text.IndexOf('\n', at);
        return string.Concat(text.AsSpan(0, from), text.AsSpan(to));
    }

    /// <summary>
    /// Removes the first start mark, the first end mark found from there on, and all between them.
    /// Cutting one BlockModel from a column of 8 leaves the 7 cells the message names, and cutting
    /// one GroupBlocks leaves 2 bar entries of 3.
    /// </summary>
    private static string DropSpan(string text, string start, string end)
    {
        var at = text.IndexOf(start, StringComparison.Ordinal);
        var to = text.IndexOf(end, at, StringComparison.Ordinal) + end.Length;
        Assert.True(at >= 0 && to > at, start);
        return string.Concat(text.AsSpan(0, at), text.AsSpan(to));
    }

    private static string Junk(int length)
    {
        // The fixed seed gives the same junk in each run. The upper bound is exclusive, so the
        // characters are 32 to 126, printable ASCII, and 10 * 1024 * 1024 of them make the
        // 10485760 in the expected message.
        var random = new Random(3);
        var sb = new StringBuilder(length);
        for (var i = 0; i < length; i++) sb.Append((char)random.Next(32, 127));
        return sb.ToString();
    }
}
