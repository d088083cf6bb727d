using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Plays a <see cref="Song"/> as a stereo stream, rendering each block as it is asked for. Notes that ring past
/// the loop point, and the reverb's tail, carry on into the next pass, so the loop has no seam.
/// </summary>
public sealed class Sequencer : IAudioStream
{
    private const int MaxVoices = 64;
    private const float SoftKnee = 0.7f;
    private const float SoftRange = 0.18f;

    private readonly Song _song;
    private readonly bool _loop;
    private readonly MusicVoice[] _voices = new MusicVoice[MaxVoices];
    private readonly Reverb _reverb = new();
    private readonly int _endSample;
    private int _pos;
    private int _next;
    private int _rendered;
    private float _dcInL, _dcOutL, _dcInR, _dcOutR;

    public Sequencer(Song song, bool loop)
    {
        _song = song;
        _loop = loop && song.loops;
        for (var i = 0; i < _voices.Length; i++) _voices[i] = new MusicVoice();
        _endSample = song.passSamples + Dsp.Samples(Song.TailSeconds);
    }

    public int Channels => 2;
    public int SampleRate => Dsp.SampleRate;

    /// <summary>True once a phrase that does not loop has played out.</summary>
    public bool ended => !_loop && _rendered >= _endSample;

    public int Read(Span<float> interleaved)
    {
        var frames = interleaved.Length / 2;
        var notes = _song.notes;
        var wet = _song.reverb;
        var gain = _song.gain;
        for (var f = 0; f < frames; f++)
        {
            if (ended) return f;
            if (_loop && _pos == _song.passSamples)
            {
                _pos = 0;
                _next = 0;
            }
            while (_next < notes.Length && notes[_next].start == _pos)
            {
                Trigger(notes[_next], (uint)(_next * 2654435761u + 1));
                _next++;
            }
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
            l = Shape((l + rl) * gain, ref _dcInL, ref _dcOutL);
            r = Shape((r + rr) * gain, ref _dcInR, ref _dcOutR);
            interleaved[2 * f] = l;
            interleaved[2 * f + 1] = r;
            _pos++;
            _rendered++;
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

    private void Trigger(SongNote n, uint seed)
    {
        MusicVoice? free = null;
        MusicVoice oldest = _voices[0];
        foreach (var v in _voices)
        {
            if (!v.active) { free = v; break; }
            if (v.age > oldest.age) oldest = v;
        }
        (free ?? oldest).Start(n, seed);
    }
}
