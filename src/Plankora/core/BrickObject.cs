namespace Plankora;

/// <summary>A brick: no row or column through its block ever counts as full. Only a rocket can take it out.</summary>
public sealed class BrickObject : BaseAdditionObject
{
}
