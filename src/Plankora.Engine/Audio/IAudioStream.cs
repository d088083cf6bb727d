namespace Plankora.Engine;

/// <summary>
/// Sound rendered on demand. Read runs wherever the platform pulls it (the main thread's frame on the desktop),
/// so a stream keeps its own state and touches nothing of the game's.
/// </summary>
public interface IAudioStream
{
    int Channels { get; }
    int SampleRate { get; }

    /// <summary>Fills <paramref name="interleaved"/> with frames in -1..1; returns frames written, fewer once it has ended.</summary>
    int Read(Span<float> interleaved);
}
