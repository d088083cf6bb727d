using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;
using RlLogLevel = Raylib_cs.TraceLogLevel;
using RlStream = Raylib_cs.AudioStream;
using RlMusic = Raylib_cs.Music;
using RlSound = Raylib_cs.Sound;
using RlWave = Raylib_cs.Wave;

namespace Plankora.Engine;

/// <summary>
/// Plays <see cref="AudioClip"/>s through raylib. One-shots use a few aliases of one uploaded sound, so a clip can
/// overlap itself; held loops stream from an in-memory WAV so they wrap without a gap; streamed clips are pulled
/// into raylib audio streams. Loops and streams are refilled by a feed thread of ours, so the main loop may rest
/// while music plays. No managed code runs on raylib's own thread: a callback there would wait out every garbage
/// collection, and the device would drop out meanwhile; the feed thread only has to beat a half buffer (about
/// 0.19 s). The main thread hands a started voice to it through a queue and stops or turns one down by setting a
/// request on the voice; only the feed thread touches a handed-over voice's raylib stream after that.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Copies of one clip that may sound at once; a further play takes over the oldest.</summary>
    public const int MaxCopiesPerClip = 8;

    /// <summary>
    /// raylib sends a centred sound to each side at 0.5 p (3 - p * p) with p = 0.5, 0.6875 (-3.26 dB); every level
    /// handed to it is raised by this much so that a level of 1 plays at full scale.
    /// </summary>
    internal const float PanLawGain = 1f / 0.6875f;

    /// <summary>How often the feed thread looks at its voices while any plays.</summary>
    private const int FeedIntervalMs = 20;

    /// <summary>How long closing may wait for the sound server before the game leaves without it.</summary>
    internal const int CloseTimeoutMs = 2000;

    private readonly List<ClipSounds> _clips = new();
    private readonly ConcurrentQueue<IFedVoice> _handedOver = new();
    private readonly AutoResetEvent _wake = new(false);
    // Owned by the feed thread while it runs; by the main thread once it has been joined.
    private readonly List<IFedVoice> _fed = new();
    // Plays asked for before the device opened, started in order once it does.
    private readonly List<PendingVoice> _pending = new();
    private bool _opened;
    private readonly Action<string> _log;
    private Thread? _feeder;
    private volatile bool _quit;
    private int _fedCount;
    private bool _disposed;
    private volatile bool _fadingOut;

    /// <summary>Quitting: how long the effects take to fade, in how many steps, and how long closing waits for the
    /// streams' faded ends (about two halves) at most.</summary>
    private const int QuitFadeMs = 40;
    private const int QuitFadeSteps = 8;
    private const int QuitWaitMs = 400;

    /// <summary>A device opened now (<paramref name="open"/>), or later by <see cref="Open"/>: plays asked for
    /// meanwhile wait and start when it opens.</summary>
    internal RaylibAudioDevice(Action<string> log, bool open = true)
    {
        _log = log;
        if (open) Open();
    }

    /// <summary>Whether <see cref="Open"/> has run.</summary>
    internal bool IsOpen { get; private set; }

    /// <summary>Opens the sound device (main thread, once) and starts what was asked for before.</summary>
    internal void Open()
    {
        if (IsOpen || _disposed) return;
        IsOpen = true;
        AlsaErrorHandler.Quieten();
        try
        {
            // raylib's own warning about the missing device would repeat the line logged below.
            Rl.SetTraceLogLevel(RlLogLevel.Error);
            Rl.InitAudioDevice();
            _opened = true;
            Available = Rl.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Available = false;
        }
        finally
        {
            Rl.SetTraceLogLevel(RlLogLevel.Warning);
        }
        if (!Available) _log("audio: no device, running silent");
        foreach (var p in _pending) p.Start(this);
        _pending.Clear();
    }

    /// <summary>False when there is no device, and until it is open.</summary>
    public bool Available { get; private set; }

    public IVoice Play(AudioClip clip, float volume, bool loop, float pitch = 1f) => Play(clip, volume, loop, pitch, null);

    public IVoice Play(AudioClip clip, float volume, bool loop, float pitch, IVoice? spent)
    {
        if (!IsOpen && !_disposed)
        {
            var waiting = new PendingVoice(clip, Math.Clamp(volume, 0f, 1f), loop, pitch);
            _pending.Add(waiting);
            return waiting;
        }
        if (!Available || _disposed) return SilentVoice.Instance;
        volume = Math.Clamp(volume, 0f, 1f);
        if (clip.IsStreamed) return StartStream(clip.OpenStream(loop), volume);
        if (clip.Samples.Length == 0) return SilentVoice.Instance;
        var sounds = SoundsOf(clip);
        return loop ? StartLoop(sounds, volume) : sounds.PlayOnce(volume, pitch, spent as OneShotVoice);
    }

    /// <summary>Nothing to do on the main thread: the feed thread refills loops and streams.</summary>
    public void Update()
    {
    }

    /// <summary>True while the feed thread has voices to refill (for tests).</summary>
    internal bool IsFeeding => !_handedOver.IsEmpty || Volatile.Read(ref _fedCount) > 0;

    private void HandOver(IFedVoice voice)
    {
        _handedOver.Enqueue(voice);
        _feeder ??= StartFeeder();
        _wake.Set();
    }

    private Thread StartFeeder()
    {
        var t = new Thread(FeedLoop) { IsBackground = true, Name = "audio feed", Priority = ThreadPriority.AboveNormal };
        t.Start();
        return t;
    }

    private void FeedLoop()
    {
        while (!_quit)
        {
            while (_handedOver.TryDequeue(out var v)) _fed.Add(v);
            if (_fadingOut)
                foreach (var v in _fed) v.Stop();
            for (var i = _fed.Count - 1; i >= 0; i--)
                if (!_fed[i].Feed()) _fed.RemoveAt(i);
            Volatile.Write(ref _fedCount, _fed.Count);
            // With nothing playing it sleeps until a voice is handed over.
            _wake.WaitOne(_fed.Count == 0 ? Timeout.Infinite : FeedIntervalMs);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        FadeOut();
        _disposed = true;
        if (_feeder is not null)
        {
            _quit = true;
            _wake.Set();
            _feeder.Join();
        }
        while (_handedOver.TryDequeue(out var v)) _fed.Add(v);
        foreach (var v in _fed) v.Release();
        _fed.Clear();
        foreach (var p in _pending) p.Stop();
        _pending.Clear();
        _wake.Dispose();
        foreach (var c in _clips) c.Unload();
        _clips.Clear();
        if (_opened && Rl.IsAudioDeviceReady()) CloseDevice();
        Available = false;
    }

    /// <summary>
    /// Quitting fades everything out rather than cutting it mid-wave: the effects step down on the main thread, the
    /// streams ramp to nothing on the feed thread, and closing waits (a moment at most) until their faded ends have
    /// played.
    /// </summary>
    private void FadeOut()
    {
        if (!Available) return;
        _fadingOut = true;
        _wake.Set();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var step = 1; step <= QuitFadeSteps; step++)
        {
            var left = 1f - step / (float)QuitFadeSteps;
            foreach (var c in _clips) c.Scale(left * left);
            Thread.Sleep(QuitFadeMs / QuitFadeSteps);
        }
        while (IsFeeding && watch.ElapsedMilliseconds < QuitWaitMs) Thread.Sleep(5);
    }

    /// <summary>
    /// Closes the device on a thread of its own: when the sound server has gone away while the game ran, the audio
    /// library waits for its device thread forever, and the game would never end.
    /// </summary>
    private void CloseDevice()
    {
        var closing = new Thread(static () => Rl.CloseAudioDevice()) { IsBackground = true, Name = "audio close" };
        closing.Start();
        if (!closing.Join(CloseTimeoutMs))
            _log($"audio: the sound device did not close within {CloseTimeoutMs} ms (its server has gone?); leaving it");
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (clip.PlatformHandle is ClipSounds s && ReferenceEquals(s.device, this)) return s;
        s = new ClipSounds(this, clip);
        _clips.Add(s);
        clip.PlatformHandle = s;
        return s;
    }

    private IVoice StartLoop(ClipSounds sounds, float volume)
    {
        var wav = sounds.Wav();
        RlMusic music;
        fixed (byte* ext = ".wav\0"u8)
            music = Rl.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)wav.pointer, wav.length);
        if (!Rl.IsMusicValid(music)) return SilentVoice.Instance;
        music.Looping = true;
        Rl.SetMusicVolume(music, volume * PanLawGain);
        Rl.PlayMusicStream(music);
        var voice = new LoopVoice(music);
        HandOver(voice);
        return voice;
    }

    private IVoice StartStream(IAudioStream source, float volume)
    {
        var voice = new StreamVoice(source, volume);
        if (!voice.valid) return SilentVoice.Instance;
        // Both halves are filled before it starts, so the first frames are music, not a gap.
        voice.Feed();
        Rl.PlayAudioStream(voice.stream);
        HandOver(voice);
        return voice;
    }

    /// <summary>A play asked for before the device opened: it keeps its stop and volume until then, and follows the
    /// real play after.</summary>
    private sealed class PendingVoice(AudioClip clip, float volume, bool loop, float pitch) : IVoice
    {
        private float _volume = volume;
        private bool _stopped;
        private IVoice? _started;

        public void Start(RaylibAudioDevice device)
        {
            if (!_stopped) _started = device.Play(clip, _volume, loop, pitch, null);
        }

        // Until the device opens it counts as playing: it will.
        public bool IsPlaying => _started?.IsPlaying ?? !_stopped;

        public void Stop()
        {
            _stopped = true;
            _started?.Stop();
        }

        public void SetVolume(float level)
        {
            _volume = Math.Clamp(level, 0f, 1f);
            _started?.SetVolume(level);
        }
    }

    private sealed class SilentVoice : IVoice
    {
        public static readonly SilentVoice Instance = new();
        public bool IsPlaying => false;
        public void Stop() { }
        public void SetVolume(float volume) { }
    }

    /// <summary>One clip uploaded once, with its aliases and, when looped, its WAV image.</summary>
    private sealed class ClipSounds
    {
        public readonly RaylibAudioDevice device;
        private readonly AudioClip _clip;
        private readonly RlSound[] _slots = new RlSound[MaxCopiesPerClip];
        private readonly int[] _generation = new int[MaxCopiesPerClip];
        private readonly long[] _startedAt = new long[MaxCopiesPerClip];
        private readonly float[] _volume = new float[MaxCopiesPerClip];
        private int _count;
        private long _plays;
        private (nint pointer, int length) _wav;

        public ClipSounds(RaylibAudioDevice device, AudioClip clip)
        {
            this.device = device;
            _clip = clip;
            fixed (short* p = clip.Samples)
            {
                var wave = new RlWave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                _slots[0] = Rl.LoadSoundFromWave(wave);
            }
            _count = 1;
        }

        public IVoice PlayOnce(float volume, float pitch, OneShotVoice? spent)
        {
            var slot = FreeSlot();
            _generation[slot]++;
            _startedAt[slot] = ++_plays;
            _volume[slot] = volume;
            Rl.SetSoundVolume(_slots[slot], volume * PanLawGain);
            Rl.SetSoundPitch(_slots[slot], pitch > 0f ? pitch : 1f);
            Rl.PlaySound(_slots[slot]);
            if (spent is null) return new OneShotVoice(this, slot, _generation[slot]);
            spent.Aim(this, slot, _generation[slot]);
            return spent;
        }

        private int FreeSlot()
        {
            for (var i = 0; i < _count; i++)
                if (!Rl.IsSoundPlaying(_slots[i])) return i;
            if (_count < MaxCopiesPerClip)
            {
                _slots[_count] = Rl.LoadSoundAlias(_slots[0]);
                return _count++;
            }
            var oldest = 0;
            for (var i = 1; i < _count; i++)
                if (_startedAt[i] < _startedAt[oldest]) oldest = i;
            Rl.StopSound(_slots[oldest]);
            return oldest;
        }

        public void SetVolume(int slot, float volume)
        {
            _volume[slot] = volume;
            Rl.SetSoundVolume(_slots[slot], volume * PanLawGain);
        }

        /// <summary>Every sounding copy at <paramref name="share"/> of the level it was given.</summary>
        public void Scale(float share)
        {
            for (var i = 0; i < _count; i++)
                if (Rl.IsSoundPlaying(_slots[i])) Rl.SetSoundVolume(_slots[i], _volume[i] * share * PanLawGain);
        }

        public bool Owns(int slot, int generation) => !device._disposed && _generation[slot] == generation;
        public RlSound Slot(int slot) => _slots[slot];

        /// <summary>The clip as a WAV file in native memory; the decoder reads it in place, so it lives as long as the clip.</summary>
        public (nint pointer, int length) Wav()
        {
            if (_wav.pointer != 0) return _wav;
            var samples = _clip.Samples;
            var dataBytes = samples.Length * 2;
            var length = 44 + dataBytes;
            var p = (byte*)NativeMemory.Alloc((nuint)length);
            var span = new Span<byte>(p, length);
            "RIFF"u8.CopyTo(span);
            BinaryPrimitives.WriteInt32LittleEndian(span[4..], length - 8);
            "WAVEfmt "u8.CopyTo(span[8..]);
            BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
            BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
            BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
            BinaryPrimitives.WriteInt32LittleEndian(span[24..], _clip.SampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(span[28..], _clip.SampleRate * 2);
            BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
            BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
            "data"u8.CopyTo(span[36..]);
            BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
            var body = span[44..];
            for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(body[(i * 2)..], samples[i]);
            _wav = ((nint)p, length);
            return _wav;
        }

        public void Unload()
        {
            for (var i = _count - 1; i >= 1; i--) Rl.UnloadSoundAlias(_slots[i]);
            Rl.UnloadSound(_slots[0]);
            _count = 0;
            if (_wav.pointer != 0) NativeMemory.Free((void*)_wav.pointer);
            _wav = default;
            if (ReferenceEquals(_clip.PlatformHandle, this)) _clip.PlatformHandle = null;
        }
    }

    /// <summary>A play of a one-shot; once its slot is taken by a newer play it no longer controls it.</summary>
    private sealed class OneShotVoice(ClipSounds sounds, int slot, int generation) : IVoice
    {
        private ClipSounds sounds = sounds;
        private int slot = slot;
        private int generation = generation;

        // A handle its holder gave back follows the new play.
        public void Aim(ClipSounds to, int toSlot, int toGeneration) => (sounds, slot, generation) = (to, toSlot, toGeneration);

        public bool IsPlaying => sounds.Owns(slot, generation) && Rl.IsSoundPlaying(sounds.Slot(slot));

        public void Stop()
        {
            if (sounds.Owns(slot, generation)) Rl.StopSound(sounds.Slot(slot));
        }

        public void SetVolume(float volume)
        {
            if (sounds.Owns(slot, generation)) sounds.SetVolume(slot, Math.Clamp(volume, 0f, 1f));
        }
    }

    /// <summary>A voice the feed thread refills; it applies the main thread's requests on its next look.</summary>
    private interface IFedVoice : IVoice
    {
        /// <summary>On the feed thread: refills, applies requests; false once the voice is over and released.</summary>
        bool Feed();

        /// <summary>Frees the raylib stream; on the feed thread, or on the main thread once that has ended.</summary>
        void Release();
    }

    private sealed class LoopVoice(RlMusic music) : IFedVoice
    {
        private readonly RlMusic _music = music;
        private volatile bool _stopRequested;
        private float _volumeRequest = -1f;
        private bool _released;

        // Once stopped it never asks raylib again, so the feed thread may free the stream meanwhile.
        public bool IsPlaying => !_stopRequested && Rl.IsMusicStreamPlaying(_music);

        public void Stop() => _stopRequested = true;

        public void SetVolume(float volume) => Volatile.Write(ref _volumeRequest, Math.Clamp(volume, 0f, 1f));

        public bool Feed()
        {
            if (_stopRequested)
            {
                Release();
                return false;
            }
            var v = Interlocked.Exchange(ref _volumeRequest, -1f);
            if (v >= 0f) Rl.SetMusicVolume(_music, v * PanLawGain);
            Rl.UpdateMusicStream(_music);
            return true;
        }

        public void Release()
        {
            if (_released) return;
            _released = true;
            Rl.StopMusicStream(_music);
            Rl.UnloadMusicStream(_music);
        }
    }

    /// <summary>
    /// A streamed clip: two halves of a raylib stream, each refilled from the source once played. Halves are long
    /// enough (about 0.09 s) that a slow look of the feed thread does not starve it, and the next half is rendered a
    /// slice per look ahead of need. Its level is shaped into the samples as they are staged, ramped, so neither a new
    /// level nor a stop steps the wave; it is heard once the staged samples play, a half or two later. To the caller a
    /// stop is at once; the stream is released when its faded end has played.
    /// </summary>
    private sealed class StreamVoice : IFedVoice
    {
        private const int HalfFrames = 4096;
        private const int SliceFrames = 1024;

        public readonly RlStream stream;
        public readonly bool valid;
        private readonly IAudioStream _source;
        private readonly float[] _buffer;
        private readonly int _channels;
        private readonly GainRamp _gain;
        private int _staged;
        private bool _ended;
        private int _silentHalves;
        private volatile bool _stopped;
        private volatile bool _fadeRequested;

        public StreamVoice(IAudioStream source, float volume)
        {
            _source = source;
            _channels = source.Channels;
            _buffer = new float[HalfFrames * _channels];
            _gain = new GainRamp(source.SampleRate, volume);
            Rl.SetAudioStreamBufferSizeDefault(HalfFrames);
            stream = Rl.LoadAudioStream((uint)source.SampleRate, 32, (uint)_channels);
            Rl.SetAudioStreamBufferSizeDefault(0);
            valid = Rl.IsAudioStreamValid(stream);
            // The levels are in the samples; raylib's own only makes up for its pan law.
            if (valid) Rl.SetAudioStreamVolume(stream, PanLawGain);
        }

        public bool IsPlaying => !_stopped && !_fadeRequested;

        /// <summary>Tops up every half the device has played; false once the voice is over.</summary>
        public bool Feed()
        {
            if (_stopped) return false;
            while (Rl.IsAudioStreamProcessed(stream))
            {
                if (_ended && ++_silentHalves > 2)
                {
                    // Both halves of silence have played: the last of the sound has been heard.
                    Release();
                    return false;
                }
                Stage(HalfFrames);
                Array.Clear(_buffer, _staged * _channels, _buffer.Length - _staged * _channels);
                fixed (float* p = _buffer) Rl.UpdateAudioStream(stream, p, HalfFrames);
                _staged = 0;
            }
            Stage(SliceFrames);
            return true;
        }

        private void Stage(int frames)
        {
            var want = Math.Min(frames, HalfFrames - _staged);
            if (_ended || want <= 0) return;
            if (_fadeRequested) _gain.target = 0f;
            var span = _buffer.AsSpan(_staged * _channels, want * _channels);
            var got = _source.Read(span);
            _gain.Apply(span[..(got * _channels)], _channels);
            _staged += got;
            // A stop has faded out: what follows is silence.
            if (got < want || _gain.silent && _fadeRequested) _ended = true;
        }

        public void Stop() => _fadeRequested = true;

        public void Release()
        {
            if (_stopped) return;
            _stopped = true;
            Rl.StopAudioStream(stream);
            Rl.UnloadAudioStream(stream);
        }

        public void SetVolume(float volume)
        {
            if (!_stopped && !_fadeRequested) _gain.target = Math.Clamp(volume, 0f, 1f);
        }
    }
}
