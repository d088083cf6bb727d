using System.Numerics;

namespace Plankora.Engine;

/// <summary>Something ticked once per frame by the world.</summary>
public interface IWorldService
{
    void Tick(World world);

    /// <summary>Whether the service still has work for coming frames; a world whose services all say no may rest.</summary>
    bool IsBusy(World world) => true;
}
