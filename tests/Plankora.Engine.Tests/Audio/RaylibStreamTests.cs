/*
 * Plays generated tones through the real audio device and judges the result by IsPlaying and by
 * how often each tone was read. ToneStream supplies the samples and counts its reads, so a test
 * can tell whether a source is being pulled, has ended or was never touched. One test drives the
 * device with Update, one leaves the feeding to its own thread, and one asks for plays before the
 * device is open. Where no device is available, two of them check the silent behaviour and the
 * other is skipped.
 */
namespace Plankora.Engine.Tests.Audio;

/// <summary>Streamed clips through raylib's device: pulled as they play, ended by their source or by a stop.</summary>
[Collection("Window")]
public sealed class RaylibStreamTests
{
    /// <summary>A tone for a given number of frames, or for ever.</summary>
    private sealed class ToneStream(int frames) : IAudioStream
    {
        /// <summary>
        /// Frames handed out so far. It carries the sine's phase from one read to the next and
        /// tells a finite tone how much is left.
        /// </summary>
        private int _done;
        public int reads;
        public int Channels => 2;
        public int SampleRate => 44100;

        /// <summary>
        /// Returns frames, not samples, and 0 once a finite tone is used up. A tone of 11025 frames
        /// read 4096 at a time gives 4096, 4096, 2833 and then 0; a negative length fills the whole
        /// buffer each time.
        /// </summary>
        public int Read(Span<float> interleaved)
        {
            reads++;
            var n = frames < 0 ? interleaved.Length / 2 : Math.Min(interleaved.Length / 2, frames - _done);
            for (var i = 0; i < n; i++)
                interleaved[2 * i] = interleaved[2 * i + 1] = 0.1f * MathF.Sin((_done + i) * 0.05f);
            _done += n;
            return n;
        }
    }

    [DisplayFact]
    public void A_stream_plays_until_its_source_ends_and_a_stop_ends_it_at_once()
    {
        var log = new List<string>();
        using var audio = new RaylibAudioDevice(log.Add);
        var shortTone = new ToneStream(44100 / 4);
        var endless = new ToneStream(-1);
        var once = audio.Play(new AudioClip("short", _ => shortTone, 0.25f, 44100, 2), 0f, loop: false);
        var music = audio.Play(new AudioClip("endless", _ => endless, 1f, 44100, 2), 0f, loop: true);
        // Without a device both plays count as ended, neither source is read, and the two requests
        // together leave a single log line.
        if (!audio.Available)
        {
            Assert.Single(log, l => l == "audio: no device, running silent");
            Assert.False(once.IsPlaying || music.IsPlaying);
            Assert.Equal((0, 0), (shortTone.reads, endless.reads));
            return;
        }
        Assert.True(once.IsPlaying && music.IsPlaying);
        // The tone lasts a quarter of a second; the limit keeps the loop from hanging if its end
        // is never noticed.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (once.IsPlaying && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            audio.Update();
        }
        Assert.False(once.IsPlaying, "a stream whose source ended stops by itself");
        Assert.True(music.IsPlaying);
        Assert.True(endless.reads > shortTone.reads, "the endless stream kept being pulled");
        music.Stop();
        Assert.False(music.IsPlaying);
        // Updates after the stop have nothing left to assert; they pass as long as none of them
        // throws.
        for (var i = 0; i < 30; i++) audio.Update();
    }

    [SkippableFact]
    public void Music_is_fed_off_the_main_thread_while_it_rests_and_a_stop_hands_the_stream_back()
    {
        Skip.IfNot(RaylibPlatform.HasDisplay(), "needs a display (DISPLAY); run under Xvfb");
        using var audio = new RaylibAudioDevice(_ => { });
        Skip.IfNot(audio.Available, "needs an audio device (the game runs silent here)");
        var endless = new ToneStream(-1);
        var music = audio.Play(new AudioClip("endless", _ => endless, 1f, 44100, 2), 0.5f, loop: true);
        // The device may take a moment to start taking samples (the next half is staged meanwhile, four slices
        // past the three reads of the start); from then on the main thread never calls Update.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (Volatile.Read(ref endless.reads) <= 8 && DateTime.UtcNow < deadline) Thread.Sleep(10);
        // The reads up to here belong to the start, so only those made after this point count as
        // the feed thread's work.
        var running = Volatile.Read(ref endless.reads);
        // 1.5 s is about eight halves of four slices each: the feed thread keeps up with the device on its own.
        Thread.Sleep(1500);
        Assert.True(music.IsPlaying);
        var fed = Volatile.Read(ref endless.reads) - running;
        // About 32 reads are expected, eight halves of four slices, so asking for 16 leaves room
        // for a slow machine.
        Assert.True(fed >= 16, $"{fed} reads in 1.5 s");
        music.SetVolume(0.2f);
        music.Stop();
        Assert.False(music.IsPlaying);
        // IsPlaying turns false at the stop, but feeding may go on while the stream fades, so its
        // release is waited for separately.
        deadline = DateTime.UtcNow.AddSeconds(3);
        while (audio.IsFeeding && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.False(audio.IsFeeding, "the faded stream was released by the feed thread");
        var after = Volatile.Read(ref endless.reads);
        Thread.Sleep(200);
        Assert.Equal(after, Volatile.Read(ref endless.reads));
    }

    [DisplayFact]
    public void Plays_asked_for_before_the_device_opens_wait_for_it_and_keep_a_stop_or_a_new_volume()
    {
        var log = new List<string>();
        using var audio = new RaylibAudioDevice(log.Add, open: false);
        var endless = new ToneStream(-1);
        var dropped = new ToneStream(-1);
        var music = audio.Play(new AudioClip("endless", _ => endless, 1f, 44100, 2), 0.8f, loop: true);
        var stopped = audio.Play(new AudioClip("dropped", _ => dropped, 1f, 44100, 2), 0.8f, loop: true);
        // Both calls reach plays that have no stream yet, so the device has to remember them until
        // Open.
        music.SetVolume(0f);
        stopped.Stop();
        Assert.True(music.IsPlaying, "a waiting play counts as playing");
        Assert.False(stopped.IsPlaying);
        Assert.Equal((0, 0), (endless.reads, dropped.reads));
        Assert.Empty(log);

        audio.Open();
        // The play stopped while waiting is dropped, not started and then stopped: its source is
        // never read.
        Assert.Equal(0, dropped.reads);
        if (!audio.Available)
        {
            Assert.Single(log, l => l == "audio: no device, running silent");
            // A waiting play counted as playing until now; opening without a device has to end it.
            Assert.False(music.IsPlaying);
            return;
        }
        Assert.True(music.IsPlaying && endless.reads > 0, "the waiting play started when the device opened");
        music.Stop();
        Assert.False(music.IsPlaying);
        Assert.Equal(0, dropped.reads);
    }
}
