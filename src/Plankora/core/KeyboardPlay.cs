using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Play with the keys: 1, 2, 3 pick up a bar piece; the arrows move it a cell at a time over the board, with the
/// drop preview and the pre-break look a dragged piece shows; Enter or Space drops it where it stands. It plays
/// through the same pointer path as the mouse (a press on the piece's slot, the pointer where the piece lands, a
/// release), so the drag, the tutorial and the rules see one kind of drop. Escape or a right click cancels the drag
/// (the header handles those for mouse and keys alike). Runs in a component's update, before the input routine.
/// </summary>
public sealed class KeyboardPlay
{
    private enum Phase { Idle, Picking, Holding }

    private Phase _phase;
    private GroupBlockController? _piece;
    private bool _dropAsked;

    /// <summary>Where the held piece's bottom-left corner stands, in cells.</summary>
    public Vector2Int anchor { get; private set; }

    /// <summary>A piece is held from the keyboard.</summary>
    public bool isHolding => _phase != Phase.Idle;

    /// <summary>The anchor a piece of <paramref name="w"/> x <paramref name="h"/> starts on when picked: the board's middle.</summary>
    public static Vector2Int StartAnchor(int boardWidth, int boardHeight, int w, int h) =>
        new(Math.Max(0, (boardWidth - w) / 2), Math.Max(0, (boardHeight - h) / 2));

    /// <summary>Reads this frame's keys and steers the pointer for the input routine that runs after it.</summary>
    public void Tick(World world, GameLogicController board)
    {
        var input = world.input;
        var slot = SlotKey(input);
        if (_phase == Phase.Holding && !ReferenceEquals(board.drag.groupBlockSelected, _piece))
        {
            // Cancelled (Escape, a right click, a pause) or taken over by the mouse.
            Reset();
        }
        if (slot >= 0 && slot < board.bar.groupBlockInBar.Length && PieceBar.IsPieceInSlot(board.bar.groupBlockInBar[slot], slot) &&
            !ReferenceEquals(board.bar.groupBlockInBar[slot], _piece))
        {
            if (_phase != Phase.Idle || board.drag.groupBlockSelected is not null) board.drag.CancelDrag();
            Reset();
            // Arrows and Enter typed in the same frame as the digit count too.
            if (StartPick(world, board, slot)) TakeKeys(input, board);
            return;
        }
        switch (_phase)
        {
            case Phase.Picking:
                if (!ReferenceEquals(board.drag.groupBlockSelected, _piece))
                {
                    // The board did not take it (locked, dealing, over).
                    Reset();
                    return;
                }
                _phase = Phase.Holding;
                TakeKeys(input, board);
                Steer(world, board);
                return;
            case Phase.Holding:
                TakeKeys(input, board);
                Steer(world, board);
                if (_dropAsked && HasArrived(board))
                {
                    input.pointerReleased = true;
                    input.pointerHeld = false;
                    Reset();
                }
                return;
        }
    }

    private static int SlotKey(InputState input)
    {
        foreach (var c in input.typed)
            if (c is >= '1' and <= '9') return c - '1';
        return -1;
    }

    private void TakeKeys(InputState input, GameLogicController board)
    {
        Move(input, board);
        if (input.KeyPressed(KeyPress.Enter) || input.KeyPressed(KeyPress.Space)) _dropAsked = true;
    }

    private bool StartPick(World world, GameLogicController board, int slot)
    {
        var piece = board.bar.groupBlockInBar[slot];
        if (!PieceBar.IsPieceInSlot(piece, slot) || piece.isLock || world.mainCamera is not { } cam) return false;
        var m = piece.matrixBlockChilds;
        anchor = StartAnchor(board.cells.matrix_width, board.cells.matrix_height, m.GetLength(0), m.GetLength(1));
        var pick = board.bar.GetPickRectWorld(slot).center;
        var input = world.input;
        input.pointer = cam.WorldToScreen(new Vector3(pick.X, pick.Y, 0f));
        input.pointerPressed = true;
        input.pointerHeld = true;
        input.pointerReleased = false;
        _piece = piece;
        _phase = Phase.Picking;
        return true;
    }

    private void Move(InputState input, GameLogicController board)
    {
        var m = _piece!.matrixBlockChilds;
        int dx = 0, dy = 0;
        if (input.KeyPressed(KeyPress.Left)) dx--;
        if (input.KeyPressed(KeyPress.Right)) dx++;
        if (input.KeyPressed(KeyPress.Up)) dy++;
        if (input.KeyPressed(KeyPress.Down)) dy--;
        if (dx == 0 && dy == 0) return;
        anchor = new Vector2Int(
            Math.Clamp(anchor.x + dx, 0, Math.Max(0, board.cells.matrix_width - m.GetLength(0))),
            Math.Clamp(anchor.y + dy, 0, Math.Max(0, board.cells.matrix_height - m.GetLength(1))));
        // A move after Enter means the player changed their mind about where.
        _dropAsked = false;
    }

    /// <summary>The pointer stands where the piece lands on the anchor; the mouse has no say meanwhile.</summary>
    private void Steer(World world, GameLogicController board)
    {
        if (world.mainCamera is not { } cam) return;
        var input = world.input;
        input.pointer = cam.WorldToScreen(board.bar.GetPointerWorldForDrop(_piece!, anchor.x, anchor.y));
        input.pointerHeld = true;
        input.pointerPressed = false;
        input.pointerReleased = false;
    }

    /// <summary>The preview stands on the anchor and the piece fits there.</summary>
    private bool HasArrived(GameLogicController board)
    {
        if (!board.drag.isGroupCanDrop || board.drag.previewBlocks.Count == 0 || _piece!.blockSquares.Count == 0) return false;
        var first = board.drag.previewBlocks[0].current_matrixindex;
        var square = _piece.blockSquares[0];
        return first.x - square.x == anchor.x && first.y - square.y == anchor.y;
    }

    private void Reset()
    {
        _phase = Phase.Idle;
        _piece = null;
        _dropAsked = false;
    }
}
