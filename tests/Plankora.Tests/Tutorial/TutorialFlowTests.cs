/*
 * Plays the tutorial from its first step into normal play and compares the board, the bar, the
 * hand and the score with the step data the game ships. TutorialGame boots the game, waits for a
 * step to be ready and turns slot and anchor numbers into pointer moves. Each test waits for a
 * step before touching it, because a drop is only meaningful once the piece has arrived and input
 * is free.
 */
using Plankora.Engine;

namespace Plankora.Tests.Tutorial;

/// <summary>The first game as a tutorial: its steps on the board, the rules it changes, and normal play after it.</summary>
public sealed class TutorialFlowTests
{
    private static bool SameShape(TileStatus[,] a, TileStatus[,] b)
    {
        // The sizes are compared first, since the loops use the bounds of a for both arrays and
        // would run past a smaller b.
        if (a.GetLength(0) != b.GetLength(0) || a.GetLength(1) != b.GetLength(1)) return false;
        for (var c = 0; c < a.GetLength(0); c++)
            for (var r = 0; r < a.GetLength(1); r++)
                if (a[c, r] != b[c, r]) return false;
        return true;
    }

    [Theory]
    [InlineData(GameModeType.Classic1010)]
    [InlineData(GameModeType.Classic88)]
    public void The_first_game_after_the_mode_choice_shows_step_0_with_its_hand_and_one_piece_in_the_middle(GameModeType mode)
    {
        using var game = new TutorialGame(mode);
        game.WaitStep(0);
        var data = TutorialGame.Shipped(mode)[0];

        Assert.True(game.tutorial.IsRunningTutClassic);
        Assert.Equal(mode, game.hub.generalVariables.gameModeSelected);
        Assert.Equal(TutorialGame.DrawingOf(data.blocks), game.Drawing());
        var bar = game.board.bar.groupBlockInBar;
        for (var i = 0; i < bar.Length; i++)
            Assert.Equal(i == 1, PieceBar.IsPieceInSlot(bar[i], i));
        Assert.True(SameShape(data.piece, bar[1]!.matrixBlockChilds));
        Assert.Equal(1, game.board.bar.CountGroupBlock);

        var hands = game.tutorial.handTutGobj!.transform;
        // The hands are children in step order, so child 0 belongs to step 0. There may be more
        // hands than steps, and all but the current one must be inactive.
        Assert.True(hands.childCount >= TutorialGame.Shipped(mode).Count);
        for (var i = 0; i < hands.childCount; i++) Assert.Equal(i == 0, hands.GetChild(i).gameObject.activeSelf);
        var hand = hands.GetChild(0).gameObject.GetComponent<TutorialHand>()!;
        Assert.Equal(data.caption, TransformSearch.FindRecursive(hand.transform, TutorialHand.CaptionName)!.gameObject.GetComponent<TextRenderer>()!.text);

        // The hand starts on the piece in the bar and ends where the step's piece must go (less the finger's lift).
        var root = game.board.transform;
        var slotWorld = game.board.bar.trSlotBlockBar[1].position;
        // The hand's end points are local to the board, so they are turned into world positions
        // before they are compared.
        Assert.True(System.Numerics.Vector3.Distance(root.TransformPoint(hand.from), slotWorld) < 1e-3f);
        var releaseWorld = root.TransformPoint(hand.to);
        // This is the same calculation the test drags use, so the hand lets go where a finger
        // would have to for the piece to land on the anchor.
        var expected = game.board.bar.GetPointerWorldForDrop(bar[1]!, data.anchor.x, data.anchor.y);
        Assert.True(System.Numerics.Vector3.Distance(releaseWorld, expected) < 1e-3f, $"hand lets go at {releaseWorld}, the drop needs {expected}");

        // It loops for as long as nobody acts.
        var seen = new HashSet<int>();
        // A little over two periods are played and each loop time is sorted into quarters; 0.6 of
        // a period gives 2. Seeing exactly 0 to 3 means that the whole loop is passed through and
        // that the time wraps before a full period.
        for (var f = 0; f < (int)(TutorialHand.Period * 2.2f / game.host.dt); f++)
        {
            game.host.Frame();
            seen.Add((int)(hand.loopTime / TutorialHand.Period * 4));
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.Order().ToArray());
    }

