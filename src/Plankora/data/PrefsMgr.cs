using System.Globalization;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Owner of every value kept between runs. Each property reads and writes one key of the store; the
/// store writes through at once. Other code never spells a key.
/// </summary>
public sealed class PrefsMgr
{
    private const string KeyGold = "gold";
    private const string KeyGem = "gem";
    private const string KeyHint = "hint";
    public const string KeyFirstPlay = "firstplay";
    private const string KeyRemoveAds = "removeads";
    public const string KeyPlayerId = "playerid";
    public const string KeyPlayerName = "playername";
    public const string KeyTutorial = "tutorial";
    private const string KeyMusicVolume = "PrefMusicVolume";
    private const string KeySoundVolume = "PrefSoundVolume";
    private const string KeyGraphicQuality = "GraphicQuality";
    private const string KeySoundOn = "SoundOn";
    private const string KeyMusicOn = "MusicOn";
    private const string KeyLastDayClaimDaily = "LastDayClaimDailyReward";
    private const string KeyCurrentDayDailyReward = "CountDayClaimed";
    private const string KeyRateGame = "RateGame";
    private const string KeyCountFreeSpin = "cntFreeSpin";
    private const string KeyCountAdsSpin = "cntAdsSpin";
    private const string KeyLastDaySpin = "lastdayspin";
    private const string KeyBestScore = "bestscore_{0}";
    private const string KeyGameStatus = "game_status_{0}";
    private const string KeyReplay = "replay_{0}";
    private const string KeyPendingReport = "pendingreport_{0}";
    public const string KeyPendingDaily = "pendingdaily";
    private const string KeyGuideBombMode = "Tipbombmode";
    private const string KeyGuideTimedMode = "Tiptimemode";
    private const string KeyGuideIcebomb = "Tipicebomb";
    private const string KeyGuideBlockStone = "TipBlockstone";
    private const string KeyGuideSpider = "Tipspider";
    private const string KeyLastLevelUnlocked = "LastLevelUnlocked";
    public const string KeyLastModePlay = "PrefLastModePlay";
    public const string KeyDailyReminder = "DailyReminder";
    public const string KeyGamesEnded = "GamesEnded";
    public const string KeyAdGameplaySeconds = "AdGameplaySeconds";
    private const string KeyLevelStars = "levelstars_{0}";
    public const string DefaultPlayerName = "Torvenn";

    public readonly GameMgr gameMgr;
    private readonly IPrefsStore _store;

    /// <summary>
    /// Only keeps the references and reads nothing, so the hub's other members may still be unset
    /// at this point.
    /// </summary>
    public PrefsMgr(GameMgr gameMgr, IPrefsStore store)
    {
        this.gameMgr = gameMgr;
        _store = store;
    }

    public IPrefsStore store => _store;

    /// <summary>
    /// The value is stored before the event is raised, so a handler that reads Gold sees the new
    /// amount. The event is raised even if the amount did not change, and is skipped while
    /// gameEvents is null. No range is enforced.
    /// </summary>
    public int Gold
    {
        get => _store.GetInt(KeyGold, 0);
        set { _store.SetInt(KeyGold, value); gameMgr.gameEvents?.RaiseGoldChange(); }
    }

    public int Gem
    {
        get => _store.GetInt(KeyGem, 0);
        set { _store.SetInt(KeyGem, value); gameMgr.gameEvents?.RaiseGemChange(); }
    }

    public int Hint
    {
        get => _store.GetInt(KeyHint, 0);
        set { _store.SetInt(KeyHint, value); gameMgr.gameEvents?.RaiseHintChange(); }
    }

    /// <summary>True while "firstplay" is absent; any write ends the first run.</summary>
    public bool IsFirstPlay
    {
        get => !_store.HasKey(KeyFirstPlay);
        set => _store.SetInt(KeyFirstPlay, 1);
    }

    /// <summary>
    /// The key's presence is the flag. Assigning false does nothing, so this property can turn the
    /// flag on but not off again.
    /// </summary>
    public bool RemoveAds
    {
        get => _store.HasKey(KeyRemoveAds);
        set { if (value) _store.SetInt(KeyRemoveAds, 1); }
    }

