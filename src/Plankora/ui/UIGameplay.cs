using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The header above the board: current score, best score of the mode and the pause button (in a campaign level,
/// the level's name and the pause button). Score gains of two points or more count up; the best score follows the
/// score only once it has passed the stored best.
/// </summary>
public sealed class UIGameplay : BaseUI
{
    public const float TimeCountUp = 0.6f;
    public const int StepsCountUp = 30;

    /// <summary>Type size of the big score.</summary>
    public const float ScoreFontSize = 190f;

    /// <summary>The level's name is a word longer than a score, so it is drawn smaller.</summary>
    private const float LevelTitleFontSize = ScoreFontSize * 0.62f;

    public Text? txt_score;
    public Text? txt_best;
    public int lastscore;
    public Routine? corou_increase_score;
    public Routine? corou_increase_best;
    public bool _isLockControl;
    private Button? bt_pause;
    private Button? bt_hint;
    private Text? txt_hint;

    /// <summary>What the hint button says when the hints are used up: a video gives one more.</summary>
    public const string HintByVideo = "+";

    protected override void Awake()
    {
        base.Awake();
        var registry = gameMgr.uiMgr;
        if (registry.uiGameplay is null) registry.uiGameplay = this;
    }

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        bt_pause = UIFind.Child<Button>(this, UINames.PauseButton);
        bt_pause?.AddListener(OnClickPause);
        txt_best = UIFind.Child<Text>(this, UINames.BestText);
        bt_hint = UIFind.Child<Button>(this, UINames.HintButton);
        bt_hint?.AddListener(OnClickHint);
        txt_hint = bt_hint?.transform.Find(UINames.NodeLabel)?.gameObject.GetComponent<Text>();
        txt_score = UIFind.Child<Text>(this, UINames.ScoreText);
    }

    public override void AddDelegateEvent()
    {
        base.AddDelegateEvent();
        var ev = gameMgr.gameEvents;
        ev.onScoreChange += UpdateUIScore;
        ev.onLockControl += OnLockControl;
        ev.onRestart += OnRestart;
        ev.onNextLevel += OnNextLevel;
        ev.onHintChange += UpdateHintCount;
    }

    public override void RemoveDelegateEvent()
    {
        base.RemoveDelegateEvent();
        // The hub may already be gone when the whole world is torn down.
        var ev = GameMgr.instance?.gameEvents;
        if (ev is null) return;
        ev.onScoreChange -= UpdateUIScore;
        ev.onLockControl -= OnLockControl;
        ev.onRestart -= OnRestart;
        ev.onNextLevel -= OnNextLevel;
        ev.onHintChange -= UpdateHintCount;
    }

    protected override void OnEnable() => ResetState();

    protected override void OnDisable()
    {
        ResetState();
        _isLockControl = false;
        // Away from the game the keys move the buttons' focus again.
        world.ui.keysForPlay = false;
    }

    public void UpdateUIScore(int score)
    {
        var hub = gameMgr;
        if (hub.generalVariables.gameModeSelected == GameModeType.LevelMode) return;
        StopThreadEffect();
        // The stored best as it was before this change decides everything below.
        var best = hub.prefsMgr.CurrentBestScore;
        var beatsBest = best < score;
        if (score - lastscore < 2)
        {
            SetText(txt_score, score);
            if (beatsBest) SetText(txt_best, score);
        }
        else
        {
            var fx = hub.ultilEffect;
            if (txt_score is not null)
                corou_increase_score = fx.EffectIncreaseText(txt_score, lastscore, score, TimeCountUp, StepsCountUp, "{0}", null);
            if (beatsBest && txt_best is not null)
                corou_increase_best = fx.EffectIncreaseText(txt_best, lastscore, score, TimeCountUp, StepsCountUp, "{0}", null);
        }
        lastscore = score;
        if (beatsBest)
        {
            // The first time a game passes a best that was there before, the game says so.
            if (!hub.generalVariables.isNewRecord && best > 0 && beatenBest == 0) CelebrateNewBest(best);
            hub.prefsMgr.CurrentBestScore = score;
            hub.serverMgr.BestRaised(hub.generalVariables.gameModeSelected, score);
            hub.generalVariables.isNewRecord = true;
        }
    }

    public const string NewBestText = "New best!";

    /// <summary>Height of the "New best!" banner in board units from the board's centre (its top edge is at 5).</summary>
    public const float NewBestAt = 3.4f;

    /// <summary>The stored best this game has passed, or 0 while it has passed none (or there was none to pass).</summary>
    public int beatenBest { get; private set; }

    private void CelebrateNewBest(int oldBest)
    {
        beatenBest = oldBest;
        var hub = gameMgr;
        hub.audioMgr.PlaySound(AudioConfig.Sound_explosion_firework, true);
        // Over the board's top rows: above the board it would cover the score it celebrates, and a line cheer
        // shows lower down.
        if (world.resources.LoadTemplate(BoardTemplates.NewBestPath) is { } cheer && GameLogicController.instance is { } board)
            SimplePool.Spawn(cheer, board.transform.TransformPoint(new System.Numerics.Vector3(0f, NewBestAt, 0f)), 0f);
        // The crown's chip swells once.
        if (txt_best?.transform.parent is { } chip)
        {
            chip.localScale = new System.Numerics.Vector3(1.25f, 1.25f, 1f);
            world.tweens.Scale(chip, System.Numerics.Vector3.One, 0.6f).SetEase(Ease.OutBack).SetUpdate(true);
        }
    }

    public void OnLockControl(bool islock) => _isLockControl = islock;

    public void OnRestart() => ResetState();

    public void OnNextLevel() => ResetState();

    public void ResetState()
    {
        var hub = GameMgr.instance;
        if (hub is null) return;
        lastscore = 0;
        beatenBest = 0;
        // A level keeps no score on screen and has no best: the header names the level instead.
        var gv = hub.generalVariables;
        var level = gv.gameModeSelected == GameModeType.LevelMode;
        if (txt_score is not null)
        {
            txt_score.text = level ? LevelTitle(gv.levelSelected) : "0";
            txt_score.fontSize = level ? LevelTitleFontSize : ScoreFontSize;
        }
        txt_best?.transform.parent?.gameObject.SetActive(!level);
        SetText(txt_best, hub.prefsMgr.CurrentBestScore);
        StopThreadEffect();
        UpdateHintCount();
    }

    public void UpdateHintCount()
    {
        var hub = GameMgr.instance;
        if (hub is null || txt_hint is null) return;
        var n = hub.prefsMgr.Hint;
        txt_hint.text = n > 0 ? NumberText.Of(n) : HintByVideo;
    }

    /// <summary>
    /// A hint: one is spent and the best next drop shown; with none left, a rewarded video gives one more.
    /// </summary>
    public void OnClickHint()
    {
        var hub = gameMgr;
        if (_isLockControl || hub.generalVariables.currentScene != SceneType.Gameplay || hub.adsMgr.admob.isFullScreenAdOpen) return;
        if (GameLogicController.instance is not { } board || hub.popupMgr.CheckPopupActive(PopupName.PopupPause)) return;
        var hints = HintPresenter.For(board);
        if (hints.shown is not null) return;
        var prefs = hub.prefsMgr;
        if (prefs.Hint <= 0)
        {
            var ads = hub.adsMgr;
            if (!ads.CheckAdsLoaded(AdsNetwork.Admob, AdsType.RewardVideo, AdditionAdsType.General))
            {
                hub.popupMgr.ShowPopupText(PopupRevive.VideoNotAvailable, CanvasType.CanvasPopupGeneral);
                return;
            }
            ads.ShowAds(AdsNetwork.Admob, AdsType.RewardVideo, AdditionAdsType.General, () =>
            {
                Mylog.Log("hint: the video gave one more");
                prefs.Hint += 1;
            });
            return;
        }
        var from = world.mainCamera is { } cam && bt_hint?.GetComponent<RectTransform>()?.ScreenCenter() is { } at
            ? cam.ScreenToWorld(at)
            : board.transform.position;
        if (!hints.Show(from)) return;
        prefs.Hint -= 1;
    }

    /// <summary>The header's text in a campaign level (<paramref name="index"/> counts from 0).</summary>
    public static string LevelTitle(int index) => "Level " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void StopThreadEffect()
    {
        var hub = GameMgr.instance;
        if (hub is null) return;
        if (corou_increase_score is not null) hub.StopCoroutine(corou_increase_score);
        if (corou_increase_best is not null) hub.StopCoroutine(corou_increase_best);
        corou_increase_score = null;
        corou_increase_best = null;
    }

    /// <summary>The keys' way of playing: pick, move and drop a piece.</summary>
    public readonly KeyboardPlay keyboard = new();

    /// <summary>Escape pauses a running game, as the pause button does; the game's keys play.</summary>
    // It only watches keys, and a key press wakes the loop by itself.
    protected override bool isAnimating => false;

    protected override void Update()
    {
        var input = world.input;
        var playing = GameLogicController.instance is { } game && game.isActiveAndEnabled && !IsPopupUp();
        // In a game the arrows, Enter and Space play; the buttons' keyboard focus waits for a popup.
        world.ui.keysForPlay = playing;
        if (playing)
        {
            var board = GameLogicController.instance!;
            // A right click while a piece is held sends it home, as Escape does.
            if (input.secondaryPressed && board.drag.CancelDrag()) return;
            keyboard.Tick(world, board);
            // H asks for a hint, as the header's bulb does.
            if (input.KeyPressed(KeyPress.H) && !keyboard.isHolding) OnClickHint();
        }
        ShowLevelCardOnce();
        if (!input.backPressed) return;
        // Escape while a piece is held only cancels the drag; the next one pauses.
        if (GameLogicController.instance is { } held && held.drag.CancelDrag()) return;
        OnClickPause();
    }

    // A popup over the game takes the keys.
    private bool IsPopupUp()
    {
        var popups = gameMgr.popupMgr;
        return popups.CheckPopupActive(PopupName.PopupPause) || popups.CheckPopupActive(PopupName.PopupRevive) ||
               popups.CheckPopupActive(PopupName.PopupLevelGoals) || gameMgr.adsMgr.admob.isFullScreenAdOpen;
    }

    private GameSession? _cardFor;

    /// <summary>A level game, once dealt and before its first move, starts with the card of its goals.</summary>
    private void ShowLevelCardOnce()
    {
        var hub = gameMgr;
        if (hub.generalVariables.gameModeSelected != GameModeType.LevelMode || hub.generalVariables.currentScene != SceneType.Gameplay) return;
        if (GameLogicController.instance is not { isActiveAndEnabled: true, level.levelIndex: >= 0, isEndGame: false, turnCount: 0 } board) return;
        if (board.session == _cardFor || board.level.dataLevel is null || hub.adsMgr.admob.isFullScreenAdOpen) return;
        _cardFor = board.session;
        PopupLevelGoals.Open(hub, board);
    }

    public void OpenPause() => OnClickPause();

    private void OnClickPause()
    {
        var hub = gameMgr;
        if (_isLockControl || hub.tutorialMgr.IsRunningTutClassic || hub.popupMgr.CheckPopupActive(PopupName.PopupLevelGoals)) return;
        // Nothing to pause once the game is over, and one pause popup at a time.
        if (GameLogicController.instance is { isEndGame: true } || hub.popupMgr.CheckPopupActive(PopupName.PopupPause)) return;
        if (hub.generalVariables.currentScene != SceneType.Gameplay || hub.adsMgr.admob.isFullScreenAdOpen) return;
        var popup = hub.popupMgr.ShowPopup(PopupName.PopupPause, CanvasType.CanvasPopupGameplay);
        if (popup is null)
        {
            // Without a pause screen there would be no way to resume, so the game keeps running.
            Mylog.Log("pause: no pause screen, the game keeps running");
            return;
        }
        hub.gameEvents.RaisePauseGame();
    }

    private static void SetText(Text? text, int value)
    {
        if (text is not null) text.text = NumberText.Of(value);
    }
}
