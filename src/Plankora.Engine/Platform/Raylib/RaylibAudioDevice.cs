using System.Buffers.Binary;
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
/// into raylib audio streams here, on the main thread, once a frame. No managed code runs on raylib's own thread:
/// a callback there would wait out every garbage collection, and the device would drop out meanwhile.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Copies of one clip that may sound at once; a further play takes over the oldest.</summary>
    public const int MaxCopiesPerClip = 8;

    private readonly List<ClipSounds> _clips = new();
    private readonly List<LoopVoice> _loops = new();
    private readonly List<StreamVoice> _streams = new();
    private readonly bool _opened;
    private bool _disposed;

    internal RaylibAudioDevice(Action<string> log)
    {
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
        if (!Available) log("audio: no device, running silent");
    }

    public bool Available { get; private set; }

    public IVoice Play(AudioClip clip, float volume, bool loop, float pitch = 1f)
    {
        if (!Available || _disposed) return SilentVoice.Instance;
        volume = Math.Clamp(volume, 0f, 1f);
        if (clip.IsStreamed) return StartStream(clip.OpenStream(loop), volume);
        if (clip.Samples.Length == 0) return SilentVoice.Instance;
        var sounds = SoundsOf(clip);
        return loop ? StartLoop(sounds, volume) : sounds.PlayOnce(volume, pitch);
    }

    public void Update()
    {
        if (!Available) return;
        for (var i = _loops.Count - 1; i >= 0; i--)
        {
            var v = _loops[i];
            if (v.stopped) { _loops.RemoveAt(i); continue; }
            Rl.UpdateMusicStream(v.music);
        }
        for (var i = _streams.Count - 1; i >= 0; i--)
        {
            var v = _streams[i];
            if (!v.Feed()) _streams.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (var i = _loops.Count - 1; i >= 0; i--) _loops[i].Stop();
        _loops.Clear();
        for (var i = _streams.Count - 1; i >= 0; i--) _streams[i].Release();
        _streams.Clear();
        foreach (var c in _clips) c.Unload();
        _clips.Clear();
        if (_opened && Rl.IsAudioDeviceReady()) Rl.CloseAudioDevice();
        Available = false;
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
        Rl.SetMusicVolume(music, volume);
        Rl.PlayMusicStream(music);
        var voice = new LoopVoice(music);
        _loops.Add(voice);
        return voice;
    }

    private IVoice StartStream(IAudioStream source, float volume)
    {
        var voice = new StreamVoice(source);
        if (!voice.valid) return SilentVoice.Instance;
        voice.SetVolume(volume);
        // Both halves are filled before it starts, so the first frames are music, not a gap.
        voice.Feed();
        Rl.PlayAudioStream(voice.stream);
        _streams.Add(voice);
        return voice;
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

        public IVoice PlayOnce(float volume, float pitch)
        {
            var slot = FreeSlot();
            _generation[slot]++;
            _startedAt[slot] = ++_plays;
            Rl.SetSoundVolume(_slots[slot], volume);
            Rl.SetSoundPitch(_slots[slot], pitch > 0f ? pitch : 1f);
            Rl.PlaySound(_slots[slot]);
            return new OneShotVoice(this, slot, _generation[slot]);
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
        public bool IsPlaying => sounds.Owns(slot, generation) && Rl.IsSoundPlaying(sounds.Slot(slot));

        public void Stop()
        {
            if (sounds.Owns(slot, generation)) Rl.StopSound(sounds.Slot(slot));
        }

        public void SetVolume(float volume)
        {
            if (sounds.Owns(slot, generation)) Rl.SetSoundVolume(sounds.Slot(slot), Math.Clamp(volume, 0f, 1f));
        }
    }

    private sealed class LoopVoice(RlMusic music) : IVoice
    {
        public readonly RlMusic music = music;
        public bool stopped;

        public bool IsPlaying => !stopped && Rl.IsMusicStreamPlaying(music);

        public void Stop()
        {
            if (stopped) return;
            stopped = true;
            Rl.StopMusicStream(music);
            Rl.UnloadMusicStream(music);
        }

        public void SetVolume(float volume)
        {
            if (!stopped) Rl.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        }
    }

    /// <summary>
    /// A streamed clip: two halves of a raylib stream, each refilled from the source once played. Halves are long
    /// (about 0.19 s) so a slow frame does not starve it, and the next half is rendered a slice per frame ahead of
    /// need, so no frame pays for a whole half at once. Stopping fades it out over a few frames rather than cutting
    /// the music mid-wave, which would click; to the caller it has stopped at once.
    /// </summary>
    private sealed class StreamVoice : IVoice
    {
        private const int HalfFrames = 8192;
        private const int SliceFrames = 1024;
        private const float FadeStep = 0.6f;
        private const float FadedOut = 0.005f;

        public readonly RlStream stream;
        public readonly bool valid;
        private readonly IAudioStream _source;
        private readonly float[] _buffer;
        private readonly int _channels;
        private int _staged;
        private bool _ended;
        private int _silentHalves;
        private bool _stopped;
        private bool _fading;
        private float _volume = 1f;

        public StreamVoice(IAudioStream source)
        {
            _source = source;
            _channels = source.Channels;
            _buffer = new float[HalfFrames * _channels];
            Rl.SetAudioStreamBufferSizeDefault(HalfFrames);
            stream = Rl.LoadAudioStream((uint)source.SampleRate, 32, (uint)_channels);
            Rl.SetAudioStreamBufferSizeDefault(0);
            valid = Rl.IsAudioStreamValid(stream);
        }

        public bool IsPlaying => !_stopped && !_fading;

        /// <summary>Tops up every half the device has played; false once the voice is over.</summary>
        public bool Feed()
        {
            if (_stopped) return false;
            if (_fading)
            {
                _volume *= FadeStep;
                if (_volume < FadedOut)
                {
                    Release();
                    return false;
                }
                Rl.SetAudioStreamVolume(stream, _volume);
            }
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
            var got = _source.Read(_buffer.AsSpan(_staged * _channels, want * _channels));
            _staged += got;
            if (got < want) _ended = true;
        }

        public void Stop() => _fading = true;

        public void Release()
        {
            if (_stopped) return;
            _stopped = true;
            Rl.StopAudioStream(stream);
            Rl.UnloadAudioStream(stream);
        }

        public void SetVolume(float volume)
        {
            if (_stopped || _fading) return;
            _volume = Math.Clamp(volume, 0f, 1f);
            Rl.SetAudioStreamVolume(stream, _volume);
        }
    }
}
