namespace Plankora;

/// <summary>
/// One sounding note of the sequencer: a phase, an envelope, and a filter for the noisy ones. Decays run as
/// per-sample factors worked out when the note starts, so a sample costs a few multiplies and table reads.
/// Voices are made once and reused, so playing music allocates nothing.
/// </summary>
public sealed class MusicVoice
{
    private const float Rate = Dsp.SampleRate;
    private const float Silence = 0.001f;

    public bool active { get; private set; }
    public Instrument instrument { get; private set; }
    public float gainLeft { get; private set; }
    public float gainRight { get; private set; }
    public int age { get; private set; }

    private float _phase;
    private float _phase2;
    private float _phase3;
    private float _step;
    private float _velocity;
    private int _offAt;

    // Envelope: a linear attack, then a fall by _decayFactor towards _sustain; after note-off a fall by _releaseFactor.
    private float _attackStep;
    private float _attack;
    private float _decay;
    private float _decayFactor;
    private float _sustain;
    private float _release;
    private float _releaseFactor;
    private float _level;

    // A second decay for the brightness of the attack (upper partials, the FM index, the kick's pitch drop).
    private float _bright;
    private float _brightFactor;
    private float _wobble;
    private float _wobbleStep;

    private Noise _noise;
    private Biquad _filter;

    public void Start(SongNote n, uint seed) => Start(n, 1f, n.instrument, seed);

    /// <summary>Starts a note at <paramref name="hzScale"/> times its pitch, on <paramref name="as"/> (a melody may be
    /// played by another instrument, or in another octave, than it was written for).</summary>
    public void Start(SongNote n, float hzScale, Instrument @as, uint seed)
    {
        active = true;
        instrument = @as;
        _step = n.hz * hzScale / Rate;
        _velocity = n.velocity;
        _offAt = n.length;
        age = 0;
        _phase = 0f;
        _phase2 = 0f;
        _phase3 = 0f;
        _attack = 0f;
        _decay = 1f;
        _level = 0f;
        _bright = 1f;
        _wobble = 0f;
        _release = -1f;
        var (attack, decay, sustain, release, bright) = Shape(instrument);
        _attackStep = 1f / MathF.Max(1f, attack * Rate);
        _decayFactor = Factor(decay);
        _sustain = sustain;
        _releaseFactor = Factor(release);
        _brightFactor = Factor(bright);
        _wobbleStep = instrument == Instrument.Flute ? 5.2f / Rate : 0.3f / Rate;
        _noise = new Noise(seed);
        // The shaker is a band of noise around 8 kHz, soft above it rather than reaching to the top of hearing.
        _filter = instrument == Instrument.Shaker ? Biquad.BandPass(8000f, 1.2f) : Biquad.LowPass(2400f, 0.7f);
        var angle = (Math.Clamp(n.pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        gainLeft = MathF.Cos(angle);
        gainRight = MathF.Sin(angle);
    }

    private static float Factor(float tau) => tau <= 0f ? 1f : MathF.Exp(-1f / (tau * Rate));

    /// <summary>Attack, decay time constant, sustain share, release time constant, brightness time constant (seconds).</summary>
    private static (float attack, float decay, float sustain, float release, float bright) Shape(Instrument i) => i switch
    {
        Instrument.Pad => (0.45f, 0f, 1f, 0.35f, 0f),
        Instrument.Keys => (0.004f, 1.1f, 0f, 0.09f, 0.22f),
        Instrument.Bass => (0.006f, 0.25f, 0.55f, 0.04f, 0.12f),
        Instrument.Flute => (0.06f, 0.2f, 0.8f, 0.08f, 0f),
        Instrument.Mallet => (0.002f, 0.42f, 0f, 0.05f, 0.05f),
        Instrument.Bell => (0.002f, 0.9f, 0f, 0.15f, 0.3f),
        Instrument.Shaker => (0.003f, 0.028f, 0f, 0.01f, 0f),
        _ => (0.002f, 0.14f, 0f, 0.01f, 0.025f),
    };

    /// <summary>The next sample, already shaped by its envelope; the voice frees itself when it has faded out.</summary>
    public float Next()
    {
        float env;
        if (age < _offAt)
        {
            if (_attack < 1f) _attack = MathF.Min(1f, _attack + _attackStep);
            _decay *= _decayFactor;
            env = _attack * (_sustain + (1f - _sustain) * _decay);
            _level = env;
        }
        else
        {
            if (_release < 0f) _release = _level;
            _release *= _releaseFactor;
            env = _release;
            if (env < Silence)
            {
                active = false;
                return 0f;
            }
        }
        age++;
        _bright *= _brightFactor;
        return env * _velocity * Tone();
    }

    private static float Wrap(float p) => p >= 1f ? p - 1f : p;

    private float Tone()
    {
        _phase = Wrap(_phase + _step);
        var p = _phase;
        switch (instrument)
        {
            case Instrument.Pad:
            {
                _phase2 = Wrap(_phase2 + _step * 1.0045f);
                _wobble = Wrap(_wobble + _wobbleStep);
                var s = 0.45f * Dsp.Sin(p) + 0.45f * Dsp.Sin(_phase2) + 0.2f * Dsp.Sin(2f * _phase2) + 0.07f * Dsp.Sin(3f * p);
                return s * (1f + 0.12f * Dsp.Sin(_wobble));
            }
            case Instrument.Keys:
            {
                var index = 1.1f * _bright + 0.12f;
                return Dsp.Sin(p + 0.16f * index * Dsp.Sin(p)) + 0.1f * Dsp.Sin(2f * p) * _bright;
            }
            case Instrument.Bass:
            {
                var s = Dsp.Sin(p) + 0.3f * Dsp.Sin(2f * p) * (0.4f + 0.6f * _bright);
                return FastTanh(1.2f * s) * 1.2f;
            }
            case Instrument.Flute:
            {
                // Vibrato comes in after a quarter second, as a player's does.
                _wobble = Wrap(_wobble + _wobbleStep);
                var depth = Math.Clamp((age / Rate - 0.25f) / 0.4f, 0f, 1f);
                _phase = Wrap(_phase + _step * 0.004f * depth * Dsp.Sin(_wobble));
                var breath = _filter.Process(_noise.Next());
                return Dsp.Sin(p) + 0.14f * Dsp.Sin(2f * p) + 0.05f * Dsp.Sin(3f * p) + 0.05f * breath;
            }
            case Instrument.Mallet:
                return Dsp.Sin(p) + 0.28f * Dsp.Sin(4f * p) * _bright + 0.15f * Dsp.Sin(2f * p) * MathF.Sqrt(_bright);
            case Instrument.Bell:
                // Partials that are not whole multiples need phases of their own, or each wrap would jump.
                _phase2 = Wrap(_phase2 + _step * 2.76f);
                _phase3 = Wrap(_phase3 + _step * 5.4f);
                return Dsp.Sin(p) + 0.35f * Dsp.Sin(_phase2) * _bright + 0.15f * Dsp.Sin(_phase3) * _bright * _bright;
            case Instrument.Shaker:
                return _filter.Process(_noise.Next());
            default:
            {
                // The kick's pitch falls from about 108 Hz to 48 Hz: its own phase, not the note's.
                _phase2 = Wrap(_phase2 + (48f + 60f * _bright) / Rate);
                return Dsp.Sin(_phase2);
            }
        }
    }

    /// <summary>tanh near enough for gentle saturation (|x| stays under 2 here).</summary>
    private static float FastTanh(float x)
    {
        var x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }
}
