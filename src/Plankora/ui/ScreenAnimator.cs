using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// A small state animator for screens: named clips of timed tracks (scale, offset, fade) sampled on real
/// time, with events that fire when a clip passes their time. Screens animate while the game is paused too.
/// </summary>
public sealed class ScreenAnimator : Component
{
    public readonly List<AnimClip> clips = new();
    private AnimClip? _current;
    private float _time;

    public string? currentState => _current?.name;
    public float stateTime => _time;
    public bool isPlaying => _current is not null && _time < _current.length;

    public AnimClip AddClip(string name, float length)
    {
        var clip = new AnimClip(name, length);
        clips.Add(clip);
        return clip;
    }

    /// <summary>The first clip with this name, or none.</summary>
    public AnimClip? FindClip(string name)
    {
        for (var i = 0; i < clips.Count; i++)
            if (clips[i].name == name) return clips[i];
        return null;
    }

    /// <summary>Starts a state from a point of its clip (0 = its first frame). Only one layer exists.</summary>
    public void Play(string state, int layer, float normalizedTime)
    {
        _ = layer;
        _current = FindClip(state);
        if (_current is null) return;
        _time = Math.Clamp(normalizedTime, 0f, 1f) * _current.length;
        _current.Sample(_time);
    }

    /// <summary>Jumps to the end of the running state (its final pose) and fires the events on the way.</summary>
    public void Finish()
    {
        if (_current is null) return;
        Advance(_current.length - _time + 1e-4f);
    }

    protected override void Update()
    {
        if (_current is null || _time >= _current.length) return;
        Advance(world.clock.unscaledDeltaTime);
    }

    private void Advance(float dt)
    {
        var clip = _current!;
        var before = _time;
        _time = Math.Min(clip.length, _time + dt);
        clip.Sample(_time);
        // An event may start another state; the rest of this clip's events are then skipped.
        for (var i = 0; i < clip.events.Count; i++)
        {
            var e = clip.events[i];
            if (e.time > before && e.time <= _time)
            {
                e.callback();
                if (_current != clip) return;
            }
        }
    }
}

public enum AnimTrackKind
{
    Scale,
    Offset,
    Fade,
}

/// <summary>One animated value of a clip: from a start value to the element's resting value.</summary>
public readonly record struct AnimTrack(AnimTrackKind kind, Transform target, Graphic? graphic, Vector2 from, Vector2 rest, float start, float duration, Ease ease);

public readonly record struct AnimEvent(float time, Action callback);

public sealed class AnimClip(string name, float length)
{
    public string name { get; } = name;
    public float length { get; } = length;
    public readonly List<AnimTrack> tracks = new();
    public readonly List<AnimEvent> events = new();

    /// <summary>Grows the element from <paramref name="from"/> to its resting scale of 1.</summary>
    public AnimClip Scale(GameObject target, float from, float start, float duration, Ease ease = Ease.OutBack)
    {
        tracks.Add(new AnimTrack(AnimTrackKind.Scale, target.transform, null, new Vector2(from, from), Vector2.One, start, duration, ease));
        return this;
    }

    /// <summary>Slides the element in from <paramref name="offset"/> away from where it rests now.</summary>
    public AnimClip Offset(GameObject target, Vector2 offset, float start, float duration, Ease ease = Ease.OutCubic)
    {
        var rest = target.GetComponent<RectTransform>()?.anchoredPosition ?? Vector2.Zero;
        tracks.Add(new AnimTrack(AnimTrackKind.Offset, target.transform, null, rest + offset, rest, start, duration, ease));
        return this;
    }

    /// <summary>Fades a picture or text in from clear to the alpha it has now.</summary>
    public AnimClip Fade(Graphic graphic, float start, float duration, Ease ease = Ease.OutQuad)
    {
        tracks.Add(new AnimTrack(AnimTrackKind.Fade, graphic.transform, graphic, Vector2.Zero, new Vector2(graphic.color.a, 0f), start, duration, ease));
        return this;
    }

    public void AddEvent(float time, Action callback) => events.Add(new AnimEvent(time, callback));

    internal void Sample(float t)
    {
        for (var i = 0; i < tracks.Count; i++)
        {
            var k = tracks[i];
            var p = k.duration <= 0f ? (t >= k.start ? 1f : 0f) : Math.Clamp((t - k.start) / k.duration, 0f, 1f);
            var e = Easing.Evaluate(k.ease, p);
            switch (k.kind)
            {
                case AnimTrackKind.Scale:
                    var s = k.from.X + (k.rest.X - k.from.X) * e;
                    k.target.localScale = new Vector3(s, s, 1f);
                    break;
                case AnimTrackKind.Offset:
                    var rt = k.target.gameObject.GetComponent<RectTransform>();
                    if (rt is not null) rt.anchoredPosition = Vector2.Lerp(k.from, k.rest, e);
                    break;
                case AnimTrackKind.Fade:
                    k.graphic!.color = k.graphic.color.WithAlpha(k.rest.X * e);
                    break;
            }
        }
    }
}
