using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Counts <see cref="timeDelay"/> from each activation, on game or real time, and calls <see cref="OnDelayOver"/> once
/// when it has run out. Deactivating stops the count; the next activation starts a full delay again. Counted in Update
/// so a busy frame allocates nothing.
/// </summary>
public abstract class ActivationDelay : Component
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
        OnDelayOver();
    }

    protected abstract void OnDelayOver();
}
