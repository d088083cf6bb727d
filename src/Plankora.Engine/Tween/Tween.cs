/*
 * Holds the state of one animation and turns its progress into a value written to a transform, a
 * coloured or fillable target, or a setter. TweenManager takes an instance from its pool or makes
 * one, calls Reset and fills in the kind and target; callers then chain the Set methods. Its Step
 * counts down the delay, calls CaptureStart once, then Apply with elapsed over duration. The kind
 * decides which target field and which from/to pair are used, so CaptureStart and Apply must agree
 * on it.
 */
using System.Numerics;

namespace Plankora.Engine;

/// <summary>
/// One value animation. Start values are read when the tween starts (after its delay). Tweens are recycled:
/// a reference is valid until the tween completes or is killed; stop animations by target with
/// <see cref="TweenManager.Kill(GameObject, bool)"/>. A new tween on the same target and property replaces it.
/// </summary>
public sealed class Tween
{
    internal enum Kind { Move, LocalMove, LocalMoveX, LocalMoveY, Scale, Rotate, Color, Fill, Float, Shake }

    internal Kind kind;
    internal TweenProperty property;
    internal GameObject? owner;
    internal object? target;
    internal Transform? tr;
    internal IColored? colored;
    internal IFillable? fillable;
    internal Func<float>? getter;
    internal Action<float>? setter;
    internal Vector3 from, to;
    internal Color fromColor, toColor;
    internal float fromF, toF;
    internal float duration, delay, elapsed, delayElapsed;
    internal Ease ease;
    internal int loops, loopsDone;
    internal LoopType loopType;
    internal bool unscaled, startedValues, killed, completed, relativeEnd;
    internal Action? onComplete;
    // Shake: offsets from the start position, visited in order.
    internal Vector3[]? shakePoints;
    internal bool snapping;

    /// <summary>
    /// The manager sets killed again on a pooled tween, so a stale reference reads as inactive
    /// until the instance is reused.
    /// </summary>
    public bool isActive => !killed && !completed;

    public Tween SetDelay(float seconds) { delay = Math.Max(0f, seconds); return this; }
    public Tween SetEase(Ease value) { ease = value; return this; }

    /// <summary>-1 repeats forever.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count; loopType = type; return this; }

    /// <summary>Run on real time, unaffected by the game's time scale.</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { unscaled = ignoreTimeScale; return this; }

    public Tween OnComplete(Action? action) { onComplete = action; return this; }

    /// <summary>Makes the end value relative to the start value.</summary>
    public Tween SetRelative() { relativeEnd = true; return this; }

    /// <summary>
    /// Drops the references so a pooled tween keeps no target alive. Kind and property stay, since
    /// the manager sets both straight after.
    /// </summary>
    internal void Reset()
    {
        owner = null; target = null; tr = null; colored = null; fillable = null; getter = null; setter = null; onComplete = null;
        from = to = Vector3.Zero; fromColor = toColor = default; fromF = toF = 0f;
        duration = delay = elapsed = delayElapsed = 0f;
        ease = Ease.OutQuad; loops = 1; loopsDone = 0; loopType = LoopType.Restart;
        unscaled = startedValues = killed = completed = relativeEnd = snapping = false;
        shakePoints = null;
    }

    internal void CaptureStart()
    {
        startedValues = true;
        switch (kind)
        {
            case Kind.Move: from = tr!.position; break;
            case Kind.LocalMove: from = tr!.localPosition; break;
            case Kind.LocalMoveX: fromF = tr!.localPosition.X; break;
            case Kind.LocalMoveY: fromF = tr!.localPosition.Y; break;
            case Kind.Scale: from = tr!.localScale; break;
            case Kind.Rotate: fromF = tr!.localRotation; break;
            case Kind.Color: fromColor = colored!.color; break;
            case Kind.Fill: fromF = fillable!.fillAmount; break;
            case Kind.Float: fromF = getter!(); break;
            case Kind.Shake: from = tr!.localPosition; break;
        }
        // Turns a relative end into an absolute one, once: from 20 with an end of 5 gives 25.
        if (!relativeEnd) return;
        relativeEnd = false;
        switch (kind)
        {
            case Kind.Move or Kind.LocalMove or Kind.Scale: to += from; break;
            case Kind.Color: break;
            default: toF += fromF; break;
        }
    }

    internal void Apply(float t)
    {
        var e = Easing.Evaluate(ease, t);
        switch (kind)
        {
            case Kind.Move: tr!.position = Vector3.Lerp(from, to, e); break;
            case Kind.LocalMove: tr!.localPosition = Vector3.Lerp(from, to, e); break;
            // Reads the position afresh and replaces only x, so a tween along y can run alongside.
            case Kind.LocalMoveX: { var p = tr!.localPosition; tr.localPosition = new Vector3(Lerp(fromF, toF, e), p.Y, p.Z); break; }
            case Kind.LocalMoveY: { var p = tr!.localPosition; tr.localPosition = new Vector3(p.X, Lerp(fromF, toF, e), p.Z); break; }
            case Kind.Scale: tr!.localScale = Vector3.Lerp(from, to, e); break;
            case Kind.Rotate: tr!.localRotation = Lerp(fromF, toF, e); break;
            case Kind.Color: colored!.color = Color.Lerp(fromColor, toColor, e); break;
            case Kind.Fill: fillable!.fillAmount = Lerp(fromF, toF, e); break;
            case Kind.Float: setter!(Lerp(fromF, toF, e)); break;
            // Takes the raw progress, not the eased one, so the ease does not alter a shake.
            case Kind.Shake: tr!.localPosition = from + ShakeOffset(t); break;
        }
    }

    /// <summary>
    /// Splits the progress into equal legs, the first starting at zero offset. With 4 points, t =
    /// 0.625 gives f = 2.5 and i = 2: halfway from point 1 to point 2. At t = 1 the offset is
    /// exactly zero, which puts the target back at its start.
    /// </summary>
    private Vector3 ShakeOffset(float t)
    {
        if (t >= 1f || shakePoints is not { Length: > 0 }) return Vector3.Zero;
        var n = shakePoints.Length;
        var f = t * n;
        // The cap keeps the index valid should t * n round up to n.
        var i = Math.Min((int)f, n - 1);
        var a = i == 0 ? Vector3.Zero : shakePoints[i - 1];
        var b = shakePoints[i];
        var p = Vector3.Lerp(a, b, f - i);
        return snapping ? new Vector3(MathF.Round(p.X), MathF.Round(p.Y), p.Z) : p;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Finishes early: with <paramref name="complete"/> the end value is applied and the completion step runs.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete)
        {
            // Killed during its delay, the tween has no start yet; a relative end or a shake's
            // rest position depends on it.
            if (!startedValues) CaptureStart();
            Apply(1f);
            // Set before the callback, so a Kill from inside it returns at once and cannot run it
            // twice.
            completed = true;
            onComplete?.Invoke();
        }
        // Only marks the tween; the manager's Step removes it later, so killing while the list is
        // being walked is fine.
        killed = true;
    }
}
