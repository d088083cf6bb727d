/*
 * Plays drops in a hosted game and follows what a full line sets off: score, sounds, cheer, camera
 * shake and the blocks vanishing one step at a time. Score and destroy list are checked straight
 * after the drop, while the cells empty over later frames. Tests that look at the emptied board
 * therefore first wait for ReportThreadDestroy to return to 0. Bonus and reach are also checked
 * directly on BoardModel.
 */
using Plankora.Engine;

namespace Plankora.Tests.Board;

/// <summary>Full lines, the spreading clear, the line bonus and the cheers.</summary>
public class ClearingTests
{
    private const string Sounds = "AudioSources/Sounds/";

    /// <summary>
    /// The expected values follow 10 * n * (n + 1): 3 lines give 120, 10 lines give 1100.
    /// </summary>
    [Theory]
    [InlineData(1, 20)]
    [InlineData(2, 60)]
    [InlineData(3, 120)]
    [InlineData(4, 200)]
    [InlineData(5, 300)]
    [InlineData(6, 420)]
    [InlineData(10, 1100)]
    public void Line_bonus(int lines, int bonus) => Assert.Equal(bonus, BoardModel.BonusForLines(lines));

    [Theory]
    [InlineData(1, 20, null, null)]
    [InlineData(2, 60, "Others/TextCoolPrefab", "sound_good")]
    [InlineData(3, 120, "Others/TextGreatPrefab", "sound_great")]
    [InlineData(5, 300, "Others/TextExcellentPrefab", "sound_excellent")]
    public void Completing_rows_scores_the_bonus_and_cheers_from_two_lines(int rows, int score, string? cheer, string? sound)
    {
        using var g = new BoardGame(GameModeType.Classic1010);
        g.ClearBar();
        var layout = new string[10];
        // Layout strings run from the top row down, so the last ones are the bottom rows. With
        // rows = 2, indexes 8 and 9 fill y = 1 and y = 0, all but column 9.
        for (var i = 0; i < 10; i++) layout[i] = i >= 10 - rows ? "XXXXXXXXX." : "..........";
        g.Layout(layout);
        var column = new string[rows];
        Array.Fill(column, "X");
        g.Deal(0, BoardGame.Shape(column));
        var turns = 0;
        g.hub.gameEvents.onEndTurn += () => turns++;
        var cam = g.host.world.mainCamera!.transform;
        // Taken before the drop, so that the shake can be told from the rest position and its
        // exact return checked.
        var camRest = cam.localPosition;

        g.Drop(0, 9, 0);

        Assert.Equal(score, g.hub.generalVariables.ScoreGame);
        // One sound for the drop, however many lines it completes.
        Assert.Equal(1, g.Requests(Sounds + "ting"));
        // The turn has not ended yet at this point, because the clear has only just started.
        Assert.Equal(0, turns);
        Assert.Equal("+" + score, g.LastSpawned("Others/FloatingScorePrefab")!.GetComponentInChildren<TextRenderer>()!.text);
        foreach (var path in new[] { "Others/TextCoolPrefab", "Others/TextGreatPrefab", "Others/TextExcellentPrefab" })
            Assert.Equal(path == cheer, g.LastSpawned(path) is not null);
        foreach (var s in new[] { "sound_good", "sound_great", "sound_excellent" })
            Assert.Equal(s == sound ? 1 : 0, g.Requests(Sounds + s));
        g.host.Frames(3);
        Assert.Equal(cheer is not null, cam.localPosition != camRest);

        g.host.Until(() => g.board.turns.ReportThreadDestroy == 0, 2);
        // The shake may outlast the clearing, so the camera gets extra time to come to rest.
        g.host.Seconds(0.6);
        Assert.Equal(camRest, cam.localPosition);
        Assert.Equal(0, g.board.cells.GetCountTileMatrix());
    }

    [Fact]
    public void A_row_and_a_column_sharing_the_dropped_cell_clear_once_each_vertical_first()
    {
        using var g = new BoardGame(GameModeType.Classic88);
        g.ClearBar();
        // The top row lacks only (7, 7), and so does column 7; the one square completes both.
        g.Layout(
            "XXXXXXX.",
            ".......X",
            ".......X",
            ".......X",
            ".......X",
            ".......X",
            ".......X",
            ".......X");
        g.Deal(0, BoardGame.Shape("X"));
        var log = new EventLog(g.hub.gameEvents);

        g.Drop(0, 7, 7);

        Assert.Equal(
            new[] { new RowcolumnDestroy(DirectionDestroy.Vertical, new Vector2Int(7, 7)), new RowcolumnDestroy(DirectionDestroy.Horizontal, new Vector2Int(7, 7)) },
            g.board.turns.listdestroy);
        Assert.Equal(60, g.hub.generalVariables.ScoreGame);
        Assert.NotNull(g.LastSpawned("Others/TextCoolPrefab"));
        Assert.Equal(1, g.Requests(Sounds + "sound_good"));
        g.host.Until(() => g.board.turns.ReportThreadDestroy == 0, 2);
        // Two lines of 8 share one cell: 8 + 8 - 1 = 15 blocks, each reported once.
        Assert.Equal(15, log.Count("Destroy"));
        Assert.Equal(0, g.board.cells.GetCountTileMatrix());
    }

