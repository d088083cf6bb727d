using Plankora.Engine;

namespace Plankora;

/// <summary>Marks a pooled copy of a sound and keeps its return to the pool as one delegate, made once per copy.</summary>
public sealed class SoundCopy : Component
{
    private Action? _return;

    public Action returnToPool => _return ??= () => SimplePool.Despawn(gameObject);
}
