namespace Plankora;

/// <summary>A <see cref="Song"/> as written: once, or round and round at its loop point.</summary>
public sealed class SongSource(Song song, bool loop) : INoteSource
{
    private readonly bool _loop = loop && song.loops;
    private long _offset;
    private int _next;

    public long nextStart => _next < song.notes.Length ? _offset + song.notes[_next].start
        : _loop ? _offset + song.passSamples : long.MaxValue;

    public long endSample => _loop ? long.MaxValue : song.passSamples + Dsp.Samples(Song.TailSeconds);

    public bool Take(out SongNote note, out float hzScale, out Instrument instrument)
    {
        hzScale = 1f;
        if (_next == song.notes.Length)
        {
            // The loop point: the next pass starts here.
            _offset += song.passSamples;
            _next = 0;
            note = null!;
            instrument = default;
            return false;
        }
        note = song.notes[_next++];
        instrument = note.instrument;
        return true;
    }
}
