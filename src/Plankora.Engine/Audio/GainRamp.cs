namespace Plankora.Engine;

/// <summary>
/// A level that moves to each new target in a straight line over <see cref="RampSeconds"/>, one sample at a time.
/// A level set at once on a sounding wave steps it, and a step is heard as a click. The target may be set from any
/// thread; the samples are shaped on the one that renders them.
/// </summary>
public sealed class GainRamp(int sampleRate, float initial = 1f)
{
    /// <summary>How long a change of level takes, whatever its size.</summary>
    public const float RampSeconds = 0.03f;

    private readonly float _framesPerRamp = RampSeconds * sampleRate;
    private float _target = initial;
    private float _current = initial;
    private float _from = initial;
    private float _step;

    /// <summary>The level the ramp is heading for.</summary>
    public float target
    {
        get => Volatile.Read(ref _target);
        set => Volatile.Write(ref _target, Math.Max(0f, value));
    }

    /// <summary>The level of the last sample shaped.</summary>
    public float current => _current;

    /// <summary>True once the level has come down to nothing and stays there.</summary>
    public bool silent => _current == 0f && target == 0f;

    /// <summary>Scales <paramref name="frames"/> of interleaved samples, moving the level as it goes.</summary>
    public void Apply(Span<float> interleaved, int channels)
    {
        var to = target;
        if (to != _from)
        {
            // A new target: the whole way from here takes one ramp, however far it is.
            _from = to;
            _step = (to - _current) / _framesPerRamp;
        }
        var frames = interleaved.Length / channels;
        var i = 0;
        for (var f = 0; f < frames; f++)
        {
            if (_current != to)
            {
                _current += _step;
                if ((_step > 0f && _current >= to) || (_step < 0f && _current <= to) || _step == 0f) _current = to;
            }
            var g = _current;
            for (var c = 0; c < channels; c++) interleaved[i++] *= g;
        }
    }
}
