/*
 * Holds the string keys and decibel bounds the audio code shares. AudioTemplates registers a
 * template and a clip under each path, and AudioMgr finds its players by the same text with
 * ordinal comparison, so case matters.
 */
namespace Plankora;

/// <summary>Sound and music paths.</summary>
public static class AudioConfig
{
    /// <summary>
    /// AudioMgr takes this bound as off, not as quiet: MusicVolume set to -50 stores VOLUME_OFF,
    /// while -49 stays -49.
    /// </summary>
    public const float MIN_MUSIC_VOLUME = -50f;
    public const float MAX_MUSIC_VOLUME = 0f;
    public const float MIN_SFX_VOLUME = -50f;
    public const float MAX_SFX_VOLUME = 0f;
    public const float VOLUME_OFF = -90f;

    /// <summary>
    /// A path gets its template from AudioTemplates.Catalogue; listing it in AudioMgr.Init as well
    /// registers it at load instead of at first play.
    /// </summary>
    public const string Music_bghome = "AudioSources/Musics/music_home";
    public const string Music_bggameplay = "AudioSources/Musics/music_gameplay";
    public const string Music_bggameplay2 = "AudioSources/Musics/music_gameplay_2";
    public const string Music_LevelWin = "AudioSources/Musics/music_win";
    public const string Music_LevelLose = "AudioSources/Musics/music_lose";
    public const string Sound_break_jewel = "AudioSources/Sounds/break_jewel";
    public const string Sound_cannon_explosion = "AudioSources/Sounds/cannon_fire";
    public const string Sound_DropBlock = "AudioSources/Sounds/drop_block";
    public const string Sound_explosion_firework = "AudioSources/Sounds/explosion_firework";
    public const string Sound_ting = "AudioSources/Sounds/ting";
    public const string Sound_buttonTick = "AudioSources/Sounds/button_tick";
    public const string Sound_pop = "AudioSources/Sounds/pop";
    public const string Sound_whistle = "AudioSources/Sounds/whistle";
    public const string Sound_ting2 = "AudioSources/Sounds/ting_2";
    public const string Sound_Good = "AudioSources/Sounds/sound_good";
    public const string Sound_Great = "AudioSources/Sounds/sound_great";
    public const string Sound_Excellent = "AudioSources/Sounds/sound_excellent";
}
