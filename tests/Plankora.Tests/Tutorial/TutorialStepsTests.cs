/*
 * Checks the step files from two sides: the shipped ones by what they teach, and the parser by
 * short 4 x 4 texts. For the shipped steps, Lines puts the piece on the board and counts the full
 * rows and columns itself, then compares the sum with the parser's own count. For the broken
 * texts, the exception must carry the line, the problem and a message that starts with the file
 * name.
 */
namespace Plankora.Tests.Tutorial;

/// <summary>The step files: what the game ships teaches one thing a step, and a broken file names its line and problem.</summary>
public sealed class TutorialStepsTests
{
    [Theory]
    [InlineData(GameModeType.Classic1010)]
    [InlineData(GameModeType.Classic88)]
    public void The_shipped_steps_teach_a_row_a_column_both_at_once_and_two_lines(GameModeType mode)
    {
        var steps = TutorialGame.Shipped(mode);
        Assert.Equal(4, steps.Count);
        var taught = steps.Select(s => Lines(s)).ToArray();
        // Each pair is (rows, columns), in step order: one row, one column, one of each, then two
        // rows.
        Assert.Equal([(1, 0), (0, 1), (1, 1), (2, 0)], taught);
        Assert.All(steps, s => Assert.False(string.IsNullOrWhiteSpace(s.caption)));
    }

    /// <summary>Full rows and columns once the step's piece is on its cells.</summary>
    private static (int rows, int columns) Lines(TutorialStepData s)
    {
        // Works on a copy, because the piece is written into the board and the step's own blocks
        // must stay as parsed.
        var b = (bool[,])s.blocks.Clone();
        for (var c = 0; c < s.piece.GetLength(0); c++)
            for (var r = 0; r < s.piece.GetLength(1); r++)
                if (s.piece[c, r] == TileStatus.Available) b[s.anchor.x + c, s.anchor.y + r] = true;
        int w = b.GetLength(0), h = b.GetLength(1), rows = 0, columns = 0;
        // Nothing is cleared while counting, so a row and a column that cross are both counted
        // although they share a cell.
        for (var y = 0; y < h; y++) if (Enumerable.Range(0, w).All(x => b[x, y])) rows++;
        for (var x = 0; x < w; x++) if (Enumerable.Range(0, h).All(y => b[x, y])) columns++;
        Assert.Equal(s.lines, rows + columns);
        return (rows, columns);
    }

    /// <summary>
    /// A 4 x 4 board written top row first, where X is filled, o is where the piece goes and a dot
    /// is empty. As it stands the piece gives XXX. and leaves the last cell open; the test below
    /// puts XooX there so that the row fills.
    /// </summary>
    private const string Good = """
        [step 0]
        say: Fill the row
        board:
        ....
        ....
        ....
        Xoo.
        piece:
        XX
        """;

    [Fact]
    public void A_step_reads_its_words_board_piece_and_where_the_piece_goes()
    {
        // The added X is in the second row from the top. Rows are numbered from the bottom, so it
        // becomes blocks[2, 2], and the o cells of the bottom row give the anchor (1, 0).
        var text = Good.Replace("Xoo.", "XooX").Replace("....\n....\n....", "....\n..X.\n....");
        var s = Assert.Single(TutorialSteps.Parse(text, "t.txt", 4, 4));
        Assert.Equal("Fill the row", s.caption);
        Assert.Equal(new Vector2Int(1, 0), s.anchor);
        Assert.Equal(1, s.lines);
        Assert.True(s.blocks[0, 0] && s.blocks[3, 0] && s.blocks[2, 2]);
        // Cells marked o are read as empty; they only say where the piece belongs.
        Assert.False(s.blocks[1, 0] || s.blocks[2, 0]);
        Assert.Equal(2, s.piece.GetLength(0));
    }

    [Theory]
    [InlineData("", 1, "no steps")]
    [InlineData("say: hi", 1, "before the first [step 0]")]
    [InlineData("[step 1]", 1, "should be '[step 0]'")]
    [InlineData("[step 0]\nboard:\n....\n....\n....\nXooX\npiece:\nXX", 1, "no 'say:'")]
    [InlineData("[step 0]\nsay:\nboard:", 2, "needs the words")]
    [InlineData("[step 0]\nsay: This line is far too long to fit above the board", 2, "at most 40")]
    [InlineData("[step 0]\nsay: a\nboard:\n....\n....\n....\nXooX", 1, "no 'piece:'")]
    [InlineData("[step 0]\nsay: a\nboard:\n....\n....\nXooX\npiece:\nXX", 3, "3 rows")]
    [InlineData("[step 0]\nsay: a\nboard:\n....\n.....", 5, "5 cells")]
    [InlineData("[step 0]\nsay: a\nboard:\n....\n..#.", 5, "unknown character '#'")]
    [InlineData("[step 0]\nsay: a\nboard:\n....\n....\n....\nXooX\n....", 8, "more than 4 rows")]
    [InlineData("[step 0]\nsay: a\nhello", 3, "is not a 'say:'")]
    [InlineData("[step 0]\nsay: a\nboard:\n....\n....\n....\nXooX\npiece:\nX.\n..", 10, "bottom row")]
    [InlineData("[step 0]\nsay: a\nboard:\n....\n....\n....\nXoo.\npiece:\nXX", 3, "completes no line")]
    [InlineData("[step 0]\nsay: a\nboard:\n....\n....\nXXXX\nXooX\npiece:\nXX", 3, "already has a full line")]
    [InlineData("[step 0]\nsay: a\nboard:\n....\n....\n....\nXXXX\npiece:\nXX", 3, "no cell with 'o'")]
    [InlineData("[step 0]\nsay: a\nboard:\n....\n....\n.o..\nXooX\npiece:\nXX", 3, "3 cells with 'o'")]
    [InlineData("[step 0]\nsay: a\nboard:\n....\n....\n....\nXo.o\npiece:\nXX", 3, "not the piece")]
    [InlineData("[step 0]\nsay: a\nboard:\n....\n....\n....\nXooX\npiece:\nXX\n[step 0]", 10, "should be '[step 1]'")]
    public void A_broken_file_names_its_line_and_problem(string text, int line, string problem)
    {
        var e = Assert.Throws<TutorialStepsException>(() => TutorialSteps.Parse(text, "t.txt", 4, 4));
        // Line and Problem are checked apart from the message, so a failure shows whether the
        // place or the wording is off.
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"t.txt line {line}: ", e.Message, StringComparison.Ordinal);
    }
}
