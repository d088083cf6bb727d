using System.Net.NetworkInformation;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The hub: one component on one long-lived object. On its first frame it builds every manager in a fixed
/// order and drives start-up to the home flow or straight back into the last mode played.
/// </summary>
public sealed class GameMgr : Component
{
    /// <summary>The hub of the world this thread runs (null on a thread that runs none).</summary>
    public static GameMgr? instance => World.Current?.GetLocal<GameMgr>();

    public GeneralVariables generalVariables = null!;
    public AdsMgr adsMgr = null!;
    public AudioMgr audioMgr = null!;
    public PopupMgr popupMgr = null!;
    public PrefsMgr prefsMgr = null!;
    public SceneMgr sceneMgr = null!;
    public GameEvents gameEvents = null!;
    public XMLMgr xmlMgr = null!;
    public TutorialMgr tutorialMgr = null!;
    public ServerMgr serverMgr = null!;
    public GameDataMgr gameDataMgr = null!;
    public UIMgr uiMgr = null!;
    public UltilEffect ultilEffect = null!;
    public PrefabsMgr prefabMgr = null!;
    public NotificationMgr notificationMgr = null!;
    public GameStats stats = null!;
    public GameEndStats gameEndStats = null!;
    public SpriteMgr spriteMgr = null!;
    public MaterialMgr materialMgr = null!;
    public LayermaskMgr layermaskMgr = null!;
    public FontMgr fontMgr = null!;
    public Camera mainCamera = null!;
    private int _totalLoadAsync;
    public SceneType currentSceneTemp;

    /// <summary>Set by the program before the first frame.</summary>
    public GameContext context { get; set; } = null!;

    /// <summary>Render size chosen by <see cref="Setresolution"/>.</summary>
    public (int width, int height) renderResolution { get; private set; }

    /// <summary>True once start-up has run its first frame.</summary>
    public bool isStarted { get; private set; }

    protected override void Start()
    {
        // The hub, alive for the whole run: everything below reaches the managers through it.
        world.SetLocal(this);
        gameObject.dontDestroyOnLoad = true;
        mainCamera = world.mainCamera ?? throw new InvalidOperationException("the scene has no main camera");

        // Run-wide values, then the managers, in the order they use one another when made.
        generalVariables = new GeneralVariables(this);
        popupMgr = new PopupMgr(this);
        audioMgr = new AudioMgr(this);
        prefabMgr = new PrefabsMgr(this);
        prefsMgr = new PrefsMgr(this, context.prefs);
        sceneMgr = new SceneMgr(this);
        gameEvents = new GameEvents(this);
        xmlMgr = new XMLMgr(this);
        adsMgr = new AdsMgr(this);
        tutorialMgr = new TutorialMgr(this);
        serverMgr = new ServerMgr(this);
        gameDataMgr = new GameDataMgr(this);
        uiMgr = new UIMgr(this);
        ultilEffect = new UltilEffect(this);
        notificationMgr = new NotificationMgr(this);
        stats = new GameStats(prefsMgr.store);
        gameEndStats = new GameEndStats(this, stats);

        // Asset holders the screens take their sprites, materials and fonts from.
        spriteMgr = InstantiateHolder<SpriteMgr>("Manager/SpriteMgrPrefab");
        materialMgr = InstantiateHolder<MaterialMgr>("Manager/MaterialPrefab");
        layermaskMgr = InstantiateHolder<LayermaskMgr>("Manager/LayermaskPrefab");
        fontMgr = InstantiateHolder<FontMgr>("Manager/FontMgrPrefab");

        // The render size, then ads load in the background once the network answers.
        Setresolution(1f);
        StartCoroutine(ieInitAds());

        // The hub's own load is the only one counted, so the continuation runs at once.
        _totalLoadAsync = 1;
        ReportLoadAsyncDone = 0;

        // A first run starts with the gifts a new player gets.
        if (prefsMgr.IsFirstPlay)
        {
            prefsMgr.Gold = GameConfig.FirstPlayGold;
            prefsMgr.Hint = GameConfig.FirstPlayHint;
            prefsMgr.IsFirstPlay = true;
        }

        // The first scene: a level asked for on the command line, else the mode played last, else home.
        currentSceneTemp = SceneType.Home;
        var last = prefsMgr.LastModePlay;
        // A mode this build cannot start (stored by a later one, or by hand) is no choice at all.
        if (context.startLevel is { } level)
        {
            generalVariables.gameModeSelected = GameModeType.LevelMode;
            generalVariables.levelSelected = level;
            sceneMgr.LoadSceneGameplay();
            currentSceneTemp = SceneType.Gameplay;
        }
        else if (!PlayableModes.Contains(last))
        {
            sceneMgr.LoadSceneHome();
        }
        else
        {
            generalVariables.gameModeSelected = last;
            sceneMgr.LoadSceneGameplay();
            currentSceneTemp = SceneType.Gameplay;
        }
        generalVariables.currentScene = SceneType.Loading;

        // The loading cover stays up to 4 s for the start-up full-screen ad, then lifts.
        StartCoroutine(ieSplash());
        isStarted = true;
    }

