namespace Plankora.Engine;

public interface IAudioDevice
{
    /// <summary>False when there is no device; every play is then silent.</summary>
    bool Available { get; }
    IVoice Play(AudioClip clip, float volume, bool loop);
    /// <summary>Streams and loops are refilled here once per frame.</summary>
    void Update();

    /// <summary>True while something plays that <see cref="Update"/> must keep refilling, so the loop may not rest.</summary>
    bool IsStreaming => false;
}
