namespace Plankora;

/// <summary>The piece in one slot of the bar: its shape, compiled for the board, and its colour; no shape when empty.</summary>
public readonly struct BarPiece
{
    public BarPiece(TileStatus[,] shape, PieceShape compiled, int colour)
    {
        this.shape = shape;
        this.compiled = compiled;
        this.colour = colour;
    }

    public TileStatus[,]? shape { get; }
    public PieceShape compiled { get; }
    public int colour { get; }
    public bool isEmpty => shape is null;
}
