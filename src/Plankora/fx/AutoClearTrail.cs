using Plankora.Engine;

namespace Plankora;

/// <summary>Erases its object's trail when it goes inactive, so a reused pooled object draws no streak from its old place.</summary>
public sealed class AutoClearTrail : Component
{
    public TrailRenderer? m_trail;

    protected override void Awake() => m_trail = GetComponent<TrailRenderer>() ?? GetComponentInChildren<TrailRenderer>(true);

    protected override void OnDisable() => m_trail?.Clear();
}
