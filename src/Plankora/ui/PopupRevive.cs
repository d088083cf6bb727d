using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The second-chance offer when nothing fits: 10 to 1 on real time with a draining bar, held while a full-screen
/// ad covers the game. Watching the rewarded video revives the game; declining or letting the count run out ends
/// it. A reward that comes back after the offer has closed (its game went away meanwhile) is ignored.
/// </summary>
public sealed class PopupRevive : BaseUI
{
    public const int CountdownSteps = GameConfig.TimeCountDownRevive;
    public const float ProcessSeconds = 9f;
    public const string VideoNotAvailable = "Video not available.";

    public Text? txt_countdown;
    public ScreenAnimator? txt_count_animator;
    public Image? img_process;
    public Routine? corou_countdown;
    public ReviveType reviveType = ReviveType.Convert3SingleJewel;
    private Button? bt_watch;
    private Button? bt_nothank;

    // Each show is one offer; a reward is honoured only for the offer that is still open.
    private int _offer;
    private bool _isOpen;

    /// <summary>The offer on screen is still waiting for an answer.</summary>
    public bool isOpen => _isOpen;

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        reviveType = gameMgr.context.reviveType;
        txt_countdown = UIFind.Child<Text>(this, UINames.CountdownText);
        txt_count_animator = txt_countdown?.GetComponent<ScreenAnimator>();
        img_process = UIFind.Child<Image>(this, UINames.CountdownFill);
        bt_watch = UIFind.Child<Button>(this, UINames.WatchButton);
        bt_nothank = UIFind.Child<Button>(this, UINames.NoThanksButton);
        bt_watch?.AddListener(OnClickWatch);
        bt_nothank?.AddListener(OnClickNoThank);
    }

    protected override void OnEnable()
    {
        _offer++;
        _isOpen = true;
        Mylog.Log("revive: offer open");
        if (img_process is not null) img_process.fillAmount = 1f;
        corou_countdown = StartCoroutine(ieCountDown());
        var ads = gameMgr.adsMgr;
        ads.ShowAds(AdsNetwork.Admob, AdsType.Banner, AdditionAdsType.BannerPauseGame);
        ads.HideBanner(AdditionAdsType.General);
        MoveUpContent();
    }

    protected override void OnDisable()
    {
        _isOpen = false;
        StopAllCoroutines();
        corou_countdown = null;
    }

    /// <summary>A full-screen ad (the start-up interstitial, the revive video) covers the offer: its time stands still.</summary>
    private bool isCovered => gameMgr.adsMgr?.admob.isFullScreenAdOpen == true;

    private IEnumerator<object?> ieCountDown()
    {
        // Real time, counted only while no full-screen ad covers the game: game time stands still for the first
        // second of the offer, and an offer resumed under an ad must not run out unseen.
        var elapsed = 0.0;
        var step = -1;
        while (true)
        {
            var s = (int)Math.Floor(elapsed + 1e-4);
            if (s >= CountdownSteps) break;
            if (s != step)
            {
                step = s;
                if (txt_countdown is not null) txt_countdown.text = NumberText.Of(CountdownSteps - s);
                txt_count_animator?.Play(PopupTemplates.ZoomState, 0, 0f);
                // From the first second on the board's animations run again behind the offer.
                if (s > 0) world.clock.timeScale = 1f;
            }
            if (img_process is not null) img_process.fillAmount = (float)Math.Clamp(1.0 - elapsed / ProcessSeconds, 0.0, 1.0);
            yield return null;
            if (!isCovered) elapsed += world.clock.unscaledDeltaTime;
        }
        world.clock.timeScale = 1f;
        Mylog.Log("revive: the offer ran out");
        Close(endGame: true);
    }

    private void OnClickNoThank()
    {
        if (!_isOpen) return;
        StopAllCoroutines();
        Mylog.Log("revive: declined");
        Close(endGame: true);
    }

    private void OnClickWatch()
    {
        if (!_isOpen) return;
        var ads = gameMgr.adsMgr;
        if (!ads.CheckAdsLoaded(AdsNetwork.Admob, AdsType.RewardVideo, AdditionAdsType.General))
        {
            gameMgr.popupMgr.ShowPopupText(VideoNotAvailable, CanvasType.CanvasPopupGeneral);
            return;
        }
        var offer = _offer;
        // The countdown holds while the video covers the game, and goes on if it closes without a reward.
        ads.ShowAds(AdsNetwork.Admob, AdsType.RewardVideo, AdditionAdsType.General, () => OnRewarded(offer));
    }

    private void OnRewarded(int offer)
    {
        if (!_isOpen || offer != _offer)
        {
            Mylog.Log("revive: the video's reward came after the offer had closed; the game stays over");
            return;
        }
        gameMgr.gameEvents.RaiseReviveDone(reviveType);
        Close(endGame: false);
    }

    /// <summary>Its game ended or went away by another route: the offer closes and ends nothing.</summary>
    public void Withdraw()
    {
        if (!_isOpen) return;
        StopAllCoroutines();
        Mylog.Log("revive: the offer's game ended by another route; offer withdrawn");
        Close(endGame: false);
    }

    /// <summary>Every way out: end the game when asked, put the popup away and swap the banners back.</summary>
    private void Close(bool endGame)
    {
        _isOpen = false;
        var hub = gameMgr;
        if (endGame) hub.gameEvents.RaiseEndGame(false, EndGameType.Nomove);
        if (gameObject.activeSelf) SimplePool.Despawn(gameObject);
        var ads = hub.adsMgr;
        ads.ShowAds(AdsNetwork.Admob, AdsType.Banner, AdditionAdsType.General);
        ads.HideBanner(AdditionAdsType.BannerPauseGame);
    }
}
