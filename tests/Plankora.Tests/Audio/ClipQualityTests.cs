/*
 * Measures the synthesised sounds as numbers, so that a change to an instrument, a song or an
 * effect can't quietly bring in clipping, clicks, offsets or silence. Effects are checked on their
 * finished 16-bit samples, converted by ToFloat; music is pulled through its stream by Render. The
 * clip bank and the rendered music are static and shared by the tests, which must only read them.
 * Thresholds are given in decibels, and Dsp.Db turns them into the linear amplitudes that the
 * helpers at the end measure.
 */
using Plankora.Engine;

namespace Plankora.Tests.Audio;

/// <summary>What every synthesised clip must be before anyone hears it: audible, unclipped, centred, click-free.</summary>
public sealed class ClipQualityTests
{
    /// <summary>
    /// As a linear peak this is about 0.89 of full scale.
    /// </summary>
    private static readonly float MinusOneDb = Dsp.Db(-1f);
    private static readonly Dictionary<string, AudioClip> Bank = SoundBank.Render();

    // Each piece is rendered once for all the checks: composed music for two and a half sections, phrases to their end.
    private static readonly Dictionary<string, float[]> Rendered = new();

    private static float[] Music(string path)
    {
        // Held while rendering too, so a piece is never rendered twice and the dictionary is never
        // changed by two threads at once.
        lock (Rendered)
        {
            if (Rendered.TryGetValue(path, out var x)) return x;
            if (SoundBank.CompositionOf(path) is { } piece)
            {
                // A fixed seed, set before the stream is opened, so that the piece makes the same
                // choices in each run and a failure can be repeated.
                piece.Reseed(path.Length);
                // Two and a half sections take in the joins at the end of the first and of the
                // second, with music after both.
                return Rendered[path] = Render(piece.Open(), piece.sectionSamples * 5 / 2);
            }
            var song = SoundBank.SongOf(path)!;
            // The ten seconds past the written notes are an upper limit for the tail. A phrase
            // that ends earlier makes Render return a shorter array.
            return Rendered[path] = Render(Bank[path].OpenStream(loop: false), song.passSamples + Dsp.SampleRate * 10);
        }
    }

    private static readonly string[] Composed = [AudioConfig.Music_bghome, AudioConfig.Music_bggameplay, AudioConfig.Music_bggameplay2];

    public static TheoryData<string> EffectPaths()
    {
        var d = new TheoryData<string>();
        foreach (var e in SoundBank.Effects) d.Add(e.path);
        return d;
    }

    public static TheoryData<string> MusicPaths() =>
        [AudioConfig.Music_bghome, AudioConfig.Music_bggameplay, AudioConfig.Music_bggameplay2, AudioConfig.Music_LevelWin, AudioConfig.Music_LevelLose];

    [Fact]
    public void The_whole_catalogue_has_a_clip()
    {
        var paths = new AudioMgr(new GameHost().hub).pathsAudiosource;
        Assert.Equal(17, paths.Count);
        foreach (var p in paths) Assert.True(Bank.ContainsKey(p), p);
    }

    [Theory]
    [MemberData(nameof(EffectPaths))]
    public void Effects_are_short_audible_unclipped_centred_and_start_and_end_at_rest(string path)
    {
        var clip = Bank[path];
        var x = ToFloat(clip.Samples);
        var cheer = path is AudioConfig.Sound_Good or AudioConfig.Sound_Great or AudioConfig.Sound_Excellent;
        Assert.True(cheer ? clip.Length < 1.5f : clip.Length <= 0.25f, $"{path} lasts {clip.Length:F3} s");
        // Between about 0.2 and 0.89 of full scale: loud enough to hear, with room left before
        // clipping.
        Assert.InRange(Peak(x), Dsp.Db(-14f), MinusOneDb);
        Assert.True(Rms(x) > Dsp.Db(-35f), $"{path} RMS {Db(Rms(x)):F1} dBFS");
        // A mean away from zero is a constant offset, which uses up headroom and can click when
        // the clip starts or stops.
        Assert.InRange(Mean(x), -1e-3, 1e-3);
        Assert.InRange(Math.Abs(x[0]), 0f, 0.01f);
        Assert.InRange(Math.Abs(x[^1]), 0f, 0.01f);
    }

    private static readonly string[] Cheers = [AudioConfig.Sound_Good, AudioConfig.Sound_Great, AudioConfig.Sound_Excellent];