    [Fact]
    public void A_column_cleared_from_the_top_of_a_ten_high_board_reaches_down_one_cell_per_step()
    {
        using var g = new BoardGame(GameModeType.Classic1010);
        g.ClearBar();
        for (var y = 0; y < 9; y++) g.board.cells.SpawnBlockInCell(0, y, 0);
        g.Deal(0, BoardGame.Shape("X"));
        var gone = new double[10];
        // -1 marks a cell not yet seen empty, since 0 is a valid time.
        Array.Fill(gone, -1);
        double unlocked = -1;

        g.Drop(0, 0, 9);
        var start = g.time;
        Assert.Equal(9, BoardModel.ReachOf(DirectionDestroy.Vertical, 0, 9, 10, 10));
        // Each pass samples before advancing a frame, so what vanished within the drop itself is
        // recorded as time 0.
        while (g.time - start < 1.2)
        {
            for (var y = 0; y < 10; y++)
                if (gone[y] < 0 && g.board.cells.GetBlock(0, y) is null) gone[y] = g.time - start;
            if (unlocked < 0 && g.board.turns.ReportThreadDestroy == 0) unlocked = g.time - start;
            g.host.Frame();
        }

        // The start cell and its neighbour below go at once, then one cell per 0.08 s step after the drop (shown on
        // the first frame at or after its time) down to row 0, and the sequence ends one step after that: 9 steps.
        Assert.Equal(0, gone[9]);
        Assert.Equal(0, gone[8]);
        // Row 7 goes at 0.08 s and row 0 at 0.64 s. A change can show up to one frame late, and
        // the small margin absorbs rounding.
        for (var y = 7; y >= 0; y--) Assert.InRange(gone[y], (8 - y) * 0.08 - 1e-6, (8 - y) * 0.08 + g.dt);
        Assert.InRange(unlocked, 9 * 0.08 - 1e-6, 9 * 0.08 + g.dt);
    }

    /// <summary>
    /// For the straight lines the reach is the larger of the start index and 10 minus it: 0 gives
    /// 10, 5 gives 5, 9 gives 9.
    /// </summary>
    [Theory]
    [InlineData(DirectionDestroy.Horizontal, 0, 4, 10)]
    [InlineData(DirectionDestroy.Horizontal, 5, 4, 5)]
    [InlineData(DirectionDestroy.Vertical, 3, 9, 9)]
    [InlineData(DirectionDestroy.DiagonalLeft, 2, 7, 8)]
    public void Reach_of_a_sequence_on_a_ten_by_ten_board(DirectionDestroy d, int x0, int y0, int reach) =>
        Assert.Equal(reach, BoardModel.ReachOf(d, x0, y0, 10, 10));

    [Fact]
    public void Cleared_blocks_take_the_dropped_colour_but_report_the_colour_they_were_made_with()
    {
        using var g = new BoardGame(GameModeType.Classic88);
        g.ClearBar();
        for (var x = 0; x < 7; x++) g.board.cells.SpawnBlockInCell(x, 0, 4);
        var piece = g.Deal(0, BoardGame.Shape("X"));
        // Rebuilds the dealt piece in colour 1. The slot in the board state must be given the same
        // colour, or the shown piece and the state would disagree.
        piece.GenerateBlock(piece.matrixBlockChilds, g.board.cells.spacingTile, 1);
        g.board.state.SetSlot(0, piece.matrixBlockChilds, 1);
        var reported = new List<int>();
        g.hub.gameEvents.onDestroyBlock += reported.Add;

        g.Drop(0, 7, 0);

        // The block seven cells from the drop is still standing, so its new colour and its
        // remembered one can be read side by side.
        var farthest = g.board.cells.GetBlock(0, 0)!;
        Assert.Equal(1, farthest.blocktype);
        Assert.Equal(4, farthest.cache_blocktype);
        g.host.Until(() => g.board.turns.ReportThreadDestroy == 0, 2);
        // Blocks are reported in clearing order; sorting leaves only the colours to compare: one
        // dropped 1 and seven 4s.
        reported.Sort();
        Assert.Equal(new[] { 1, 4, 4, 4, 4, 4, 4, 4 }, reported);
    }
}
