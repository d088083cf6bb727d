using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The sound templates: one object with an <see cref="AudioSource"/> per catalogue path, carrying what belongs to
/// the sound rather than to the code (its group, base volume, whether it repeats, how its pitch varies), and the
/// mixer "MainMixed" with the music and sound groups.
/// </summary>
public static class AudioTemplates
{
    public const string MixerPath = "MainMixed";
    public const string MusicGroup = "Music";
    public const string SoundGroup = "Sound";

    // A class, so the table is a plain array of references: no generic code of ours to compile at start.
    private sealed record Entry(string path, string group, Data data);

    private readonly record struct Data(float volume, bool loop = false, float jitter = 0f, float rise = 0f, float riseWindow = 0.5f);

    public static void Register(Resources res)
    {
        SoundBank.Warm();
        res.Register(MixerPath, new Template(MixerPath, r =>
        {
            var mixer = r.AddComponent<AudioMixer>();
            mixer.AddGroup(MusicGroup, "MusicVolume");
            mixer.AddGroup(SoundGroup, "SoundVolume");
        }));

        foreach (var e in Catalogue) Add(res, e.path, e.group, e.data);
    }

    /// <summary>
    /// What each sound plays at. The gameplay music alone sits at about -24 dBFS RMS; a drop, its ting, a cheer and
    /// the first chips all start in one frame over it, so each effect leaves room for the others and the sum of
    /// everything stays under -1 dBFS.
    /// </summary>
    private static readonly Entry[] Catalogue =
    [
        // The composed pieces hold themselves at -20 dBFS RMS: gameplay plays at -24, home a touch under.
        new(AudioConfig.Music_bghome, MusicGroup, new Data(0.56f, loop: true)),
        new(AudioConfig.Music_bggameplay, MusicGroup, new Data(0.63f, loop: true)),
        new(AudioConfig.Music_bggameplay2, MusicGroup, new Data(0.63f, loop: true)),
        new(AudioConfig.Music_LevelWin, MusicGroup, new Data(0.5f)),
        new(AudioConfig.Music_LevelLose, MusicGroup, new Data(0.5f)),
        // Breaks come by the dozen in a big clear: quieter each, and a little higher at random so they shimmer.
        new(AudioConfig.Sound_break_jewel, SoundGroup, new Data(0.28f, jitter: 0.09f)),
        new(AudioConfig.Sound_cannon_explosion, SoundGroup, new Data(0.8f)),
        new(AudioConfig.Sound_DropBlock, SoundGroup, new Data(0.56f)),
        new(AudioConfig.Sound_explosion_firework, SoundGroup, new Data(0.8f)),
        new(AudioConfig.Sound_ting, SoundGroup, new Data(0.4f)),
        new(AudioConfig.Sound_buttonTick, SoundGroup, new Data(0.6f)),
        // Each pop of a count-up a semitone above the one before, back to the bottom after a pause.
        new(AudioConfig.Sound_pop, SoundGroup, new Data(0.55f, rise: 1f, riseWindow: 0.35f)),
        new(AudioConfig.Sound_whistle, SoundGroup, new Data(0.7f)),
        new(AudioConfig.Sound_ting2, SoundGroup, new Data(0.7f)),
        new(AudioConfig.Sound_Good, SoundGroup, new Data(0.5f)),
        new(AudioConfig.Sound_Great, SoundGroup, new Data(0.5f)),
        new(AudioConfig.Sound_Excellent, SoundGroup, new Data(0.5f)),
    ];

    /// <summary>The base volume a path's player has (1 for a path not in the catalogue).</summary>
    internal static float VolumeOf(string path)
    {
        foreach (var e in Catalogue)
            if (e.path == path) return e.data.volume;
        return 1f;
    }

    private static void Add(Resources res, string path, string group, Data d)
    {
        res.RegisterClip(path, () => SoundBank.Clip(path)!);
        res.Register(path, new Template(SoundBank.NameOf(path), r =>
        {
            var s = r.AddComponent<AudioSource>();
            s.clip = r.world.resources.LoadClip(path);
            s.mixerGroupName = group;
            s.volume = d.volume;
            s.loop = d.loop;
            s.pitchJitter = d.jitter;
            s.pitchRise = d.rise;
            s.pitchRiseWindow = d.riseWindow;
        }));
    }
}
