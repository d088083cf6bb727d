namespace Plankora;

/// <summary>
/// Measures of a rendered sound, for the tests and the bench to judge the mix by the same rules: peaks and RMS,
/// the loudest short stretch, the average spectrum (Hann-windowed frames), its centroid and how alike two are.
/// </summary>
internal static class SoundMeasure
{
    public const int SpectrumSize = 2048;

    public static float Db(double v) => 20f * MathF.Log10((float)Math.Max(v, 1e-9));

    public static float Peak(ReadOnlySpan<float> x)
    {
        var p = 0f;
        foreach (var v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> x)
    {
        double s = 0;
        foreach (var v in x) s += v * v;
        return x.Length == 0 ? 0f : (float)Math.Sqrt(s / x.Length);
    }

    /// <summary>RMS of the loudest window of <paramref name="window"/> samples (hop of a quarter window): how loud
    /// a short sound is heard, whatever its tail.</summary>
    public static float LoudestRms(ReadOnlySpan<float> x, int window)
    {
        if (x.Length <= window) return Rms(x);
        var best = 0f;
        for (var at = 0; at + window <= x.Length; at += Math.Max(1, window / 4)) best = MathF.Max(best, Rms(x.Slice(at, window)));
        return best;
    }

    /// <summary>The peak of the last <paramref name="tail"/> samples against the whole peak, in dB.</summary>
    public static float EndDb(ReadOnlySpan<float> x, int tail) =>
        Db(Peak(x[Math.Max(0, x.Length - tail)..])) - Db(Peak(x));

    /// <summary>Magnitude spectrum averaged over half-overlapping Hann frames (a short sound gets one frame, zero-padded).</summary>
    public static double[] AverageSpectrum(ReadOnlySpan<float> mono)
    {
        const int n = SpectrumSize;
        var sum = new double[n / 2];
        var re = new double[n];
        var im = new double[n];
        var frames = 0;
        for (var at = 0; at == 0 || at + n <= mono.Length; at += n / 2)
        {
            for (var i = 0; i < n; i++)
            {
                var w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
                re[i] = at + i < mono.Length ? mono[at + i] * w : 0;
                im[i] = 0;
            }
            Fft(re, im);
            for (var k = 0; k < n / 2; k++) sum[k] += Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
            frames++;
        }
        for (var k = 0; k < sum.Length; k++) sum[k] /= frames;
        return sum;
    }

    public static double Centroid(double[] spectrum, int sampleRate)
    {
        double num = 0, den = 0;
        for (var k = 0; k < spectrum.Length; k++)
        {
            num += k * (double)sampleRate / SpectrumSize * spectrum[k];
            den += spectrum[k];
        }
        return den > 0 ? num / den : 0;
    }

    /// <summary>Pearson correlation of two spectra: 1 when one is the other scaled.</summary>
    public static double Correlation(double[] a, double[] b)
    {
        double ma = 0, mb = 0;
        for (var i = 0; i < a.Length; i++) { ma += a[i]; mb += b[i]; }
        ma /= a.Length;
        mb /= b.Length;
        double sab = 0, saa = 0, sbb = 0;
        for (var i = 0; i < a.Length; i++)
        {
            sab += (a[i] - ma) * (b[i] - mb);
            saa += (a[i] - ma) * (a[i] - ma);
            sbb += (b[i] - mb) * (b[i] - mb);
        }
        return sab / Math.Sqrt(saa * sbb);
    }

    /// <summary>Share of the spectrum's magnitude between two frequencies.</summary>
    public static double Share(double[] spectrum, int sampleRate, double fromHz, double toHz)
    {
        double part = 0, all = 0;
        for (var k = 0; k < spectrum.Length; k++)
        {
            var f = k * (double)sampleRate / SpectrumSize;
            all += spectrum[k];
            if (f >= fromHz && f < toHz) part += spectrum[k];
        }
        return all > 0 ? part / all : 0;
    }

    private static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var ang = -2 * Math.PI / len;
            for (var i = 0; i < n; i += len)
                for (var k = 0; k < len / 2; k++)
                {
                    var (c, s) = (Math.Cos(ang * k), Math.Sin(ang * k));
                    var (ur, ui) = (re[i + k], im[i + k]);
                    var vr = re[i + k + len / 2] * c - im[i + k + len / 2] * s;
                    var vi = re[i + k + len / 2] * s + im[i + k + len / 2] * c;
                    re[i + k] = ur + vr; im[i + k] = ui + vi;
                    re[i + k + len / 2] = ur - vr; im[i + k + len / 2] = ui - vi;
                }
        }
    }
}
