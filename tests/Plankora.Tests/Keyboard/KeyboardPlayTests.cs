/*
 * Plays real boards through injected key presses, with the pointer used only for the right click
 * that cancels. The helpers pick a piece by its digit and walk it one cell per frame, reading the
 * keyboard's anchor after each press to choose the next one. Whole games take their moves from
 * GreedyChooser, while the other tests use laid-out boards, emptied bars or the tutorial's own
 * steps. A piece can be picked only when the board takes input, so tests that deal or drop wait
 * for readiness first.
 */
using Plankora.Engine;
using Plankora.Tests.Board;
using Plankora.Tests.Screens;
using Plankora.Tests.Tutorial;

namespace Plankora.Tests.Keyboard;

/// <summary>Playing with the keys alone: digits pick, arrows move with the preview, Enter or Space drops, Escape and a right click cancel.</summary>
public sealed class KeyboardPlayTests
{
    private static KeyboardPlay Keys(BoardGame g) => g.hub.uiMgr.uiGameplay!.keyboard;

    private static void Type(BoardGame g, char c) => g.host.Input(i => i.typed.Add(c));

    private static void Key(BoardGame g, KeyPress k) => g.host.Input(i => i.AddKey(k));

    /// <summary>Picks slot's piece with its digit and walks it to (x, y) with the arrows.</summary>
    private static void PickAndWalk(BoardGame g, int slot, int x, int y)
    {
        // Slots count from 0 and digits from 1, so slot 2 is typed as '3'. The walk then does x
        // before y, one press and one frame at a time. Both loops end only when the anchor reaches
        // the target, so (x, y) must be a place the piece's anchor can get to.
        Type(g, (char)('1' + slot));
        g.host.Frame();
        Assert.True(Keys(g).isHolding, $"slot {slot} was not picked up");
        while (Keys(g).anchor.x != x) Key(g, Keys(g).anchor.x < x ? KeyPress.Right : KeyPress.Left);
        while (Keys(g).anchor.y != y) Key(g, Keys(g).anchor.y < y ? KeyPress.Up : KeyPress.Down);
    }

    /// <summary>
    /// True only when nothing is dealing, locked, held, being destroyed or over, and the input
    /// coroutine exists and is still running. A pick made earlier could be ignored, and the walk
    /// would then fail on a piece that was never held.
    /// </summary>
    private static bool Ready(GameLogicController b) =>
        b is { isLockInput: false, bar.isDealing: false, isEndGame: false, isReviveOffer: false, drag.groupBlockSelected: null, turns.ReportThreadDestroy: 0 } &&
        b.drag.corouCheckInput is { isDone: false };

    [Theory]
    [InlineData(GameModeType.Classic1010)]
    [InlineData(GameModeType.Classic88)]
    public void A_whole_game_is_played_with_the_keys_alone(GameModeType mode)
    {
        using var g = Around.Board(mode);
        var b = g.board;
        var shapes = Array.Empty<PieceShape>();
        var drops = 0;
        // Drops alternate by parity, even ones with Enter and odd ones with Space, so one game
        // covers both keys.
        var keys = new[] { KeyPress.Enter, KeyPress.Space };
        while (!b.isEndGame && !b.isReviveOffer)
        {
            // The end states are part of the condition because a finished board never becomes
            // ready; without them the wait would time out on a normal end of game.
            g.host.Until(() => Ready(b) || b.isEndGame || b.isReviveOffer, 10, "the board to take the next piece");
            if (b.isEndGame || b.isReviveOffer) break;
            var usable = BarShapes.Read(b, ref shapes);
            Assert.True(GreedyChooser.TryChoose(b.boardModel, shapes, usable, out var p));
            // Taken before the drop so the failure message below can still describe the piece.
            var piece = b.bar.groupBlockInBar[p.slot];
            var before = g.hub.generalVariables.ScoreGame;
            PickAndWalk(g, p.slot, p.x, p.y);
            Key(g, keys[drops % 2]);
            try
            {
                // A landed drop is recognised by the score rising above its earlier value. The
                // last drop may instead be seen through the end of the game or the revive offer.
                g.host.Until(() => g.hub.generalVariables.ScoreGame > before || b.isEndGame || b.isReviveOffer, 5, $"drop {drops} to land");
            }
            catch (TimeoutException)
            {
                // With no preview there is no first block to read, so the message gets
                // Vector2Int.none instead.
                var pv = b.drag.previewBlocks.Count > 0 ? b.drag.previewBlocks[0].current_matrixindex : Vector2Int.none;
                Assert.Fail($"drop {drops}: slot {p.slot} to ({p.x}, {p.y}); keys hold {Keys(g).isHolding} at {Keys(g).anchor}; held {b.drag.groupBlockSelected?.name}; can drop {b.drag.isGroupCanDrop}; preview {pv}; square0 {piece!.blockSquares[0]}; size {piece.matrixBlockChilds.GetLength(0)}x{piece.matrixBlockChilds.GetLength(1)}");
            }
            drops++;
            // Bounds the loop, so a game that never ends fails the test instead of hanging it.
            Assert.True(drops < 2000, "the game never ended");
        }
        // Guards against a pass by a game that stopped almost at once.
        Assert.True(drops >= 10, $"only {drops} drops");
        Assert.True(b.isEndGame || b.isReviveOffer);
        Assert.True(g.hub.generalVariables.ScoreGame > 0);
    }

