using Plankora.Engine;

namespace Plankora;

/// <summary>A soft breathing glow: the drawables under the object pulse between two brightnesses while active.</summary>
public sealed class PulseGlow : Component
{
    public float low = 0.7f;
    public float period = 0.9f;

    private readonly List<WorldDrawable> _drawables = new();
    private float[] _baseAlpha = [];
    private float _factor = 1f;
    private Func<float> _get = null!;
    private Action<float> _set = null!;

    protected override void Awake()
    {
        gameObject.GetComponentsInChildren(_drawables, includeInactive: true);
        _baseAlpha = new float[_drawables.Count];
        for (var i = 0; i < _drawables.Count; i++) _baseAlpha[i] = _drawables[i].color.a;
        _get = () => _factor;
        _set = Apply;
    }

    protected override void OnEnable()
    {
        Apply(1f);
        world.tweens.Float(_get, _set, low, period * 0.5f, this, gameObject).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => world.tweens.KillTarget(this);

    private void Apply(float f)
    {
        _factor = f;
        for (var i = 0; i < _drawables.Count; i++) _drawables[i].color = _drawables[i].color.WithAlpha(_baseAlpha[i] * f);
    }
}
