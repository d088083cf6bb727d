namespace Plankora;

/// <summary>
/// The effects, rendered from scratch. One palette: soft attacks, few partials, nothing above about 7 kHz that
/// would sound glassy-harsh. The tuned ones are in G major, the key of the gameplay music they play over (the home
/// music is in F and hears only the button tick), the cheers on its dominant, D.
/// </summary>
public static class SoundEffects
{
    private static float T(int i) => i / (float)Dsp.SampleRate;

    /// <summary>A piece set down on wood: a low thump that drops in pitch, a hollow body mode and a short tap.</summary>
    public static float[] DropBlock()
    {
        var x = new float[Dsp.Samples(0.12f)];
        var tap = Biquad.BandPass(1400f, 1.6f);
        var soft = Biquad.LowPass(3000f, 0.7f);
        var noise = new Noise(11);
        double body = 0, mode = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = T(i);
            var f = 150f + 90f * MathF.Exp(-t / 0.012f);
            body += f / Dsp.SampleRate;
            mode += 2.63 * 190 / Dsp.SampleRate;
            x[i] = Dsp.Sin(body) * Dsp.Strike(t, 0.0015f, 0.032f)
                 + 0.35f * Dsp.Sin(mode) * Dsp.Strike(t, 0.001f, 0.014f)
                 + 0.5f * soft.Process(tap.Process(noise.Next())) * Dsp.Strike(t, 0.0005f, 0.006f);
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

    /// <summary>A chip off a jewel: a short burst of noise through a narrow band, with two glassy partials on top.</summary>
    public static float[] BreakJewel()
    {
        var x = new float[Dsp.Samples(0.14f)];
        var band = Biquad.BandPass(2900f, 5f);
        var body = Biquad.BandPass(1500f, 3f);
        // Two low-passes take off the hiss a band-pass leaves far above its band.
        var soft1 = Biquad.LowPass(6000f, 0.7f);
        var soft2 = Biquad.LowPass(6000f, 0.7f);
        var noise = new Noise(23);
        for (var i = 0; i < x.Length; i++)
        {
            var t = T(i);
            var n = soft2.Process(soft1.Process(noise.Next()));
            x[i] = 1.6f * band.Process(n) * Dsp.Strike(t, 0.0008f, 0.022f)
                 + 0.9f * body.Process(n) * Dsp.Strike(t, 0.0005f, 0.01f)
                 + 0.22f * Dsp.Sin(3520.0 * i / Dsp.SampleRate) * Dsp.Strike(t, 0.001f, 0.03f)
                 + 0.12f * Dsp.Sin(5270.0 * i / Dsp.SampleRate) * Dsp.Strike(t, 0.001f, 0.018f);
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

    /// <summary>A rising arpeggio of mallet notes; the more notes, the bigger the cheer.</summary>
    public static float[] Cheer(ReadOnlySpan<int> midi, float step)
    {
        var tail = 0.55f;
        var x = new float[Dsp.Samples(step * (midi.Length - 1) + tail)];
        for (var n = 0; n < midi.Length; n++)
        {
            var f = Dsp.MidiToHz(midi[n]);
            var start = Dsp.Samples(step * n);
            var accent = 0.8f + 0.2f * n / Math.Max(1, midi.Length - 1);
            for (var i = start; i < x.Length; i++)
            {
                var t = T(i - start);
                var s = t * (double)f;
                x[i] += accent * (Dsp.Sin(s) * Dsp.Strike(t, 0.002f, 0.28f)
                    + 0.25f * Dsp.Sin(4.0 * s) * Dsp.Strike(t, 0.001f, 0.05f)
                    + 0.3f * Dsp.Sin(2.0 * s) * Dsp.Strike(t, 0.003f, 0.12f));
            }
        }
        return x;
    }

    public static float[] Good() => Cheer([74, 81], 0.09f); // D5 A5

    public static float[] Great() => Cheer([74, 78, 81], 0.085f); // D5 F#5 A5

    public static float[] Excellent() => Cheer([74, 78, 81, 86], 0.08f); // D5 F#5 A5 D6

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
