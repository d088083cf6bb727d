using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// An effect picture that flies along a <see cref="FlyPath"/> with one tween and goes back to the pool on arrival.
/// The tween's callbacks are made once, so a flight allocates nothing.
/// </summary>
public abstract class FlyingEffect : Component
{
    public Ease curveFly = Ease.InOutSine;
    public float timeFly;
    public float speedFly;

    private readonly FlyPath _path = new();
    private float _u;
    private Func<float> _get = null!;
    private Action<float> _set = null!;
    private Action _arrived = null!;

    protected FlyingEffect(float timeFly) => this.timeFly = timeFly;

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

    /// <summary>Length of the path laid by the last <see cref="Lay"/>.</summary>
    protected float pathLength => _path.length;

    /// <summary>Lays the path from where the picture stands through <paramref name="waypoints"/>, ready to fly.</summary>
    protected void Lay(ReadOnlySpan<Vector3> waypoints)
    {
        _path.Build(transform.position, waypoints);
        _u = 0f;
    }

    /// <summary>Flies the laid path in <paramref name="duration"/> seconds with <see cref="curveFly"/>; the caller may add a delay.</summary>
    protected Tween Fly(float duration) =>
        world.tweens.Float(_get, _set, 1f, duration, this, gameObject).SetEase(curveFly).OnComplete(_arrived);
}
