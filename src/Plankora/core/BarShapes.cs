namespace Plankora;

/// <summary>The bar's pieces as the solver reads them: one compiled shape per slot, and which slots can be played.</summary>
public static class BarShapes
{
    /// <summary>
    /// Fills <paramref name="shapes"/> (one per slot, resized to the bar) with the pieces that can be picked up now and
    /// returns the slots they are in as bits; empty, hidden and locked slots get an empty shape.
    /// </summary>
    public static int Read(GameLogicController gl, ref PieceShape[] shapes)
    {
        var bar = gl.bar.groupBlockInBar;
        if (shapes.Length != bar.Length) shapes = new PieceShape[bar.Length];
        var usable = 0;
        for (var i = 0; i < bar.Length; i++)
        {
            var piece = bar[i];
            shapes[i] = default;
            if (!PieceBar.IsPieceInSlot(piece, i) || piece.isLock) continue;
            shapes[i] = piece.ShapeFor(gl.boardModel);
            usable |= 1 << i;
        }
        return usable;
    }
}