    private T InstantiateHolder<T>(string path) where T : Component
    {
        var template = world.resources.LoadTemplate(path) ?? throw new InvalidOperationException($"missing template '{path}'");
        var go = world.Instantiate(template, System.Numerics.Vector3.Zero);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"template '{path}' has no {typeof(T).Name}");
    }

    /// <summary>Counts loads still outstanding; writing 0 runs the rest of start-up.</summary>
    public int ReportLoadAsyncDone
    {
        get => _totalLoadAsync;
        set
        {
            _totalLoadAsync = value;
            if (_totalLoadAsync == 0) SetGameConfig();
        }
    }

    public void SetGameConfig()
    {
        // The sliders first, so that the switches open the groups at the stored levels.
        audioMgr.MusicVolume = prefsMgr.MusicVolume;
        audioMgr.SoundVolume = prefsMgr.SoundVolume;
        audioMgr.MusicOn = prefsMgr.MusicOn;
        audioMgr.SoundOn = prefsMgr.SoundOn;
        UpdateScreenSize();
        if (!prefsMgr.isHasPlayerID) serverMgr.QuickLogin(null, null);
        DelayAction(1f, notificationMgr.SendAllNotification);
    }

    private (int w, int h) _windowSize;
    private float _bannerPixels;

    // Only a resize or the bottom banner's arrival has anything for Update to do.
    protected override bool isAnimating => false;

    /// <summary>
    /// A resized window changes the visible world width, and the bottom banner takes the foot of the screen: the
    /// board is fitted again.
    /// </summary>
    protected override void Update()
    {
        if (!isStarted) return;
        var size = (world.screenWidth, world.screenHeight);
        var banner = ResizeScreenGameplay.BottomReservePixels();
        var board = GameLogicController.instance;
        var cells = board?.cells.matrix_width ?? 0;
        var mode = generalVariables.gameModeSelected;
        var tutorial = tutorialMgr.IsRunningTutClassic;
        if (_layoutKnown && size == _windowSize && banner == _bannerPixels && cells == _layoutCells && mode == _layoutMode && tutorial == _layoutTutorial)
        {
            // A board taken from the pool again stands where the pool put it.
            if (board is not null && !_layout.IsAppliedTo(board)) _layout.Apply(board);
            return;
        }
        _layoutKnown = true;
        _layoutTutorial = tutorial;
        _bannerPixels = banner;
        _layoutCells = cells;
        _layoutMode = mode;
        if (size != _windowSize) UpdateScreenSize();
        _layout = ResizeScreenGameplay.Layout(world, generalVariables.screenWidth, banner);
        if (board is not null) _layout.Apply(board);
    }

    private BoardLayout _layout;
    private bool _layoutKnown;
    private bool _layoutTutorial;
    private int _layoutCells;
    private GameModeType _layoutMode;

    /// <summary>The visible world size, from the camera's height and the window's shape.</summary>
    public void UpdateScreenSize()
    {
        _windowSize = (world.screenWidth, world.screenHeight);
        generalVariables.screenHeight = 2f * mainCamera.orthographicSize;
        generalVariables.screenWidth = generalVariables.screenHeight * world.screenWidth / Math.Max(1, world.screenHeight);
    }

    /// <summary>
    /// Caps the render width at 1500 pixels keeping the aspect. On the desktop the window is the screen,
    /// so the result is the size the game draws at; frames are paced at 60 per second by the platform.
    /// </summary>
    public void Setresolution(float percentDefResolution)
    {
        renderResolution = ComputeResolution(world.screenWidth, world.screenHeight, percentDefResolution);
    }

    public static (int width, int height) ComputeResolution(int width, int height, float percent)
    {
        if (width * percent < 1500f)
            return ((int)MathF.Round(width * percent, MidpointRounding.ToEven), (int)MathF.Round(height * percent, MidpointRounding.ToEven));
        return (1500, (int)MathF.Round(height * 1500f / width, MidpointRounding.ToEven));
    }

    private IEnumerator<object?> ieInitAds()
    {
        // Offline, asking every frame would keep the loop from ever resting (and each ask walks the network
        // interfaces): once a second is soon enough for ads.
        var retry = new WaitForSecondsRealtime(1f);
        while (true)
        {
            if (context.isNetworkReachable())
            {
                adsMgr.InitAds();
                yield break;
            }
            yield return retry;
        }
    }

    private IEnumerator<object?> ieSplash()
    {
        // The budget counts the real time waited: a 0.01 s wait lasts a whole frame, and counting 0.01 per
        // frame would stretch the promised 4 s to almost 7 at 60 frames per second.
        // A start that may not show an interstitial does not keep the player waiting for one.
        if (prefsMgr.RemoveAds || adsMgr.pacing.RefusalNow() is not null)
        {
            FinishSplash();
            yield break;
        }
        var budget = 4.0;
        var wait = new WaitForSecondsRealtime(0.01f);
        while (true)
        {
            var before = world.clock.unscaledTime;
            yield return wait;
            budget -= world.clock.unscaledTime - before;
            if (budget < 0 || adsMgr.IsInterstitialLoaded(AdditionAdsType.General)) break;
        }
        if (adsMgr.IsInterstitialLoaded(AdditionAdsType.General))
        {
            popupMgr.ObjectLoading.GetComponent<LoadingCover>()?.Covered();
            adsMgr.ShowAds(AdsType.Interstitial, AdditionAdsType.General, FinishSplash);
            // Refused after all (the check runs at the end of the frame): the cover lifts all the same.
            WaitEndOfFrame(() => { if (!adsMgr.admob.isFullScreenAdOpen) FinishSplash(); });
        }
        else
            FinishSplash();
    }

    private void FinishSplash()
    {
        popupMgr.ObjectLoading.SetActive(false);
        generalVariables.currentScene = currentSceneTemp;
        if (currentSceneTemp == SceneType.Gameplay) adsMgr.ShowBanner(AdditionAdsType.General);
    }

    /// <summary>Runs <paramref name="callback"/> after <paramref name="timedelay"/> seconds of wall-clock time, on the main loop.</summary>
    public DelayHandle DelayAction(float timedelay, Action? callback) => world.clock.Delay(timedelay, callback);

    /// <summary>Runs <paramref name="callback"/> after <paramref name="timedelay"/> seconds of game time; stop it with the handle.</summary>
    public Routine DelayActionInGameTime(float timedelay, Action? callback) => StartCoroutine(ieDelayGameTime(timedelay, callback));

    private static IEnumerator<object?> ieDelayGameTime(float t, Action? callback)
    {
        yield return new WaitForSeconds(t);
        callback?.Invoke();
    }

    /// <summary>Runs <paramref name="callback"/> once the current frame has been drawn.</summary>
    public void WaitEndOfFrame(Action? callback)
    {
        if (callback is not null) world.RunAtEndOfFrame(callback);
    }

    /// <summary>Loads a resource without blocking the frame and hands it over when done.</summary>
    public void LoadObjectAsync(string path, Action<ResourceRequest>? callbackLoadDone)
    {
        var request = new ResourceRequest(path);
        StartCoroutine(ieLoadAsync(request, callbackLoadDone));
    }

    private IEnumerator<object?> ieLoadAsync(ResourceRequest request, Action<ResourceRequest>? done)
    {
        // Our resources are built in memory; the load completes on the next frame.
        yield return null;
        request.asset = world.resources.LoadTemplate(request.path);
        request.isDone = true;
        done?.Invoke(request);
    }
}
