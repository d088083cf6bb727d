namespace Plankora;

/// <summary>
/// Returns its object to the pool a while after each activation, on game time or real time. A positive
/// <see cref="probalityNoDespawn"/> keeps the object alive.
/// </summary>
public sealed class AutoDeSpawn : ActivationDelay
{
    public float probalityNoDespawn = -1f;

    protected override void OnDelayOver()
    {
        if (probalityNoDespawn <= 0f) SimplePool.Despawn(gameObject);
    }
}
