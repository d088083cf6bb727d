/*
 * Runs the audio manager inside a whole game host whose audio device makes no sound but keeps a
 * record of each voice it was asked to play. The tests act through the scene manager, the
 * preferences, the game events or the manager itself, move the host's clock on, and then read the
 * voices' clip, volume, pitch and stopped flag. Stopped voices stay in the device's list in the
 * order they started, so the last match is the newest play. Each test gets its own host, built
 * with the class and disposed after it.
 */
using Plankora.Engine;
using Plankora.Tests.Board;

namespace Plankora.Tests.Audio;

/// <summary>What the manager asks of the device: which clip, in which mode, how loud, for how long.</summary>
[Collection(SerialCollection.Name)]
public sealed class AudioMgrTests : IDisposable
{
    private const string Drop = AudioConfig.Sound_DropBlock;
    private const string Break = AudioConfig.Sound_break_jewel;

    private readonly GameHost _game = new();

    /// <summary>
    /// The first frame brings up the home scene and its music, so a test body starts with that
    /// voice already in the list.
    /// </summary>
    public AudioMgrTests() => _game.Frame();

    public void Dispose() => _game.Dispose();

    private AudioMgr audio => _game.hub.audioMgr;
    private SilentAudioDevice device => (SilentAudioDevice)_game.platform.Audio;

    /// <summary>
    /// Voices carry a clip name, not a path, so the path is translated before matching. The list
    /// holds finished plays as well as sounding ones.
    /// </summary>
    private List<SilentAudioDevice.Voice> Voices(string path) =>
        device.voices.Where(v => v.clip.Name == SoundBank.NameOf(path)).ToList();

    /// <summary>Voices of either gameplay piece: each entry into gameplay picks one.</summary>
    private List<SilentAudioDevice.Voice> GameplayMusic() =>
        device.voices.Where(v => audio.musicGameplays.Any(p => v.clip.Name == SoundBank.NameOf(p))).ToList();


    [Fact]
    public void Home_starts_its_music_and_each_entry_into_gameplay_swaps_in_the_gameplay_music_from_its_start()
    {
        var home = Assert.Single(Voices(AudioConfig.Music_bghome));
        Assert.True(home.loop);
        Assert.True(home.clip.IsStreamed);
        Assert.False(home.stopped);

        _game.hub.sceneMgr.LoadSceneGameplay();
        Assert.True(home.stopped);
        var first = Assert.Single(GameplayMusic());
        Assert.False(first.stopped);

        // Entering gameplay from gameplay must also start afresh: the old voice is stopped and a
        // second one begins, instead of the first playing on.
        _game.hub.sceneMgr.LoadSceneGameplay();
        var both = GameplayMusic();
        Assert.Equal(2, both.Count);
        Assert.True(both[0].stopped);
        Assert.False(both[1].stopped);
    }

    [Fact]
    public void Each_start_of_the_gameplay_music_picks_a_piece_and_a_way_through_it_from_the_managers_own_random()
    {
        var pieces = new HashSet<string>();
        var openings = new HashSet<long>();
        for (var i = 0; i < 12; i++)
        {
            _game.hub.sceneMgr.LoadSceneGameplay();
            var voice = GameplayMusic()[^1];
            pieces.Add(voice.clip.Name);
            // The stream the device would open now: its first section's whole choice.
            var composer = (Composer)((Sequencer)voice.clip.OpenStream(loop: true)).source;
            // Folds the piece into the key through its name's length, so that the same choice
            // number in two pieces whose names differ in length doesn't count as one opening.
            openings.Add(composer.lastChoice * 7 + voice.clip.Name.Length);
        }
        Assert.Equal(2, pieces.Count);
        // Two of the twelve starts may coincide by chance; more would mean that the choice hardly
        // varies.
        Assert.True(openings.Count >= 10, $"{openings.Count} different openings in 12 starts");
    }

