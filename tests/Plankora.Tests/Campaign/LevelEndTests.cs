/*
 * Plays short campaigns written as level text to the end of a level and on into the next or
 * retried one, checking that nothing of the finished game leaks over. Levels registers the texts
 * as documents and opens the first; the tests then set up the bar by hand, drop pieces and collect
 * the onEndGame events in a list. That list is the main evidence: a second entry would mean that a
 * late verdict or an old revive offer had ended a game again. Moving on goes through the result
 * screen's real buttons, and the waits then dismiss the goal card before play resumes.
 */
using Plankora.Engine;
using Plankora.Tests.Board;
using Plankora.Tests.Screens;

namespace Plankora.Tests.Campaign;

/// <summary>How a level's game ends and what the next one inherits from it: its score, its revive offer.</summary>
public sealed class LevelEndTests
{
    private static readonly TileStatus[,] Single = BoardGame.Shape("X");
    private static readonly TileStatus[,] Square3 = BoardGame.Shape("XXX", "XXX", "XXX");
    private static readonly TileStatus[,] Line3 = BoardGame.Shape("XXX");

    /// <summary>
    /// Rows are written from the top down, so the last string is the board's bottom row and cell
    /// (0, 0) is free. No 3 x 3 square fits anywhere.
    /// </summary>
    private static readonly string[] Checkerboard = ["r.r.r.r.", ".r.r.r.r", "r.r.r.r.", ".r.r.r.r", "r.r.r.r.", ".r.r.r.r", "r.r.r.r.", ".r.r.r.r"];
    private static readonly string[] Empty = ["........", "........", "........", "........", "........", "........", "........", "........"];

    /// <summary>Levels 1, 2, ... of the campaign written as level text, the first one opened.</summary>
    private static BoardGame Levels(params string[] texts)
    {
        // Level indexes count from 0: the first text becomes the document of index 0, which is
        // also the level opened.
        var host = new GameHost(startLevel: 0, resources: r =>
        {
            for (var i = 0; i < texts.Length; i++)
                r.RegisterText(LevelDocument.ResourceOf(i), LevelGenerate.SaveLevel(LevelText.Parse(texts[i], $"test level {i + 1}")));
        });
        return new BoardGame(host);
    }

    private static string Level(string goal, string[] grid) => LevelGame.Text([goal, "grid", .. grid]);

    /// <summary>
    /// Takes the zero-based index of the level expected next, not its number on screen.
    /// </summary>
    private static void PressNext(BoardGame g, int level)
    {
        g.host.Until(() => g.host.world.Find("bt_next") is { activeInHierarchy: true }, 4, "the result screen");
        g.host.Click(g.host.Find("bt_next").GetComponent<Button>()!);
        // PastLevelCard stands first so that it runs at every poll and gets the goal card out of
        // the way. The index check keeps the wait from accepting the level just won, and the input
        // coroutine must be running before a piece can be dropped.
        g.host.Until(() => Screens.Around.PastLevelCard(g.host) && g.board is { isEndGame: false, drag.corouCheckInput: not null } && g.board.level.levelIndex == level, 10, "the next level to start");
        g.WaitReady();
    }

    [Fact]
    public void The_next_level_starts_at_a_score_of_0()
    {
        // Three blocks that clear no line score 3, which just meets the first goal. The second
        // target of 200 is out of reach, so the same drop there leaves the level running with its
        // progress readable.
        using var g = Levels(Level("goal TargetScore 3", Empty), Level("goal TargetScore 200", Empty));
        g.ClearBar();
        g.Deal(0, Line3);
        // Dropping the last piece of a set deals a new one; a count of 3 makes this lone piece
        // pass for one of three.
        g.board.bar.CountGroupBlock = 3;
        g.Drop(0, 0, 0);
        g.host.Until(() => g.board.level.isLevelWon, 3, "the win");

        PressNext(g, 1);
        Assert.Equal(0, g.hub.generalVariables.ScoreGame);
        g.ClearBar();
        g.Deal(0, Line3);
        g.board.bar.CountGroupBlock = 3;
        g.Drop(0, 0, 0);
        g.host.Seconds(0.5);

        // A score carried over from the first level would read 6 here.
        Assert.Equal(3, g.hub.generalVariables.ScoreGame);
        Assert.Equal(3, g.board.level.levelLoader.dictConditions[ConditionPassLevelType.TargetScore].progress);
    }

