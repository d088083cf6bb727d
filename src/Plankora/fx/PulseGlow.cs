using Plankora.Engine;

namespace Plankora;

/// <summary>A soft breathing glow: the drawables under the object pulse between two brightnesses while active.</summary>
public sealed class PulseGlow : AlphaGroup
{
    public float low = 0.7f;
    public float period = 0.9f;

    protected override void OnEnable()
    {
        Apply(1f);
        world.tweens.Float(getFactor, setFactor, low, period * 0.5f, this, gameObject).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }
}
