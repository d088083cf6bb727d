using Plankora.Engine;

namespace Plankora.Tests.Audio;

/// <summary>What every synthesised clip must be before anyone hears it: audible, unclipped, centred, click-free.</summary>
public sealed class ClipQualityTests
{
    private static readonly float MinusOneDb = Dsp.Db(-1f);
    private static readonly Dictionary<string, AudioClip> Bank = SoundBank.Render();

    // Each piece is rendered once for all the checks: loops for two passes and a second, phrases to their end.
    private static readonly Dictionary<string, float[]> Rendered = new();

    private static float[] Music(string path)
    {
        lock (Rendered)
        {
            if (Rendered.TryGetValue(path, out var x)) return x;
            var song = SoundBank.SongOf(path)!;
            var frames = song.loops ? 2 * song.passSamples + Dsp.SampleRate : song.passSamples + Dsp.SampleRate * 10;
            return Rendered[path] = Render(Bank[path].OpenStream(loop: song.loops), frames);
        }
    }

    public static TheoryData<string> EffectPaths()
    {
        var d = new TheoryData<string>();
        foreach (var e in SoundBank.Effects) d.Add(e.path);
        return d;
    }

    public static TheoryData<string> MusicPaths() =>
        [AudioConfig.Music_bghome, AudioConfig.Music_bggameplay, AudioConfig.Music_LevelWin, AudioConfig.Music_LevelLose];

    [Fact]
    public void The_whole_catalogue_has_a_clip()
    {
        var paths = new AudioMgr(new GameHost().hub).pathsAudiosource;
        Assert.Equal(16, paths.Count);
        foreach (var p in paths) Assert.True(Bank.ContainsKey(p), p);
    }

    [Theory]
    [MemberData(nameof(EffectPaths))]
    public void Effects_are_short_audible_unclipped_centred_and_start_and_end_at_rest(string path)
    {
        var clip = Bank[path];
        var x = ToFloat(clip.Samples);
        var cheer = path is AudioConfig.Sound_Good or AudioConfig.Sound_Great or AudioConfig.Sound_Excellent;
        Assert.True(cheer ? clip.Length < 1f : clip.Length <= 0.25f, $"{path} lasts {clip.Length:F3} s");
        Assert.InRange(Peak(x), Dsp.Db(-14f), MinusOneDb);
        Assert.True(Rms(x) > Dsp.Db(-35f), $"{path} RMS {Db(Rms(x)):F1} dBFS");
        Assert.InRange(Mean(x), -1e-3, 1e-3);
        Assert.InRange(Math.Abs(x[0]), 0f, 0.01f);
        Assert.InRange(Math.Abs(x[^1]), 0f, 0.01f);
    }

    [Fact]
    public void Cheers_grow_with_the_number_of_lines()
    {
        Assert.True(Bank[AudioConfig.Sound_Good].Length < Bank[AudioConfig.Sound_Great].Length);
        Assert.True(Bank[AudioConfig.Sound_Great].Length < Bank[AudioConfig.Sound_Excellent].Length);
    }

    [Theory]
    [MemberData(nameof(MusicPaths))]
    public void Music_is_audible_unclipped_centred_and_the_right_length(string path)
    {
        var song = SoundBank.SongOf(path)!;
        var x = Music(path);
        Assert.True(Peak(x) < MinusOneDb, $"{path} peaks at {Db(Peak(x)):F2} dBFS");
        Assert.InRange(Db(Rms(x)), -26f, -12f);
        Assert.InRange(Mean(x), -1e-3, 1e-3);
        if (song.loops)
        {
            Assert.InRange(song.passSeconds, 45f, 120f);
            Assert.Equal(2 * (2 * song.passSamples + Dsp.SampleRate), x.Length);
        }
        else
        {
            // A phrase plays once and dies away into silence.
            Assert.InRange(x.Length / 2f / Dsp.SampleRate, song.passSeconds, song.passSeconds + Song.TailSeconds + 0.01f);
            Assert.True(Peak(x.AsSpan(x.Length - 2 * Dsp.Samples(0.05f))) < 0.003f, $"{path} has not died away");
        }
    }