    /// <summary>
    /// Assigning null deletes the key, which also makes isHasPlayerID false; an empty string would
    /// be stored and still count as having an ID.
    /// </summary>
    public string? PlayerId
    {
        get => _store.GetString(KeyPlayerId, null);
        set
        {
            if (value is null) _store.DeleteKey(KeyPlayerId);
            else _store.SetString(KeyPlayerId, value);
        }
    }

    public bool isHasPlayerID => _store.HasKey(KeyPlayerId);

    public string PlayerName
    {
        // The second fallback covers a null result, which the store's return type allows even with
        // a default given.
        get => _store.GetString(KeyPlayerName, DefaultPlayerName) ?? DefaultPlayerName;
        set => _store.SetString(KeyPlayerName, value);
    }

    /// <summary>
    /// Set once and kept: assigning false leaves a finished tutorial finished.
    /// </summary>
    public bool IsTutorialDone
    {
        get => _store.HasKey(KeyTutorial);
        set { if (value) _store.SetInt(KeyTutorial, 1); }
    }

    /// <summary>The "Daily reminder" switch of the settings; on until the player turns it off.</summary>
    public bool DailyReminderOn
    {
        // Any stored number other than 0 counts as on, unlike SoundOn and MusicOn, where only 1
        // does.
        get => _store.GetInt(KeyDailyReminder, 1) != 0;
        set => _store.SetInt(KeyDailyReminder, value ? 1 : 0);
    }

    public float MusicVolume
    {
        get => _store.GetFloat(KeyMusicVolume, 0f);
        set
        {
            _store.SetFloat(KeyMusicVolume, value);
            if (gameMgr.audioMgr is { } a) a.MusicVolume = value;
        }
    }

    public float SoundVolume
    {
        get => _store.GetFloat(KeySoundVolume, 0f);
        set
        {
            _store.SetFloat(KeySoundVolume, value);
            if (gameMgr.audioMgr is { } a) a.SoundVolume = value;
        }
    }

    public int GraphicQuality
    {
        get => _store.GetInt(KeyGraphicQuality, 1);
        set => _store.SetInt(KeyGraphicQuality, value);
    }

    /// <summary>
    /// On when nothing is stored. The setter saves first and then updates the audio manager if
    /// there is one; before that, only the stored value changes.
    /// </summary>
    public bool SoundOn
    {
        get => _store.GetInt(KeySoundOn, 1) == 1;
        set
        {
            _store.SetInt(KeySoundOn, value ? 1 : 0);
            if (gameMgr.audioMgr is { } a) a.SoundOn = value;
        }
    }

    public bool MusicOn
    {
        get => _store.GetInt(KeyMusicOn, 1) == 1;
        set
        {
            _store.SetInt(KeyMusicOn, value ? 1 : 0);
            if (gameMgr.audioMgr is { } a) a.MusicOn = value;
        }
    }

    /// <summary>
    /// DateTime.MinValue stands for "not claimed yet", and is also what an unreadable stored date
    /// gives.
    /// </summary>
    public DateTime LastDayClaimDaily
    {
        get => GetDate(KeyLastDayClaimDaily);
        set => SetDate(KeyLastDayClaimDaily, value);
    }

    public int CurrentDayDailyReward
    {
        get => _store.GetInt(KeyCurrentDayDailyReward, 0);
        set => _store.SetInt(KeyCurrentDayDailyReward, value);
    }

    public bool IsRateGame
    {
        get => _store.HasKey(KeyRateGame);
        set { if (value) _store.SetInt(KeyRateGame, 1); }
    }

    /// <summary>
    /// A store without this key reads as one free spin, so a new player starts with 1 rather than
    /// 0.
    /// </summary>
    public int CountFreeSpin
    {
        get => _store.GetInt(KeyCountFreeSpin, 1);
        set => _store.SetInt(KeyCountFreeSpin, value);
    }

    /// <summary>
    /// Starts at 3 when nothing is stored. Neither spin count is reset here; a caller has to write
    /// the new number.
    /// </summary>
    public int CountAdsSpin
    {
        get => _store.GetInt(KeyCountAdsSpin, 3);
        set => _store.SetInt(KeyCountAdsSpin, value);
    }

    public DateTime LastDaySpin
    {
        get => GetDate(KeyLastDaySpin);
        set => SetDate(KeyLastDaySpin, value);
    }