    [Fact]
    public void Cheers_grow_with_the_number_of_lines_sound_unlike_each_other_and_ring_out_to_silence()
    {
        var x = Cheers.Select(c => ToFloat(Bank[c].Samples)).ToArray();
        var spectra = x.Select(c => SoundMeasure.AverageSpectrum(c)).ToArray();
        // Takes the loudest tenth of a second, not the whole clip, so that the longer tail of a
        // bigger cheer doesn't pull its loudness down.
        var loudness = x.Select(c => SoundMeasure.Db(SoundMeasure.LoudestRms(c, Dsp.SampleRate / 10))).ToArray();
        for (var i = 0; i < Cheers.Length; i++)
        {
            // Ends at least 40 dB under its peak: a tail that is faded, not cut.
            Assert.True(SoundMeasure.EndDb(x[i], Dsp.SampleRate / 100) < -40f, $"{Cheers[i]} ends {SoundMeasure.EndDb(x[i], Dsp.SampleRate / 100):F1} dB under its peak");
            if (i == 0) continue;
            Assert.True(x[i].Length > x[i - 1].Length, $"{Cheers[i]} is no longer than {Cheers[i - 1]}");
            Assert.True(loudness[i] - loudness[i - 1] >= 1.5f, $"{Cheers[i]} is {loudness[i] - loudness[i - 1]:F2} dB louder than {Cheers[i - 1]}");
        }
        for (var i = 0; i < Cheers.Length; i++)
            for (var j = i + 1; j < Cheers.Length; j++)
            {
                var r = SoundMeasure.Correlation(spectra[i], spectra[j]);
                // Each pair is compared once. Spectra that correlate at 0.9 or more would make two
                // cheers hard to tell apart.
                Assert.True(r < 0.9, $"{Cheers[i]} and {Cheers[j]}: spectra correlate {r:F2}");
            }
    }

    [Fact]
    public void A_drop_knocks_in_the_range_small_speakers_play()
    {
        var spectrum = SoundMeasure.AverageSpectrum(ToFloat(Bank[AudioConfig.Sound_DropBlock].Samples));
        var knock = SoundMeasure.Share(spectrum, Dsp.SampleRate, 400, 1000);
        var bass = SoundMeasure.Share(spectrum, Dsp.SampleRate, 0, 250);
        // The knock must hold over 30% of the energy and also more than the bass, which small
        // speakers hardly reproduce.
        Assert.True(knock > 0.3 && knock > bass, $"400-1000 Hz holds {knock:P0} of the drop, under 250 Hz {bass:P0}");
    }

    [Theory]
    [MemberData(nameof(MusicPaths))]
    public void Music_is_audible_unclipped_centred_and_a_phrase_dies_away(string path)
    {
        var x = Music(path);
        Assert.True(Peak(x) < MinusOneDb, $"{path} peaks at {Db(Peak(x)):F2} dBFS");
        Assert.InRange(Db(Rms(x)), -26f, -12f);
        Assert.InRange(Mean(x), -1e-3, 1e-3);
        if (SoundBank.SongOf(path) is { } song)
        {
            // A phrase plays once and dies away into silence.
            Assert.InRange(x.Length / 2f / Dsp.SampleRate, song.passSeconds, song.passSeconds + Song.TailSeconds + 0.01f);
            // The last 50 ms, counted in both channels, must be close to silence.
            Assert.True(Peak(x.AsSpan(x.Length - 2 * Dsp.Samples(0.05f))) < 0.003f, $"{path} has not died away");
        }
    }

    [Theory]
    [InlineData(AudioConfig.Music_bghome)]
    [InlineData(AudioConfig.Music_bggameplay)]
    [InlineData(AudioConfig.Music_bggameplay2)]
    public void Composed_music_goes_from_section_to_section_without_a_jump_or_a_drop(string path)
    {
        var piece = SoundBank.CompositionOf(path)!;
        var x = Music(path);
        var n = piece.sectionSamples;
        // The biggest step in the first section, 2 x n values of interleaved stereo, is the
        // piece's own measure of a normal jump.
        var step = MaxStep(x.AsSpan(0, 2 * n));
        for (var s = 1; s <= 2; s++)
        {
            // Looks at 64 frames on either side of the join. Offsets are doubled because each
            // frame holds two values.
            var seam = MaxStep(x.AsSpan(2 * (s * n) - 2 * 64, 2 * 128));
            Assert.True(seam <= step, $"step of {seam} where section {s} begins, {step} within the first");
            // The music carries on over the join: the half second either side is not near silence.
            Assert.True(Rms(x.AsSpan(2 * (s * n - Dsp.SampleRate / 2), 2 * Dsp.SampleRate)) > Dsp.Db(-40f), $"a hole at section {s}");
        }
    }

    [Theory]
    [InlineData(AudioConfig.Music_bghome)]
    [InlineData(AudioConfig.Music_bggameplay)]
    [InlineData(AudioConfig.Music_bggameplay2)]
    public void No_stretch_of_30_s_repeats_in_20_minutes_of_games_that_each_start_the_music_afresh(string path)
    {
        var piece = SoundBank.CompositionOf(path)!;
        // Quick games (a restart after half a minute) as well as long ones; and one game of the whole twenty minutes.
        var games = RepeatFinder.Play(piece, 20, 30, new Random(5), r => r.Next(30, 300));
        var one = RepeatFinder.Play(piece, 20, 30, new Random(6), _ => 1200);
        Assert.True(games.repeatAt is null, $"{path}: a {games.runSeconds:F1} s stretch heard at {games.firstHeardAt:F1} s comes again at {games.repeatAt:F1} s");
        Assert.True(one.repeatAt is null, $"{path}: a {one.runSeconds:F1} s stretch heard at {one.firstHeardAt:F1} s comes again at {one.repeatAt:F1} s");
    }

