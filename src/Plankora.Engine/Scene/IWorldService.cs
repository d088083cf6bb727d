using System.Numerics;

namespace Plankora.Engine;

/// <summary>Something ticked once per frame by the world.</summary>
public interface IWorldService
{
    void Tick(World world);
}
