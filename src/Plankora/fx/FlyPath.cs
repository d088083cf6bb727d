using System.Numerics;

namespace Plankora;

/// <summary>
/// A Catmull-Rom path through a start and its waypoints, cut into 10 straight pieces per segment and walked by
/// distance, so a speed means the same on long and short segments. The buffers are kept for the next flight.
/// </summary>
public sealed class FlyPath
{
    public const int Subdivisions = 10;

    private Vector3[] _points = new Vector3[Subdivisions + 1];
    private float[] _lengths = new float[Subdivisions + 1];
    private int _count;

    public float length => _count == 0 ? 0f : _lengths[_count - 1];

    /// <summary>Builds the path from <paramref name="start"/> through <paramref name="waypoints"/> in order.</summary>
    public void Build(Vector3 start, ReadOnlySpan<Vector3> waypoints)
    {
        var segments = waypoints.Length;
        var needed = segments * Subdivisions + 1;
        if (_points.Length < needed)
        {
            _points = new Vector3[needed];
            _lengths = new float[needed];
        }
        _count = 0;
        Add(start);
        for (var s = 0; s < segments; s++)
        {
            var p1 = s == 0 ? start : waypoints[s - 1];
            var p2 = waypoints[s];
            // The ends borrow a mirrored neighbour, so the curve starts and stops pointing along its first and last pieces.
            var p0 = s == 0 ? p1 + (p1 - p2) : (s == 1 ? start : waypoints[s - 2]);
            var p3 = s == segments - 1 ? p2 + (p2 - p1) : waypoints[s + 1];
            for (var k = 1; k <= Subdivisions; k++) Add(CatmullRom(p0, p1, p2, p3, k / (float)Subdivisions));
        }
    }

    private void Add(Vector3 p)
    {
        _points[_count] = p;
        _lengths[_count] = _count == 0 ? 0f : _lengths[_count - 1] + Vector3.Distance(_points[_count - 1], p);
        _count++;
    }

    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>The point <paramref name="u"/> (0..1) of the way along the path.</summary>
    public Vector3 Evaluate(float u)
    {
        if (_count == 0) return Vector3.Zero;
        if (_count == 1 || u <= 0f) return _points[0];
        if (u >= 1f) return _points[_count - 1];
        var d = u * length;
        var lo = 1;
        var hi = _count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_lengths[mid] < d) lo = mid + 1;
            else hi = mid;
        }
        var a = _lengths[lo - 1];
        var piece = _lengths[lo] - a;
        var t = piece > 1e-6f ? (d - a) / piece : 1f;
        return Vector3.Lerp(_points[lo - 1], _points[lo], t);
    }
}
