namespace Plankora;

/// <summary>The piece in one slot of the bar as the rules know it: its shape and colour, or no shape for an empty slot.</summary>
public readonly record struct BarSlot(TileStatus[,]? shape, int colour)
{
    public bool isEmpty => shape is null;
}
