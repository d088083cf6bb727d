/*
 * Filters a stream sample by sample: a factory derives the coefficients from frequency and q, then
 * Process combines them with the last two inputs and outputs. The struct holds that history by
 * value, so a copy continues separately; use one variable per stream.
 */
namespace Plankora;

/// <summary>A two-pole filter in the usual cookbook forms; enough for band-passed noise and softening edges.</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static Biquad BandPass(float hz, float q) => Make(hz, q, 0);
    public static Biquad LowPass(float hz, float q) => Make(hz, q, 1);
    public static Biquad HighPass(float hz, float q) => Make(hz, q, 2);

    private static Biquad Make(float hz, float q, int kind)
    {
        // Radians per sample: a quarter of the sample rate gives pi/2, so cos is about 0. A zero q
        // would break the division below.
        var w = MathF.Tau * hz / Dsp.SampleRate;
        var cos = MathF.Cos(w);
        var alpha = MathF.Sin(w) / (2f * q);
        var a0 = 1f + alpha;
        var f = new Biquad { _a1 = -2f * cos / a0, _a2 = (1f - alpha) / a0 };
        switch (kind)
        {
            case 0:
                f._b0 = alpha / a0; f._b1 = 0f; f._b2 = -alpha / a0;
                break;
            case 1:
                f._b0 = (1f - cos) / 2f / a0; f._b1 = (1f - cos) / a0; f._b2 = f._b0;
                break;
            default:
                f._b0 = (1f + cos) / 2f / a0; f._b1 = -(1f + cos) / a0; f._b2 = f._b0;
                break;
        }
        return f;
    }

    public float Process(float x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older slot moves first; otherwise _x2 would receive x too.
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }
}
