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

    protected override bool isAnimating => isPlaying;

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
