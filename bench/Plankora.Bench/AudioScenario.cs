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
        for (var i = 0; i < 5; i++)
        {
            watch.Restart();
            SoundBank.Render();
            warm = Math.Min(warm, watch.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"effects synthesis: {cold:F1} ms cold (first run, with JIT), {warm:F1} ms warm (best of 5), {Environment.ProcessorCount} cores");

        var buffer = new float[8192 * 2];
        foreach (var path in new[] { AudioConfig.Music_bghome, AudioConfig.Music_bggameplay })
        {
            var stream = clips[path].OpenStream(loop: true);
            const double seconds = 60;
            var frames = (long)(seconds * Dsp.SampleRate);
            watch.Restart();
            for (long done = 0; done < frames; done += stream.Read(buffer)) { }
            var cpu = watch.Elapsed.TotalMilliseconds;
            Console.WriteLine($"{SoundBank.NameOf(path)}: {seconds:F0} s rendered in {cpu:F0} ms ({seconds * 1000 / cpu:F0}x real time, {cpu / seconds / 60:F2} ms per 60 Hz frame)");
        }

        if (args.Length > 0)
        {
            Directory.CreateDirectory(args[0]);
            foreach (var (path, clip) in clips) Write(Path.Combine(args[0], SoundBank.NameOf(path) + ".wav"), clip);
            Console.WriteLine($"clips written to {Path.GetFullPath(args[0])}");
        }
        return 0;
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
            // Music: one pass and four seconds more, so the loop point can be heard.
            var stream = clip.OpenStream(loop: true);
            var frames = (int)((clip.Length + 4f) * clip.SampleRate);
            var f = new float[frames * 2];
            var n = stream.Read(f);
            pcm = new short[n * 2];
            for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(f[i], -1f, 1f) * short.MaxValue);
        }
        using var w = new BinaryWriter(File.Create(file));
        var channels = (short)clip.Channels;
        w.Write("RIFF"u8); w.Write(36 + pcm.Length * 2); w.Write("WAVEfmt "u8); w.Write(16); w.Write((short)1); w.Write(channels);
        w.Write(clip.SampleRate); w.Write(clip.SampleRate * 2 * channels); w.Write((short)(2 * channels)); w.Write((short)16);
        w.Write("data"u8); w.Write(pcm.Length * 2);
        foreach (var s in pcm) w.Write(s);
    }
}
