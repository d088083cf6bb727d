namespace Plankora;

// In the tutorial the player does what the hand shows: the step's piece to the step's cells.
public sealed partial class AutoPlayer
{
    private bool ChooseTutorialMove(GameLogicController gl)
    {
        _piece = null;
        if (_hub.tutorialMgr.currentStepInfo is not { } step) return false;
        var slot = gl.tutorial.tutorialSlot;
        var piece = gl.bar.groupBlockInBar[slot];
        if (piece is null || !StillInItsSlot(gl, piece) || piece.isLock) return false;
        _piece = piece;
        _ax = step.anchor.x;
        _ay = step.anchor.y;
        _expectedLines = step.lines;
        return true;
    }

    private static bool StillInItsSlot(GameLogicController gl, GroupBlockController piece) =>
        PieceBar.IsPieceInSlot(piece, piece.indexBar) && ReferenceEquals(gl.bar.groupBlockInBar[piece.indexBar], piece);
}