    [Fact]
    public void A_turn_clearing_two_rows_plays_drop_ting_cheer_in_single_mode_and_a_pooled_chip_per_block()
    {
        using var g = new BoardGame(GameModeType.Classic88);
        var dev = (SilentAudioDevice)g.host.platform.Audio;
        g.ClearBar();
        // Two rows lack just their last cell, and the upright two-block piece dropped at column 7
        // fills both. That clears 2 x 8 = 16 blocks, the number of chips expected below.
        g.Layout("........", "........", "........", "........", "........", "........", "XXXXXXX.", "XXXXXXX.");
        g.Deal(0, BoardGame.Shape("X", "X"));
        // Taken after the board is set up, so that requests made by the setup don't count towards
        // the turn.
        var mark = g.hub.audioMgr.requests.Count;
        var voicesBefore = dev.voices.Count;

        g.Drop(0, 7, 0);
        g.host.Until(() => g.board.turns.ReportThreadDestroy == 0, 3, "the clear to end");

        var requests = g.hub.audioMgr.requests.Skip(mark).ToList();
        var singles = requests.Where(r => r.ignoreDuplicate).Select(r => SoundBank.NameOf(r.path));
        Assert.Equal(["drop_block", "ting", "sound_good"], singles);
        Assert.Equal(16, requests.Count(r => r.path == Break && !r.ignoreDuplicate));
        // Nothing else was asked for: each request is either in single mode or a chip.
        Assert.Equal(requests.Count, requests.Count(r => r.ignoreDuplicate || r.path == Break));
        // Every request was heard: one voice each, the chips from copies, none from the registered player.
        var played = dev.voices.Skip(voicesBefore).Select(v => v.clip.Name).ToList();
        Assert.Equal(["drop_block", "ting", "sound_good"], played.Where(n => n != "break_jewel"));
        Assert.Equal(16, played.Count(n => n == "break_jewel"));
        // The registered player stays inactive when copies are played, since it only serves as
        // their template.
        Assert.False(g.hub.audioMgr.GetAudioSource(Break).gameObject.activeSelf);

        // Copies go back to the pool a clip's length after they started, and nothing is left sounding.
        var template = g.host.world.resources.LoadTemplate(Break)!;
        g.host.Seconds(SoundBank.Clip(Break)!.Length + 0.05);
        Assert.Null(SimplePool.GetLastActiveobj(template));
        // A lower bound only, as a copy that came back during the clear can serve a later chip,
        // and the pool then holds fewer than 16.
        Assert.True(SimplePool.IdleCount(template) >= 1);
        Assert.All(dev.voices.Where(v => v.clip.Name == "break_jewel"), v => Assert.True(v.stopped));
    }

    [Fact]
    public void Single_mode_restarts_one_voice_and_never_loads_again()
    {
        audio.PlaySound(Drop, true);
        // Read after the first play, which may load the sound; from here on the count must stand
        // still.
        var loads = _game.world.resources.loadCount;
        _game.Seconds(0.1);
        audio.PlaySound(Drop, true);

        Assert.Equal(loads, _game.world.resources.loadCount);
        var voices = Voices(Drop);
        Assert.Equal(2, voices.Count);
        Assert.True(voices[0].stopped, "the first play was cut by the second");
        Assert.False(voices[1].stopped);
    }

    [Fact]
    public void Pooled_copies_overlap_share_the_loudness_of_their_frame_and_return_after_the_clip()
    {
        var template = _game.world.resources.LoadTemplate(Break)!;
        for (var i = 0; i < 3; i++) audio.PlaySound(Break, false);
        var loads = _game.world.resources.loadCount;
        var voices = Voices(Break);
        var full = audio.GetAudioSource(Break).volume;

        Assert.Equal(3, voices.Count);
        Assert.All(voices, v => Assert.True(v.IsPlaying));
        // Within one frame the n-th copy of a sound plays at its full volume divided by n, so a
        // burst of chips doesn't grow with the number of blocks. The third of three plays at a
        // third.
        Assert.Equal([full, full / 2, full / 3], voices.Select(v => v.volume), new FloatEq());
        Assert.All(voices, v => Assert.InRange(v.pitch, 1f, 1.09f));
        Assert.True(voices.Select(v => v.pitch).Distinct().Count() > 1, "chips vary in pitch");

        // Stopping the path stops its registered player only; the copies play out.
        audio.StopSound(Break);
        Assert.All(voices, v => Assert.False(v.stopped));

        var length = SoundBank.Clip(Break)!.Length;
        // Checks both sides of the return: 0.05 s before the clip's end a copy is still out, and
        // 0.05 s after it all three are idle.
        _game.Seconds(length - 0.05);
        Assert.NotNull(SimplePool.GetLastActiveobj(template));
        _game.Seconds(0.1);
        Assert.Null(SimplePool.GetLastActiveobj(template));
        Assert.Equal(3, SimplePool.IdleCount(template));

        // The next frame's copies start at full loudness again, from the pool.
        audio.PlaySound(Break, false);
        Assert.Equal(full, Voices(Break)[^1].volume, 4);
        // Three were idle and one went out again, so two remain, and the unchanged load count
        // shows that no new loading was needed.
        Assert.Equal(2, SimplePool.IdleCount(template));
        Assert.Equal(loads, _game.world.resources.loadCount);
    }

