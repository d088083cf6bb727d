namespace Plankora;

/// <summary>
/// Ways to play a written melody differently, worked on its notes once when the piece is written: thinned to its
/// strong beats (a calmer pass), or with passing notes filling its leaps of a third (a livelier one).
/// </summary>
public static class MelodyVariations
{
    /// <summary>Only the notes on the first and third beats, each held until the next one kept (two beats at most).</summary>
    public static SongNote[] Sparse(SongNote[] notes, float bpm)
    {
        var beat = 60.0 / bpm * Dsp.SampleRate;
        var kept = new List<SongNote>();
        foreach (var n in notes)
        {
            var beats = n.start / beat;
            if (Math.Abs(beats / 2 - Math.Round(beats / 2)) < 0.02) kept.Add(n);
        }
        var result = new SongNote[kept.Count];
        for (var i = 0; i < kept.Count; i++)
        {
            var n = kept[i];
            var room = i + 1 < kept.Count ? kept[i + 1].start - n.start : n.length;
            var length = (int)Math.Min(room * 0.95, 2 * beat * 0.95);
            result[i] = n with { length = Math.Max(n.length, length) };
        }
        return result;
    }

    /// <summary>
    /// A note of a beat or more that leaps a third to the next gives its second half to the scale note between
    /// them. <paramref name="scale"/> holds the key's pitch classes.
    /// </summary>
    public static SongNote[] Passing(SongNote[] notes, float bpm, int[] scale)
    {
        var beat = 60.0 / bpm * Dsp.SampleRate;
        var result = new List<SongNote>(notes.Length * 2);
        for (var i = 0; i < notes.Length; i++)
        {
            var n = notes[i];
            var next = i + 1 < notes.Length ? notes[i + 1] : null;
            if (next is null || n.length < 0.9 * beat || next.start - n.start > n.length / 0.95 + beat * 0.05)
            {
                result.Add(n);
                continue;
            }
            var (from, to) = (Midi(n.hz), Midi(next.hz));
            var step = Between(from, to, scale);
            if (step < 0)
            {
                result.Add(n);
                continue;
            }
            var half = (next.start - n.start) / 2;
            result.Add(n with { length = (int)(half * 0.95) });
            result.Add(n with { start = n.start + half, length = (int)(half * 0.95), hz = Dsp.MidiToHz(step), velocity = n.velocity * 0.85f });
        }
        return result.ToArray();
    }

    private static int Midi(float hz) => (int)Math.Round(69 + 12 * Math.Log2(hz / 440.0));

    /// <summary>The one scale note strictly between two notes a third apart, or -1.</summary>
    private static int Between(int a, int b, int[] scale)
    {
        var d = Math.Abs(b - a);
        if (d is not (3 or 4)) return -1;
        var (lo, hi) = a < b ? (a, b) : (b, a);
        for (var m = lo + 1; m < hi; m++)
            if (Array.IndexOf(scale, ((m % 12) + 12) % 12) >= 0) return m;
        return -1;
    }
}
