using Plankora.Engine;
using Plankora.Tests.Program;
using Plankora.Tests.Window;

namespace Plankora.Tests.Audio;

/// <summary>Runs with a display and a sound server to start; skipped otherwise.</summary>
public sealed class SoundWindowFactAttribute : FactAttribute
{
    public SoundWindowFactAttribute()
    {
        if (!RaylibPlatform.HasDisplay()) Skip = "needs a display (DISPLAY); run under Xvfb";
        else if (!RecordingSink.Installed) Skip = "needs pulseaudio to record the window's sound";
    }
}

/// <summary>The game's real output, as a player's speakers would get it.</summary>
public sealed class RecordedOutputTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test, so every run starts with its own empty folder and
    /// no saved data carries over.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-sound-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The order matters: the signal test removes two items from index 2 on, which must stay the
    /// frame limit and its value.
    /// </summary>
    private string[] Args(int frames) =>
        ["--window", "270x585", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--autoplay", "--mode", "Classic88",
         "--seed", "5", "--data-dir", Path.Combine(_dir, "data")];

    [SoundWindowFact]
    public void A_played_game_sounds_its_effects_over_unbroken_music_without_clipping()
    {
        using var sink = new RecordingSink();
        sink.StartRecording();
        var (exit, output) = GameProcess.Run(Args(600), new Dictionary<string, string?> { ["PULSE_SERVER"] = sink.Server }, 120);
        var x = sink.StopRecording();

        Assert.True(exit == 0, output);
        Assert.DoesNotContain("no device", output);
        // From the first sound to the last, in windows of 50 ms: their loudness and their peaks.
        var (rms, peaks) = Windows(x, RecordingSink.Rate / 20);
        var first = rms.FindIndex(r => r > Dsp.Db(-60f));
        var last = rms.FindLastIndex(r => r > Dsp.Db(-60f));
        Assert.True(first >= 0 && last - first > 100, $"only {Math.Max(0, last - first) / 20.0:F1} s of sound recorded");
        var heard = rms.GetRange(first, last - first + 1);
        var heardPeaks = peaks.GetRange(first, last - first + 1);

        var peak = heardPeaks.Max();
        double sum = 0;
        foreach (var v in x) sum += v;
        Assert.True(peak < Dsp.Db(-1f), $"peak {Db(peak):F2} dBFS");
        Assert.InRange(sum / x.Length, -1e-3, 1e-3);

        // The music never drops out: every second of the run has sound in it...
        for (var i = 0; i + 20 <= heard.Count; i += 20)
            Assert.True(heard.GetRange(i, 20).Max() > Dsp.Db(-45f), $"silence {(first + i) / 20.0:F1} s in");
        // ...and the effects stand out of it: drops, tings and chips peak well above the music's usual peaks.
        var median = heardPeaks.OrderBy(p => p).ElementAt(heardPeaks.Count / 2);
        // (6 dB: the music plays at -24 dBFS RMS and the whole stays under -1 dBFS, which leaves the effects' peaks
        // less room over the music's than a quieter mix had.)
        var loud = heardPeaks.Count(p => p > median * Dsp.Db(6f));
        Assert.True(loud >= 5, $"{loud} moments peak 6 dB over the music's median peak of {Db(median):F1} dBFS");
    }

    [SoundWindowFact]
    public void With_effects_off_the_gameplay_music_plays_at_its_level_and_nothing_ducks_it()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        using (var prefs = SqlitePrefsStore.Open(data, _ => { }))
        {
            prefs.SetInt("SoundOn", 0);
            prefs.SetInt(PrefsMgr.KeyTutorial, 1);
        }
        using var sink = new RecordingSink();
        sink.StartRecording();
        var (exit, output) = GameProcess.Run(Args(1800), new Dictionary<string, string?> { ["PULSE_SERVER"] = sink.Server }, 120);
        var x = sink.StopRecording();
        Assert.True(exit == 0, output);

        // The log names the way the gameplay music went; played again here, it is what the player should have heard.
        var started = System.Text.RegularExpressions.Regex.Match(output, @"music: (music_gameplay\S*) way (-?\d+)");
        Assert.True(started.Success, output);
        var path = started.Groups[1].Value == "music_gameplay" ? AudioConfig.Music_bggameplay : AudioConfig.Music_bggameplay2;
        var piece = SoundBank.CompositionOf(path)!;
        piece.Reseed(int.Parse(started.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
        var meant = new float[2 * 25 * RecordingSink.Rate];
        piece.Open().Read(meant);
        var volume = AudioTemplates.VolumeOf(path);
        for (var i = 0; i < meant.Length; i++) meant[i] *= volume;

        // Where in the recording the music starts: the best match of the two loudness curves in 10 ms steps.
        var heard = Envelope(x, RecordingSink.Rate / 100);
        var want = Envelope(meant, RecordingSink.Rate / 100);
        var lag = BestLag(heard, want, 0, heard.Length - want.Length);
        Assert.True(lag >= 0, "the gameplay music was not found in the recording");

        // In quarter seconds from there, over 20 s: the level heard against the level meant (the home music is still
        // fading out in the first half second). They agree to a tenth of a decibel; a duck, or a level change of any
        // kind, stands out of that by its decibels.
        var ratios = new List<double>();
        var quarter = 25;
        for (var w = 2; (w + 1) * quarter < 2000 && lag + (w + 1) * quarter < heard.Length; w++)
        {
            double h = 0, m = 0;
            for (var k = w * quarter; k < (w + 1) * quarter; k++) { h += heard[lag + k]; m += want[k]; }
            if (m / quarter > Dsp.Db(-50f) * Dsp.Db(-50f)) ratios.Add(10 * Math.Log10(h / m));
        }
        Assert.True(ratios.Count > 60, $"only {ratios.Count} quarter seconds of music compared");
        var median = ratios.Order().ElementAt(ratios.Count / 2);
        Assert.InRange(median, -1.0, 1.0);
        Assert.True(ratios.All(r => Math.Abs(r - median) <= 1.5), string.Join(" ", ratios.Select(r => (r - median).ToString("F1"))));

        // And the level the player hears: the gameplay music alone about -24 dBFS RMS over a minute. The recording
        // holds only 20 s, whose level depends on the sections the music took; the same way rendered for a minute, moved
        // by what the recording showed it plays at, gives the minute's level.
        var minute = new float[2 * 60 * RecordingSink.Rate];
        piece.Reseed(int.Parse(started.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
        piece.Open().Read(minute);
        var rms = Math.Sqrt(minute.Average(v => (double)(v * volume) * (v * volume)));
        Assert.InRange(20 * Math.Log10(rms) + median, -25.5, -22.5);
    }

    /// <summary>Mean square of each step of <paramref name="hop"/> frames, both channels.</summary>
    private static double[] Envelope(float[] stereo, int hop)
    {
        var e = new double[stereo.Length / 2 / hop];
        for (var i = 0; i < e.Length; i++)
        {
            double s = 0;
            for (var k = 2 * i * hop; k < 2 * (i + 1) * hop; k++) s += stereo[k] * stereo[k];
            e[i] = s / (2 * hop);
        }
        return e;
    }

    /// <summary>The shift of <paramref name="b"/> into <paramref name="a"/> where their logarithmic curves match best.</summary>
    private static int BestLag(double[] a, double[] b, int from, int to)
    {
        static double L(double v) => Math.Log10(v + 1e-10);
        var best = -1;
        var bestScore = double.MaxValue;
        var n = Math.Min(b.Length, 1500);
        for (var lag = Math.Max(0, from); lag <= to; lag++)
        {
            double d = 0;
            for (var k = 0; k < n; k++)
            {
                var diff = L(a[lag + k]) - L(b[k]);
                d += diff * diff;
            }
            if (d < bestScore) { bestScore = d; best = lag; }
        }
        return best;
    }

    [SoundWindowFact]
    public void Quitting_fades_the_sound_out_rather_than_cutting_it()
    {
        using var sink = new RecordingSink();
        sink.StartRecording();
        var (exit, output) = GameProcess.Run(Args(240), new Dictionary<string, string?> { ["PULSE_SERVER"] = sink.Server }, 120);
        var x = sink.StopRecording();
        Assert.True(exit == 0, output);

        // The end of the sound: the last sample above -60 dBFS. A cut ends at the music's own level; a fade ends on
        // a small fraction of what played a moment before.
        var end = Array.FindLastIndex(x, v => MathF.Abs(v) > 1e-3f) / 2;
        Assert.True(end > RecordingSink.Rate, "the run was heard");
        var frames5ms = RecordingSink.Rate / 200;
        var last = Peak(x, end - frames5ms, end);
        var before = Peak(x, end - 30 * frames5ms, end - 10 * frames5ms);
        Assert.True(before > Dsp.Db(-40f), $"the music played until the end ({Db(before):F1} dBFS)");
        Assert.True(last < 0.35f * before, $"the last 5 ms peak at {Db(last):F1} dBFS, {Db(before):F1} dBFS a moment before");
    }

    private static float Peak(float[] stereo, int fromFrame, int toFrame)
    {
        var p = 0f;
        for (var i = 2 * Math.Max(0, fromFrame); i < 2 * toFrame && i < stereo.Length; i++) p = MathF.Max(p, MathF.Abs(stereo[i]));
        return p;
    }

    [SoundWindowFact]
    public void The_home_screens_music_asked_for_before_the_sound_device_opens_is_heard()
    {
        using var sink = new RecordingSink();
        sink.StartRecording();
        var (exit, output) = GameProcess.Run(["--window", "270x585", "--frames", "120", "--data-dir", Path.Combine(_dir, "data")],
            new Dictionary<string, string?> { ["PULSE_SERVER"] = sink.Server }, 60);
        var x = sink.StopRecording();

        Assert.True(exit == 0, output);
        var (rms, _) = Windows(x, RecordingSink.Rate / 20);
        var heard = rms.FindAll(r => r > Dsp.Db(-45f)).Count / 20.0;
        Assert.True(heard >= 0.5, $"{heard:F2} s of the home screen's music heard in a 2 s run");
    }

    [SoundWindowFact]
    public void A_sound_server_that_goes_away_during_play_does_not_keep_the_game_from_ending()
    {
        using var sink = new RecordingSink();
        var args = Args(20).ToList();
        args.RemoveRange(2, 2); // no frame limit: the run ends by signal
        using var game = new Program.GameProcess(args, new Dictionary<string, string?> { ["PULSE_SERVER"] = sink.Server });
        Assert.True(game.WaitForLine("first frame presented"), game.Output);
        Thread.Sleep(1500); // music and effects playing
        sink.KillServer();
        Thread.Sleep(500);
        game.Signal(Program.GameProcess.SIGTERM);
        Assert.Equal(0, game.WaitForExit(30));
        Assert.Contains("plankora stopped", game.Output);
    }

    [WindowFact]
    public void Without_a_sound_device_the_game_says_so_in_one_line_and_plays_on()
    {
        // Nothing creates this socket, so the game finds no server there; that is why a display
        // alone is enough for this test.
        var (exit, output) = GameProcess.Run(Args(20), new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:" + Path.Combine(_dir, "none") }, 60);
        Assert.True(exit == 0, output);
        Assert.DoesNotContain("ALSA lib", output);
        Assert.DoesNotContain("AUDIO:", output);
        // A machine with a sound card of its own plays through it instead.
        if (!HasSoundCard()) Assert.Single(output.Split('\n'), l => l.Contains("audio: no device, running silent"));
    }

    /// <summary>
    /// A missing list counts as no card, the same as a list that says there are none.
    /// </summary>
    private static bool HasSoundCard() =>
        File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal);

    /// <summary>
    /// Samples are interleaved, so a window of 2205 frames spans 4410 values and both channels are
    /// pooled into one figure. A tail shorter than a window is dropped, and an empty recording
    /// gives two empty lists.
    /// </summary>
    private static (List<float> rms, List<float> peaks) Windows(float[] stereo, int frames)
    {
        var rms = new List<float>();
        var peaks = new List<float>();
        for (var start = 0; start + 2 * frames <= stereo.Length; start += 2 * frames)
        {
            double s = 0;
            var p = 0f;
            for (var i = start; i < start + 2 * frames; i++)
            {
                s += stereo[i] * stereo[i];
                p = MathF.Max(p, MathF.Abs(stereo[i]));
            }
            rms.Add((float)Math.Sqrt(s / (2 * frames)));
            peaks.Add(p);
        }
        return (rms, peaks);
    }

    /// <summary>
    /// Turns an amplitude into decibels for the messages; the floor makes pure silence read -180
    /// instead of minus infinity.
    /// </summary>
    private static float Db(float v) => 20f * MathF.Log10(MathF.Max(v, 1e-9f));
}