    [Theory]
    [InlineData(-50f, -90f)]
    [InlineData(-49.5f, -49.5f)]
    [InlineData(3f, 3f)]
    [InlineData(-120f, -90f)]
    public void Levels_at_or_below_the_minimum_turn_the_group_off(float set, float mixer)
    {
        // Both groups follow the same rule: a level of -50 or less reaches the mixer as -90, while
        // anything above, such as -49.5, passes through unchanged.
        audio.MusicVolume = set;
        audio.SoundVolume = set;
        Assert.True(audio.mainMixed!.GetFloat("MusicVolume", out var music));
        Assert.True(audio.mainMixed.GetFloat("SoundVolume", out var sound));
        Assert.Equal((mixer, mixer), (music, sound));
    }

    [Fact]
    public void A_switch_off_is_silence_whatever_the_slider_says_and_on_brings_the_slider_back()
    {
        audio.MusicVolume = -20f;
        Assert.Equal(-20f, audio.MusicVolume);
        audio.MusicOn = false;
        Assert.Equal(-90f, audio.MusicVolume);
        // A slider moved while the switch is off keeps the group silent, and is what the switch brings back.
        audio.MusicVolume = -12f;
        Assert.Equal(-90f, audio.MusicVolume);
        audio.MusicOn = true;
        Assert.Equal(-12f, audio.MusicVolume);

        // A slider at the minimum means silence by itself, so turning the switch off and on again
        // must not raise the group above -90.
        audio.SoundVolume = -50f;
        audio.SoundOn = false;
        audio.SoundOn = true;
        Assert.Equal(-90f, audio.SoundVolume);
    }

    [Fact]
    public void Stored_slider_levels_are_applied_at_start_and_a_slider_moved_is_stored_and_heard()
    {
        _game.hub.prefsMgr.MusicVolume = -18f;
        _game.hub.prefsMgr.SoundOn = false;
        _game.hub.prefsMgr.SoundVolume = -6f;
        Assert.Equal((-18f, -90f), (audio.MusicVolume, audio.SoundVolume));

        // A second host over the same stored preferences stands for the next start of the game.
        // The effects slider comes back as -6 while the group is still held at -90 by the stored
        // switch.
        using var next = new GameHost(_game.prefs);
        next.Frame();
        Assert.Equal((-18f, -6f), (next.hub.prefsMgr.MusicVolume, next.hub.prefsMgr.SoundVolume));
        Assert.Equal((-18f, -90f), (next.hub.audioMgr.MusicVolume, next.hub.audioMgr.SoundVolume));
    }

    [Fact]
    public void Each_switch_silences_its_own_group_while_its_sounds_keep_running()
    {
        _game.hub.sceneMgr.LoadSceneGameplay();
        audio.PlaySound(AudioConfig.Sound_ting, true);
        var music = GameplayMusic()[^1];
        var ting = Voices(AudioConfig.Sound_ting)[^1];
        var musicLevel = music.volume;
        var tingLevel = ting.volume;
        Assert.True(musicLevel > 0f && tingLevel > 0f);

        _game.hub.prefsMgr.MusicOn = false;
        // Turning music off takes the voice's volume to zero but doesn't stop it, so it can return
        // at its old level when the switch goes on again.
        Assert.Equal((0f, tingLevel), (music.volume, ting.volume));
        Assert.False(music.stopped);

        _game.hub.prefsMgr.SoundOn = false;
        // A sound started while its group is off still gets a voice, at zero volume.
        audio.PlaySound(Drop, true);
        Assert.Equal((0f, 0f), (music.volume, ting.volume));
        Assert.Equal(0f, Voices(Drop)[^1].volume);

        _game.hub.prefsMgr.MusicOn = true;
        Assert.Equal((musicLevel, 0f), (music.volume, ting.volume));
    }

