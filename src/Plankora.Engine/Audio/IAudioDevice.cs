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

    /// <summary>
    /// As <see cref="Play(AudioClip, float, bool, float)"/>, handing back <paramref name="spent"/>, a voice of an
    /// earlier play that the caller drops now and never touches again: the device may reuse it for this play.
    /// </summary>
    IVoice Play(AudioClip clip, float volume, bool loop, float pitch, IVoice? spent) => Play(clip, volume, loop, pitch);

    /// <summary>Once per frame, on the main thread, for a device that has work there (refilling happens off it, so
    /// the loop may rest while music plays).</summary>
    void Update();
}
