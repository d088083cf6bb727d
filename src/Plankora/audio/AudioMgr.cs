namespace Plankora;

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
