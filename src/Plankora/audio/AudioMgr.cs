using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Plays the music and the effects by path. Each path has one registered player, made from its template on first
/// use and kept for the run; a single-mode play restarts it, a pooled play sounds a copy from the pool that goes
/// back after its clip's length on the wall clock. Two mixer groups carry the music and sound switches in decibels.
/// Every request is also kept (bounded, oldest first) so the game's flows can be checked without a sound device.
/// </summary>
public sealed class AudioMgr
{
    private const int KeptRequests = 1024;

    /// <summary>How far the loops dip under a win or lose phrase (it is in another key), and how fast they move.
    /// Cheers do not dip them: the effects' peaks leave room for the music instead, so the music stays steady.</summary>
    private const float PhraseDipDb = -22f;
    private const float PhraseDipFade = 0.4f;
    private const float PhraseReturnFade = 1.5f;
    private const float LoopReturnFade = 0.3f;

    public readonly GameMgr gameMgr;
    public readonly Dictionary<string, AudioSource> dictAudiosource = new(StringComparer.Ordinal);
    public List<string> pathsAudiosource = new();
    public readonly AudioMixer? mainMixed;
    public readonly string IDMixer_music = "MusicVolume";
    public readonly string IDMixer_sound = "SoundVolume";
    public readonly List<string> musicHomes = new();
    public readonly List<string> musicGameplays = new();
    public Action? callbackLoadAsyncDone;
    private int _maxojectloadasync;

    /// <summary>The latest requests, oldest first: (path, ignoreDuplicate). Bounded, so long runs allocate nothing.</summary>
    public readonly List<(string path, bool ignoreDuplicate)> requests = new(KeptRequests);
    public readonly List<string> stops = new(KeptRequests);

    // Pitch variation and the music's variation use a generator of their own, so sound never shifts the deal of
    // pieces; seeded afresh each run, so a player does not hear the same first game's music at every start.
    private readonly Random _random = new();
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private bool _musicOn = true;
    private bool _soundOn = true;
    // The sliders' levels, kept while a switch is off so that switching on brings them back.
    private float _musicDb = AudioConfig.MAX_MUSIC_VOLUME;
    private float _soundDb = AudioConfig.MAX_SFX_VOLUME;
    private int _dipGeneration;
    private bool _endsPhrasesOnRestart;
    private readonly Dictionary<string, (int frame, int count)> _copiesInFrame = new(StringComparer.Ordinal);

    public AudioMgr(GameMgr gameMgr)
    {
        this.gameMgr = gameMgr;
        var mixer = world.resources.LoadTemplate(AudioTemplates.MixerPath);
        if (mixer is not null)
        {
            var go = world.Instantiate(mixer, Vector3.Zero);
            go.dontDestroyOnLoad = true;
            mainMixed = go.GetComponent<AudioMixer>();
        }
        if (mainMixed is null) Mylog.Log("audio: no mixer '" + AudioTemplates.MixerPath + "', levels cannot be set");
        Init();
    }

    private World world => gameMgr.world;

    public void Init()
    {
        pathsAudiosource = new List<string>
        {
            AudioConfig.Music_bghome, AudioConfig.Music_bggameplay, AudioConfig.Music_LevelWin, AudioConfig.Music_LevelLose,
            AudioConfig.Sound_break_jewel, AudioConfig.Sound_cannon_explosion, AudioConfig.Sound_DropBlock,
            AudioConfig.Sound_explosion_firework, AudioConfig.Sound_ting, AudioConfig.Sound_buttonTick, AudioConfig.Sound_pop,
            AudioConfig.Sound_whistle, AudioConfig.Sound_ting2, AudioConfig.Sound_Good, AudioConfig.Sound_Great,
            AudioConfig.Sound_Excellent, AudioConfig.Music_bggameplay2,
        };
        dictAudiosource.Clear();
        musicHomes.Add(AudioConfig.Music_bghome);
        musicGameplays.Add(AudioConfig.Music_bggameplay);
        musicGameplays.Add(AudioConfig.Music_bggameplay2);
    }

