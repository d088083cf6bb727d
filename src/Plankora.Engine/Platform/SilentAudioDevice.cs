namespace Plankora.Engine;

/// <summary>Plays nothing; remembers the latest plays so tests can check what would have sounded, and how loud.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private const int Kept = 1024;

    public bool Available => false;

    /// <summary>Names of the latest clips played, oldest first.</summary>
    public List<string> played { get; } = new(Kept);

    /// <summary>The latest voices, oldest first, with their current volume.</summary>
    public List<Voice> voices { get; } = new(Kept);

    public IVoice Play(AudioClip clip, float volume, bool loop, float pitch = 1f)
    {
        if (played.Count == Kept) played.RemoveRange(0, Kept / 2);
        if (voices.Count == Kept) voices.RemoveRange(0, Kept / 2);
        played.Add(clip.Name);
        var v = new Voice(clip, volume, loop, pitch);
        voices.Add(v);
        return v;
    }

    public void Update() { }

    public sealed class Voice(AudioClip clip, float volume, bool loop, float pitch) : IVoice
    {
        public AudioClip clip { get; } = clip;
        public bool loop { get; } = loop;
        public float pitch { get; } = pitch;
        public float volume { get; private set; } = volume;
        public bool stopped { get; private set; }
        public bool IsPlaying => !stopped && (loop || clip.Length > 0);
        public void Stop() => stopped = true;
        public void SetVolume(float v) => volume = v;
    }
}
