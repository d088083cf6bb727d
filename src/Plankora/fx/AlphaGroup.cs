/*
 * Awake records each drawable's starting alpha and builds the delegates through which a subclass's
 * tween reads and writes the factor. Apply needs those records, so Awake must run first. Disabling
 * kills the tweens targeting this component.
 */
using Plankora.Engine;

namespace Plankora;

/// <summary>Scales the opacity of every drawable under its object by one factor, which tweens can animate.</summary>
public abstract class AlphaGroup : Component
{
    private readonly List<WorldDrawable> _drawables = new();
    private float[] _baseAlpha = [];
    private float _factor = 1f;
    protected Func<float> getFactor = null!;
    protected Action<float> setFactor = null!;

    protected override void Awake()
    {
        gameObject.GetComponentsInChildren(_drawables, includeInactive: true);
        _baseAlpha = new float[_drawables.Count];
        for (var i = 0; i < _drawables.Count; i++) _baseAlpha[i] = _drawables[i].color.a;
        getFactor = () => _factor;
        setFactor = Apply;
    }

    protected override void OnDisable() => world.tweens.KillTarget(this);

    protected void Apply(float f)
    {
        _factor = f;
        // Scales the recorded alpha, not the current one, so calls don't compound: 0.8 at factor
        // 0.5 gives 0.4 every time.
        for (var i = 0; i < _drawables.Count; i++) _drawables[i].color = _drawables[i].color.WithAlpha(_baseAlpha[i] * f);
    }
}
