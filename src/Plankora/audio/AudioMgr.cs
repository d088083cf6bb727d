namespace Plankora;

/// <summary>Sound and music paths.</summary>
public static class AudioConfig
{
    public const float MIN_MUSIC_VOLUME = -50f;
    public const float MAX_MUSIC_VOLUME = 0f;
    public const float MIN_SFX_VOLUME = -50f;
    public const float MAX_SFX_VOLUME = 0f;
    public const float VOLUME_OFF = -90f;

    public const string Music_bghome = "AudioSources/Musics/music_home";
    public const string Music_bggameplay = "AudioSources/Musics/music_gameplay";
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

/// <summary>
/// Music and sound requests. The sounds themselves are made with the audio work that follows; until then
/// every request is recorded (in order, with its mode) and nothing is heard.
/// </summary>
public sealed class AudioMgr(GameMgr gameMgr)
{
    public readonly GameMgr gameMgr = gameMgr;
    public readonly List<string> musicHomes = new() { AudioConfig.Music_bghome };
    public readonly List<string> musicGameplays = new() { AudioConfig.Music_bggameplay };

    private const int KeptRequests = 1024;

    /// <summary>The latest requests, oldest first: (path, ignoreDuplicate). Bounded, so long runs allocate nothing.</summary>
    public readonly List<(string path, bool ignoreDuplicate)> requests = new(KeptRequests);
    public readonly List<string> stops = new(KeptRequests);

    public bool MusicOn { get; set; } = true;
    public bool SoundOn { get; set; } = true;

    public void PlaySound(string soundName, bool ignoreDuplicate) => Keep(requests, (soundName, ignoreDuplicate));

    public void StopSound(string soundName) => Keep(stops, soundName);

    private static void Keep<T>(List<T> list, T item)
    {
        if (list.Count == KeptRequests) list.RemoveRange(0, KeptRequests / 2);
        list.Add(item);
    }

    public void PlayRandomMusicGameplay() =>
        PlaySound(musicGameplays[gameMgr.world.random.Next(0, musicGameplays.Count)], true);

    /// <summary>Entering home starts no music.</summary>
    public void PlayRandomMusicHome() { }

    public void StopAllMusicHome()
    {
        foreach (var p in musicHomes) StopSound(p);
    }

    public void StopAllMuiscGameplay()
    {
        foreach (var p in musicGameplays) StopSound(p);
    }

    public int CountRequests(string path)
    {
        var n = 0;
        foreach (var r in requests)
            if (r.path == path) n++;
        return n;
    }
}