    /// <summary>
    /// Plain text replacement with the enum member's name: "bestscore_{0}" and None give
    /// "bestscore_None". Renaming a member of GameModeType therefore cuts off the values saved
    /// under its old name.
    /// </summary>
    public static string ModeKey(string pattern, GameModeType mode) => pattern.Replace("{0}", mode.ToString(), StringComparison.Ordinal);

    public static string BestScoreKey(GameModeType mode) => ModeKey(KeyBestScore, mode);
    public static string GameStatusKey(GameModeType mode) => ModeKey(KeyGameStatus, mode);

    public int GetBestScore(GameModeType mode) => _store.GetInt(BestScoreKey(mode), 0);
    /// <summary>A best score only ever grows: a lower score, or a writer that has not seen a newer best, changes nothing.</summary>
    public void SetBestScore(GameModeType mode, int score) => _store.RaiseInt(BestScoreKey(mode), score);

    /// <summary>A new record the score server has not confirmed yet (0: none); sent again at the next start.</summary>
    public int GetPendingReport(GameModeType mode) => _store.GetInt(ModeKey(KeyPendingReport, mode), 0);
    /// <summary>
    /// Overwrites whatever is pending, even with a lower score, in contrast to SetBestScore.
    /// </summary>
    public void SetPendingReport(GameModeType mode, int score) => _store.SetInt(ModeKey(KeyPendingReport, mode), score);
    /// <summary>
    /// Deleting the key makes GetPendingReport return 0, its value for nothing pending.
    /// </summary>
    public void ClearPendingReport(GameModeType mode) => _store.DeleteKey(ModeKey(KeyPendingReport, mode));

    /// <summary>The daily score the server has not answered yet, with its day and replay ("yyyy-mm-dd score", then
    /// the replay's lines); none when there is none.</summary>
    public string? PendingDaily
    {
        get => _store.GetString(KeyPendingDaily, null);
        set
        {
            if (value is null) _store.DeleteKey(KeyPendingDaily);
            else _store.SetString(KeyPendingDaily, value);
        }
    }

    /// <summary>The key that says the stored player id is registered on the score server <paramref name="server"/>
    /// (its base URL, or "local" for the board in the data folder).</summary>
    public static string RegisteredKey(string server) => "registered_" + server;
    public bool IsRegisteredAt(string server) => _store.GetInt(RegisteredKey(server), 0) == 1;
    public void SetRegisteredAt(string server) => _store.SetInt(RegisteredKey(server), 1);
    public void ClearRegisteredAt(string server) => _store.DeleteKey(RegisteredKey(server));

    public int CurrentBestScore
    {
        get => gameMgr.generalVariables.gameModeSelected == GameModeType.Daily
            ? GetDailyBest(gameMgr.generalVariables.dailyDay)
            : GetBestScore(gameMgr.generalVariables.gameModeSelected);
        set
        {
            if (gameMgr.generalVariables.gameModeSelected == GameModeType.Daily) _store.RaiseInt(DailyPlay.BestKey(gameMgr.generalVariables.dailyDay), value);
            else SetBestScore(gameMgr.generalVariables.gameModeSelected, value);
        }
    }

    /// <summary>The best of the daily of <paramref name="day"/> (0: not played that day).</summary>
    public int GetDailyBest(DateOnly day) => _store.GetInt(DailyPlay.BestKey(day), 0);

    /// <summary>
    /// Null means no game is saved for the mode. The text is passed through as stored, without
    /// being parsed or checked.
    /// </summary>
    public string? GetStatusGamemode(GameModeType mode) => _store.GetString(GameStatusKey(mode), null);
    public void SetStatusGamemode(GameModeType mode, string xmldoc) => _store.SetString(GameStatusKey(mode), xmldoc);

    public static string ReplayKey(GameModeType mode) => ModeKey(KeyReplay, mode);

    /// <summary>The steps so far of the stored game's replay ("" or none: the stored game has none).</summary>
    public string? GetReplay(GameModeType mode) => _store.GetString(ReplayKey(mode), null);

    /// <summary>The stored game and its replay so far, in one write: a reader never finds one without the other.</summary>
    public void SetStatusGamemode(GameModeType mode, string xmldoc, string replay) =>
        _store.SetStrings((GameStatusKey(mode), xmldoc), (ReplayKey(mode), replay));