    [Fact]
    public void A_drop_that_wins_and_leaves_no_move_offers_no_revive_and_the_next_level_plays_on()
    {
        // One drop does both things at once: the single square scores the 1 point needed, and the
        // 3 x 3 square left in slot 1 has no place on the checkerboard. It completes no line, so
        // nothing opens up either.
        using var g = Levels(Level("goal TargetScore 1", Checkerboard), Level("goal TargetScore 500", Empty));
        var ends = new List<(bool, EndGameType)>();
        g.hub.gameEvents.onEndGame += (v, t) => ends.Add((v, t));
        g.ClearBar();
        g.Deal(1, Square3);
        g.Deal(0, Single);
        g.Drop(0, 0, 0);
        g.host.Seconds(0.5);

        Assert.True(g.board.level.isLevelWon);
        // The win must be the only end raised; a no-move verdict drawn after it would add a second
        // entry.
        Assert.Equal([(true, EndGameType.None)], ends);
        Assert.False(g.hub.popupMgr.CheckPopupActive(PopupName.PopupRevive));
        Assert.False(g.board.isReviveOffer);

        PressNext(g, 1);
        // Twelve seconds outlast a revive offer, so one opened unseen by the winning drop would
        // have run out by now and ended this level.
        g.host.Seconds(12);
        Assert.False(g.board.isEndGame);
        Assert.Single(ends);
    }

    [Fact]
    public void A_timed_level_stops_its_clock_while_the_revive_offer_is_open_and_a_retry_is_not_ended_by_the_old_offer()
    {
        // The target of 5000 cannot be met by accident, so only the clock or the lack of moves can
        // end the game.
        using var g = Levels(LevelGame.Text(["rule LimitTime 20", "goal TargetScore 5000", "grid", .. Empty]));
        g.host.Until(() => Screens.Around.PastLevelCard(g.host) && g.board.countdown.hourglassState == CountdownBar.HourGlassTick, 5, "the clock to run");
        var ends = new List<EndGameType>();
        g.hub.gameEvents.onEndGame += (_, t) => ends.Add(t);
        g.ReachNoMove();
        var popup = g.host.Revive();
        var left = g.board.countdown.currentTimeCountDown;

        // The offer is still open after 8 seconds, and the clock must show exactly the value it
        // had when the offer appeared.
        g.host.Seconds(8);
        Assert.Equal(left, g.board.countdown.currentTimeCountDown);
        Assert.Empty(ends);
        g.host.Until(() => ends.Count > 0, 3, "the offer to run out");
        // The no-move end is raised when the offer runs out, not when the board gets stuck.
        Assert.Equal([EndGameType.Nomove], ends);
        Assert.False(popup.gameObject.activeSelf);

        g.host.Until(() => g.host.world.Find("bt_retry") is { activeInHierarchy: true }, 4, "the result screen");
        g.host.Click(g.host.Find("bt_retry").GetComponent<Button>()!);
        g.host.Until(() => Screens.Around.PastLevelCard(g.host) && g.board is { isEndGame: false, countdown.hourglassState: CountdownBar.HourGlassTick }, 10, "the retried level's clock");
        // The old offer has already expired by this point; three seconds of the retried level show
        // that it does not raise its end a second time.
        g.host.Seconds(3);
        Assert.False(g.board.isEndGame);
        Assert.Single(ends);
    }

    [Fact]
    public void An_offer_open_when_its_game_ends_by_another_route_closes_without_ending_the_retried_level()
    {
        using var g = Levels(LevelGame.Text(["rule LimitTime 60", "goal TargetScore 5000", "grid", .. Empty]));
        g.host.Until(() => Screens.Around.PastLevelCard(g.host) && g.board.countdown.hourglassState == CountdownBar.HourGlassTick, 5, "the clock to run");
        var ends = new List<EndGameType>();
        g.hub.gameEvents.onEndGame += (_, t) => ends.Add(t);
        g.ReachNoMove();
        var popup = g.host.Revive();
        g.host.Seconds(1);

        // Raised by hand while the offer is open, to end the game by a route that does not pass
        // through the popup. One frame later the popup must be gone.
        g.hub.gameEvents.RaiseEndGame(false, EndGameType.TimeOut);
        g.host.Frame();
        Assert.False(popup.gameObject.activeSelf);

        g.host.Until(() => g.host.world.Find("bt_retry") is { activeInHierarchy: true }, 4, "the result screen");
        g.host.Click(g.host.Find("bt_retry").GetComponent<Button>()!);
        g.host.Until(() => Screens.Around.PastLevelCard(g.host) && g.board is { isEndGame: false, countdown.hourglassState: CountdownBar.HourGlassTick }, 10, "the retried level's clock");
        // Long enough for the closed offer to have run out, had its countdown gone on behind the
        // scenes.
        g.host.Seconds(12);
        Assert.False(g.board.isEndGame);
        Assert.Equal([EndGameType.TimeOut], ends);
        // About 12 of the 60 seconds have passed. The range shows that the clock started afresh
        // and is ticking, with slack for the time the waits take.
        Assert.InRange(g.board.countdown.currentTimeCountDown, 40, 59);
    }
}
