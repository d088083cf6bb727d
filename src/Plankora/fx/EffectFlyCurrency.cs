using System.Numerics;

namespace Plankora;

/// <summary>Flies along a curved path to its last waypoint, faster over longer distances, then goes back to the pool.</summary>
public sealed class EffectFlyCurrency() : FlyingEffect(0.8f)
{
    /// <summary>Speed for a flight whose end is <paramref name="distance"/> away (on screen): 0.9 per unit, from 3 to 9.</summary>
    public static float SpeedFor(float distance) => Math.Clamp(0.9f * distance, 3f, 9f);

    /// <summary>The currency and amount travel with the picture; the counters are updated by whoever spawned it.</summary>
    public void StartFly(Vector3[] waypoints, CurrencyType _currencyType, int _valueAdd)
    {
        if (waypoints.Length == 0) return;
        var from = transform.position;
        var last = waypoints[^1];
        speedFly = SpeedFor(Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(last.X, last.Y)));
        Lay(waypoints);
        Fly(pathLength / speedFly);
    }
}
