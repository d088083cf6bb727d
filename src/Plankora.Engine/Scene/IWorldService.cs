namespace Plankora.Engine;

/// <summary>Something ticked once per frame by the world.</summary>
public interface IWorldService
{
    void Tick(World world);

    /// <summary>Whether the service needs every coming frame; a world whose services all say no may rest.</summary>
    bool IsBusy(World world) => true;

    /// <summary>For a service that is not busy: the wall-clock time (<see cref="IPlatform.WallTime"/>) it next has
    /// work at, so a resting loop wakes for it; infinity for none.</summary>
    double WakeAt(World world) => double.PositiveInfinity;
}
