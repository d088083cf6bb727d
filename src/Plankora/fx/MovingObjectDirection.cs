using Plankora.Engine;

namespace Plankora;

/// <summary>Drifts along its own up direction at a steady speed, on game time.</summary>
public sealed class MovingObjectDirection : Component
{
    public float speed = 1f;

    protected override void Update() => transform.position += transform.up * (speed * world.clock.deltaTime);
}