    [Theory]
    [InlineData(AudioConfig.Music_bghome)]
    [InlineData(AudioConfig.Music_bggameplay)]
    public void Music_loops_without_a_jump(string path)
    {
        var song = SoundBank.SongOf(path)!;
        var n = song.passSamples;
        var x = Music(path);
        // The first second after each loop point is the same sound, tails and reverb included: the loop really closes
        // on the music that led into it.
        var worst = 0f;
        for (var i = 2 * n; i < 2 * (n + Dsp.SampleRate); i++) worst = MathF.Max(worst, MathF.Abs(x[i] - x[i + 2 * n]));
        Assert.True(worst < 1e-3f, $"passes differ by {worst}");
        // And crossing the loop point moves no further from one sample to the next than the music does anyway.
        var step = MaxStep(x.AsSpan(0, 2 * n));
        var seam = MaxStep(x.AsSpan(2 * (2 * n) - 2 * 64, 2 * 128));
        Assert.True(seam <= step, $"step of {seam} at the loop point, {step} within a pass");
    }

    [Theory]
    [InlineData(Instrument.Pad)]
    [InlineData(Instrument.Keys)]
    [InlineData(Instrument.Bass)]
    [InlineData(Instrument.Flute)]
    [InlineData(Instrument.Mallet)]
    [InlineData(Instrument.Bell)]
    [InlineData(Instrument.Kick)]
    public void Notes_start_and_end_without_a_click(Instrument instrument)
    {
        // Low notes cut off while they still sound, each at another point of its cycle: a hard edge at any of them
        // would jump by a good part of the note's height, far more than a 110 Hz wave moves in one sample.
        var w = new SongWriter("notes", 120f);
        for (var i = 0; i < 4; i++) w.Note(instrument, 0.25 + 3 * i, 0.6 + 0.013 * i, 45, 0.8f, 0f);
        var song = w.Build(3, loops: false, gain: 1f, reverb: 0f);
        var x = Render(new Sequencer(song, loop: false), song.passSamples + Dsp.SampleRate * 6);
        var peak = Peak(x);
        Assert.True(peak > 0.05f, "the notes sound");
        var step = MaxStep(x);
        Assert.True(step < 0.15f * peak, $"{instrument}: a step of {step} against a peak of {peak}");
    }

    [Fact]
    public void Rendering_music_allocates_nothing()
    {
        var stream = Bank[AudioConfig.Music_bggameplay].OpenStream(loop: true);
        var buffer = new float[2048];
        stream.Read(buffer);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) stream.Read(buffer);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void A_bar_that_does_not_add_up_is_refused()
    {
        var w = new SongWriter("bad", 100f);
        var e = Assert.Throws<FormatException>(() => w.Melody(Instrument.Flute, 0, "C5:1 D5:1 | E5:4", 0.5f));
        Assert.Contains("2 beats", e.Message);
    }

    private static float[] Render(IAudioStream s, int frames)
    {
        var x = new float[frames * s.Channels];
        var done = 0;
        while (done < frames)
        {
            var got = s.Read(x.AsSpan(done * s.Channels, Math.Min(4096, frames - done) * s.Channels));
            done += got;
            if (got == 0) break;
        }
        return x[..(done * s.Channels)];
    }

    private static float[] ToFloat(short[] pcm)
    {
        var x = new float[pcm.Length];
        for (var i = 0; i < x.Length; i++) x[i] = pcm[i] / (float)short.MaxValue;
        return x;
    }

    private static float Peak(ReadOnlySpan<float> x)
    {
        var p = 0f;
        foreach (var v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    private static float Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * v;
        return (float)Math.Sqrt(sum / x.Length);
    }

    private static double Mean(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += v;
        return sum / x.Length;
    }

    /// <summary>Largest change between neighbouring frames of either channel (interleaved stereo) or of a mono clip.</summary>
    private static float MaxStep(ReadOnlySpan<float> stereo)
    {
        var m = 0f;
        for (var i = 2; i < stereo.Length; i++) m = MathF.Max(m, MathF.Abs(stereo[i] - stereo[i - 2]));
        return m;
    }

    private static float Db(float v) => 20f * MathF.Log10(MathF.Max(v, 1e-9f));
}
