namespace Plankora;

/// <summary>
/// Plays a <see cref="Composition"/> section after section, choosing each as the last ends: what kind comes next,
/// how busy it is, and how each layer plays it (which melody, on which instrument and octave, which voicing of the
/// chords, which pattern on the keys, the bass and the drums). A section is never played twice the same way in a
/// stream (its whole choice is remembered), so no stretch of it comes round again bar for bar. Choosing allocates
/// nothing: the notes are the composition's, written once.
/// </summary>
public sealed class Composer : INoteSource
{
    private const int Layers = 5;
    private const int Remembered = 1024;
    private const int Tries = 24;

    private readonly Composition _c;
    private readonly Random _random;
    private readonly SongNote[][] _layer = new SongNote[Layers][];
    private readonly int[] _cursor = new int[Layers];
    private readonly HashSet<long> _played = new(Remembered);
    private long _sectionStart;
    private float _leadScale = 1f;
    private Instrument _lead;
    private int _kind = -1;
    private int _energy = 1;
    private int _nextLayer = -1;

    public Composer(Composition composition, int seed)
    {
        _c = composition;
        _random = new Random(seed);
        _sectionStart = -composition.sectionSamples;
        Choose();
    }

    /// <summary>How many sections have started, and the last one's kind and whole choice (for tests and the bench).</summary>
    public int sections { get; private set; }
    public long lastChoice { get; private set; }

    public long nextStart => _nextLayer < 0 ? _sectionStart + _c.sectionSamples : _sectionStart + _layer[_nextLayer][_cursor[_nextLayer]].start;

    public long endSample => long.MaxValue;

    public bool Take(out SongNote note, out float hzScale, out Instrument instrument)
    {
        if (_nextLayer < 0)
        {
            Choose();
            note = null!;
            hzScale = 1f;
            instrument = default;
            return false;
        }
        var l = _nextLayer;
        note = _layer[l][_cursor[l]++];
        // Layer 0 is the melody, played by the lead chosen for the section.
        hzScale = l == 0 ? _leadScale : 1f;
        instrument = l == 0 ? _lead : note.instrument;
        FindNext();
        return true;
    }

    private void FindNext()
    {
        _nextLayer = -1;
        var best = int.MaxValue;
        for (var l = 0; l < Layers; l++)
        {
            var notes = _layer[l];
            if (_cursor[l] < notes.Length && notes[_cursor[l]].start < best)
            {
                best = notes[_cursor[l]].start;
                _nextLayer = l;
            }
        }
    }

    /// <summary>The next section: its kind follows from the last, its energy wanders (a calm pass now and then,
    /// a full one now and then), and its layers are drawn until the whole is one not played yet.</summary>
    private void Choose()
    {
        _sectionStart += _c.sectionSamples;
        var kinds = _c.kinds;
        _kind = _kind < 0 ? 0 : kinds[_kind].next[_random.Next(kinds[_kind].next.Length)];
        // The first section has the tune; later ones step up or down by one, or stay.
        _energy = sections == 0 ? 1 : Math.Clamp(_energy + _random.Next(-1, 2), 0, 2);
        var k = kinds[_kind];
        long choice = 0;
        int melody = 0, lead = 0, pad = 0, keys = 0, bass = 0, drums = 0;
        for (var attempt = 0; attempt < Tries; attempt++)
        {
            // A calm pass drops the drums and leaves the melody or the keys out; a full one has everything.
            melody = _energy == 0 && _random.Next(2) == 0 ? 0 : 1 + _random.Next(k.melodies.Length - 1);
            lead = _random.Next(_c.leads.Length);
            pad = _random.Next(k.pads.Length);
            keys = _energy == 0 && melody != 0 ? 0 : 1 + _random.Next(k.keys.Length - 1);
            bass = _energy == 0 ? _random.Next(k.basses.Length) : 1 + _random.Next(k.basses.Length - 1);
            drums = _energy == 0 ? 0 : _energy == 1 ? 1 + _random.Next(Math.Max(1, _c.drums.Length / 2)) : _c.drums.Length - 1 - _random.Next(Math.Max(1, _c.drums.Length / 2));
            drums = Math.Clamp(drums, 0, _c.drums.Length - 1);
            // With no melody the lead does not matter.
            if (melody == 0) lead = 0;
            choice = (((((((long)_kind * 64 + melody) * 16 + lead) * 16 + pad) * 16 + keys) * 16 + bass) * 16) + drums;
            if (!_played.Contains(choice)) break;
            // Every way of this kind at this energy has been heard: another energy opens new ones.
            if (attempt >= Tries / 2) _energy = _random.Next(3);
        }
        if (_played.Count == Remembered) _played.Clear();
        _played.Add(choice);
        lastChoice = choice;
        sections++;

        _layer[0] = k.melodies[melody];
        _layer[1] = k.pads[pad];
        _layer[2] = k.keys[keys];
        _layer[3] = k.basses[bass];
        _layer[4] = _c.drums[drums];
        Array.Clear(_cursor);
        var (instrument, octave) = _c.leads[lead];
        _lead = instrument;
        _leadScale = MathF.Pow(2f, octave);
        FindNext();
    }
}
