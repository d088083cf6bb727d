using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>Circles its object round its parent's centre on an ellipse, starting from the same angle each activation.</summary>
public sealed class OrbitMotion : Component
{
    public Vector2 radius = new(2f, 1f);
    public float period = 1.2f;
    public float startAngle = 200f;

    private float _angle;

    protected override void OnEnable()
    {
        _angle = startAngle;
        Place();
    }

    protected override void Update()
    {
        if (period <= 0f) return;
        _angle += 360f * world.clock.deltaTime / period;
        Place();
    }

    private void Place()
    {
        var (s, c) = MathF.SinCos(_angle * (MathF.PI / 180f));
        transform.localPosition = new Vector3(c * radius.X, s * radius.Y, 0f);
    }
}
