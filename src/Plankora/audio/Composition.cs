namespace Plankora;

/// <summary>
/// A piece whose sections are chosen as it plays (<see cref="Composer"/>): its kinds of section, the drum patterns
/// and the instruments the melody may be given, all written once. Each stream opened on it takes the seed it was
/// last given, so the audio manager decides the variation with its own random.
/// </summary>
public sealed class Composition(string name, float bpm, int barsPerSection, SectionKind[] kinds, SongNote[][] drums,
    (Instrument instrument, int octave)[] leads, float gain, float reverb, float levelDb = -20f)
{
    private readonly object _seedLock = new();
    private int _seed = 1;

    public string name { get; } = name;
    public float bpm { get; } = bpm;
    public SectionKind[] kinds { get; } = kinds;

    /// <summary>Patterns for the whole section; the first is the one a calm pass rests on (it may be empty).</summary>
    public SongNote[][] drums { get; } = drums;
    public (Instrument instrument, int octave)[] leads { get; } = leads;
    public float gain { get; } = gain;
    public float reverb { get; } = reverb;

    /// <summary>The RMS its streams hold to, before the player's volume.</summary>
    public float levelDb { get; } = levelDb;
    public int sectionSamples { get; } = (int)Math.Round(barsPerSection * SongWriter.BeatsPerBar * 60.0 / bpm * Dsp.SampleRate);
    public float sectionSeconds => sectionSamples / (float)Dsp.SampleRate;

    /// <summary>The seed the next stream takes.</summary>
    public void Reseed(int seed)
    {
        lock (_seedLock) _seed = seed;
    }

    /// <summary>A new stream of the piece, from the last seed given; the seed moves on, so two opens in a row differ.</summary>
    public Sequencer Open()
    {
        int seed;
        lock (_seedLock)
        {
            seed = _seed;
            _seed = unchecked(seed * 1103515245 + 12345);
        }
        return new Sequencer(new Composer(this, seed), gain, reverb, levelDb);
    }
}