    /// <summary>
    /// In these five guide flags the setter ignores its value: assigning false also writes the key,
    /// and the flag reads true from then on.
    /// </summary>
    public bool IsShowGuideBombMode { get => _store.HasKey(KeyGuideBombMode); set => _store.SetInt(KeyGuideBombMode, 1); }
    public bool IsShowGuideTimedMode { get => _store.HasKey(KeyGuideTimedMode); set => _store.SetInt(KeyGuideTimedMode, 1); }
    public bool IsShowGuideIcebomb { get => _store.HasKey(KeyGuideIcebomb); set => _store.SetInt(KeyGuideIcebomb, 1); }
    public bool IsShowGuideBlockStone { get => _store.HasKey(KeyGuideBlockStone); set => _store.SetInt(KeyGuideBlockStone, 1); }
    public bool IsShowGuideSpider { get => _store.HasKey(KeyGuideSpider); set => _store.SetInt(KeyGuideSpider, 1); }

    /// <summary>
    /// Reads 0 when nothing is stored. The setter writes any number, lower ones included, so a
    /// caller that must not lose progress has to compare first.
    /// </summary>
    public int LastLevelUnlocked
    {
        get => _store.GetInt(KeyLastLevelUnlocked, 0);
        set => _store.SetInt(KeyLastLevelUnlocked, value);
    }

    /// <summary>Games this profile has played to their end, of any mode.</summary>
    public int GamesEnded
    {
        get => _store.GetInt(KeyGamesEnded, 0);
        set => _store.SetInt(KeyGamesEnded, value);
    }

    /// <summary>Seconds on the gameplay screen since the last full-screen ad, carried over between runs.</summary>
    public float AdGameplaySeconds
    {
        get => _store.GetFloat(KeyAdGameplaySeconds, 0f);
        set => _store.SetFloat(KeyAdGameplaySeconds, value);
    }

    /// <summary>The stars of a campaign level's best win (1..3), 0 while it is not passed.</summary>
    public int GetLevelStars(int level) => Math.Clamp(_store.GetInt(ModeKey(KeyLevelStars, level), 0), 0, 3);

    /// <summary>Keeps the better of the stored and the new stars.</summary>
    public void SetLevelStars(int level, int stars) => _store.RaiseInt(ModeKey(KeyLevelStars, level), Math.Clamp(stars, 0, 3));

    private static string ModeKey(string pattern, int level) => pattern.Replace("{0}", level.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>The stored mode name, read without regard to case; a name that is no mode reads as None.</summary>
    public GameModeType LastModePlay
    {
        get => ReadLastModePlay(_store);
        set => WriteLastModePlay(_store, value);
    }

    /// <summary>The last mode played as a store holds it, for setting up a run before the hub exists.</summary>
    public static GameModeType ReadLastModePlay(IPrefsStore store)
    {
        // A missing key and a null result both become "None", so the parse below gets a name in
        // either case.
        var name = store.GetString(KeyLastModePlay, "None") ?? "None";
        return UltilsFuntion.TryParseEnum<GameModeType>(name, out var mode) ? mode : GameModeType.None;
    }

    /// <summary>
    /// Stores the name rather than the number, so reordering the enum's members does not change
    /// what a saved value means.
    /// </summary>
    public static void WriteLastModePlay(IPrefsStore store, GameModeType mode) => store.SetString(KeyLastModePlay, mode.ToString());

    // Dates use one culture-independent round-trip pattern for reading and writing.
    private DateTime GetDate(string key)
    {
        // A missing key and text that does not parse both give DateTime.MinValue, so callers need
        // no error handling. RoundtripKind keeps whether the saved time was UTC, local or
        // unspecified.
        var s = _store.GetString(key, null);
        if (s is null) return DateTime.MinValue;
        return DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var d) ? d : DateTime.MinValue;
    }

    /// <summary>
    /// The "o" format keeps full precision and the kind of the time, which GetDate relies on to
    /// return an equal value.
    /// </summary>
    private void SetDate(string key, DateTime value) => _store.SetString(key, value.ToString("o", CultureInfo.InvariantCulture));
}
