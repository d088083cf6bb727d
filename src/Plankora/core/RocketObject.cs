namespace Plankora;

/// <summary>A rocket: once its block is gone, the board sends clearing sequences out from its cell, along the row
/// and the column or along both diagonals (the board reads the kind).</summary>
public sealed class RocketObject : BaseAdditionObject
{
}