    [Fact]
    public void A_drop_that_completes_no_line_is_refused_and_flies_back_and_the_score_stays_0()
    {
        using var game = new TutorialGame();
        game.WaitStep(0);
        var before = game.Drawing();
        var scores = 0;
        // Counting events also catches one that reports an unchanged score of 0.
        game.hub.gameEvents.onScoreChange += _ => scores++;

        // Row 9 is empty: the piece fits there but fills no line.
        var piece = game.Hold(game.slot, 0, 9);
        // The board itself would accept the piece here, so the refusal after the release comes
        // from the tutorial's rule about lines.
        Assert.True(game.board.drag.isGroupCanDrop);
        game.Release();
        game.host.Seconds(0.5);

        // It has to be the very same piece that returns to its slot, not a newly dealt copy.
        Assert.Same(piece, game.board.bar.groupBlockInBar[1]);
        Assert.True(PieceBar.IsPieceInSlot(piece, 1));
        Assert.Equal(game.board.bar.trSlotBlockBar[1].localPosition, piece.transform.localPosition);
        Assert.Equal(before, game.Drawing());
        Assert.Equal(0, game.tutorial.currentStep);
        Assert.Equal(0, game.hub.generalVariables.ScoreGame);
        Assert.Equal(0, scores);
        Assert.True(game.tutorial.handTutGobj!.transform.GetChild(0).gameObject.activeSelf);

        // The right place is still taken after a wrong one.
        game.PassStep();
        Assert.Equal(1, game.tutorial.currentStep);
    }

    [Theory]
    [InlineData(GameModeType.Classic1010)]
    [InlineData(GameModeType.Classic88)]
    public void Every_step_is_passed_only_by_its_lines_scores_nothing_and_then_normal_play_deals_a_set_and_scores(GameModeType mode)
    {
        using var game = new TutorialGame(mode);
        var steps = TutorialGame.Shipped(mode);
        // The counter covers all steps, so one score event in any of them shows up in the check
        // after the loop.
        var scoreEvents = 0;
        game.hub.gameEvents.onScoreChange += _ => scoreEvents++;

        for (var k = 0; k < steps.Count; k++)
        {
            game.WaitStep(k);
            Assert.Equal(TutorialGame.DrawingOf(steps[k].blocks), game.Drawing());
            var hand = game.tutorial.handTutGobj!.transform.GetChild(k).gameObject;
            // Drop returns right after the release, unlike PassStep, so the hidden hand and the
            // empty bar can be checked before the step counts up.
            game.Drop(game.slot, steps[k].anchor.x, steps[k].anchor.y);
            // The accepted drop hides the hand at once; no new set comes while the lines clear.
            Assert.False(hand.activeSelf);
            Assert.Equal(0, game.board.bar.CountGroupBlock);
            // A used slot may be null or still refer to a piece that has been switched off; both
            // count as empty.
            Assert.All(game.board.bar.groupBlockInBar, p => Assert.True(p is null || !p.gameObject.activeSelf));
            game.host.Until(() => game.tutorial.currentStep > k, 10, $"step {k} to be passed");
            Assert.Equal(0, game.hub.generalVariables.ScoreGame);
        }

        game.WaitNormalPlay();
        Assert.Equal(0, scoreEvents);
        Assert.Equal(steps.Count, game.tutorial.stepsPassed);
        Assert.True(game.hub.prefsMgr.IsTutorialDone);
        Assert.Null(game.tutorial.handTutGobj);
        var bar = game.board.bar.groupBlockInBar;
        for (var i = 0; i < bar.Length; i++) Assert.True(PieceBar.IsPieceInSlot(bar[i], i), $"slot {i} is empty after the tutorial");
        Assert.Equal(3, game.board.bar.CountGroupBlock);

        // Scoring has begun: a drop that clears nothing scores its blocks.
        var s = Array.FindIndex(bar, p => p is not null && !p.isLock);
        var shape = bar[s]!.ShapeFor(game.board.boardModel);
        Assert.True(game.board.boardModel.TryFindAnchor(shape, out var at));
        // The blocks are counted before the drop, while the piece is still whole in the bar.
        var blocks = bar[s]!.blocks.Count;
        game.Drop(s, at.x, at.y);
        game.host.Seconds(0.3);
        // The place found is just one that fits and might also fill a line, so the score is
        // checked as a minimum.
        Assert.True(game.hub.generalVariables.ScoreGame >= blocks, $"score {game.hub.generalVariables.ScoreGame} after a drop of {blocks} blocks");
        Assert.True(scoreEvents > 0);
    }
}