    [Fact]
    public void The_gameplay_loop_dips_under_the_lose_phrase_and_comes_back_after()
    {
        _game.hub.sceneMgr.LoadSceneGameplay();
        var loop = GameplayMusic()[^1];
        var level = loop.volume;

        audio.PlaySound(AudioConfig.Music_LevelLose, true);
        _game.Seconds(0.5);
        // The dip is 22 dB, which leaves about 8% of the loop's level, and must be complete half a
        // second into the phrase. The loop keeps running underneath.
        Assert.Equal(level * Dsp.Db(-22f), loop.volume, 3);
        Assert.False(loop.stopped);

        // Counted on from the half second already spent, so the loop has until 2.1 s after the
        // phrase's end to be back at its level.
        _game.Seconds(SoundBank.Clip(AudioConfig.Music_LevelLose)!.Length + 1.6);
        Assert.Equal(level, loop.volume, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cheers_leave_the_music_where_it_is_with_effects_off_or_on(bool soundOn)
    {
        _game.hub.sceneMgr.LoadSceneGameplay();
        _game.hub.prefsMgr.SoundOn = soundOn;
        var loop = GameplayMusic()[^1];
        var level = loop.volume;
        var lowest = level;
        foreach (var cheer in new[] { AudioConfig.Sound_Good, AudioConfig.Sound_Great, AudioConfig.Sound_Excellent })
        {
            audio.PlaySound(cheer, true);
            for (var i = 0; i < 30; i++)
            {
                _game.Frame();
                // Follows the lowest level over all frames, because a short dip that had recovered
                // by the end would escape a single check there.
                lowest = MathF.Min(lowest, loop.volume);
            }
        }
        Assert.Equal(level, lowest, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_game_started_during_the_lose_phrase_ends_it_and_plays_its_loop_at_full_level(bool restartOnBoard)
    {
        _game.hub.sceneMgr.LoadSceneGameplay();
        var loop = GameplayMusic()[^1];
        audio.PlaySound(AudioConfig.Music_LevelLose, true);
        var phrase = Voices(AudioConfig.Music_LevelLose)[^1];
        _game.Seconds(1);

        if (restartOnBoard) _game.hub.gameEvents.RaiseRestart();
        else _game.hub.sceneMgr.LoadSceneGameplay();
        // Fetched again because the new game may have started another voice, perhaps of the other
        // piece; the one from before would tell nothing about it.
        loop = GameplayMusic()[^1];
        Assert.True(phrase.stopped);
        _game.Seconds(0.35);
        var level = loop.volume;
        Assert.Equal(AudioTemplates.VolumeOf(AudioConfig.Music_bggameplay), level, 4);
        // The dip's late return changes nothing.
        _game.Seconds(SoundBank.Clip(AudioConfig.Music_LevelLose)!.Length);
        Assert.Equal(level, loop.volume, 4);
    }

    [Fact]
    public void Pops_of_a_count_up_climb_a_semitone_each_and_start_low_again_after_a_pause()
    {
        var pitches = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            audio.PlaySound(AudioConfig.Sound_pop, false);
            pitches.Add(Voices(AudioConfig.Sound_pop)[^1].pitch);
            // Pops 0.1 s apart count as one run. After the loop a further half second passes, 0.6
            // s since the last pop, and that is long enough for the climb to start over.
            _game.Seconds(0.1);
        }
        _game.Seconds(0.5);
        audio.PlaySound(AudioConfig.Sound_pop, false);
        pitches.Add(Voices(AudioConfig.Sound_pop)[^1].pitch);

        // An octave is twelve equal steps, so a semitone multiplies the pitch by about 1.0595, and
        // the fourth pop plays at about 1.189.
        var semitone = MathF.Pow(2f, 1f / 12f);
        Assert.Equal([1f, semitone, semitone * semitone, semitone * semitone * semitone, 1f], pitches, new FloatEq());
    }

    [Fact]
    public void Preloading_registers_the_whole_catalogue_and_calls_back_once()
    {
        // A new manager on the same hub starts with an empty dictionary, which lets the test count
        // what the preloading itself registers.
        var sync = new AudioMgr(_game.hub);
        var syncCalls = 0;
        sync.LoadAudioSync(() => syncCalls++);
        Assert.Equal((17, 1), (sync.dictAudiosource.Count, syncCalls));

        var async = new AudioMgr(_game.hub);
        var calls = 0;
        async.LoadAudioAsync(() => calls++);
        // The callback must wait for the frames to come. Until then MaxObjectLoadAsync reads 17,
        // and it is down to 0 once all sounds are registered.
        Assert.Equal((0, 17), (calls, async.MaxObjectLoadAsync));
        _game.Frames(3);
        Assert.Equal((1, 0, 17), (calls, async.MaxObjectLoadAsync, async.dictAudiosource.Count));
        Assert.All(async.dictAudiosource.Values, p => Assert.False(p.gameObject.activeSelf));
    }

    [Fact]
    public void A_path_with_no_sound_is_logged_once_and_skipped()
    {
        var lines = new List<string>();
        // The log event is static and outlives the test, so the handler has to come off again even
        // when a call throws.
        Mylog.Logged += lines.Add;
        try
        {
            audio.PlaySound("AudioSources/Sounds/missing", true);
            audio.PlaySound("AudioSources/Sounds/missing", false);
            audio.StopSound("AudioSources/Sounds/missing");
        }
        finally
        {
            Mylog.Logged -= lines.Add;
        }
        // Three calls, in both modes and a stop, give one line between them. Filtering by the name
        // lets other log lines pass.
        Assert.Single(lines, l => l.Contains("missing"));
        Assert.DoesNotContain(device.voices, v => v.clip.Name == "missing");
    }

    /// <summary>
    /// Compares floats to within 0.0001. Values that count as equal must share a hash code, and
    /// near floats can't be hashed alike, so the hash is the same for all.
    /// </summary>
    private sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float v) => 0;
    }
}
