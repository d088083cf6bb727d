using Plankora.Engine;

namespace Plankora;

/// <summary>Fades every drawable under its object to transparent after a delay; each activation starts opaque again.</summary>
public sealed class FadeOut : Component
{
    public float delay;
    public float duration = 0.5f;
    public bool ignoreTimescale;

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
        world.tweens.Float(_get, _set, 0f, duration, this, gameObject).SetDelay(delay).SetEase(Ease.InQuad).SetUpdate(ignoreTimescale);
    }

    protected override void OnDisable() => world.tweens.KillTarget(this);

    private void Apply(float f)
    {
        _factor = f;
        for (var i = 0; i < _drawables.Count; i++) _drawables[i].color = _drawables[i].color.WithAlpha(_baseAlpha[i] * f);
    }
}
