using System.Numerics;

namespace Plankora.Engine;

/// <summary>
/// A ribbon left behind a moving object: a point is dropped each time the object has moved
/// <see cref="minVertexDistance"/>, lives <see cref="time"/> seconds, and the ribbon narrows and fades from the
/// object back to its oldest point. Points sit in a fixed ring, so a trail allocates nothing while it runs.
/// </summary>
public sealed class TrailRenderer : WorldDrawable
{
    private Vector2[] _points = new Vector2[64];
    private float[] _born = new float[64];
    private int _head;
    private int _count;
    private float _now;
    private bool _hasLast;

    /// <summary>Seconds a point stays in the ribbon.</summary>
    public float time { get; set; } = 0.5f;

    /// <summary>World units the object moves before a new point is dropped.</summary>
    public float minVertexDistance { get; set; } = 0.08f;

    public float startWidth { get; set; } = 0.3f;
    public float endWidth { get; set; }
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white.WithAlpha(0f);

    /// <summary>Drops new points; when false the ribbon only shrinks away.</summary>
    public bool emitting { get; set; } = true;

    public bool useUnscaledTime { get; set; }

    /// <summary>Most points kept; the oldest give way when it is full.</summary>
    public int maxPoints
    {
        get => _points.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 2);
            if (value == _points.Length) return;
            _points = new Vector2[value];
            _born = new float[value];
            Clear();
        }
    }

    public int pointCount => _count;

    /// <summary>Erases the ribbon, so the next point starts a new one where the object is.</summary>
    public void Clear()
    {
        _count = 0;
        _head = 0;
        _hasLast = false;
    }

    protected override void OnEnable() => Clear();

    protected override void Update()
    {
        _now += useUnscaledTime ? world.clock.unscaledDeltaTime : world.clock.deltaTime;
        // Oldest points first: they sit at the tail of the ring.
        while (_count > 0 && _now - _born[Index(_count - 1)] > time) _count--;
        if (!emitting) return;
        var p = new Vector2(transform.position.X, transform.position.Y);
        if (_hasLast && Vector2.DistanceSquared(p, _points[_head]) < minVertexDistance * minVertexDistance) return;
        _head = (_head + 1) % _points.Length;
        _points[_head] = p;
        _born[_head] = _now;
        if (_count < _points.Length) _count++;
        _hasLast = true;
    }

    /// <summary>The k-th newest point's slot (0 = the newest).</summary>
    private int Index(int k) => (_head - k + _points.Length) % _points.Length;

    internal override void Draw(IRenderer r, Camera cam)
    {
        if (_count == 0 || color.a <= 0f || time <= 0f) return;
        var ppu = cam.PixelsPerUnit;
        var scale = MathF.Abs(transform.lossyScale.Y);
        // The ribbon runs from the object itself (age 0) through the stored points, newest first.
        var live = new Vector2(transform.position.X, transform.position.Y);
        var n = _count + 1;
        Vector2 prevL = default, prevR = default;
        Color prevC = default;
        for (var k = 0; k < n; k++)
        {
            var p = k == 0 ? live : _points[Index(k - 1)];
            var age = k == 0 ? 0f : Math.Clamp((_now - _born[Index(k - 1)]) / time, 0f, 1f);
            // The side direction at a point leans on both neighbours, so the pieces meet without gaps.
            var before = k == 0 ? p : (k == 1 ? live : _points[Index(k - 2)]);
            var after = k == n - 1 ? p : _points[Index(k)];
            var along = before - after;
            if (along.LengthSquared() < 1e-10f) along = k == 0 ? p - after : before - p;
            var side = along.LengthSquared() < 1e-10f ? Vector2.UnitX : Vector2.Normalize(new Vector2(-along.Y, along.X));
            var width = (startWidth + (endWidth - startWidth) * age) * scale * 0.5f;
            var sc = cam.WorldToScreen(new Vector3(p, 0f));
            // Screen y points down: flip the side's y.
            var off = new Vector2(side.X, -side.Y) * (width * ppu);
            var left = sc + off;
            var right = sc - off;
            var c = Color.Lerp(startColor, endColor, age) * color;
            if (k > 0) r.FillQuad(prevL, prevR, right, left, prevC, c);
            prevL = left;
            prevR = right;
            prevC = c;
        }
    }
}
