using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>Flies along a curved path to its last waypoint, faster over longer distances, then goes back to the pool.</summary>
public sealed class EffectFlyCurrency : Component
{
    public Ease curveFly = Ease.InOutSine;
    public float timeFly = 0.8f;
    public float speedFly;

    private readonly FlyPath _path = new();
    private float _u;
    private Func<float> _get = null!;
    private Action<float> _set = null!;
    private Action _arrived = null!;

    protected override void Awake()
    {
        _get = () => _u;
        _set = u =>
        {
            _u = u;
            transform.position = _path.Evaluate(u);
        };
        _arrived = () => SimplePool.Despawn(gameObject);
    }

    protected override void OnDisable() => world.tweens.Kill(gameObject);

    /// <summary>Speed for a flight whose end is <paramref name="distance"/> away (on screen): 0.9 per unit, from 3 to 9.</summary>
    public static float SpeedFor(float distance) => Math.Clamp(0.9f * distance, 3f, 9f);

    /// <summary>The currency and amount travel with the picture; the counters are updated by whoever spawned it.</summary>
    public void StartFly(Vector3[] waypoints, CurrencyType _currencyType, int _valueAdd)
    {
        if (waypoints.Length == 0) return;
        var from = transform.position;
        var last = waypoints[^1];
        speedFly = SpeedFor(Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(last.X, last.Y)));
        _path.Build(from, waypoints);
        _u = 0f;
        world.tweens.Float(_get, _set, 1f, _path.length / speedFly, this, gameObject).SetEase(curveFly).OnComplete(_arrived);
    }
}
