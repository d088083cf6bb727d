using Plankora.Engine;

namespace Plankora;

/// <summary>Fades every drawable under its object to transparent after a delay; each activation starts opaque again.</summary>
public sealed class FadeOut : AlphaGroup
{
    public float delay;
    public float duration = 0.5f;
    public bool ignoreTimescale;

    protected override void OnEnable()
    {
        Apply(1f);
        world.tweens.Float(getFactor, setFactor, 0f, duration, this, gameObject).SetDelay(delay).SetEase(Ease.InQuad).SetUpdate(ignoreTimescale);
    }
}
