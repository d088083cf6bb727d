using System.Globalization;

namespace Plankora;

/// <summary>
/// Writes a song from short texts: melodies as "A4:1.5 C5:0.5 r:2 |" (note or rest, then beats; bars between
/// bars), chord progressions as names per bar ("Fmaj7 Am7 Em7,D"), and the patterns that play them.
/// A bar that does not add up to four beats is a mistake in the score and throws.
/// </summary>
public sealed class SongWriter(string name, float bpm)
{
    public const int BeatsPerBar = 4;

    private readonly List<SongNote> _notes = new();
    private readonly double _samplesPerBeat = 60.0 / bpm * Dsp.SampleRate;

    /// <summary>Beat and length (in beats) of one note of a pattern, and which chord tone it plays.</summary>
    public readonly record struct Hit(double beat, double length, int tone);

    public void Note(Instrument instrument, double beat, double length, int midi, float velocity, float pan)
    {
        var start = (int)Math.Round(beat * _samplesPerBeat);
        var end = (int)Math.Round((beat + length) * _samplesPerBeat);
        _notes.Add(new SongNote(start, Math.Max(1, end - start), Dsp.MidiToHz(midi), velocity, instrument, pan));
    }

    /// <summary>A melody from bar <paramref name="bar"/> on; returns the bar after its last.</summary>
    public int Melody(Instrument instrument, int bar, string text, float velocity, float pan = 0f, int transpose = 0)
    {
        var beat = (double)bar * BeatsPerBar;
        var barStart = beat;
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                CheckBar(barStart, beat, text);
                barStart = beat;
                continue;
            }
            var colon = token.IndexOf(':');
            if (colon < 1) throw new FormatException($"{name}: '{token}' is not NOTE:BEATS");
            var length = double.Parse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture);
            var pitch = token[..colon];
            // Accents on the beat, a little softer off it, so lines breathe.
            var accent = Math.Abs(beat - Math.Round(beat)) < 1e-6 ? 1f : 0.85f;
            if (pitch != "r") Note(instrument, beat, length * 0.95, Midi(pitch) + transpose, velocity * accent, pan);
            beat += length;
        }
        CheckBar(barStart, beat, text);
        return (int)Math.Round(beat / BeatsPerBar);
    }

    private void CheckBar(double from, double to, string text)
    {
        if (Math.Abs(to - from - BeatsPerBar) > 1e-6)
            throw new FormatException($"{name}: a bar of {to - from} beats near beat {from} in '{text}'");
    }

    /// <summary>
    /// Plays a progression from bar <paramref name="bar"/>: one chord a bar, or "X,Y" for two halves. Each part
    /// gets the chord's tones voiced in its own range and plays the hits that fall in the chord's time.
    /// </summary>
    public void Chords(int bar, string progression, Instrument instrument, int lowest, Hit[] pattern, float velocity, float pan = 0f)
    {
        var beat = (double)bar * BeatsPerBar;
        foreach (var cell in progression.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var names = cell.Split(',');
            var share = (double)BeatsPerBar / names.Length;
            for (var c = 0; c < names.Length; c++)
            {
                var tones = Voice(names[c], lowest, instrument == Instrument.Bass);
                var at = beat + c * share;
                foreach (var h in pattern)
                {
                    // A half-bar chord plays the first half of the bar's pattern.
                    if (h.beat >= share) continue;
                    var tone = tones[h.tone % tones.Length] + 12 * (h.tone / tones.Length);
                    Note(instrument, at + h.beat, Math.Min(h.length, share - h.beat), tone, velocity, pan);
                }
            }
            beat += BeatsPerBar;
        }
    }

    /// <summary>Hits of a drum on the given beats of every bar, for <paramref name="bars"/> bars.</summary>
    public void Drum(Instrument instrument, int bar, int bars, double[] beats, float velocity, float pan = 0f, float offbeatVelocity = -1f)
    {
        for (var b = 0; b < bars; b++)
            foreach (var at in beats)
            {
                var v = offbeatVelocity >= 0f && Math.Abs(at - Math.Round(at)) > 1e-6 ? offbeatVelocity : velocity;
                Note(instrument, (bar + b) * BeatsPerBar + at, 0.1, 60, v, pan);
            }
    }

    /// <summary>The notes written so far, in start order: one layer of a section of a composed piece.</summary>
    public SongNote[] Sorted()
    {
        var notes = _notes.ToArray();
        Array.Sort(notes, (a, b) => a.start.CompareTo(b.start));
        return notes;
    }

    public Song Build(int bars, bool loops, float gain, float reverb) => new(name, bpm, bars * BeatsPerBar, loops, _notes, gain, reverb);

    public static Hit[] Hits(string text)
    {
        var tokens = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var hits = new Hit[tokens.Length];
        for (var i = 0; i < hits.Length; i++)
        {
            var p = tokens[i].Split(':');
            hits[i] = new Hit(double.Parse(p[0], CultureInfo.InvariantCulture), double.Parse(p[1], CultureInfo.InvariantCulture), int.Parse(p[2], CultureInfo.InvariantCulture));
        }
        return hits;
    }

    /// <summary>MIDI number of a name such as "C#5" or "Bb3" (C4 = 60).</summary>
    public static int Midi(string note)
    {
        var pc = PitchClass(note, out var used);
        var octave = int.Parse(note.AsSpan(used), NumberStyles.Integer, CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pc;
    }

    private static int PitchClass(string s, out int used)
    {
        int pc = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{s}' does not start with a note name"),
        };
        used = 1;
        if (s.Length > 1 && s[1] == '#') { pc++; used = 2; }
        else if (s.Length > 1 && s[1] == 'b') { pc--; used = 2; }
        return (pc + 12) % 12;
    }

    /// <summary>
    /// The tones of a chord from <paramref name="lowest"/> up, each in the octave above it. Bass gets the root
    /// (or the note after a slash) first, then its fifth.
    /// </summary>
    public static int[] Voice(string chord, int lowest, bool bass)
    {
        var slash = chord.IndexOf('/');
        var body = slash < 0 ? chord : chord[..slash];
        var root = PitchClass(body, out var used);
        int[] intervals = body[used..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "m7" => [0, 3, 7, 10],
            "6" => [0, 4, 7, 9],
            "sus4" => [0, 5, 7],
            "sus2" => [0, 2, 7],
            "add9" => [0, 4, 7, 14],
            _ => throw new FormatException($"unknown chord '{chord}'"),
        };
        if (bass)
        {
            var b = slash < 0 ? root : PitchClass(chord[(slash + 1)..], out _);
            return [Up(b, lowest), Up(root + 7, lowest)];
        }
        var tones = new int[intervals.Length];
        for (var i = 0; i < tones.Length; i++) tones[i] = Up(root + intervals[i], lowest);
        Array.Sort(tones);
        return tones;
    }

    private static int Up(int pitchClass, int lowest)
    {
        var pc = ((pitchClass % 12) + 12) % 12;
        var m = lowest + ((pc - lowest % 12) + 12) % 12;
        return m;
    }
}
