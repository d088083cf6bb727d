namespace Plankora;

/// <summary>A composed piece: its notes in start order, how long one pass is, and whether it loops.</summary>
public sealed class Song
{
    public Song(string name, float bpm, double beats, bool loops, IReadOnlyList<SongNote> notes, float gain, float reverb)
    {
        this.name = name;
        this.bpm = bpm;
        this.loops = loops;
        this.gain = gain;
        this.reverb = reverb;
        passSamples = (int)Math.Round(beats * 60.0 / bpm * Dsp.SampleRate);
        var sorted = new SongNote[notes.Count];
        for (var i = 0; i < sorted.Length; i++) sorted[i] = notes[i];
        Array.Sort(sorted, (a, b) => a.start.CompareTo(b.start));
        this.notes = sorted;
    }

    public string name { get; }
    public float bpm { get; }
    public bool loops { get; }
    public float gain { get; }

    /// <summary>Share of the signal sent to the reverb.</summary>
    public float reverb { get; }

    /// <summary>Samples in one pass: the loop point, or where the last phrase ends.</summary>
    public int passSamples { get; }
    public SongNote[] notes { get; }

    /// <summary>A phrase that does not loop rings on this long after its last beat.</summary>
    public const float TailSeconds = 2.5f;

    public float passSeconds => passSamples / (float)Dsp.SampleRate;
    public float lengthSeconds => loops ? passSeconds : passSeconds + TailSeconds;
}
