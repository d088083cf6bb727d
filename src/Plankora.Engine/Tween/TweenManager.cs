using System.Numerics;

namespace Plankora.Engine;

/// <summary>
/// Runs the world's tweens once per frame after the timed routines. Finished tweens are recycled. A tween owns its
/// property: starting one on a target replaces what runs on the same property of that target, so callers never
/// kill by hand before starting anew.
/// </summary>
public sealed class TweenManager(World world)
{
    private readonly List<Tween> _active = new();
    private readonly Stack<Tween> _free = new();

    public int activeCount => _active.Count;

    private Tween New(Tween.Kind kind, GameObject? owner, object? target, float duration)
    {
        var property = PropertyOf(kind);
        if (target is not null) Replace(target, property);
        var t = _free.Count > 0 ? _free.Pop() : new Tween();
        t.Reset();
        t.kind = kind;
        t.property = property;
        t.owner = owner;
        t.target = target;
        t.duration = Math.Max(0f, duration);
        _active.Add(t);
        return t;
    }

    private static TweenProperty PropertyOf(Tween.Kind kind) => kind switch
    {
        Tween.Kind.Move or Tween.Kind.LocalMove or Tween.Kind.Shake => TweenProperty.Position,
        Tween.Kind.LocalMoveX => TweenProperty.PositionX,
        Tween.Kind.LocalMoveY => TweenProperty.PositionY,
        Tween.Kind.Scale => TweenProperty.Scale,
        Tween.Kind.Rotate => TweenProperty.Rotation,
        Tween.Kind.Color => TweenProperty.Color,
        Tween.Kind.Fill => TweenProperty.Fill,
        _ => TweenProperty.Value,
    };

