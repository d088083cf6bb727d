using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Where the board and its bar stand in the world. A window as tall as it is wide or taller keeps the phone layout:
/// the board centred, the bar of three below it. A wider window stands the bar beside the board, to its right, and
/// makes the board as large as the height under the header and above the banner allows, with the pieces in the bar
/// drawn at <see cref="WideBarCellShare"/> of a board cell.
/// </summary>
public readonly record struct BoardLayout(bool wide, Vector3 root, float scale, Vector3 bar, float slotPitch)
{
    /// <summary>A bar cell's side as a share of a board cell's in the wide layout.</summary>
    public const float WideBarCellShare = 0.6f;

    /// <summary>The header's lower edge (the big score's foot) in reference units from the top.</summary>
    public const float HeaderUnits = 440f;

    private const float BoardHalf = BoardTemplates.BoardPanelSize / 2f;
    private const float Gap = 0.55f;
    private const float SideMargin = 0.4f;
    private const float SlotGap = 0.4f;
    private const int LongestPiece = 5;

    /// <summary>Local y of the highest thing above the board: a level's time bar, or the panel's own edge.</summary>
    private const float LevelTop = 7.45f;

    public static bool IsWide(int pixelWidth, int pixelHeight) => pixelWidth > pixelHeight;

    /// <summary>Room under the board for a tutorial step's words in the wide layout.</summary>
    private const float CaptionRoom = 1.3f;

    /// <summary>
    /// Where a tutorial step's words stand, in board units: clear of the hand's path from the bar to the board, so
    /// above the board when the bar is below it, and below the board when the bar is beside it.
    /// </summary>
    public static Vector3 TutorialCaptionAt(int pixelWidth, int pixelHeight, float gap) => IsWide(pixelWidth, pixelHeight)
        ? new Vector3(0f, -BoardHalf - gap, 0f)
        : new Vector3(0f, BoardHalf + gap + 0.2f, 0f);

    /// <summary>Scale of a piece resting in the bar, relative to its size on the board.</summary>
    public static float BarPieceScale(int pixelWidth, int pixelHeight, int boardCells) =>
        IsWide(pixelWidth, pixelHeight) ? WideBarCellShare : PieceBar.deltaScaleBlockInbar * boardCells / 9f;

    /// <summary>Distance between slot centres along the bar.</summary>
    public static float SlotPitch(bool wide, int boardCells)
    {
        if (!wide) return BoardTemplates.SlotSpacing;
        var longest = LongestPiece * BoardCells.BoardWidth / Math.Max(1, boardCells) * WideBarCellShare;
        return Math.Max(BoardTemplates.BoardPanelSize / 3f, longest + SlotGap);
    }

    public static BoardLayout Compute(int pixelWidth, int pixelHeight, float screenWidthWorld, float cameraHalfHeight,
        float bottomReservePixels, int boardCells, bool level, bool tutorial = false)
    {
        if (!IsWide(pixelWidth, pixelHeight))
        {
            var scale = ResizeScreenGameplay.BoardScaleFor(pixelWidth, pixelHeight, screenWidthWorld, cameraHalfHeight, bottomReservePixels, level);
            return new BoardLayout(false, new Vector3(0f, BoardTemplates.RootY, 0f), scale, new Vector3(0f, BoardTemplates.BarY, 0f), BoardTemplates.SlotSpacing);
        }
        var worldPerPixel = 2f * cameraHalfHeight / Math.Max(1, pixelHeight);
        var top = cameraHalfHeight - HeaderUnits / GameWindow.ReferenceHeight * 2f * cameraHalfHeight;
        var bottom = -cameraHalfHeight + bottomReservePixels * worldPerPixel + ResizeScreenGameplay.BottomGap;
        var pitch = SlotPitch(true, boardCells);
        var column = pitch - SlotGap + 0.5f;
        var localTop = Math.Max(level ? LevelTop : BoardHalf, 1.5f * pitch);
        var localBottom = -Math.Max(BoardHalf + (tutorial ? CaptionRoom : 0f), 1.5f * pitch);
        var localWidth = 2f * BoardHalf + Gap + column;
        var s = Math.Min((top - bottom) / (localTop - localBottom), (screenWidthWorld - 2f * SideMargin) / localWidth);
        s = Math.Max(0.01f, s);
        var y = (top + bottom) / 2f - (localTop + localBottom) / 2f * s;
        // The board and the bar together are centred across the window.
        var x = -(Gap + column) / 2f * s;
        return new BoardLayout(true, new Vector3(x, y, 0f), s, new Vector3(BoardHalf + Gap + column / 2f, 0f, 0f), pitch);
    }

    /// <summary>A slot's centre in bar coordinates: along x below the board, down from the top beside it.</summary>
    public Vector3 Slot(int index) => wide
        ? new Vector3(0f, (1 - index) * slotPitch, 0f)
        : new Vector3((index - 1) * slotPitch, 0f, 0f);

    /// <summary>Puts the board's root, its bar and the bar's slots where this layout says.</summary>
    public void Apply(GameLogicController board)
    {
        var t = board.transform;
        t.localPosition = root;
        t.localScale = new Vector3(scale, scale, 1f);
        board.bar.trBottomBar.localPosition = bar;
        board.bar.posUIBar.localPosition = bar;
        var slots = board.bar.trSlotBlockBar;
        for (var i = 0; i < slots.Length; i++) slots[i].localPosition = Slot(i);
        // Pieces resting in the bar follow their slots.
        for (var i = 0; i < board.bar.groupBlockInBar.Length; i++)
        {
            var piece = board.bar.groupBlockInBar[i];
            if (PieceBar.IsPieceInSlot(piece, i) && board.drag.groupBlockSelected != piece && !board.world.tweens.IsTweening(piece.gameObject))
                piece.transform.localPosition = Slot(i);
        }
    }

    /// <summary>Whether <paramref name="board"/> already stands as this layout says (pooling puts a respawned root back).</summary>
    public bool IsAppliedTo(GameLogicController board) =>
        board.transform.localPosition == root && board.transform.localScale.X == scale && board.bar.trBottomBar.localPosition == bar;
}
