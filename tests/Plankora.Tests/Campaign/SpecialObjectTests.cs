/*
 * Checks how rockets, bombs, time bonuses, bricks, ice and cobwebs react, by laying out a board as
 * text, dropping pieces on it and reading cells, goals and events afterwards. Rows are written top
 * first, so the last string is y 0 and its first character is x 0. Blocks leave the board over
 * time, so a test that reads the outcome of a clear waits for the clearing to end first. A points
 * goal of 5000 keeps a level from being won midway. The stored-game test uses a classic board
 * instead and starts a second game on the same preferences.
 */
using Plankora.Engine;
using Plankora.Tests.Board;

namespace Plankora.Tests.Campaign;

/// <summary>Each special object's reaction on a small level board, through real drops.</summary>
public class SpecialObjectTests
{
    private static readonly TileStatus[,] Square = BoardGame.Shape("X");

    private static BoardGame Level(params string[] lines) => LevelGame.Open(LevelGame.Text(lines));

    /// <summary>
    /// Empties the bar first, so the square in slot 0 is the only piece on offer. It does not wait
    /// for clearing, so a caller that reads cleared cells calls Settle next.
    /// </summary>
    private static void DropSquare(BoardGame g, int x, int y)
    {
        g.ClearBar();
        g.Deal(0, Square);
        g.Drop(0, x, y);
    }

    /// <summary>
    /// The counter returns to 0 once no clearing is still running.
    /// </summary>
    private static void Settle(BoardGame g) => g.host.Until(() => g.board.turns.ReportThreadDestroy == 0, 5, "clearing to end");

    /// <summary>
    /// The level text must contain the goal, because looking up a type the level lacks throws.
    /// </summary>
    private static LevelDocument.ConditionPassLevelModel Goal(BoardGame g, ConditionPassLevelType type) => g.board.level.levelLoader.dictConditions[type];

    /// <summary>
    /// Both arrays are flat x, y pairs, and the rocket stands at (3, 0). With '+' it fires up
    /// column 3, taking (3, 1) to (3, 4); with 'x' it fires along the diagonals, taking (2, 1), (1,
    /// 2), (4, 1) and (5, 2). The untouched cells lie off those lines.
    /// </summary>
    [Theory]
    [InlineData('+', new[] { 3, 1, 3, 2, 3, 3, 3, 4 }, new[] { 0, 3, 6, 3 })]
    [InlineData('x', new[] { 2, 1, 1, 2, 4, 1, 5, 2 }, new[] { 3, 2, 6, 1 })]
    public void A_rocket_fires_its_lines_once_its_block_is_gone_and_counts_for_its_goal(char rocket, int[] blast, int[] untouched)
    {
        // The bottom row lacks only x 7, so one square dropped there completes it and sets off the
        // rocket.
        var rows = new[] { "........", "........", "........", "........", "........", "........", "........", $"ccc{rocket}ccc." };
        var grid = rows.Select(r => r.ToCharArray()).ToArray();
        // Row 0 of the array is the top of the board, hence 7 - y: the pair 3, 1 is written to
        // grid[6][3].
        for (var k = 0; k < blast.Length; k += 2) grid[7 - blast[k + 1]][blast[k]] = 'b';
        for (var k = 0; k < untouched.Length; k += 2) grid[7 - untouched[k + 1]][untouched[k]] = 'g';
        using var g = Level(["goal Rocket 1", "goal TargetScore 5000", "grid", .. grid.Select(r => new string(r))]);
        var b = g.board;
        Assert.IsType<RocketObject>(b.cells.GetBlock(3, 0)!.additionObjects.Single());
        var announced = new List<(ConditionPassLevelType, int)>();
        g.hub.gameEvents.onCheckConditionLevel += (type, n) => announced.Add((type, n));

        DropSquare(g, 7, 0);
        Settle(g);
        // The break is announced once as it is shown; the goal is the rules' count, not counted again from it.
        Assert.Equal([(ConditionPassLevelType.Rocket, 1)], announced);

        for (var k = 0; k < blast.Length; k += 2) Assert.Null(b.cells.GetBlock(blast[k], blast[k + 1]));
        for (var k = 0; k < untouched.Length; k += 2) Assert.NotNull(b.cells.GetBlock(untouched[k], untouched[k + 1]));
        Assert.Equal(1, Goal(g, ConditionPassLevelType.Rocket).progress);
        Assert.True(Goal(g, ConditionPassLevelType.Rocket).isPassed);
        // The rocket goal alone does not win the level, since the 5000 points are still missing.
        Assert.False(b.level.isLevelWon);
    }