    private void Replace(object target, TweenProperty property)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.isActive || t.target != target || (t.property & property) == 0) continue;
            // A shake cut short puts its target back where it started, so the next one shakes round the rest position.
            if (t.kind == Tween.Kind.Shake && t.startedValues) t.tr!.localPosition = t.from;
            t.Kill();
        }
    }

    private Tween ForTransform(Tween.Kind kind, Transform tr, float duration)
    {
        var t = New(kind, tr.gameObject, tr, duration);
        t.tr = tr;
        return t;
    }

    public Tween Move(Transform tr, Vector3 to, float duration) { var t = ForTransform(Tween.Kind.Move, tr, duration); t.to = to; return t; }
    public Tween LocalMove(Transform tr, Vector3 to, float duration) { var t = ForTransform(Tween.Kind.LocalMove, tr, duration); t.to = to; return t; }
    public Tween LocalMoveX(Transform tr, float to, float duration) { var t = ForTransform(Tween.Kind.LocalMoveX, tr, duration); t.toF = to; return t; }
    public Tween LocalMoveY(Transform tr, float to, float duration) { var t = ForTransform(Tween.Kind.LocalMoveY, tr, duration); t.toF = to; return t; }
    public Tween Scale(Transform tr, Vector3 to, float duration) { var t = ForTransform(Tween.Kind.Scale, tr, duration); t.to = to; return t; }

    /// <summary>Turns the local z rotation to <paramref name="toDegrees"/> the long way if asked (no wrapping to the shortest path).</summary>
    public Tween Rotate(Transform tr, float toDegrees, float duration) { var t = ForTransform(Tween.Kind.Rotate, tr, duration); t.toF = toDegrees; return t; }

    public Tween Color(IColored target, Color to, float duration, GameObject? owner = null)
    {
        var t = New(Tween.Kind.Color, owner ?? (target as Component)?.gameObject, target, duration);
        t.colored = target;
        t.toColor = to;
        return t;
    }

    public Tween Fill(IFillable target, float to, float duration, GameObject? owner = null)
    {
        var t = New(Tween.Kind.Fill, owner ?? (target as Component)?.gameObject, target, duration);
        t.fillable = target;
        t.toF = to;
        return t;
    }

    public Tween Float(Func<float> getter, Action<float> setter, float to, float duration, object? target = null, GameObject? owner = null)
    {
        var t = New(Tween.Kind.Float, owner, target, duration);
        t.getter = getter;
        t.setter = setter;
        t.toF = to;
        return t;
    }

    /// <summary>
    /// Shakes the local position around where it starts and returns it there. <paramref name="vibrato"/> is the number of
    /// direction changes per second; <paramref name="randomness"/> (0..180 degrees) how far each new direction may stray
    /// from the opposite of the last one; with <paramref name="fadeOut"/> the strength falls to zero over the shake.
    /// </summary>
    public Tween ShakePosition(Transform tr, float duration, float strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        var t = ForTransform(Tween.Kind.Shake, tr, duration);
        t.snapping = snapping;
        t.ease = Ease.Linear;
        var n = Math.Max(2, (int)(vibrato * duration));
        var rnd = world.random;
        var angle = (float)(rnd.NextDouble() * 360.0);
        // The last point is the start position itself.
        var points = new Vector3[n];
        for (var i = 0; i < n - 1; i++)
        {
            var s = fadeOut ? strength * (1f - i / (float)(n - 1)) : strength;
            if (i > 0) angle = angle - 180f + (float)((rnd.NextDouble() * 2.0 - 1.0) * randomness);
            var rad = angle * MathF.PI / 180f;
            points[i] = new Vector3(MathF.Cos(rad) * s, MathF.Sin(rad) * s, 0f);
        }
        t.shakePoints = points;
        return t;
    }

    /// <summary>Stops every tween on this object (its transform and its components).</summary>
    public int Kill(GameObject owner, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.owner != owner || !t.isActive) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Stops every tween whose target is <paramref name="target"/>, or only those driving <paramref name="property"/>.</summary>
    public int KillTarget(object target, bool complete = false, TweenProperty property = TweenProperty.All)
    {
        var n = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.target != target || !t.isActive || (t.property & property) == 0) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public bool IsTweening(GameObject owner)
    {
        for (var i = 0; i < _active.Count; i++)
            if (_active[i].owner == owner && _active[i].isActive) return true;
        return false;
    }

    /// <summary>True while a tween drives <paramref name="property"/> (any part of it) on <paramref name="target"/>.</summary>
    public bool IsTweening(object target, TweenProperty property)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.target == target && t.isActive && (t.property & property) != 0) return true;
        }
        return false;
    }

    internal void Step(float dt, float unscaledDt)
    {
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.isActive) continue;
            if (t.owner is { isDestroyed: true }) { t.killed = true; continue; }
            var d = t.unscaled ? unscaledDt : dt;
            if (t.delayElapsed < t.delay)
            {
                t.delayElapsed += d;
                if (t.delayElapsed < t.delay) continue;
                d = t.delayElapsed - t.delay;
            }
            if (!t.startedValues) t.CaptureStart();
            t.elapsed += d;
            if (t.duration <= 0f || t.elapsed >= t.duration)
            {
                t.Apply(1f);
                t.loopsDone++;
                if (t.loops < 0 || t.loopsDone < t.loops)
                {
                    NextLoop(t);
                    continue;
                }
                t.completed = true;
                t.onComplete?.Invoke();
                continue;
            }
            t.Apply(t.elapsed / t.duration);
        }
        // Compact: recycle what finished, keep the order of the rest.
        var w = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.isActive) { _active[w++] = t; continue; }
            t.Reset();
            t.killed = true;
            _free.Push(t);
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    private static void NextLoop(Tween t)
    {
        t.elapsed = t.duration > 0f ? t.elapsed - t.duration : 0f;
        if (t.elapsed > t.duration) t.elapsed = 0f;
        switch (t.loopType)
        {
            case LoopType.Yoyo:
                (t.from, t.to) = (t.to, t.from);
                (t.fromF, t.toF) = (t.toF, t.fromF);
                (t.fromColor, t.toColor) = (t.toColor, t.fromColor);
                break;
            case LoopType.Incremental:
                var dv = t.to - t.from;
                t.from = t.to;
                t.to += dv;
                var df = t.toF - t.fromF;
                t.fromF = t.toF;
                t.toF += df;
                break;
        }
    }
}
