using System.Diagnostics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Every clip of the catalogue, by path. The effects are rendered once per process on worker threads, started
/// as soon as the templates are registered, so the first frame (which starts the music) never waits for them;
/// the music is streamed from its score, so only the notes are kept.
/// </summary>
public static class SoundBank
{
    private static readonly Lazy<Task<Dictionary<string, AudioClip>>> Bank = new(() => Task.Run(Render));
    private static readonly Dictionary<string, Lazy<Composition>> Composed = new(StringComparer.Ordinal)
    {
        [AudioConfig.Music_bghome] = new(ComposedSongs.Home),
        [AudioConfig.Music_bggameplay] = new(ComposedSongs.Gameplay),
        [AudioConfig.Music_bggameplay2] = new(ComposedSongs.GameplaySecond),
    };
    private static readonly Dictionary<string, Lazy<AudioClip>> MusicClips = new(StringComparer.Ordinal)
    {
        [AudioConfig.Music_bghome] = new(() => Streamed(AudioConfig.Music_bghome)),
        [AudioConfig.Music_bggameplay] = new(() => Streamed(AudioConfig.Music_bggameplay)),
        [AudioConfig.Music_bggameplay2] = new(() => Streamed(AudioConfig.Music_bggameplay2)),
        [AudioConfig.Music_LevelWin] = new(() => Streamed(AudioConfig.Music_LevelWin)),
        [AudioConfig.Music_LevelLose] = new(() => Streamed(AudioConfig.Music_LevelLose)),
    };

    /// <summary>Wall-clock time the last rendering took, start to finish.</summary>
    public static TimeSpan renderTime { get; private set; }

    /// <summary>Starts rendering in the background, if it has not started; the composed pieces are written there too,
    /// home first, so the first frame (which starts the home music) finds it ready rather than writing it.</summary>
    public static void Warm()
    {
        if (Bank.IsValueCreated) return;
        _ = Bank.Value;
        Task.Run(static () =>
        {
            foreach (var piece in Composed.Values) _ = piece.Value;
        });
    }

    /// <summary>The clip of a catalogue path; an effect asked for before its rendering is done waits for it.</summary>
    public static AudioClip? Clip(string path) =>
        MusicClips.TryGetValue(path, out var music) ? music.Value : Bank.Value.GetAwaiter().GetResult().GetValueOrDefault(path);

    private static AudioClip Streamed(string path)
    {
        if (CompositionOf(path) is { } piece)
            return new AudioClip(piece.name, _ => piece.Open(), piece.sectionSeconds, Dsp.SampleRate, 2);
        var song = SongOf(path)!;
        return new AudioClip(song.name, loop => new Sequencer(song, loop), song.lengthSeconds, Dsp.SampleRate, 2);
    }

    /// <summary>The music put together as it plays, by path (one per process: its streams share its seed).</summary>
    public static Composition? CompositionOf(string path) => Composed.TryGetValue(path, out var c) ? c.Value : null;


    /// <summary>The phrases played once, as written, by path.</summary>
    public static Song? SongOf(string path) => path switch
    {
        AudioConfig.Music_LevelWin => Songs.Win(),
        AudioConfig.Music_LevelLose => Songs.Lose(),
        _ => null,
    };

    /// <summary>The effects with their peak in dBFS, loudest first so the heavy renders start first.</summary>
    public static readonly (string path, Func<float[]> render, float peakDb)[] Effects =
    [
        (AudioConfig.Sound_explosion_firework, SoundEffects.ExplosionFirework, -4f),
        (AudioConfig.Sound_Excellent, SoundEffects.Excellent, -3.5f),
        (AudioConfig.Sound_cannon_explosion, SoundEffects.CannonFire, -3f),
        (AudioConfig.Sound_Great, SoundEffects.Great, -5f),
        (AudioConfig.Sound_whistle, SoundEffects.Whistle, -8f),
        (AudioConfig.Sound_Good, SoundEffects.Good, -7.5f),
        (AudioConfig.Sound_ting, SoundEffects.Ting, -6f),
        (AudioConfig.Sound_ting2, SoundEffects.Ting2, -7f),
        (AudioConfig.Sound_break_jewel, SoundEffects.BreakJewel, -6f),
        (AudioConfig.Sound_DropBlock, SoundEffects.DropBlock, -3f),
        (AudioConfig.Sound_pop, SoundEffects.Pop, -7f),
        (AudioConfig.Sound_buttonTick, SoundEffects.ButtonTick, -10f),
    ];

    /// <summary>Renders every effect, timing the whole; the result also holds the music's streamed clips.</summary>
    public static Dictionary<string, AudioClip> Render()
    {
        var watch = Stopwatch.StartNew();
        var clips = new AudioClip[Effects.Length];
        Parallel.For(0, Effects.Length, i =>
        {
            var (path, render, peak) = Effects[i];
            clips[i] = new AudioClip(NameOf(path), Dsp.Finish(render(), peak), Dsp.SampleRate);
        });
        var all = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        for (var i = 0; i < clips.Length; i++) all[Effects[i].path] = clips[i];
        renderTime = watch.Elapsed;
        foreach (var (path, music) in MusicClips) all[path] = music.Value;
        return all;
    }

    public static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];
}