    [Fact]
    public void A_bomb_counts_down_a_drop_at_a_time_and_goes_off_at_0_on_a_settled_board()
    {
        // The gaps at x 2, 4 and 6 keep the bottom row from completing, so the bomb stays in place
        // while the two drops in the top row take it from 2 to 1 and then to 0.
        using var g = Level("bomb 2", "goal TargetScore 5000", "grid", "........", "........", "........", "........", "........", "........", "........", "@r.r.r.r");
        var bomb = (BombObject)g.board.cells.GetBlock(0, 0)!.additionObjects.Single();
        var ends = new List<EndGameType>();
        g.hub.gameEvents.onEndGame += (_, t) => ends.Add(t);

        DropSquare(g, 7, 7);
        Assert.Equal(1, bomb.countdown);
        Assert.Equal("1", TransformSearch.FindRecursive(bomb.transform, BombObject.CountName)!.gameObject.GetComponent<TextRenderer>()!.text);
        Assert.Empty(ends);

        DropSquare(g, 6, 7);
        Assert.Equal([EndGameType.BombBlast], ends);
        Assert.NotNull(g.LastSpawned(SpecialTemplates.BombBlastText));
        // The result screen follows the end event with a delay, so its reason is read only after
        // two seconds.
        g.host.Seconds(2);
        Assert.Equal("A bomb went off", g.host.Find("txt_reason").GetComponent<Text>()!.text);
    }

    [Fact]
    public void Clearing_a_bombs_block_first_defuses_it_and_counts_for_its_goal()
    {
        // The bottom row lacks only x 7, so the first drop clears the bomb's block while its count
        // of 3 still has steps left.
        using var g = Level("bomb 3", "goal BombExplore 1", "goal TargetScore 5000", "grid", "........", "........", "........", "........", "........", "........", "........", "@rrrrrr.");
        var ends = new List<EndGameType>();
        g.hub.gameEvents.onEndGame += (_, t) => ends.Add(t);

        DropSquare(g, 7, 0);
        Settle(g);
        Assert.Null(g.board.cells.GetBlock(0, 0));
        Assert.Equal(1, Goal(g, ConditionPassLevelType.BombExplore).progress);
        // These are as many drops as the bomb had on its count, so one still counting would go off
        // here.
        for (var i = 0; i < 3; i++) DropSquare(g, i, 7);
        Assert.Empty(ends);
    }

    [Fact]
    public void A_time_bonus_gives_its_seconds_back_when_its_block_clears()
    {
        using var g = LevelGame.Open(LevelGame.Text("rule LimitTime 40", "bonus 10", "goal TargetScore 5000", "grid", "........", "........", "........", "........", "........", "........", "........", "Tyyyyyy."), waitReady: false);
        g.host.Until(() => GameLogicController.instance is { countdown.hourglassState: CountdownBar.HourGlassTick }, 5, "the clock to run");
        g.WaitReady();
        // Ticking starts one below the limit, at 39, so about 24 remain after 15 seconds. That
        // leaves room under 40 for the whole bonus of 10, which would otherwise be cut at the
        // maximum.
        g.host.Seconds(15);
        var before = g.board.countdown.currentTimeCountDown;
        Assert.InRange(before, 20, 26);

        DropSquare(g, 7, 0);
        // Taken right after the drop, so seconds spent before it do not blur the comparison.
        var dropped = g.board.countdown.currentTimeCountDown;
        Settle(g);
        // Ten seconds come back and one may tick away while the clearing settles, hence at least 9
        // more.
        Assert.True(g.board.countdown.currentTimeCountDown >= dropped + 9, $"{before} before the drop, {dropped} at it, {g.board.countdown.currentTimeCountDown} after");
    }

    [Fact]
    public void A_brick_keeps_its_row_and_column_from_clearing()
    {
        // The brick at (0, 0) belongs to both row 0, which the drop fills, and column 0, which is
        // full from the start.
        using var g = Level("goal TargetScore 5000", "grid", "#.......", "r.......", "r.......", "r.......", "r.......", "r.......", "r.......", "#rrrrrr.");
        var score = g.hub.generalVariables.ScoreGame;
        DropSquare(g, 7, 0);
        Settle(g);
        // The one point is for the placed cell; a cleared line would have added more.
        Assert.Equal(score + 1, g.hub.generalVariables.ScoreGame);
        // The layout has 14 blocks, 1 at the top, 6 in the column and 7 in the bottom row, and the
        // dropped one makes 15, so nothing was removed.
        Assert.Equal(15, g.board.cells.GetCountTileMatrix());
        // Column 0 is full of blocks, yet its bricks keep it from counting.
        Assert.Equal(0, g.board.boardModel.FullLines(BoardMask.Zero, out _, out _));
    }

