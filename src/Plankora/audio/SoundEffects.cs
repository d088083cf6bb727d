namespace Plankora;

/// <summary>
/// The effects, rendered from scratch. One palette: soft attacks, few partials, nothing above about 7 kHz that
/// would sound glassy-harsh. The tuned ones are in G major, the key of the gameplay music they play over (the home
/// music is in F and hears only the button tick), the cheers on its dominant, D.
/// </summary>
public static class SoundEffects
{
    private static float T(int i) => i / (float)Dsp.SampleRate;

    /// <summary>
    /// A piece set down on wood: a short low thump for weight, and over it the knock of the wood itself (two body
    /// modes at 660 and 1520 Hz and a tap of noise around 900 Hz), which is what small speakers can play.
    /// </summary>
    public static float[] DropBlock()
    {
        var x = new float[Dsp.Samples(0.18f)];
        var tap = Biquad.BandPass(900f, 1.4f);
        var soft = Biquad.LowPass(3500f, 0.7f);
        var noise = new Noise(11);
        double body = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = T(i);
            var f = 130f + 70f * MathF.Exp(-t / 0.01f);
            body += f / Dsp.SampleRate;
            // The parts peak one after another (tap, then knock, then body), so the sound is full for its peak.
            x[i] = 0.5f * Dsp.Sin(body) * Dsp.Strike(t - 0.004f, 0.003f, 0.034f)
                 + 0.75f * Dsp.Sin(660.0 * i / Dsp.SampleRate) * Dsp.Strike(t - 0.001f, 0.0015f, 0.04f)
                 + 0.22f * Dsp.Sin(1520.0 * i / Dsp.SampleRate) * Dsp.Strike(t, 0.0008f, 0.01f)
                 + 0.35f * soft.Process(tap.Process(noise.Next())) * Dsp.Strike(t, 0.0005f, 0.006f);
        }
        return x;
    }

    /// <summary>A small bell: a few inharmonic partials, the high ones dying first.</summary>
    public static float[] Bell(float hz, float seconds, float decay)
    {
        ReadOnlySpan<float> ratio = [1f, 2.76f, 5.40f];
        ReadOnlySpan<float> level = [1f, 0.4f, 0.14f];
        var x = new float[Dsp.Samples(seconds)];
        for (var p = 0; p < ratio.Length; p++)
        {
            var f = hz * ratio[p];
            var d = decay / (1f + 0.9f * p);
            for (var i = 0; i < x.Length; i++) x[i] += level[p] * Dsp.Sin(f * i / (double)Dsp.SampleRate) * Dsp.Strike(T(i), 0.0015f, d);
        }
        return x;
    }

    public static float[] Ting() => Bell(Dsp.MidiToHz(86), 0.24f, 0.085f); // D6

    public static float[] Ting2() => Bell(Dsp.MidiToHz(91), 0.24f, 0.075f); // G6

    /// <summary>
    /// A chip off a jewel: a short burst of noise through a narrow band, with two glassy partials on top, tuned to
    /// A7 and D8 (the fifth and the root of the cheers' chord), and soft above 4.5 kHz so a clear's run of chips
    /// sparkles under the cheer rather than hissing over it.
    /// </summary>
    public static float[] BreakJewel()
    {
        var x = new float[Dsp.Samples(0.14f)];
        var band = Biquad.BandPass(2350f, 5f);
        var body = Biquad.BandPass(1175f, 3f);
        // Two low-passes take off the hiss a band-pass leaves far above its band.
        var soft1 = Biquad.LowPass(4500f, 0.7f);
        var soft2 = Biquad.LowPass(4500f, 0.7f);
        var noise = new Noise(23);
        for (var i = 0; i < x.Length; i++)
        {
            var t = T(i);
            var n = soft2.Process(soft1.Process(noise.Next()));
            x[i] = 1.4f * band.Process(n) * Dsp.Strike(t, 0.0008f, 0.02f)
                 + 0.9f * body.Process(n) * Dsp.Strike(t, 0.0005f, 0.01f)
                 + 0.16f * Dsp.Sin(Dsp.MidiToHz(105) * (double)i / Dsp.SampleRate) * Dsp.Strike(t, 0.001f, 0.028f)
                 + 0.06f * Dsp.Sin(Dsp.MidiToHz(110) * (double)i / Dsp.SampleRate) * Dsp.Strike(t, 0.001f, 0.016f);
        }
        return x;
    }

    /// <summary>A light tick, like a soft switch.</summary>
    public static float[] ButtonTick()
    {
        var x = new float[Dsp.Samples(0.035f)];
        var band = Biquad.BandPass(3000f, 2f);
        var soft = Biquad.LowPass(6000f, 0.7f);
        var noise = new Noise(5);
        for (var i = 0; i < x.Length; i++)
        {
            var t = T(i);
            x[i] = Dsp.Sin(1900.0 * i / Dsp.SampleRate) * Dsp.Strike(t, 0.0005f, 0.005f)
                 + 0.6f * band.Process(soft.Process(noise.Next())) * Dsp.Strike(t, 0.0002f, 0.0025f);
        }
        return x;
    }

    /// <summary>A bubble: a sine whose pitch rises quickly as it dies, as a real bubble's does.</summary>
    public static float[] Pop()
    {
        var x = new float[Dsp.Samples(0.075f)];
        double phase = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = T(i);
            phase += (520f + 7000f * t) / Dsp.SampleRate;
            x[i] = Dsp.Sin(phase) * Dsp.Strike(t, 0.002f, 0.022f);
        }
        return x;
    }

    /// <summary>Where a cheer's first note comes: after the drop's knock and the ting have had their moment, so
    /// their peaks do not pile up on the cheer's.</summary>
    private const float CheerOnset = 0.06f;

    /// <summary>Two lines: two soft marimba notes, a fifth apart.</summary>
    public static float[] Good()
    {
        var x = new float[Dsp.Samples(0.8f)];
        Mallet(x, 74, CheerOnset, 0.9f, 0.16f);
        Mallet(x, 81, CheerOnset + 0.1f, 1f, 0.16f);
        return Dsp.FadeTail(x, 0.2f);
    }

    /// <summary>Three lines: a glockenspiel climbing the chord an octave higher, over a soft low fifth.</summary>
    public static float[] Great()
    {
        var x = new float[Dsp.Samples(1.05f)];
        Glock(x, 78, CheerOnset, 0.8f);
        Glock(x, 81, CheerOnset + 0.09f, 0.9f);
        Glock(x, 86, CheerOnset + 0.18f, 1f);
        Mallet(x, 62, CheerOnset, 0.5f, 0.3f);
        Mallet(x, 69, CheerOnset, 0.35f, 0.3f);
        return Dsp.FadeTail(x, 0.3f);
    }

    /// <summary>Four or more lines: a quick run of bright plucks up two octaves, landing on a shimmering held chord.</summary>
    public static float[] Excellent()
    {
        var x = new float[Dsp.Samples(1.45f)];
        ReadOnlySpan<int> run = [74, 78, 81, 86, 90];
        for (var n = 0; n < run.Length; n++) Pluck(x, run[n], CheerOnset + 0.065f * n, 0.7f + 0.075f * n);
        var chordAt = CheerOnset + 0.065f * run.Length;
        ReadOnlySpan<int> chord = [62, 69, 74, 78, 81];
        for (var n = 0; n < chord.Length; n++) Shimmer(x, chord[n], chordAt, 0.42f - 0.04f * n, 0.7f + 0.11f * n);
        return Dsp.FadeTail(x, 0.35f);
    }

    /// <summary>A struck wooden bar: the fundamental and its fourth harmonic, the overtones dying much sooner.</summary>
    private static void Mallet(float[] x, int midi, float at, float level, float decay) =>
        Struck(x, midi, at, level, [1f, 4f, 10f], [1f, 0.3f, 0.12f], [decay, decay * 0.18f, 0.008f]);

    /// <summary>A small steel bar: inharmonic partials, bright and ringing.</summary>
    private static void Glock(float[] x, int midi, float at, float level) =>
        Struck(x, midi, at, level, [1f, 2.76f, 5.4f], [1f, 0.45f, 0.2f], [0.17f, 0.07f, 0.035f]);

    /// <summary>A struck bar's partials, each a ratio of the note, a level and a decay of its own.</summary>
    private static void Struck(float[] x, int midi, float at, float level, ReadOnlySpan<float> ratio, ReadOnlySpan<float> share, ReadOnlySpan<float> decay)
    {
        var f = Dsp.MidiToHz(midi);
        var start = Dsp.Samples(at);
        for (var i = start; i < x.Length; i++)
        {
            var t = T(i - start);
            var s = t * (double)f;
            var sum = 0f;
            for (var p = 0; p < ratio.Length; p++) sum += share[p] * Dsp.Sin(ratio[p] * s) * Dsp.Strike(t, p == 0 ? 0.002f : 0.001f, decay[p]);
            x[i] += level * sum;
        }
    }

    /// <summary>A plucked string from a little FM: bright at the attack, rounder as it rings.</summary>
    private static void Pluck(float[] x, int midi, float at, float level)
    {
        var f = Dsp.MidiToHz(midi);
        var start = Dsp.Samples(at);
        for (var i = start; i < x.Length; i++)
        {
            var t = T(i - start);
            var s = t * (double)f;
            var index = 1.4f * MathF.Exp(-t / 0.05f);
            x[i] += level * Dsp.Sin(s + index * Dsp.Sin(2.0 * s) / MathF.Tau) * Dsp.Strike(t, 0.0015f, 0.16f);
        }
    }

    /// <summary>A held chord tone that swells in, trembles a little and dies away.</summary>
    private static void Shimmer(float[] x, int midi, float at, float level, float tremoloHz)
    {
        var f = Dsp.MidiToHz(midi);
        var start = Dsp.Samples(at);
        for (var i = start; i < x.Length; i++)
        {
            var t = T(i - start);
            var s = t * (double)f;
            var tremolo = 1f + 0.25f * Dsp.Sin((double)(t * 5.5f * tremoloHz));
            var env = MathF.Min(1f, t / 0.03f) * MathF.Exp(-t / 0.3f);
            x[i] += level * env * tremolo * (Dsp.Sin(s) + 0.25f * Dsp.Sin(2.0 * s) + 0.1f * Dsp.Sin(3.0 * s));
        }
    }

    /// <summary>A muffled cannon: a falling low sine under low-passed noise.</summary>
    public static float[] CannonFire()
    {
        var x = new float[Dsp.Samples(0.24f)];
        var low = Biquad.LowPass(500f, 0.7f);
        var noise = new Noise(31);
        double phase = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = T(i);
            phase += (50f + 60f * MathF.Exp(-t / 0.04f)) / Dsp.SampleRate;
            x[i] = Dsp.Sin(phase) * Dsp.Strike(t, 0.003f, 0.07f) + 0.8f * low.Process(noise.Next()) * Dsp.Strike(t, 0.002f, 0.05f);
        }
        return x;
    }

    /// <summary>A small firework: a soft burst and a quick scatter of crackles.</summary>
    public static float[] ExplosionFirework()
    {
        var x = new float[Dsp.Samples(0.245f)];
        var low = Biquad.LowPass(900f, 0.7f);
        var crackle = Biquad.BandPass(2600f, 2f);
        var noise = new Noise(41);
        var pick = new Noise(43);
        var spark = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            var t = T(i);
            if (t > 0.04f && pick.Next() > 0.998f) spark = 1f;
            spark *= 0.997f;
            var n = noise.Next();
            x[i] = low.Process(n) * Dsp.Strike(t, 0.004f, 0.05f) + 0.7f * crackle.Process(n) * spark * MathF.Exp(-t / 0.1f);
        }
        return x;
    }

    /// <summary>A slide whistle going up, with a little vibrato.</summary>
    public static float[] Whistle()
    {
        const float length = 0.24f;
        var x = new float[Dsp.Samples(length)];
        double phase = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = T(i);
            var f = 900f * MathF.Pow(2f, t / 0.24f) * (1f + 0.012f * MathF.Sin(MathF.Tau * 14f * t));
            phase += f / Dsp.SampleRate;
            var env = MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (length - t) / 0.06f);
            x[i] = (Dsp.Sin(phase) + 0.08f * Dsp.Sin(2 * phase)) * env;
        }
        return x;
    }
}
