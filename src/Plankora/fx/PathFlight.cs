using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Carries a component's object along a <see cref="FlyPath"/> with one tween and returns it to the pool on arrival.
/// The tween's callbacks are made once, so a flight allocates nothing.
/// </summary>
public sealed class PathFlight
{
    private readonly Component _owner;
    private readonly FlyPath _path = new();
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly Action _arrived;
    private float _u;

    public PathFlight(Component owner)
    {
        _owner = owner;
        _get = () => _u;
        _set = u =>
        {
            _u = u;
            _owner.transform.position = _path.Evaluate(u);
        };
        _arrived = () => SimplePool.Despawn(_owner.gameObject);
    }

    /// <summary>Length of the path laid by the last <see cref="Lay"/>.</summary>
    public float length => _path.length;

    /// <summary>Lays the path from where the object stands through <paramref name="waypoints"/>, ready to fly.</summary>
    public void Lay(ReadOnlySpan<Vector3> waypoints)
    {
        _path.Build(_owner.transform.position, waypoints);
        _u = 0f;
    }

    /// <summary>Flies the laid path in <paramref name="duration"/> seconds; the caller adds delay and ease.</summary>
    public Tween Fly(float duration) =>
        _owner.world.tweens.Float(_get, _set, 1f, duration, _owner, _owner.gameObject).OnComplete(_arrived);
}
