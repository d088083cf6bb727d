namespace Plankora.Engine;

/// <summary>
/// A sound: either mono 16-bit PCM held in memory (short effects), or a stream rendered on demand (music), which
/// is never held whole. Platforms upload held clips on first play and pull streamed ones as they play.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<bool, IAudioStream>? _open;
    private readonly float _length;

    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = 1;
        _length = samples.Length / (float)sampleRate;
    }

    /// <summary>A streamed clip; <paramref name="open"/> starts a fresh stream, looping when asked.</summary>
    public AudioClip(string name, Func<bool, IAudioStream> open, float length, int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "one or two channels");
        Name = name;
        Samples = [];
        SampleRate = sampleRate;
        Channels = channels;
        _open = open;
        _length = length;
    }

    public string Name { get; }

    /// <summary>The held samples; empty for a streamed clip.</summary>
    public short[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Seconds: the whole clip, or one pass before the loop point of a streamed one.</summary>
    public float Length => _length;
    public bool IsStreamed => _open is not null;
    public object? PlatformHandle { get; set; }

    public IAudioStream OpenStream(bool loop) =>
        _open is null ? throw new InvalidOperationException($"clip '{Name}' is held, not streamed") : _open(loop);
}
