using System.Numerics;

namespace Plankora;

/// <summary>An axis-aligned box in world units.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 min => center - size * 0.5f;
    public Vector3 max => center + size * 0.5f;

    /// <summary>The smallest box holding both this one and <paramref name="other"/>.</summary>
    public Bounds Encapsulate(Bounds other)
    {
        var lo = Vector3.Min(min, other.min);
        var hi = Vector3.Max(max, other.max);
        return new Bounds((lo + hi) * 0.5f, hi - lo);
    }
}
