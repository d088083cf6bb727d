namespace Plankora;

/// <summary>
/// One sounding note of the sequencer: a phase or two, an envelope, and a filter for the noisy ones. Voices are
/// made once and reused, so playing music allocates nothing.
/// </summary>
public sealed class MusicVoice
{
    private const float Rate = Dsp.SampleRate;
    private const float Silence = 0.0001f;

    public bool active { get; private set; }
    public Instrument instrument { get; private set; }
    public float gainLeft { get; private set; }
    public float gainRight { get; private set; }
    public int age { get; private set; }

    private double _phase;
    private double _phase2;
    private float _hz;
    private float _velocity;
    private int _offAt;
    private float _releaseFrom;
    private float _level;
    private Noise _noise;
    private Biquad _filter;

    public void Start(in SongNote n, uint seed)
    {
        active = true;
        instrument = n.instrument;
        _hz = n.hz;
        _velocity = n.velocity;
        _offAt = n.length;
        age = 0;
        _phase = 0;
        _phase2 = 0;
        _level = 0f;
        _releaseFrom = -1f;
        _noise = new Noise(seed);
        _filter = instrument == Instrument.Shaker ? Biquad.HighPass(6500f, 0.9f) : Biquad.LowPass(2400f, 0.7f);
        var angle = (Math.Clamp(n.pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        gainLeft = MathF.Cos(angle);
        gainRight = MathF.Sin(angle);
    }

    /// <summary>The next sample, already shaped by its envelope; the voice frees itself when it has faded out.</summary>
    public float Next()
    {
        var t = age / Rate;
        var env = Envelope(t);
        if (age >= _offAt)
        {
            if (_releaseFrom < 0f) _releaseFrom = _level;
            var r = (age - _offAt) / Rate;
            env = _releaseFrom * MathF.Exp(-r / Release());
        }
        else
        {
            _level = env;
        }
        age++;
        if (age > _offAt && env < Silence)
        {
            active = false;
            return 0f;
        }
        return env * _velocity * Tone(t);
    }

    private float Release() => instrument switch
    {
        Instrument.Pad => 0.35f,
        Instrument.Keys => 0.09f,
        Instrument.Bass => 0.04f,
        Instrument.Flute => 0.08f,
        Instrument.Bell => 0.15f,
        Instrument.Shaker or Instrument.Kick => 0.01f,
        _ => 0.05f,
    };

    private float Envelope(float t) => instrument switch
    {
        Instrument.Pad => MathF.Min(1f, t / 0.45f),
        Instrument.Keys => Dsp.Strike(t, 0.004f, 1.1f),
        Instrument.Bass => MathF.Min(1f, t / 0.006f) * (0.55f + 0.45f * MathF.Exp(-t / 0.25f)),
        Instrument.Flute => MathF.Min(1f, t / 0.06f) * (0.8f + 0.2f * MathF.Exp(-t / 0.2f)),
        Instrument.Mallet => Dsp.Strike(t, 0.002f, 0.42f),
        Instrument.Bell => Dsp.Strike(t, 0.002f, 0.9f),
        Instrument.Shaker => Dsp.Strike(t, 0.003f, 0.028f),
        _ => Dsp.Strike(t, 0.002f, 0.14f),
    };

    private float Tone(float t)
    {
        var f = _hz;
        switch (instrument)
        {
            case Instrument.Pad:
            {
                _phase += f / Rate;
                _phase2 += f * 1.0045f / Rate;
                var s = 0.45f * Dsp.Sin(_phase) + 0.45f * Dsp.Sin(_phase2) + 0.2f * Dsp.Sin(2 * _phase2) + 0.07f * Dsp.Sin(3 * _phase);
                return s * (1f + 0.12f * Dsp.Sin(0.3 * t));
            }
            case Instrument.Keys:
            {
                _phase += f / Rate;
                var index = 1.1f * MathF.Exp(-t / 0.22f) + 0.12f;
                return Dsp.Sin(_phase + 0.16f * index * Dsp.Sin(_phase)) + 0.1f * Dsp.Sin(2 * _phase) * MathF.Exp(-t / 0.4f);
            }
            case Instrument.Bass:
            {
                _phase += f / Rate;
                var s = Dsp.Sin(_phase) + 0.3f * Dsp.Sin(2 * _phase) * (0.4f + 0.6f * MathF.Exp(-t / 0.12f));
                return MathF.Tanh(1.2f * s) / MathF.Tanh(1.2f);
            }
            case Instrument.Flute:
            {
                var vib = 0.004f * Dsp.Sin(5.2 * t) * Math.Clamp((t - 0.25f) / 0.4f, 0f, 1f);
                _phase += f * (1f + vib) / Rate;
                var breath = _filter.Process(_noise.Next());
                return Dsp.Sin(_phase) + 0.14f * Dsp.Sin(2 * _phase) + 0.05f * Dsp.Sin(3 * _phase) + 0.05f * breath;
            }
            case Instrument.Mallet:
            {
                _phase += f / Rate;
                return Dsp.Sin(_phase) + 0.28f * Dsp.Sin(4 * _phase) * MathF.Exp(-t / 0.05f) + 0.15f * Dsp.Sin(2 * _phase) * MathF.Exp(-t / 0.2f);
            }
            case Instrument.Bell:
            {
                _phase += f / Rate;
                return Dsp.Sin(_phase) + 0.35f * Dsp.Sin(2.76 * _phase) * MathF.Exp(-t / 0.35f) + 0.15f * Dsp.Sin(5.4 * _phase) * MathF.Exp(-t / 0.12f);
            }
            case Instrument.Shaker:
                return _filter.Process(_noise.Next());
            default:
            {
                _phase += (48f + 60f * MathF.Exp(-t / 0.025f)) / Rate;
                return Dsp.Sin(_phase);
            }
        }
    }
}
