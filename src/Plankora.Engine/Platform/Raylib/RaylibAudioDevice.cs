using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;
using RlMusic = Raylib_cs.Music;
using RlSound = Raylib_cs.Sound;
using RlWave = Raylib_cs.Wave;

namespace Plankora.Engine;

/// <summary>
/// Plays <see cref="AudioClip"/>s through raylib. One-shots use a few aliases of one uploaded sound, so a clip can
/// overlap itself; loops stream from an in-memory WAV so they wrap without a gap.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Copies of one clip that may sound at once; a further play takes over the oldest.</summary>
    public const int MaxCopiesPerClip = 8;

    private readonly List<ClipSounds> _clips = new();
    private readonly List<LoopVoice> _loops = new();
    private readonly bool _opened;
    private bool _disposed;

    internal RaylibAudioDevice(Action<string> log)
    {
        try
        {
            Rl.InitAudioDevice();
            _opened = true;
            Available = Rl.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Available = false;
        }
        if (!Available) log("audio: no device, running silent");
    }

    public bool Available { get; private set; }

    public bool IsStreaming => Available && _loops.Count > 0;

    public IVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (!Available || _disposed || clip.Samples.Length == 0) return SilentVoice.Instance;
        var sounds = SoundsOf(clip);
        volume = Math.Clamp(volume, 0f, 1f);
        return loop ? StartLoop(sounds, volume) : sounds.PlayOnce(volume);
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
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (var i = _loops.Count - 1; i >= 0; i--) _loops[i].Stop();
        _loops.Clear();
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

        public IVoice PlayOnce(float volume)
        {
            var slot = FreeSlot();
            _generation[slot]++;
            _startedAt[slot] = ++_plays;
            Rl.SetSoundVolume(_slots[slot], volume);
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
}
