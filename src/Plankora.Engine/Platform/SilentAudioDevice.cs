using System.Numerics;

namespace Plankora.Engine;

/// <summary>Plays nothing; remembers what was asked so tests can check it.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool Available => false;
    public List<string> played { get; } = new();

    public IVoice Play(AudioClip clip, float volume, bool loop)
    {
        played.Add(clip.Name);
        return new SilentVoice(clip.Length, loop);
    }

    public void Update() { }

    private sealed class SilentVoice(float length, bool loop) : IVoice
    {
        private bool _stopped;
        public bool IsPlaying => !_stopped && (loop || length > 0);
        public void Stop() => _stopped = true;
        public void SetVolume(float volume) { }
    }
}
