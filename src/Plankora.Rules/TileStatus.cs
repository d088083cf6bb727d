namespace Plankora;

/// <summary>One square of a shape's bounding box.</summary>
public enum TileStatus
{
    Empty = 0,
    Available = 1,
}
