namespace Plankora.Engine;

/// <summary>
/// Plays one clip through the platform's device. Playing again restarts it; deactivating the object stops it.
/// Routing, base volume, repeat and pitch variation are data set by the template that builds it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioMixerGroup? _group;
    private IVoice? _voice;
    private double _lastPlay = double.NegativeInfinity;
    private int _riseSteps;
    private float _duck = 1f;

    public AudioClip? clip { get; set; }
    public float volume { get; set; } = 1f;
    public bool loop { get; set; }
    public float pitch { get; set; } = 1f;

    /// <summary>Name of the mixer group this source is meant for; the owner binds it to the mixer it uses.</summary>
    public string? mixerGroupName { get; set; }

    /// <summary>A temporary factor on top of <see cref="volume"/>, for lowering a loop under another sound.</summary>
    public float duck
    {
        get => _duck;
        set
        {
            _duck = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Each play is up to this fraction higher, drawn at random (only upwards, so a play never outlasts its clip).</summary>
    public float pitchJitter { get; set; }

    /// <summary>Semitones added for each play that follows the last within <see cref="pitchRiseWindow"/> seconds.</summary>
    public float pitchRise { get; set; }
    public float pitchRiseWindow { get; set; } = 0.5f;
    public int pitchRiseMaxSteps { get; set; } = 12;

    public AudioMixerGroup? outputAudioMixerGroup
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            ApplyVolume();
        }
    }

    public bool isPlaying => _voice is { IsPlaying: true };
    public float clipLength => clip?.Length ?? 0f;

    /// <summary>The pitch of the next play under this source's variation, advancing its rise.</summary>
    public float NextPitch(double now, Random random)
    {
        _riseSteps = now - _lastPlay <= pitchRiseWindow ? Math.Min(_riseSteps + 1, pitchRiseMaxSteps) : 0;
        _lastPlay = now;
        var p = pitch * MathF.Pow(2f, _riseSteps * pitchRise / 12f);
        return pitchJitter > 0f ? p * (1f + pitchJitter * (float)random.NextDouble()) : p;
    }

    public void Play() => PlayAt(pitch);

    public void PlayAt(float playPitch)
    {
        var spent = _voice;
        spent?.Stop();
        _voice = null;
        // The old voice is never used again, so the device may reuse it rather than make a new one.
        if (clip is not null) _voice = world.platform.Audio.Play(clip, Level, loop, playPitch, spent);
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
    }

    private float Level => Math.Clamp(volume * _duck * (_group?.gain ?? 1f), 0f, 1f);

    internal void ApplyVolume() => _voice?.SetVolume(Level);

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        outputAudioMixerGroup = null;
    }
}
