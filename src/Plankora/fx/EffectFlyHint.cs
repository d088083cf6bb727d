using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>After a delay, grows to a target size while flying along a curved path for a fixed time; then goes back to the pool.</summary>
public sealed class EffectFlyHint() : FlyingEffect(0.6f)
{
    public float timeDelay;
    public Vector3 targetScale = Vector3.One;

    public void StartFly(Vector3[] waypoints)
    {
        transform.localScale = Vector3.One;
        world.tweens.Scale(transform, targetScale, timeFly).SetDelay(timeDelay).SetEase(Ease.Linear);
        Lay(waypoints);
        Fly(timeFly).SetDelay(timeDelay);
    }
}
