using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>After a delay, grows to a target size while flying along a curved path for a fixed time; then goes back to the pool.</summary>
public sealed class EffectFlyHint : Component
{
    public Ease curveFly = Ease.InOutSine;
    public float timeFly = 0.6f;
    public float timeDelay;
    public Vector3 targetScale = Vector3.One;
    public float speedFly;

    private PathFlight _flight = null!;

    protected override void Awake() => _flight = new PathFlight(this);

    protected override void OnDisable() => world.tweens.Kill(gameObject);

    public void StartFly(Vector3[] waypoints)
    {
        transform.localScale = Vector3.One;
        world.tweens.Scale(transform, targetScale, timeFly).SetDelay(timeDelay).SetEase(Ease.Linear);
        _flight.Lay(waypoints);
        _flight.Fly(timeFly).SetDelay(timeDelay).SetEase(curveFly);
    }
}
