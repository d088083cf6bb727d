using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>The tutorial's steps on the board: each a prepared board and one piece in the middle slot, with the hand showing where it goes.</summary>
public sealed class TutorialBoard(GameLogicController game) : BoardPart(game)
{
    /// <summary>
    /// Words under the board, in board units below its bottom edge: above it the score needs the room on a short
    /// window, and under it they sit by the piece they talk about.
    /// </summary>
    private const float CaptionBelowBoard = 0.62f;

    private const float LayoutPopTime = 0.22f;
    private const float LayoutPopStagger = 0.012f;

    /// <summary>The slot a step's piece is dealt into: the middle one.</summary>
    public int tutorialSlot => bar.trSlotBlockBar.Length / 2;

    /// <summary>Builds a tutorial step on the board, or, with no step, lets normal play begin on the same board.</summary>
    internal void OnRunTut(Transform? trStep)
    {
        if (!gameObject.activeInHierarchy) return;
        drag.ClearPreviewList();
        if (trStep is null)
        {
            // Play goes on on the tutorial's board, as a new game of the rules holding what the steps left;
            // from an empty one it is a game like any other, with its replay.
            var left = session.state;
            var rules = game.NewPlainState(cells.matrix_width, cells.matrix_height);
            for (var x = 0; x < cells.matrix_width; x++)
                for (var y = 0; y < cells.matrix_height; y++)
                    if (left.board.IsOccupied(x, y)) rules.PutBlock(x, y, left.board.ColourAt(x, y), []);
            rules.SetRevivesLeft(left.revivesLeft);
            session.state = rules;
            if (cells.GetCountTileMatrix() == 0) game.BeginReplay(gv.gameModeSelected, 0);
            bar.GenerateNewGroupBlock();
            return;
        }

        var colour = bar.dealRandom.Next(0, GameConfig.MaxTypeBlock);
        // Whatever the last step left goes first, so a step always shows exactly its own board.
        for (var x = 0; x < cells.matrix_width; x++)
            for (var y = 0; y < cells.matrix_height; y++)
                cells.RemoveBlockInCell(x, y);
        // Each step is a position of its own for the rules; what they deal after its drop is never shown, so they
        // deal it from a stream of their own and the game's pieces stay the seed's.
        var revives = session.state.revivesLeft;
        session.state = GameState.New(LevelSpec.Plain(cells.matrix_width, cells.matrix_height), bar.dealRandom.Fork(), bar.catalogue, dealFirstSet: false);
        session.state.SetRevivesLeft(revives);

        var layout = trStep.GetChild(0);
        var n = 0;
        for (var y = 0; y < layout.childCount && y < cells.matrix_height; y++)
        {
            var row = layout.GetChild(y);
            for (var x = 0; x < row.childCount && x < cells.matrix_width; x++)
            {
                if (!row.GetChild(x).gameObject.activeSelf) continue;
                var b = cells.SpawnBlockInCell(x, y, colour);
                // The board fills in with a quick pop, bottom row first.
                b.transform.localScale = new Vector3(0.2f, 0.2f, 1f);
                world.tweens.Scale(b.transform, Vector3.One, LayoutPopTime).SetDelay(n++ * LayoutPopStagger).SetEase(Ease.OutBack);
            }
        }

        var shape = ShapeTemplates.ReadShape(trStep.GetChild(1), trStep.name);
        bar.Generate1GroupBlock(tutorialSlot, shape);
        PlaceTutorialHand(trStep, shape);
    }

    /// <summary>Puts the current step's hand on this board: from the piece in the middle slot to the step's cells.</summary>
    private void PlaceTutorialHand(Transform trStep, TileStatus[,] shape)
    {
        var tut = mgr.tutorialMgr;
        var hands = tut.handTutGobj;
        var info = trStep.gameObject.GetComponent<TutorialStep>();
        if (hands is null || info is null || tut.currentStep < 0 || tut.currentStep >= hands.transform.childCount) return;
        var hand = hands.transform.GetChild(tut.currentStep).gameObject.GetComponent<TutorialHand>();
        if (hand is null) return;

        // Children of the board root, so they share its units and fitting to the screen.
        var ht = hands.transform;
        ht.SetParent(transform, false);
        ht.localPosition = Vector3.Zero;
        ht.localScale = Vector3.One;
        ht.localRotation = 0f;

        var captionAt = BoardLayout.TutorialCaptionAt(world.screenWidth, world.screenHeight, CaptionBelowBoard);
        hand.ShowDrag(game, tutorialSlot, shape, cells.ShapeCentreWorld(shape, info.anchor.x, info.anchor.y), info.caption, captionAt);
    }
}