    public void PlaySound(string soundName, bool ignoreDuplicate)
    {
        Keep(requests, (soundName, ignoreDuplicate));
        var player = Registered(soundName);
        if (player is null) return;
        var now = world.clock.wallTime;
        if (ignoreDuplicate)
        {
            player.gameObject.SetActive(true);
            // Music put together as it plays starts a new way each time, drawn from our own random; the log names
            // it, so what a player heard can be played again.
            if (IsLoop(player) && SoundBank.CompositionOf(soundName) is { } piece)
            {
                var way = _random.Next();
                piece.Reseed(way);
                Mylog.Log("music: " + piece.name + " way " + way.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            player.PlayAt(player.NextPitch(now, _random));
            if (IsPhrase(player)) StartPhrase(player);
            else if (IsLoop(player)) EndPhrases();
            return;
        }
        var copy = SimplePool.Spawn(_templates[soundName], Vector3.Zero, 0f);
        var source = copy.GetComponent<AudioSource>()!;
        source.outputAudioMixerGroup = player.outputAudioMixerGroup;
        source.volume = player.volume / CopiesThisFrame(soundName);
        source.PlayAt(player.NextPitch(now, _random));
        var marker = copy.GetComponent<SoundCopy>() ?? copy.AddComponent<SoundCopy>();
        gameMgr.DelayAction(player.clipLength, marker.returnToPool);
    }

    /// <summary>
    /// Which copy of the path this is in the current frame, from 1. A clear breaks a dozen jewels in one frame; at
    /// full level each they would add up to one loud crack, so the k-th copy of a frame plays at 1/k.
    /// </summary>
    private int CopiesThisFrame(string path)
    {
        var frame = world.frameCount;
        var n = _copiesInFrame.TryGetValue(path, out var c) && c.frame == frame ? c.count + 1 : 1;
        _copiesInFrame[path] = (frame, n);
        return n;
    }

    /// <summary>Plays the registered player and stops it after <paramref name="timePlay"/> seconds.</summary>
    public void PlaySoundLoop(string soundName, float timePlay)
    {
        var player = Registered(soundName);
        if (player is null) return;
        player.gameObject.SetActive(true);
        player.Play();
        gameMgr.DelayAction(timePlay, () => StopSound(soundName));
    }

    /// <summary>Stops the registered player of the path; pooled copies still sounding play out.</summary>
    public void StopSound(string soundName)
    {
        Keep(stops, soundName);
        if (dictAudiosource.TryGetValue(soundName, out var player)) player.Stop();
    }

    /// <summary>The registered player of a path; the path must have been registered.</summary>
    public AudioSource GetAudioSource(string soundName) => dictAudiosource[soundName];

    /// <summary>One of the gameplay pieces at random; the other stops, so a new game never sounds two at once.</summary>
    public void PlayRandomMusicGameplay()
    {
        var pick = musicGameplays[_random.Next(0, musicGameplays.Count)];
        foreach (var p in musicGameplays)
            if (p != pick) StopSound(p);
        PlaySound(pick, true);
    }

    /// <summary>Home has its own music: a home screen in silence feels broken.</summary>
    public void PlayRandomMusicHome() => PlaySound(musicHomes[_random.Next(0, musicHomes.Count)], true);

    public void StopAllMusicHome()
    {
        foreach (var p in musicHomes) StopSound(p);
    }

    public void StopAllMuiscGameplay()
    {
        foreach (var p in musicGameplays) StopSound(p);
    }

    /// <summary>
    /// The music slider's level in decibels (at or below the minimum it is off); the group plays at it while the
    /// music switch is on. Reads the group's level at the mixer.
    /// </summary>
    public float MusicVolume
    {
        get => Level(IDMixer_music);
        set
        {
            _musicDb = value <= AudioConfig.MIN_MUSIC_VOLUME ? AudioConfig.VOLUME_OFF : value;
            if (_musicOn) SetLevel(IDMixer_music, _musicDb);
        }
    }

    public float SoundVolume
    {
        get => Level(IDMixer_sound);
        set
        {
            _soundDb = value <= AudioConfig.MIN_SFX_VOLUME ? AudioConfig.VOLUME_OFF : value;
            if (_soundOn) SetLevel(IDMixer_sound, _soundDb);
        }
    }

    /// <summary>Off is silence whatever the slider says; on brings back the slider's level.</summary>
    public bool MusicOn
    {
        get => _musicOn;
        set
        {
            _musicOn = value;
            SetLevel(IDMixer_music, value ? _musicDb : AudioConfig.VOLUME_OFF);
        }
    }

    public bool SoundOn
    {
        get => _soundOn;
        set
        {
            _soundOn = value;
            SetLevel(IDMixer_sound, value ? _soundDb : AudioConfig.VOLUME_OFF);
        }
    }

    /// <summary>Registers every catalogue path at once, then calls back.</summary>
    public void LoadAudioSync(Action? callbackLoadDone)
    {
        foreach (var path in pathsAudiosource) Register(path, world.resources.LoadTemplate(path));
        callbackLoadDone?.Invoke();
    }

    /// <summary>Registers every catalogue path through loads that finish on later frames; calls back after the last.</summary>
    public void LoadAudioAsync(Action? callbackLoadDone)
    {
        callbackLoadAsyncDone = callbackLoadDone;
        _maxojectloadasync = pathsAudiosource.Count;
        for (var i = 0; i < pathsAudiosource.Count; i++)
        {
            var path = pathsAudiosource[i];
            gameMgr.LoadObjectAsync(path, request =>
            {
                Register(path, request.asset as Template);
                MaxObjectLoadAsync = _maxojectloadasync - 1;
            });
        }
    }

    public int MaxObjectLoadAsync
    {
        get => _maxojectloadasync;
        set
        {
            _maxojectloadasync = value;
            if (value == 0) callbackLoadAsyncDone?.Invoke();
        }
    }

    public int CountRequests(string path)
    {
        var n = 0;
        foreach (var r in requests)
            if (r.path == path) n++;
        return n;
    }

    private AudioSource? Registered(string path) =>
        dictAudiosource.TryGetValue(path, out var player) ? player : Register(path, world.resources.LoadTemplate(path));

    /// <summary>Makes the path's persistent, inactive player; a path without a playable template is logged once and skipped.</summary>
    private AudioSource? Register(string path, Template? template)
    {
        if (dictAudiosource.TryGetValue(path, out var known)) return known;
        var go = template is null ? null : world.Instantiate(template, Vector3.Zero);
        var player = go?.GetComponent<AudioSource>();
        if (go is null || player?.clip is null)
        {
            if (go is not null) GameObject.Destroy(go);
            if (_missing.Add(path)) Mylog.Log("audio: '" + path + "' has no sound, not played");
            return null;
        }
        go.dontDestroyOnLoad = true;
        go.SetActive(false);
        // Pooled copies come from the same template, kept so a play never loads again.
        _templates[path] = template!;
        if (player.mixerGroupName is { } group) player.outputAudioMixerGroup = mainMixed?.FindGroup(group);
        dictAudiosource.Add(path, player);
        return player;
    }

    private static bool IsPhrase(AudioSource player) => !player.loop && player.mixerGroupName == AudioTemplates.MusicGroup;

    private static bool IsLoop(AudioSource player) => player.loop && player.mixerGroupName == AudioTemplates.MusicGroup;

    private void StartPhrase(AudioSource phrase)
    {
        DipLoops(PhraseDipDb, PhraseDipFade, phrase.clipLength, PhraseReturnFade);
        // A new game can also begin without the music starting again (restart from the board): it ends the phrase too.
        if (_endsPhrasesOnRestart || gameMgr.gameEvents is not { } events) return;
        events.onRestart += EndPhrases;
        _endsPhrasesOnRestart = true;
    }

    /// <summary>A loop starting (a new game right after the last ended) takes over: the phrase stops, nothing stays dipped.</summary>
    private void EndPhrases()
    {
        _dipGeneration++;
        foreach (var p in dictAudiosource.Values)
            if (IsPhrase(p)) p.Stop();
        // Quickly but not at once: a jump of 22 dB in a sounding loop would click.
        Dip(1f, LoopReturnFade);
    }

    /// <summary>Lowers the loops for <paramref name="hold"/> seconds and brings them back; a later dip takes over from an
    /// earlier one.</summary>
    private void DipLoops(float db, float fadeDown, float hold, float fadeUp)
    {
        var generation = ++_dipGeneration;
        Dip(Dsp.Db(db), fadeDown);
        gameMgr.DelayAction(hold, () =>
        {
            if (generation == _dipGeneration) Dip(1f, fadeUp);
        });
    }

    private void Dip(float to, float seconds)
    {
        foreach (var player in dictAudiosource.Values)
        {
            if (!IsLoop(player)) continue;
            var p = player;
            if (seconds > 0f)
            {
                world.tweens.Float(() => p.duck, v => p.duck = v, to, seconds, target: p).SetUpdate(true);
                continue;
            }
            world.tweens.KillTarget(p);
            p.duck = to;
        }
    }

    private float Level(string parameter) => mainMixed is not null && mainMixed.GetFloat(parameter, out var db) ? db : 0f;

    private void SetLevel(string parameter, float db) => mainMixed?.SetFloat(parameter, db);

    private static void Keep<T>(List<T> list, T item)
    {
        if (list.Count == KeptRequests) list.RemoveRange(0, KeptRequests / 2);
        list.Add(item);
    }
}
