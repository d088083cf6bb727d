namespace Plankora;

/// <summary>One group of related shapes of the catalogue; the group's index decides how often it is dealt.</summary>
public sealed class GroupShapeBlock
{
    public readonly List<TileStatus[,]> shapeMatrixs = new();

    /// <summary>One variant of the group, drawn uniformly.</summary>
    public TileStatus[,] RandomShape(RuleRandom random) => shapeMatrixs[random.Next(0, shapeMatrixs.Count)];
}
