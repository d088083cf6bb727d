/*
 * Checks how PrefsMgr turns typed properties into entries of a key-value store: defaults, flags,
 * scores, modes, currencies, switches and dates. The tests write through prefs and read the raw
 * key in _game.prefs, or the other way round, which fixes both the key names and the stored form.
 * Changing either would leave values that are already saved unread. The constructor runs one frame
 * first, so the hub and its managers are up.
 */
using Plankora.Engine;

namespace Plankora.Tests.Spine;

public sealed class PrefsMgrTests : IDisposable
{
    private readonly GameHost _game = new();
    private PrefsMgr prefs => _game.hub.prefsMgr;

    public PrefsMgrTests() => _game.Frame();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_fresh_store_reads_the_defaults()
    {
        // A store of its own, because booting the game may already have written to the shared one.
        var store = new MemoryPrefsStore();
        var p = new PrefsMgr(_game.hub, store);
        Assert.True(p.IsFirstPlay);
        Assert.True(p.SoundOn);
        Assert.True(p.MusicOn);
        Assert.Equal("Torvenn", p.PlayerName);
        Assert.Equal(GameModeType.None, p.LastModePlay);
        Assert.Equal(1, p.GraphicQuality);
        Assert.Equal(1, p.CountFreeSpin);
        Assert.Equal(3, p.CountAdsSpin);
        Assert.Null(p.PlayerId);
        Assert.False(p.isHasPlayerID);
        Assert.Null(p.GetStatusGamemode(GameModeType.Classic1010));
        Assert.Equal(DateTime.MinValue, p.LastDayClaimDaily);
        // Goes through the whole enum, so None too must read as 0 and not throw.
        foreach (var mode in Enum.GetValues<GameModeType>()) Assert.Equal(0, p.GetBestScore(mode));
    }

    /// <summary>
    /// For these flags a write of false is ignored: true stores 1, false leaves the 1 in place, and
    /// the property still reads true. The key is often spelled unlike the property.
    /// </summary>
    [Theory]
    [InlineData("RemoveAds", "removeads")]
    [InlineData("IsTutorialDone", "tutorial")]
    [InlineData("IsRateGame", "RateGame")]
    public void Writing_false_after_true_leaves_a_presence_flag_set(string property, string key)
    {
        // Looked up by name at run time, so renaming a property breaks the test data here and not
        // the build.
        var prop = typeof(PrefsMgr).GetProperty(property)!;
        prop.SetValue(prefs, true);
        prop.SetValue(prefs, false);
        Assert.True((bool)prop.GetValue(prefs)!);
        Assert.Equal(1, _game.prefs.GetInt(key));
    }

    [Theory]
    [InlineData("IsFirstPlay", "firstplay")]
    [InlineData("IsShowGuideBombMode", "Tipbombmode")]
    [InlineData("IsShowGuideTimedMode", "Tiptimemode")]
    [InlineData("IsShowGuideIcebomb", "Tipicebomb")]
    [InlineData("IsShowGuideBlockStone", "TipBlockstone")]
    [InlineData("IsShowGuideSpider", "Tipspider")]
    public void Writing_false_to_a_write_once_flag_still_sets_it(string property, string key)
    {
        // Booting may have set the key already; deleting it makes sure that the write of false is
        // what creates it.
        _game.prefs.DeleteKey(key);
        typeof(PrefsMgr).GetProperty(property)!.SetValue(prefs, false);
        Assert.True(_game.prefs.HasKey(key));
    }

    [Fact]
    public void Best_scores_and_saved_games_live_under_the_mode_name()
    {
        prefs.SetBestScore(GameModeType.BombMode, 120);
        Assert.Equal(120, _game.prefs.GetInt("bestscore_BombMode"));
        // A score for one mode must not create an entry for another.
        Assert.False(_game.prefs.HasKey("bestscore_Classic1010"));
        prefs.SetStatusGamemode(GameModeType.Classic88, "<DataSaveGame />");
        Assert.Equal("<DataSaveGame />", _game.prefs.GetString("game_status_Classic88"));

        // CurrentBestScore has no key of its own; it works on the mode selected here.
        _game.hub.generalVariables.gameModeSelected = GameModeType.Classic88;
        prefs.CurrentBestScore = 77;
        Assert.Equal(77, prefs.GetBestScore(GameModeType.Classic88));
    }

    /// <summary>
    /// Unknown names read as None. So does "1", although a plain enum parse would accept digits as
    /// a number, so the reader must turn numeric text away.
    /// </summary>
    [Theory]
    [InlineData("classic88", GameModeType.Classic88)]
    [InlineData("CLASSIC1010", GameModeType.Classic1010)]
    [InlineData("None", GameModeType.None)]
    [InlineData("Sideways", GameModeType.None)]
    [InlineData("1", GameModeType.None)]
    public void Last_mode_is_read_by_name_ignoring_case(string stored, GameModeType expected)
    {
        _game.prefs.SetString("PrefLastModePlay", stored);
        Assert.Equal(expected, prefs.LastModePlay);
    }

    [Fact]
    public void Last_mode_is_stored_by_name()
    {
        prefs.LastModePlay = GameModeType.Classic88;
        Assert.Equal("Classic88", _game.prefs.GetString("PrefLastModePlay"));
    }

    [Fact]
    public void Currency_writes_raise_their_events_only_when_someone_listens()
    {
        var events = _game.hub.gameEvents;
        // Written before the test has subscribed, so it must work without a listener from here and
        // stays out of the list below.
        prefs.Gold = 5;
        Assert.Equal(5, prefs.Gold);
        var raised = new List<string>();
        events.onGoldChange += () => raised.Add("gold");
        events.onHintChange += () => raised.Add("hint");
        prefs.Gold = 6;
        prefs.Hint = 2;
        // The test attaches no handler for gems, so this write adds nothing to the list.
        prefs.Gem = 1;
        Assert.Equal(new[] { "gold", "hint" }, raised);
    }

    [Fact]
    public void Switches_store_one_or_zero_and_reach_the_audio_manager()
    {
        prefs.SoundOn = false;
        Assert.Equal(0, _game.prefs.GetInt("SoundOn"));
        Assert.False(_game.hub.audioMgr.SoundOn);
        // Music is on by default, so it goes off first to make the next write a real change.
        prefs.MusicOn = false;
        prefs.MusicOn = true;
        Assert.Equal(1, _game.prefs.GetInt("MusicOn"));
        Assert.True(_game.hub.audioMgr.MusicOn);
        // Only a stored 1 is known to read as on; another non-zero number such as 7 reads as off.
        _game.prefs.SetInt("SoundOn", 7);
        Assert.False(prefs.SoundOn);
    }

    [Fact]
    public void Dates_round_trip_and_unreadable_text_reads_as_the_smallest_date()
    {
        var when = new DateTime(2026, 12, 23, 17, 45, 10, DateTimeKind.Utc);
        prefs.LastDaySpin = when;
        // DateTime equality compares the ticks and not the Kind, so this covers the clock value,
        // given here in whole seconds.
        Assert.Equal(when, prefs.LastDaySpin);
        _game.prefs.SetString("LastDayClaimDailyReward", "not a date");
        Assert.Equal(DateTime.MinValue, prefs.LastDayClaimDaily);
    }
}