    /// <summary>
    /// A null goal marks the lock that must leave the cobweb goal at 0; the cobweb must raise it to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData('*', AdditionBlockType.Ice, null)]
    [InlineData('%', AdditionBlockType.CobWeb, ConditionPassLevelType.Cobweb)]
    public void Ice_and_cobwebs_hold_their_block_through_one_clear_and_then_it_goes(char lockChar, AdditionBlockType kind, ConditionPassLevelType? goal)
    {
        // The cobweb goal is present in the ice case too, because its progress is read in both. At
        // 5 it cannot be met by the single cobweb.
        using var g = Level("goal Cobweb 5", "goal TargetScore 5000", "grid", "........", "........", "........", "........", "........", "........", "........", $"b{lockChar}bbbbb.");
        var destroyed = new List<int>();
        g.hub.gameEvents.onDestroyBlock += destroyed.Add;
        var locked = g.board.cells.GetBlock(1, 0)!;
        Assert.True(locked.CheckBlockContainAddtionObject(kind));

        DropSquare(g, 7, 0);
        Settle(g);
        // The same block object is still there with its lock gone, so the clear was spent on the
        // lock. Of the row's 8 blocks the other 7 were destroyed.
        Assert.Same(locked, g.board.cells.GetBlock(1, 0));
        Assert.Empty(locked.additionObjects);
        Assert.Equal(7, destroyed.Count);
        Assert.Equal(goal is null ? 0 : 1, Goal(g, ConditionPassLevelType.Cobweb).progress);

        // Now a plain block: the next row through it takes it.
        g.ClearBar();
        // The piece has a hole at x 1, where the freed block still stands, so its 7 cells complete
        // the row of 8.
        g.Deal(0, BoardGame.Shape("X.XXXXXX"));
        g.Drop(0, 0, 0);
        g.host.Until(() => g.board.turns.ReportThreadDestroy == 0 && g.board.cells.GetBlock(1, 0) is null, 5);
        Assert.Equal(0, g.board.cells.GetCountTileMatrix());
    }

    [Fact]
    public void Meeting_every_goal_wins_the_level_with_the_win_music_unlocks_the_next_and_offers_it()
    {
        // The three 'c' blocks meet the goal of 3 as soon as the drop at x 3 completes the row,
        // and with no other goal that wins the level.
        using var g = Level("goal Block_Cyan 3", "grid", "........", "........", "........", "........", "........", "........", "........", "ccc.bbbb");
        DropSquare(g, 3, 0);
        Settle(g);
        Assert.True(g.board.level.isLevelWon);
        Assert.True(g.board.isEndGame);
        Assert.Equal(1, g.Requests(AudioConfig.Music_LevelWin));
        Assert.Equal(0, g.Requests(AudioConfig.Music_LevelLose));
        // Index 0 was won, so index 1 is now the highest unlocked, although the title below calls
        // the won level "Level 1".
        Assert.Equal(1, g.hub.prefsMgr.LastLevelUnlocked);
        g.host.Seconds(1.5);
        Assert.Equal("Level 1 complete!", g.host.Find("txt_title").GetComponent<Text>()!.text);
        // The win is kept with its stars: no points goal, so 150 points a goal is the target and a few points earn one.
        Assert.Equal(1, g.hub.prefsMgr.GetLevelStars(0));
        Assert.True(g.host.Find("bt_next").activeInHierarchy);
        // The board does not turn to stone in a level.
        Assert.False(g.board.cells.GetBlock(4, 0)?.isPetrifyShown ?? false);

        g.host.Click(g.host.Find("bt_next").GetComponent<Button>()!);
        // The index must have moved to 1 and the end flag must be clear, so the finished board
        // cannot satisfy this wait.
        g.host.Until(() => Screens.Around.PastLevelCard(g.host) && g.board is { level.levelIndex: 1, isEndGame: false, drag.corouCheckInput: not null }, 10, "the next level to start");
        Assert.False(g.hub.popupMgr.CheckPopupActive(PopupName.UILevelResult));
    }

    [Fact]
    public void A_stored_game_keeps_its_special_objects_by_kind_and_value()
    {
        // Both games share this store, which is the only link between them: the second can restore
        // just what the first saved.
        var prefs = new MemoryPrefsStore();
        using (var g = new BoardGame(GameModeType.Classic88, prefs: prefs))
        {
            var b = g.board;
            g.ClearBar();
            var bomb = b.cells.SpawnBlockInCell(2, 3, 1);
            // The order of attaching matters: bomb first, ice second is the order expected in the
            // saved lists and again after loading.
            b.cells.AttachSpecialObject(bomb, 2, 3, AdditionBlockType.BombCountdown, 5);
            b.cells.AttachSpecialObject(bomb, 2, 3, AdditionBlockType.Ice, 0);
            b.cells.AttachSpecialObject(b.cells.SpawnBlockInCell(4, 4, 0), 4, 4, AdditionBlockType.Brick, 0);
            g.Deal(0, Square);
            b.store.SaveGameStatus();
            // The saved matrix takes x first and then y, as the cell lookup does.
            var cell = g.hub.gameDataMgr.dataSaveGame.GetStatusGamemode(GameModeType.Classic88).matrix![2][3];
            Assert.Equal([AdditionBlockType.BombCountdown, AdditionBlockType.Ice], cell.additionType);
            Assert.Equal([5, 0], cell.additionObjectValue!.Cast<int>());
        }
        using var again = new BoardGame(GameModeType.Classic88, prefs: prefs);
        var restored = again.board.cells.GetBlock(2, 3)!;
        Assert.Equal(5, Assert.IsType<BombObject>(restored.additionObjects[0]).countdown);
        Assert.IsType<LockObject>(restored.additionObjects[1]);
        // A brick also has to return as a line blocker in the rules' model. A nonzero overlap with
        // the bit of (4, 4) shows that its row and column are held again.
        Assert.NotEqual(BoardMask.Zero, again.board.boardModel.lineBlockers & again.board.boardModel.CellMask(4, 4));
    }
}
