namespace Plankora.Engine;

/// <summary>A playing sound, for stopping or changing its volume.</summary>
public interface IVoice
{
    bool IsPlaying { get; }
    void Stop();
    void SetVolume(float volume);
}
