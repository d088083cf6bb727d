using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Template data that starts its object's particle spawner whenever the object becomes active (the spawner itself
/// waits to be told), and turns the spawn point as it goes, so each particle leaves in a new direction.
/// </summary>
public sealed class PlaySpawnOnEnable : Component
{
    public float delaySpawn;

    /// <summary>Degrees per second the spawn point turns.</summary>
    public float spin;

    private MySpawnParticle? _spawner;

    protected override void Awake() => _spawner = GetComponent<MySpawnParticle>();

    protected override void OnEnable() => _spawner?.Play(delaySpawn);

    protected override void Update()
    {
        if (spin == 0f || _spawner?.trSpawnPoint is not { } point) return;
        point.localRotation += spin * world.clock.deltaTime;
    }
}
