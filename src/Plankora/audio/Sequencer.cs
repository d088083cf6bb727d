using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Plays notes from an <see cref="INoteSource"/> (a <see cref="Song"/> as written, or music composed as it plays)
/// as a stereo stream, rendering each block as it is asked for. Notes that ring past a loop point or a section's
/// end, and the reverb's tail, carry on into what follows, so there is no seam.
/// </summary>
public sealed class Sequencer : IAudioStream
{
    private const int MaxVoices = 64;
    private const float SoftKnee = 0.7f;
    private const float SoftRange = 0.18f;
    private const float LevelSeconds = 5f;
    private static readonly float MaxLift = Dsp.Db(6f);
    private static readonly float MaxCut = Dsp.Db(-3f);

    private readonly INoteSource _source;
    private readonly MusicVoice[] _voices = new MusicVoice[MaxVoices];
    private readonly Reverb _reverb = new();
    private readonly long _endSample;
    private readonly float _gain;
    private readonly float _wet;
    private readonly float _levelTarget;
    private readonly float _levelFollow;
    private float _meanSquare;
    private float _level = 1f;
    private long _pos;
    private uint _triggered;
    private float _dcInL, _dcOutL, _dcInR, _dcOutR;

    public Sequencer(Song song, bool loop) : this(new SongSource(song, loop), song.gain, song.reverb)
    {
    }

    /// <summary>
    /// With <paramref name="levelDb"/>, the stream holds itself near that RMS: music put together as it plays has calm
    /// passes and full ones, and a player hears one steady level rather than the music coming and going. It follows
    /// slowly (seconds), so a phrase keeps its own swell, and by at most +6 / -3 dB.
    /// </summary>
    public Sequencer(INoteSource source, float gain, float reverb, float levelDb = float.NaN)
    {
        _source = source;
        _gain = gain;
        _wet = reverb;
        if (float.IsFinite(levelDb))
        {
            _levelTarget = Dsp.Db(levelDb);
            _meanSquare = _levelTarget * _levelTarget;
            _levelFollow = 1f / (LevelSeconds * Dsp.SampleRate);
        }
        for (var i = 0; i < _voices.Length; i++) _voices[i] = new MusicVoice();
        _endSample = source.endSample;
    }

    /// <summary>Where the notes come from.</summary>
    public INoteSource source => _source;

    public int Channels => 2;
    public int SampleRate => Dsp.SampleRate;

    /// <summary>True once a phrase that does not loop has played out.</summary>
    public bool ended => _pos >= _endSample;

    public int Read(Span<float> interleaved)
    {
        var frames = interleaved.Length / 2;
        var wet = _wet;
        var gain = _gain;
        var source = _source;
        for (var f = 0; f < frames; f++)
        {
            if (ended) return f;
            while (source.nextStart <= _pos)
                if (source.Take(out var note, out var hzScale, out var instrument))
                    Trigger(note, hzScale, instrument, ++_triggered * 2654435761u + 1);
            float l = 0f, r = 0f;
            for (var i = 0; i < _voices.Length; i++)
            {
                var v = _voices[i];
                if (!v.active) continue;
                var s = v.Next();
                l += s * v.gainLeft;
                r += s * v.gainRight;
            }
            _reverb.Process((l + r) * 0.5f * wet, out var rl, out var rr);
            l = (l + rl) * gain;
            r = (r + rr) * gain;
            if (_levelFollow > 0f)
            {
                // The level is measured before it is applied, so the correction does not chase itself.
                _meanSquare += _levelFollow * (0.5f * (l * l + r * r) - _meanSquare);
                var want = Math.Clamp(_levelTarget / MathF.Sqrt(_meanSquare + 1e-12f), MaxCut, MaxLift);
                _level += _levelFollow * (want - _level);
                l *= _level;
                r *= _level;
            }
            l = Shape(l, ref _dcInL, ref _dcOutL);
            r = Shape(r, ref _dcInR, ref _dcOutR);
            interleaved[2 * f] = l;
            interleaved[2 * f + 1] = r;
            _pos++;
        }
        return frames;
    }

    /// <summary>Takes out any offset, then rounds off the rare peak so the stream never reaches -1 dBFS.</summary>
    private static float Shape(float x, ref float lastIn, ref float lastOut)
    {
        var y = x - lastIn + 0.9995f * lastOut;
        lastIn = x;
        lastOut = y;
        var a = MathF.Abs(y);
        if (a <= SoftKnee) return y;
        return MathF.CopySign(SoftKnee + SoftRange * MathF.Tanh((a - SoftKnee) / SoftRange), y);
    }

    private void Trigger(SongNote n, float hzScale, Instrument instrument, uint seed)
    {
        MusicVoice? free = null;
        MusicVoice oldest = _voices[0];
        foreach (var v in _voices)
        {
            if (!v.active) { free = v; break; }
            if (v.age > oldest.age) oldest = v;
        }
        (free ?? oldest).Start(n, hzScale, instrument, seed);
    }
}
