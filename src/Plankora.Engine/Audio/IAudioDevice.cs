namespace Plankora.Engine;

public interface IAudioDevice
{
    /// <summary>False when there is no device; every play is then silent.</summary>
    bool Available { get; }

    /// <summary>
    /// Starts <paramref name="clip"/> at <paramref name="volume"/> (0..1, linear). <paramref name="pitch"/> scales
    /// speed and pitch together (held clips only). A streamed clip is opened afresh for each play.
    /// </summary>
    IVoice Play(AudioClip clip, float volume, bool loop, float pitch = 1f);

    /// <summary>Streams and loops are refilled here once per frame, on the main thread.</summary>
    void Update();
}
