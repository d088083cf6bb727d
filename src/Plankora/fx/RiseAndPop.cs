/*
 * Keeps the local position and scale found in Awake and, on every enable, restarts from them, so
 * repeated enabling never adds one rise to the next. Disabling kills the object's tweens.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>Pops its object in from a small scale and lets it drift up; used by score texts, cheers and banners.</summary>
public sealed class RiseAndPop : Component
{
    public float rise = 1f;
    public float riseTime = 0.9f;
    public float riseDelay;
    public float popFrom = 0.5f;
    public float popTime = 0.25f;
    public Ease popEase = Ease.OutBack;

    private Vector3 _basePos;
    private Vector3 _baseScale;

    protected override void Awake()
    {
        _basePos = transform.localPosition;
        _baseScale = transform.localScale;
    }

    protected override void OnEnable()
    {
        var t = transform;
        t.localPosition = _basePos;
        t.localScale = _baseScale * popFrom;
        var tw = world.tweens;
        if (popTime > 0f) tw.Scale(t, _baseScale, popTime).SetEase(popEase);
        else t.localScale = _baseScale;
        // The target is absolute: a base Y of 2 with rise 1 ends at 3; a negative rise sinks.
        if (rise != 0f) tw.LocalMoveY(t, _basePos.Y + rise, riseTime).SetDelay(riseDelay).SetEase(Ease.OutCubic);
    }

    protected override void OnDisable() => world.tweens.Kill(gameObject);
}
