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

    public void StartFly(Vector3[] waypoints)
    {
        transform.localScale = Vector3.One;
        world.tweens.Scale(transform, targetScale, timeFly).SetDelay(timeDelay).SetEase(Ease.Linear);
        _path.Build(transform.position, waypoints);
        _u = 0f;
        world.tweens.Float(_get, _set, 1f, timeFly, this, gameObject).SetDelay(timeDelay).SetEase(curveFly).OnComplete(_arrived);
    }
}
