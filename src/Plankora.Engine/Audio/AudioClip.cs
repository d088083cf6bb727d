namespace Plankora.Engine;

/// <summary>Mono 16-bit PCM, made in code or loaded; platforms upload it on first play.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
    public object? PlatformHandle { get; set; }
}

/// <summary>A playing sound, for stopping or changing its volume.</summary>
public interface IVoice
{
    bool IsPlaying { get; }
    void Stop();
    void SetVolume(float volume);
}

public interface IAudioDevice
{
    /// <summary>False when there is no device; every play is then silent.</summary>
    bool Available { get; }
    IVoice Play(AudioClip clip, float volume, bool loop);
    /// <summary>Streams and loops are refilled here once per frame.</summary>
    void Update();
}
