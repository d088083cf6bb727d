using Plankora.Engine;

namespace Plankora;

/// <summary>Deactivates its object a while after each activation (it stays out of the pool), on game or real time.</summary>
public sealed class AutoDisable : Component
{
    public float timeDelay = 1f;
    public bool ignoreTimescale;

    private float _elapsed;
    private bool _waiting;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        _waiting = true;
    }

    protected override void OnDisable() => _waiting = false;

    protected override void Update()
    {
        if (!_waiting) return;
        _elapsed += ignoreTimescale ? world.clock.unscaledDeltaTime : world.clock.deltaTime;
        if (_elapsed + 1e-5f < timeDelay) return;
        _waiting = false;
        gameObject.SetActive(false);
    }
}