    /// <summary>
    /// Guards the test before it: a finder that never found anything would let that one pass for
    /// any music.
    /// </summary>
    [Fact]
    public void The_repeat_finder_hears_a_piece_with_only_one_way_to_play()
    {
        var w = new SongWriter("one", 120f);
        w.Melody(Instrument.Flute, 0, "C5:4 | D5:4", 0.4f);
        var notes = w.Sorted();
        SongNote[][] rest = [[]];
        // Every choice of every layer is the same notes.
        var kind = new SectionKind("only", [notes, notes], [notes], [notes, notes], [notes, notes], [0]);
        var piece = new Composition("one", 120f, 2, [kind], rest, [(Instrument.Flute, 0)], 0.3f, 0f);
        var r = RepeatFinder.Play(piece, 2, 30, new Random(1), _ => 120);
        // Two bars of four beats at 120 beats a minute last 8 x 0.5 = 4 s, so the stretch first
        // heard at 0 comes round again at 4 s.
        Assert.Equal((4.0, 0.0), (r.repeatAt, r.firstHeardAt));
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
        // Each note is 0.013 beats longer than the last, 6.5 ms at this tempo or about 0.7 of a
        // 110 Hz cycle, which moves the cut to another point of the wave.
        for (var i = 0; i < 4; i++) w.Note(instrument, 0.25 + 3 * i, 0.6 + 0.013 * i, 45, 0.8f, 0f);
        var song = w.Build(3, loops: false, gain: 1f, reverb: 0f);
        var x = Render(new Sequencer(song, loop: false), song.passSamples + Dsp.SampleRate * 6);
        var peak = Peak(x);
        Assert.True(peak > 0.05f, "the notes sound");
        var step = MaxStep(x);
        // The limit is relative to the peak, so quiet and loud instruments are held to the same
        // standard.
        Assert.True(step < 0.15f * peak, $"{instrument}: a step of {step} against a peak of {peak}");
    }

    [Fact]
    public void Rendering_music_allocates_nothing()
    {
        var stream = Bank[AudioConfig.Music_bggameplay].OpenStream(loop: true);
        var buffer = new float[2048];
        // The first read is left out of the count, because one-time work such as compiling the
        // code may allocate.
        stream.Read(buffer);
        // Counts this thread only, so tests running side by side don't disturb it. The comparison
        // is exact: a single small object in 200 reads fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) stream.Read(buffer);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void A_bar_that_does_not_add_up_is_refused()
    {
        var w = new SongWriter("bad", 100f);
        // The first bar holds two notes of one beat where the second holds four, and the message
        // has to name the count found so that the bad bar can be traced.
        var e = Assert.Throws<FormatException>(() => w.Melody(Instrument.Flute, 0, "C5:1 D5:1 | E5:4", 0.5f));
        Assert.Contains("2 beats", e.Message);
    }

    private static float[] Render(IAudioStream s, int frames)
    {
        var x = new float[frames * s.Channels];
        var done = 0;
        while (done < frames)
        {
            // Read returns frames, not values, and may give fewer than asked. So the position
            // advances by what came, and zero means the stream has ended.
            var got = s.Read(x.AsSpan(done * s.Channels, Math.Min(4096, frames - done) * s.Channels));
            done += got;
            if (got == 0) break;
        }
        // Cuts off the unused rest, so that a stream that ended early isn't measured with silence
        // added to it.
        return x[..(done * s.Channels)];
    }

    private static float[] ToFloat(short[] pcm)
    {
        var x = new float[pcm.Length];
        for (var i = 0; i < x.Length; i++) x[i] = pcm[i] / (float)short.MaxValue;
        return x;
    }

    private static float Peak(ReadOnlySpan<float> x) => SoundMeasure.Peak(x);

    private static float Rms(ReadOnlySpan<float> x) => SoundMeasure.Rms(x);

    private static double Mean(ReadOnlySpan<float> x)
    {
        // Summed in double, since small float errors over a long piece could approach the 0.001
        // being tested for.
        double sum = 0;
        foreach (var v in x) sum += v;
        return sum / x.Length;
    }

    /// <summary>Largest change between neighbouring frames of either channel (interleaved stereo) or of a mono clip.</summary>
    private static float MaxStep(ReadOnlySpan<float> stereo)
    {
        var m = 0f;
        // Left and right alternate, so the previous value of the same channel lies two places
        // back. Comparing direct neighbours would measure the stereo difference instead.
        for (var i = 2; i < stereo.Length; i++) m = MathF.Max(m, MathF.Abs(stereo[i] - stereo[i - 2]));
        return m;
    }

    /// <summary>
    /// The floor keeps the logarithm finite: complete silence reads as -180 dB.
    /// </summary>
    private static float Db(float v) => 20f * MathF.Log10(MathF.Max(v, 1e-9f));
}
