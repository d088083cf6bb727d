namespace Plankora;

/// <summary>
/// Where a <see cref="Sequencer"/> gets its notes, in start order: a composed piece played as written, or one
/// whose sections are chosen as it plays. Positions are samples from the stream's start.
/// </summary>
public interface INoteSource
{
    /// <summary>Where the next event starts; <see cref="long.MaxValue"/> when nothing is left.</summary>
    long nextStart { get; }

    /// <summary>Where the sound should have died away and the stream ends; <see cref="long.MaxValue"/> for music that
    /// goes on for ever.</summary>
    long endSample { get; }

    /// <summary>
    /// Takes the next event. False for a mark with no note (the source moving on to what it plays next); otherwise
    /// the note and how it is played: its pitch scaled by <paramref name="hzScale"/>, on <paramref name="instrument"/>.
    /// </summary>
    bool Take(out SongNote note, out float hzScale, out Instrument instrument);
}
