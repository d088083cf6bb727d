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

        // Music sits under the effects, its peaks some 9 dB below a drop's; a drop, its ting, a cheer and the first
        // chips all start in one frame, so each effect leaves room for the others.
        Music(res, AudioConfig.Music_bghome, new Data(0.5f, loop: true));
        Music(res, AudioConfig.Music_bggameplay, new Data(0.44f, loop: true));
        Music(res, AudioConfig.Music_LevelWin, new Data(0.5f));
        Music(res, AudioConfig.Music_LevelLose, new Data(0.5f));

        // Breaks come by the dozen in a big clear: quieter each, and a little higher at random so they shimmer.
        Sound(res, AudioConfig.Sound_break_jewel, new Data(0.35f, jitter: 0.09f));
        Sound(res, AudioConfig.Sound_cannon_explosion, new Data(0.8f));
        Sound(res, AudioConfig.Sound_DropBlock, new Data(0.5f));
        Sound(res, AudioConfig.Sound_explosion_firework, new Data(0.8f));
        Sound(res, AudioConfig.Sound_ting, new Data(0.4f));
        Sound(res, AudioConfig.Sound_buttonTick, new Data(0.6f));
        // Each pop of a count-up a semitone above the one before, back to the bottom after a pause.
        Sound(res, AudioConfig.Sound_pop, new Data(0.55f, rise: 1f, riseWindow: 0.35f));
        Sound(res, AudioConfig.Sound_whistle, new Data(0.7f));
        Sound(res, AudioConfig.Sound_ting2, new Data(0.7f));
        Sound(res, AudioConfig.Sound_Good, new Data(0.5f));
        Sound(res, AudioConfig.Sound_Great, new Data(0.5f));
        Sound(res, AudioConfig.Sound_Excellent, new Data(0.5f));
    }

    private static void Music(Resources res, string path, Data d) => Add(res, path, MusicGroup, d);

    private static void Sound(Resources res, string path, Data d) => Add(res, path, SoundGroup, d);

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
