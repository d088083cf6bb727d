using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Returns its object to the pool a while after each activation, on game time or real time. A positive
/// <see cref="probalityNoDespawn"/> keeps the object alive. Counted in Update so a busy frame allocates nothing.
/// </summary>
public sealed class AutoDeSpawn : Component
{
    public float timeDelay = 1f;
    public bool ignoreTimescale;
    public float probalityNoDespawn = -1f;

    private float _elapsed;
    private bool _waiting;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        _waiting = true;
    }

    protected override void OnDisable() => _waiting = false;

    protected override bool isAnimating => _waiting;

    protected override void Update()
    {
        if (!_waiting) return;
        _elapsed += ignoreTimescale ? world.clock.unscaledDeltaTime : world.clock.deltaTime;
        if (_elapsed + 1e-5f < timeDelay) return;
        _waiting = false;
        if (probalityNoDespawn <= 0f) SimplePool.Despawn(gameObject);
    }
}
