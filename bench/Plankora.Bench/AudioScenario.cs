/*
 * Renders the sound bank, then prints what it measures: synthesis times, a table row per effect
 * and music piece, how alike the cheers are, and the level and repetition of the looping music.
 * Run goes through these in order, and the clips kept from its first render feed the table rows
 * and the WAV export. Row takes mono effects and interleaved stereo music alike, while Levels and
 * Repeats play the composition itself instead of a clip. The cold timing has to come first,
 * because an earlier render would leave the synthesis code already compiled.
 */
using System.Diagnostics;
using Plankora.Engine;

namespace Plankora.Bench;

/// <summary>
/// Times the start-up synthesis of the effects (cold, with the first JIT, and warm) and how fast the sequencer
/// renders music against real time; with a folder, also writes every clip there as a WAV file to listen to.
/// </summary>
public static class AudioScenario
{
    public static int Run(string[] args)
    {
        var watch = Stopwatch.StartNew();
        var clips = SoundBank.Render();
        var cold = watch.Elapsed.TotalMilliseconds;
        var warm = double.MaxValue;
        // The minimum is kept, not the mean: a collection or another process can only lengthen a
        // run, so the shortest is the least disturbed.
        for (var i = 0; i < 5; i++)
        {
            watch.Restart();
            SoundBank.Render();
            warm = Math.Min(warm, watch.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"effects synthesis: {cold:F1} ms cold (first run, with JIT), {warm:F1} ms warm (best of 5), {Environment.ProcessorCount} cores");

        Console.WriteLine();
        Console.WriteLine("clip                   length   peak    RMS  loudest  centroid   end    played peak / RMS");
        Console.WriteLine("                          s     dBFS   dBFS  100 ms      Hz     dB        dBFS (volume)");
        foreach (var (path, _, _) in SoundBank.Effects)
        {
            var pcm = clips[path].Samples;
            var x = new float[pcm.Length];
            for (var i = 0; i < x.Length; i++) x[i] = pcm[i] / 32767f;
            Row(path, x, mono: x);
        }

        string[] cheers = [AudioConfig.Sound_Good, AudioConfig.Sound_Great, AudioConfig.Sound_Excellent];
        var spectra = new double[cheers.Length][];
        for (var i = 0; i < cheers.Length; i++)
        {
            var pcm = clips[cheers[i]].Samples;
            var x = new float[pcm.Length];
            for (var k = 0; k < x.Length; k++) x[k] = pcm[k] / 32767f;
            spectra[i] = SoundMeasure.AverageSpectrum(x);
        }
        Console.WriteLine($"cheers' average spectra correlate: good-great {SoundMeasure.Correlation(spectra[0], spectra[1]):F2}, " +
                          $"great-excellent {SoundMeasure.Correlation(spectra[1], spectra[2]):F2}, good-excellent {SoundMeasure.Correlation(spectra[0], spectra[2]):F2}");

        var buffer = new float[8192 * 2];
        foreach (var path in new[] { AudioConfig.Music_bghome, AudioConfig.Music_bggameplay, AudioConfig.Music_bggameplay2, AudioConfig.Music_LevelWin, AudioConfig.Music_LevelLose })
        {
            var song = SoundBank.SongOf(path);
            // A path without a song is a looping piece with no end of its own, so 60 s of it are
            // taken; a song is read once for its own length.
            var loops = song is null;
            var stream = clips[path].OpenStream(loop: loops);
            var seconds = loops ? 60.0 : song!.lengthSeconds;
            // Two floats per frame, left and right interleaved.
            var x = new float[(int)(seconds * Dsp.SampleRate) * 2];
            watch.Restart();
            var done = 0;
            while (done < x.Length)
            {
                // Read counts frames while the buffer and done count floats, hence the doubling
                // below. The slice shrinks for the last block so that the copy can't run past x.
                var got = stream.Read(buffer.AsSpan(0, Math.Min(buffer.Length, x.Length - done)));
                if (got == 0) break;
                buffer.AsSpan(0, got * 2).CopyTo(x.AsSpan(done));
                done += got * 2;
            }
            var cpu = watch.Elapsed.TotalMilliseconds;
            // Sized by what was really read, since a stream that ends early leaves the tail of x
            // silent and would pull the RMS down.
            var mono = new float[done / 2];
            for (var i = 0; i < mono.Length; i++) mono[i] = 0.5f * (x[2 * i] + x[2 * i + 1]);
            Row(path, x.AsSpan(0, done), mono);
            // With 60 s rendered in 120 ms this prints 500x real time and 120 / 60 / 60 = 0.033 ms
            // per frame.
            if (loops)
                Console.WriteLine($"    {seconds:F0} s rendered in {cpu:F0} ms ({seconds * 1000 / cpu:F0}x real time, {cpu / seconds / 60:F3} ms per 60 Hz frame)");
        }

        Console.WriteLine();
        foreach (var path in new[] { AudioConfig.Music_bghome, AudioConfig.Music_bggameplay, AudioConfig.Music_bggameplay2 })
        {
            var piece = SoundBank.CompositionOf(path)!;
            Levels(path, piece);
            Repeats(path, piece);
        }

        if (args.Length > 0)
        {
            Directory.CreateDirectory(args[0]);
            foreach (var (path, clip) in clips) Write(Path.Combine(args[0], SoundBank.NameOf(path) + ".wav"), clip);
            Console.WriteLine($"clips written to {Path.GetFullPath(args[0])}");
        }
        return 0;
    }

    /// <summary>
    /// The piece's level as played (its volume included) over 60 s stretches of ten minutes of music, five streams
    /// with the seeds the audio manager would draw: the least, the mean and the most.
    /// </summary>
    private static void Levels(string path, Composition piece)
    {
        var volume = AudioTemplates.VolumeOf(path);
        // The fixed seed gives the same five streams on each run, so figures can be compared
        // between builds.
        var random = new Random(1);
        var minutes = new List<float>();
        var buffer = new float[4096 * 2];
        for (var stream = 0; stream < 5; stream++)
        {
            piece.Reseed(random.Next());
            var s = piece.Open();
            // Both minutes come from one open stream, so the second carries on where the first
            // stopped; five streams give ten values.
            for (var minute = 0; minute < 2; minute++)
            {
                double sum = 0;
                long n = 0;
                for (var done = 0; done < 60 * Dsp.SampleRate; done += buffer.Length / 2)
                {
                    s.Read(buffer);
                    // Volume scales amplitude, so it enters the power sum squared: 0.5 leaves a
                    // quarter of the power, about 6 dB less.
                    foreach (var v in buffer) sum += (double)v * v * volume * volume;
                    n += buffer.Length;
                }
                minutes.Add(SoundMeasure.Db(Math.Sqrt(sum / n)));
            }
        }
        // Sorting puts the least first and the most last for the line below.
        minutes.Sort();
        Console.WriteLine($"{SoundBank.NameOf(path)}: 60 s RMS as played {minutes[0]:F1} / {minutes.Average():F1} / {minutes[^1]:F1} dBFS (least / mean / most of {minutes.Count})");
    }

    /// <summary>How long until the piece first repeats exactly: twenty minutes of play as games of 40 s to 4 min, each
    /// starting the music afresh, and, for comparison, one game of twenty minutes.</summary>
    private static void Repeats(string path, Composition piece)
    {
        // Next leaves out its upper bound, so games last 40 to 239 s; 1200 s fills the twenty
        // minutes with a single game.
        foreach (var (what, length) in new (string, Func<Random, double>)[] { ("games of 40 s to 4 min", r => r.Next(40, 240)), ("one game", _ => 1200) })
        {
            var r = RepeatFinder.Play(piece, 20, 30, new Random(2), length);
            Console.WriteLine(r.repeatAt is { } at
                ? $"{SoundBank.NameOf(path)}: a {r.runSeconds:F1} s run first repeats exactly {at:F1} s in (first heard at {r.firstHeardAt:F1} s), {what}"
                : $"{SoundBank.NameOf(path)}: no {r.runSeconds:F1} s run repeats exactly in {r.playedMinutes:F1} min of play, {what} ({r.games})");
        }
    }

    /// <summary>
    /// Prints one table row. The channel count is inferred: mono as long as x means one channel,
    /// half as long means interleaved stereo, so callers must pass a matching pair.
    /// </summary>
    private static void Row(string path, ReadOnlySpan<float> x, ReadOnlySpan<float> mono)
    {
        var rate = Dsp.SampleRate;
        var channels = x.Length == mono.Length ? 1 : 2;
        var peak = SoundMeasure.Peak(x);
        var rms = SoundMeasure.Rms(x);
        // A tenth of a second in floats, over both channels: at 44100 Hz in stereo, 4410 * 2 =
        // 8820.
        var loudest = SoundMeasure.LoudestRms(x, rate / 10 * channels);
        var centroid = SoundMeasure.Centroid(SoundMeasure.AverageSpectrum(mono), rate);
        var end = SoundMeasure.EndDb(x, rate / 100 * channels);
        var volume = AudioTemplates.VolumeOf(path);
        // In decibels the volume is added, not multiplied: at 0.5 (about -6 dB) a peak of -3 dBFS
        // is played at -9.
        var v = SoundMeasure.Db(volume);
        Console.WriteLine($"{SoundBank.NameOf(path),-20} {x.Length / channels / (double)rate,7:F2} {SoundMeasure.Db(peak),7:F1} {SoundMeasure.Db(rms),6:F1} {SoundMeasure.Db(loudest),7:F1} {centroid,9:F0} {end,6:F1}    {SoundMeasure.Db(peak) + v,6:F1} / {SoundMeasure.Db(rms) + v,5:F1} ({volume:F2})");
    }

    private static void Write(string file, AudioClip clip)
    {
        short[] pcm;
        if (!clip.IsStreamed)
        {
            pcm = clip.Samples;
        }
        else
        {
            // Music: 90 s of it, or a phrase to its end.
            var stream = clip.OpenStream(loop: true);
            // A 20 s phrase asks for 90 s and a 120 s clip for 120 s; the array below is cut to
            // the frames Read returned.
            var frames = (int)(Math.Max(90f, clip.Length) * clip.SampleRate);
            var f = new float[frames * 2];
            var n = stream.Read(f);
            pcm = new short[n * 2];
            // Clamped before scaling, because a sample beyond full scale would wrap to the
            // opposite sign in the cast to short.
            for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(f[i], -1f, 1f) * short.MaxValue);
        }
        using var w = new BinaryWriter(File.Create(file));
        var channels = (short)clip.Channels;
        // The u8 literals write bare bytes, where a string would get a length prefix. The RIFF
        // size is the 36 header bytes after that field plus two bytes per sample; 16 is the length
        // of the format block and 1 means PCM.
        w.Write("RIFF"u8); w.Write(36 + pcm.Length * 2); w.Write("WAVEfmt "u8); w.Write(16); w.Write((short)1); w.Write(channels);
        // Bytes per second, bytes per frame and bits per sample: stereo at 44100 Hz gives 176400,
        // 4 and 16.
        w.Write(clip.SampleRate); w.Write(clip.SampleRate * 2 * channels); w.Write((short)(2 * channels)); w.Write((short)16);
        w.Write("data"u8); w.Write(pcm.Length * 2);
        foreach (var s in pcm) w.Write(s);
    }
}