    [Fact]
    public void The_drop_preview_and_the_pre_break_look_follow_the_keys_and_nothing_drops_where_the_piece_does_not_fit()
    {
        using var g = Around.Board(GameModeType.Classic88);
        var b = g.board;
        g.Layout(
            "........",
            "........",
            "........",
            "........",
            "........",
            "........",
            "X.......",
            "XXXXXX..");
        g.ClearBar();
        g.Deal(0, BoardGame.Shape("XX"));
        g.Deal(1, BoardGame.Shape("X"));
        g.Deal(2, BoardGame.Shape("X"));
        g.WaitReady();

        // The bottom row is y = 0 and lacks only columns 6 and 7, so the two-cell piece at (6, 0)
        // fills it. That is why the block at (0, 0) must take the pre-break look.
        PickAndWalk(g, 0, 6, 0);
        g.host.Seconds(0.4);
        Assert.True(b.drag.isGroupCanDrop);
        Assert.Equal(new Vector2Int(6, 0), b.drag.previewBlocks[0].current_matrixindex);
        Assert.True(b.cells.GetBlock(0, 0)!.IsMathchedPreview);

        // Onto a block: no drop, the piece stays in hand.
        Key(g, KeyPress.Up);
        // Six presses take the anchor from x = 6 to 0 on row 1, onto the block at (0, 1).
        Key(g, KeyPress.Left);
        Key(g, KeyPress.Left);
        Key(g, KeyPress.Left);
        Key(g, KeyPress.Left);
        Key(g, KeyPress.Left);
        Key(g, KeyPress.Left);
        g.host.Seconds(0.4);
        Assert.Equal(new Vector2Int(0, 1), Keys(g).anchor);
        Key(g, KeyPress.Enter);
        g.host.Seconds(0.3);
        Assert.False(b.drag.isGroupCanDrop);
        Assert.NotNull(b.drag.groupBlockSelected);
        // Six blocks in the bottom row and one above it: nothing was added.
        Assert.Equal(7, b.boardModel.count);
    }

    [Fact]
    public void A_digit_an_arrow_and_Enter_typed_in_one_frame_all_count()
    {
        using var g = Around.Board(GameModeType.Classic88);
        var b = g.board;
        g.ClearBar();
        g.Deal(0, BoardGame.Shape("X"));
        g.Deal(1, BoardGame.Shape("X"));
        g.Deal(2, BoardGame.Shape("X"));
        g.WaitReady();
        // Worked out for an 8 by 8 board and a one-cell piece, so the expected cell follows the
        // start rule rather than a fixed number.
        var start = KeyboardPlay.StartAnchor(8, 8, 1, 1);

        // Everything goes into a single input change, hence a single frame. The keys must be
        // handled after the digit and in order, or the arrows would move nothing and Enter would
        // drop at the wrong cell.
        g.host.Input(i =>
        {
            i.typed.Add('1');
            i.AddKey(KeyPress.Right);
            i.AddKey(KeyPress.Up);
            i.AddKey(KeyPress.Enter);
        });
        g.host.Until(() => b.boardModel.count == 1, 3, "the drop");

        // One step right and one up from the start anchor.
        Assert.True(b.boardModel.IsOccupied(start.x + 1, start.y + 1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_or_a_right_click_sends_the_piece_home_and_the_next_Escape_pauses(bool rightClick)
    {
        using var g = Around.Board(GameModeType.Classic1010);
        var b = g.board;
        // Uses the piece the board itself dealt to slot 1; it is carried to (0, 0) but never
        // dropped.
        PickAndWalk(g, 1, 0, 0);
        g.host.Seconds(0.3);
        var piece = b.drag.groupBlockSelected!;

        if (rightClick) g.host.Input(i => i.secondaryPressed = true);
        else g.host.Back();
        g.host.Seconds(0.3);

        Assert.Null(b.drag.groupBlockSelected);
        Assert.False(Keys(g).isHolding);
        Assert.Equal(b.bar.trSlotBlockBar[1].localPosition, piece.transform.localPosition);
        // The Escape that cancelled the piece must not also open the pause popup. Only the next
        // one, pressed with nothing in hand, does.
        Assert.False(g.hub.popupMgr.CheckPopupActive(PopupName.PopupPause));
        Assert.Equal(0, b.boardModel.count);

        g.host.Back();
        g.host.Seconds(0.3);
        Assert.True(g.hub.popupMgr.CheckPopupActive(PopupName.PopupPause));
    }

    [Fact]
    public void The_tutorial_is_passed_with_the_keys()
    {
        using var game = new TutorialGame(GameModeType.Classic88);
        var steps = TutorialGame.Shipped(GameModeType.Classic88);
        var keys = game.hub.uiMgr.uiGameplay!.keyboard;

        // Each step is played at the anchor the shipped tutorial names, from the slot the game
        // reports. Waiting for currentStep to pass k keeps the next digit from being typed too
        // early.
        for (var k = 0; k < steps.Count; k++)
        {
            game.WaitStep(k);
            game.host.Input(i => i.typed.Add((char)('1' + game.slot)));
            game.host.Frame();
            Assert.True(keys.isHolding);
            while (keys.anchor.x != steps[k].anchor.x) game.host.Input(i => i.AddKey(keys.anchor.x < steps[k].anchor.x ? KeyPress.Right : KeyPress.Left));
            while (keys.anchor.y != steps[k].anchor.y) game.host.Input(i => i.AddKey(keys.anchor.y < steps[k].anchor.y ? KeyPress.Up : KeyPress.Down));
            game.host.Input(i => i.AddKey(KeyPress.Enter));
            game.host.Until(() => game.tutorial.currentStep > k, 10, $"step {k} to be passed");
        }

        game.WaitNormalPlay();
        Assert.True(game.hub.prefsMgr.IsTutorialDone);
    }
}
