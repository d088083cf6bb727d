namespace Plankora;

/// <summary>Small signal helpers shared by the effects and the music: a sine table, envelopes, finishing a clip.</summary>
public static class Dsp
{
    public const int SampleRate = 44100;
    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    private static readonly float[] Table = MakeTable();

    private static float[] MakeTable()
    {
        var t = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++) t[i] = MathF.Sin(i * MathF.Tau / TableSize);
        return t;
    }

    /// <summary>Sine of a phase in cycles (any real; only the fraction counts), from the table with interpolation.</summary>
    public static float Sin(double phaseCycles) => Sin((float)(phaseCycles - Math.Floor(phaseCycles)));

    /// <summary>Sine of a phase in cycles from 0 up (the music keeps its phases small and positive).</summary>
    public static float Sin(float phaseCycles)
    {
        var x = phaseCycles * TableSize;
        var i = (int)x;
        var frac = x - i;
        // Rounding can land a phase just under a whole cycle on the table's end.
        i &= TableSize - 1;
        return Table[i] + (Table[i + 1] - Table[i]) * frac;
    }

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>A quick rise then an exponential fall: the shape of a struck or plucked sound.</summary>
    public static float Strike(float t, float attack, float decay) =>
        t < 0f ? 0f : (attack > 0f ? MathF.Min(1f, t / attack) : 1f) * MathF.Exp(-t / decay);

    public static float Db(float db) => MathF.Pow(10f, db / 20f);

    public static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>
    /// Makes a rendered effect ready to ship: the mean taken out, the first and last milliseconds faded so neither
    /// edge clicks, and the peak set to <paramref name="peakDb"/> dBFS.
    /// </summary>
    public static short[] Finish(float[] x, float peakDb)
    {
        double mean = 0;
        foreach (var v in x) mean += v;
        mean /= Math.Max(1, x.Length);
        for (var i = 0; i < x.Length; i++) x[i] -= (float)mean;
        FadeEdges(x, Samples(0.001f), Samples(0.006f));
        var peak = 0f;
        foreach (var v in x) peak = MathF.Max(peak, MathF.Abs(v));
        var gain = peak > 0f ? Db(peakDb) / peak : 0f;
        var pcm = new short[x.Length];
        for (var i = 0; i < x.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(x[i] * gain, -1f, 1f) * short.MaxValue);
        return pcm;
    }

    /// <summary>Lets the last <paramref name="seconds"/> die away to nothing (a raised cosine), so a ringing sound ends
    /// in silence rather than being cut at its clip's end.</summary>
    public static float[] FadeTail(float[] x, float seconds)
    {
        var n = Math.Min(Samples(seconds), x.Length);
        for (var i = 0; i < n; i++) x[x.Length - n + i] *= 0.5f + 0.5f * MathF.Cos(MathF.PI * (i + 1) / n);
        return x;
    }

    public static void FadeEdges(Span<float> x, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Min(fadeIn, x.Length);
        fadeOut = Math.Min(fadeOut, x.Length);
        for (var i = 0; i < fadeIn; i++) x[i] *= i / (float)fadeIn;
        for (var i = 0; i < fadeOut; i++)
        {
            var w = i / (float)fadeOut;
            x[x.Length - 1 - i] *= w * w;
        }
    }
}
