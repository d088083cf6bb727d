/*
 * Runs the end-of-game screen from the score and mode held in the hub's generalVariables.
 * GetAllComponents finds the widgets and SetUIEvents then wires the buttons. Each time the screen
 * is enabled, OnEnable resets the texts, shows either the label or the new-best pill, and
 * schedules StartCountUp, which hands the score to the hub's text effect. Restart and home raise a
 * game event and despawn the screen, while the leaderboard and sharing leave it up.
 */
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The end of a game: the final score counts up from 0 with a pop per step, then play again, home, the
/// leaderboard of the mode just played and sharing a screenshot.
/// </summary>
public sealed class UISumary : BaseUI
{
    public const float WaitBeforeCount = 0.5f;
    public const float CountSeconds = 1f;
    /// <summary>
    /// An upper limit: the effect takes the smaller of this and the score. A score of 100 gets 30
    /// steps of 1/30 s, a score of 5 gets 5 steps of 0.2 s, and a score of 0 is written at once
    /// without a pop.
    /// </summary>
    public const int CountSteps = 30;

    public Button? bt_rank;
    public Button? bt_share;
    public Button? bt_restart;
    public Button? bt_home;
    public Text? txt_myscore;
    private Text? _txtMode;
    private GameObject? _label;
    private GameObject? _newBest;

    /// <summary>Whether the summary shows the game's new best.</summary>
    public bool showsNewBest => _newBest?.activeSelf ?? false;

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        bt_rank = UIFind.Child<Button>(this, UINames.RankButton);
        bt_share = UIFind.Child<Button>(this, UINames.ShareButton);
        bt_restart = UIFind.Child<Button>(this, UINames.RestartButton);
        bt_home = UIFind.Child<Button>(this, UINames.HomeButton);
        txt_myscore = UIFind.Child<Text>(this, UINames.MyScoreText);
        _txtMode = UIFind.Child<Text>(this, UINames.ModeText);
        _label = TransformSearch.FindRecursive(transform, "txt_label")?.gameObject;
        _newBest = TransformSearch.FindRecursive(transform, "new_best")?.gameObject;
    }

    /// <summary>
    /// Needs the fields filled by GetAllComponents: a button that is still null is passed over
    /// silently and gets no listener.
    /// </summary>
    public override void SetUIEvents()
    {
        base.SetUIEvents();
        bt_rank?.AddListener(OnClickRank);
        bt_share?.AddListener(OnClickShare);
        bt_restart?.AddListener(OnClickRestart);
        bt_home?.AddListener(OnClickHome);
    }

    protected override void OnEnable()
    {
        var hub = gameMgr;
        Mylog.Log($"summary: {hub.generalVariables.ScoreGame} points");
        // The count-up starts only after WaitBeforeCount, so without this the text would show its
        // previous content until then.
        if (txt_myscore is not null) txt_myscore.text = "0";
        if (_txtMode is not null) _txtMode.text = ModeCaption(hub.generalVariables.gameModeSelected);
        // False when there is no gameplay screen as well as when beatenBest is 0 or less.
        var newBest = hub.uiMgr.uiGameplay is { beatenBest: > 0 };
        _newBest?.SetActive(newBest);
        _label?.SetActive(!newBest);
        if (newBest && _newBest is { } pill)
        {
            // The small scale must be set before the tween, which leaves the pill at full size; a
            // screen enabled again would otherwise have nothing to grow from.
            pill.transform.localScale = new System.Numerics.Vector3(0.4f, 0.4f, 1f);
            world.tweens.Scale(pill.transform, System.Numerics.Vector3.One, 0.5f).SetEase(Ease.OutBack).SetDelay(0.3f).SetUpdate(true);
            hub.audioMgr.PlaySound(AudioConfig.Sound_Excellent, true);
        }
        // Wall-clock wait, then the count-up; it is not cancelled if the screen goes away meanwhile.
        hub.DelayAction(WaitBeforeCount, StartCountUp);
        var ads = hub.adsMgr;
        ads.ShowAds(AdsNetwork.Admob, AdsType.Banner, AdditionAdsType.General);
        ads.HideBanner(AdditionAdsType.BannerPauseGame);
    }

    /// <summary>
    /// Runs after a delay, so it looks the hub up again and gives up if it is gone. The score is
    /// read here, not when the screen was enabled.
    /// </summary>
    private void StartCountUp()
    {
        var hub = GameMgr.instance;
        if (hub is null || txt_myscore is null) return;
        hub.ultilEffect.EffectIncreaseText(txt_myscore, 0, hub.generalVariables.ScoreGame, CountSeconds, CountSteps, "{0}", PlayPop);
    }

    private static void PlayPop() => GameMgr.instance?.audioMgr.PlaySound(AudioConfig.Sound_pop, false);

    public static string ModeCaption(GameModeType mode) => mode switch
    {
        GameModeType.Classic88 => "8 x 8",
        GameModeType.Classic1010 => "10 x 10",
        GameModeType.Daily => "Daily",
        _ => "",
    };

    private void OnClickRestart()
    {
        // Ignores a click that arrives once the screen is inactive, so a second click cannot raise
        // the restart or despawn the object again.
        if (!gameObject.activeSelf) return;
        var hub = gameMgr;
        // The game does not wait for the advertisement.
        hub.adsMgr.ShowAds(AdsNetwork.Admob, AdsType.Interstitial, AdditionAdsType.General);
        hub.gameEvents.RaiseRestart();
        SimplePool.Despawn(gameObject);
    }

    private void OnClickHome()
    {
        if (!gameObject.activeSelf) return;
        var hub = gameMgr;
        hub.gameEvents.RaiseLeaveGameplay();
        hub.sceneMgr.LoadSceneHome();
        // Asked again because the event or the scene change may already have put the screen away,
        // and it must not be despawned twice.
        if (gameObject.activeSelf) SimplePool.Despawn(gameObject);
    }

    private void OnClickRank() => OpenRankScreen(gameMgr.generalVariables.gameModeSelected);

    private void OnClickShare() => StartShare();

    /// <summary>The leaderboard of the mode just played, over this screen.</summary>
    public static void OpenRankScreen(GameModeType mode)
    {
        var hub = GameMgr.instance;
        // A null popup means the leaderboard could not be shown; the summary then stays as it is
        // and only a log line is written.
        if (hub is null || hub.popupMgr.ShowPopup(PopupName.UIRank, CanvasType.CanvasPopupGameplay) is null)
        {
            Mylog.Log("summary: the leaderboard is not available yet");
            return;
        }
        (hub.uiMgr.uiRank as IRankScreen)?.ShowRankGameType(mode);
    }

    /// <summary>Shares a screenshot of the finished game; the summary stays as it is.</summary>
    public static void StartShare() => ShareMgr.ShareFinalScreen();
}
