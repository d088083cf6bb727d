using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The board controller on the gameplay root and the life of one game: it starts, restarts, ends and leaves games,
/// answers the game events, and holds the parts that do the rest (the cells, the bar, the drag, a turn's playback,
/// the level, the clock, the stored game, the tutorial, the revive). The parts of the root are found by name once,
/// when the root is first created.
/// </summary>
public sealed class GameLogicController : Component
{
    /// <summary>The board of the world this thread runs: the first one made there.</summary>
    public static GameLogicController? instance => World.Current?.GetLocal<GameLogicController>();

    internal GameMgr mgr { get; private set; } = null!;

    /// <summary>The state of the game being played; a fresh one at every start and restart.</summary>
    public GameSession session { get; private set; } = new(0, 0, 0);

    public BoardCells cells { get; private set; } = null!;
    public PieceBar bar { get; private set; } = null!;
    public PieceDrag drag { get; private set; } = null!;
    public TurnPlayback turns { get; private set; } = null!;
    public LevelPlay level { get; private set; } = null!;
    public CountdownBar countdown { get; private set; } = null!;
    public StoredGame store { get; private set; } = null!;
    public TutorialBoard tutorial { get; private set; } = null!;
    public ReviveFlow revive { get; private set; } = null!;

    /// <summary>The controls are locked: the input routine picks and drags nothing.</summary>
    public bool isLockInput => session.isLockInput;

    /// <summary>The current game has ended.</summary>
    public bool isEndGame => session.isEndGame;

    /// <summary>The application went to the background (window focus lost); a dragged piece is let go.</summary>
    public bool isPauseGame
    {
        get => session.isPauseGame;
        set => session.isPauseGame = value;
    }

    /// <summary>Revives left in this game.</summary>
    public int cntRevive
    {
        get => session.state.revivesLeft;
        set => session.state.SetRevivesLeft(value);
    }

    /// <summary>The rules' state of the game being played.</summary>
    public GameState state => session.state;

    /// <summary>The rules' view of the board: placed blocks only, never the drop preview.</summary>
    public BoardModel boardModel => session.board;

    private DelayHandle? _startDelay;
    private Action _startGameCentre = null!;
    private Action _afterTilesHidden = null!;
    private Action _afterTilesShown = null!;
    private Action _afterBoardCrumbled = null!;

    /// <summary>The score this game reported to the leaderboard when it ended (-1: none).</summary>
    public int reportedScore => session.reportedScore;

    /// <summary>Turns played in this game (drops that cleared nothing).</summary>
    public int turnCount => session.cntTurn;

    /// <summary>The revive offer is open: game time stands still until it is answered.</summary>
    public bool isReviveOffer => session.isReviveOffer;

    internal bool isLevelMode => gv.gameModeSelected == GameModeType.LevelMode;
    internal bool isRunningTutorial => mgr.tutorialMgr.isRunTutClassic;

    private GeneralVariables gv => mgr.generalVariables;

    /// <summary>The replay of the game being played.</summary>
    public ReplayRecorder replays { get; private set; } = null!;

    protected override void Awake()
    {
        mgr = GameMgr.instance ?? throw new InvalidOperationException("the gameplay root needs the hub");
        replays = new ReplayRecorder(mgr);
        cells = new BoardCells(this);
        bar = new PieceBar(this);
        drag = new PieceDrag(this);
        turns = new TurnPlayback(this);
        level = new LevelPlay(this);
        countdown = new CountdownBar(this);
        store = new StoredGame(this);
        tutorial = new TutorialBoard(this);
        revive = new ReviveFlow(this);
        _startGameCentre = () =>
        {
            _startDelay = null;
            StartGame(BoardAnchor.Center);
        };
        _afterTilesHidden = () =>
        {
            cells.DespawnAllTileBg();
            StartGame(BoardAnchor.Center);
        };
        _afterTilesShown = OnTilesAppeared;
        _afterBoardCrumbled = OnBoardCrumbled;

        // The shape catalogue comes before anything else: the bar and the stored game are read through it.
        bar.InitGroupShape();
        cells.Attach();
        bar.Attach();
        session = NewSession();
        countdown.Attach();
        turns.Attach();

        // The game events this board answers.
        var ev = mgr.gameEvents;
        ev.onLeaveGameplay += OnLeaveGame;
        ev.onPauseGame += OnPauseGame;
        ev.onResumeGame += OnResumeGame;
        ev.onRestart += OnRestartGame;
        ev.onReviveDone += revive.OnReviveDone;
        ev.onEndGame += OnEndgame;
        ev.onLockControl += OnLockControl;
        ev.onEndTurn += OnEndTurn;
        ev.onRunStepTut += tutorial.OnRunTut;
        ev.onNextLevel += OnRestartGame;

        // The board fills the screen's width above the reserved bottom strip.
        transform.localScale = ResizeScreenGameplay.BoardScale(world, gv.screenWidth, ResizeScreenGameplay.BottomReservePixels());
        if (world.GetLocal<GameLogicController>() is null) world.SetLocal(this);
    }

    internal Transform Part(string partName) => TransformSearch.Require(transform, partName);

    protected override void OnDestroy()
    {
        session.work?.Cancel();
        var ev = mgr.gameEvents;
        ev.onLeaveGameplay -= OnLeaveGame;
        ev.onPauseGame -= OnPauseGame;
        ev.onResumeGame -= OnResumeGame;
        ev.onRestart -= OnRestartGame;
        ev.onReviveDone -= revive.OnReviveDone;
        ev.onEndGame -= OnEndgame;
        ev.onLockControl -= OnLockControl;
        ev.onEndTurn -= OnEndTurn;
        ev.onRunStepTut -= tutorial.OnRunTut;
        ev.onNextLevel -= OnRestartGame;
        if (world.GetLocal<GameLogicController>() == this) world.SetLocal<GameLogicController>(null);
    }

    protected override void OnEnable()
    {
        // A level's bar shows once its level is read, at the start of the game.
        var showTime = gv.gameModeSelected == GameModeType.TimeMode;
        countdown.timeBar.SetActive(showTime);
        if (showTime) countdown.ResetTimeBar();
        CancelStartDelay();
        _startDelay = mgr.DelayAction(0.5f, _startGameCentre);
    }

    protected override void OnDisable() => CancelStartDelay();

    private void CancelStartDelay()
    {
        if (_startDelay is { } h) world.clock.Cancel(h);
        _startDelay = null;
    }

    // Waiting for dealt pieces to land is checked every frame; otherwise Update only reacts to input.
    protected override bool isAnimating => session.awaitedArrival != DealArrival.None;

    protected override void Update()
    {
        bar.CheckDealtArrived();
        countdown.UpdateTimeBarLook();
        var input = world.input;
        if (input.focusLost) OnApplicationPause(true);
        else if (input.focusGained) OnApplicationPause(false);
    }

    /// <summary>The window lost or regained focus: a dragged piece is let go on the next input step.</summary>
    public void OnApplicationPause(bool paused) => isPauseGame = paused;

    // ---- starting, resetting, locking ----

    public void StartGame(BoardAnchor anchor)
    {
        session = NewSession();
        var mode = gv.gameModeSelected;
        if (mode == GameModeType.LevelMode)
        {
            if (!level.PrepareLevel())
            {
                LeaveUnplayableLevel();
                return;
            }
            var data = level.levelLoader.dataLevel!;
            cells.InitMatrix(data.matrix_width, data.matrix_height);
            countdown.timeBar.SetActive(level.levelLoader.timeLimit > 0);
            countdown.ResetTimeBar();
        }
        else if (mode != GameModeType.None)
        {
            var (w, h) = BoardSizeOf(mode);
            cells.InitMatrix(w, h);
        }
        bar.DealFromTheDayOrTheRun(mode);
        var k = BoardLayout.BarPieceScale(world.screenWidth, world.screenHeight, cells.matrix_width);
        bar.scaleBlockInBar = new Vector3(k, k, 1f);
        cells.ShowMatrixTileBg(anchor, true, _afterTilesShown);
        LockGameControl(false);
    }

    private void OnTilesAppeared()
    {
        store.OnGameSetUp();
        drag.StartInput();
        StartCoroutine(cells.ieLightBoard());
        if (isRunningTutorial)
        {
            replays.Stop();
            cntRevive = 1;
            mgr.tutorialMgr.NextStep();
        }
        else if (gv.gameModeSelected == GameModeType.LevelMode)
        {
            BeginReplay(GameModeType.LevelMode, level.levelIndex + 1);
            level.LoadLevelCampain();
        }
        else
        {
            store.LoadGameStatus();
        }
    }

    /// <summary>Board size of each mode; a level game's board is the level's own (8 x 8 until one is read).</summary>
    public static (int width, int height) BoardSizeOf(GameModeType mode) => mode switch
    {
        GameModeType.Classic88 => (8, 8),
        GameModeType.TimeMode or GameModeType.BombMode => (9, 9),
        GameModeType.LevelMode => (8, 8),
        _ => (10, 10),
    };

    /// <summary>A level that cannot be read is not played: back to the level map.</summary>
    private void LeaveUnplayableLevel()
    {
        mgr.popupMgr.ShowPopupText("This level is not available", CanvasType.CanvasPopupGeneral);
        mgr.gameEvents.RaiseLeaveGameplay();
        mgr.sceneMgr.LoadSceneHome();
        mgr.popupMgr.ShowPopup(PopupName.UILevelMap, CanvasType.CanvasPopupHome);
    }

    public void ResetState()
    {
        revive.WithdrawReviveOffer();
        StopAllCoroutines();
        drag.corouCheckInput = null;
        countdown.corouTimeCountdown = null;
        CancelStartDelay();
        cells.light_animator?.Stop();

        // The preview first: its blocks sit in board cells and must go back exactly once.
        drag.ReleasePreviewBlocks();
        cells.ReleaseBlocks();
        bar.ReleasePieces();
        if (session.endBanner is not null) SimplePool.Despawn(session.endBanner);
        // Every counter, flag and the held piece of the old game go with its session.
        session = NewSession();
        countdown.ResetTimeBar();
    }

    private GameSession NewSession()
    {
        // Whatever the old game started ends with it.
        session?.work?.Cancel();
        return new(cells.matrix_width, cells.matrix_height, bar.trSlotBlockBar.Length) { dealRandom = bar.dealRandom, work = new GameWork(world, this), state = NewPlainState(cells.matrix_width, cells.matrix_height) };
    }

    /// <summary>A game on an empty board of this size, dealing from the run's rule stream.</summary>
    internal GameState NewPlainState(int width, int height) =>
        GameState.New(LevelSpec.Plain(Math.Max(1, width), Math.Max(1, height)), bar.dealRandom, bar.catalogue, dealFirstSet: false);

    /// <summary>Locks at once; an unlock asked for while lines still clear is dropped (the end of clearing unlocks).</summary>
    public void LockGameControl(bool isLock)
    {
        if (isLock || session.cntThreadDestroy <= 0) mgr.gameEvents.RaiseLockControl(isLock);
    }

    private void OnLockControl(bool islock) => session.isLockInput = islock;

    private void OnPauseGame()
    {
        if (gameObject.activeInHierarchy) LockGameControl(true);
    }

    private void OnResumeGame()
    {
        if (gameObject.activeInHierarchy) LockGameControl(false);
    }

    private void OnEndTurn() => session.cntTurn++;


    public void OnRestartGame()
    {
        if (!gameObject.activeInHierarchy) return;
        ResetState();
        switch (gv.gameModeSelected)
        {
            case GameModeType.TimeMode:
                countdown.timeBar.SetActive(true);
                countdown.ResetTimeBar();
                break;
            case GameModeType.Classic1010 or GameModeType.Classic88 or GameModeType.BombMode:
                countdown.timeBar.SetActive(false);
                break;
        }
        if (gv.gameModeSelected != GameModeType.LevelMode)
        {
            store.MarkSavedGameNotResumable();
            store.SaveGameStatus();
        }
        cells.ShowMatrixTileBg(BoardAnchor.Center, false, _afterTilesHidden);
    }

    public void OnLeaveGame()
    {
        if (!gameObject.activeInHierarchy) return;
        store.SaveGameStatus();
        ResetState();
        cells.DespawnAllTileBg();
        SimplePool.Despawn(gameObject);
        mgr.adsMgr.ShowAds(AdsType.Interstitial, AdditionAdsType.General);
    }

    // ---- the end of a game ----

    /// <summary>The rules found no move on the settled board: their revive offer is shown, or the game ends.</summary>
    internal void OnNoMove()
    {
        // A drop that ended the game (a won level, a bomb) leaves no verdict to draw.
        if (isEndGame) return;
        var rules = session.state;
        if (!rules.isReviveOffer)
        {
            if (rules.isOver && rules.verdict == Verdict.NoMove) mgr.gameEvents.RaiseEndGame(false, EndGameType.Nomove);
            return;
        }
        var popup = mgr.popupMgr.ShowPopup(PopupName.PopupRevive, CanvasType.CanvasPopupGameplay);
        if (popup is null)
        {
            // No revive screen in this build: the offer counts as declined.
            rules.DeclineRevive();
            mgr.gameEvents.RaiseEndGame(false, EndGameType.Nomove);
            return;
        }
        session.isReviveOffer = true;
        world.clock.timeScale = 0f;
        LockGameControl(true);
    }

    public void OnEndgame(bool isVictory, EndGameType endtype)
    {
        if (!gameObject.activeInHierarchy) return;
        world.clock.timeScale = 1f;
        if (isEndGame) return;
        session.isEndGame = true;
        // An end from outside the rules (a declined offer, the player leaving) ends the rules' game too.
        if (session.state.isReviveOffer) session.state.DeclineRevive();
        else session.state.Abandon();
        revive.WithdrawReviveOffer();
        FinishReplay();
        if (isVictory)
        {
            if (isLevelMode) level.OnLevelEnded(true, endtype);
            return;
        }

        mgr.audioMgr.PlaySound(AudioConfig.Music_LevelLose, true);
        store.SaveGameStatus();
        var ended = session;
        ended.work.Delay(0.2f, () =>
        {
            if (ended.isEndGame) ended.isLockInput = true;
        });
        countdown.StopCountdown();

        switch (endtype)
        {
            case EndGameType.TimeOut:
                countdown.ResetTimeBar();
                // Only the list: the shown preview stays in its cells and turns to stone with the board.
                drag.ClearPreviewList();
                session.endBanner = SpawnBanner(PrefabName.TimeoutText);
                break;
            case EndGameType.Nomove:
                session.endBanner = SpawnBanner(PrefabName.NoMoveText);
                break;
        }

        if (gv.gameModeSelected != GameModeType.LevelMode) cells.PetrifyMatrix(_afterBoardCrumbled);
        else level.OnLevelEnded(false, endtype);

        ReportScoreLater();
    }

    private bool _replayStartUsed;

    /// <summary>A new game's replay starts; a replay being played back gives the first game its stream.</summary>
    internal void BeginReplay(GameModeType mode, int level)
    {
        if (!_replayStartUsed && mgr.context.replayStart is { } start)
        {
            _replayStartUsed = true;
            bar.dealRandom.state = start;
        }
        replays.Begin(mode, level, cells.matrix_width, cells.matrix_height, bar.dealRandom.state);
    }

    /// <summary>The ended game's replay is written now: a turn is scored before its verdict, so the score is final.</summary>
    private void FinishReplay()
    {
        if (replays.current is null || isRunningTutorial) return;
        replays.Finish(gv.ScoreGame, replays.Settings(bar.catalogue ?? []));
    }

    /// <summary>
    /// A new record goes to the leaderboard 0.3 s of wall-clock time after the end. Record and score are read then:
    /// the drop that ended the game adds its own points only after the end was raised.
    /// </summary>
    private void ReportScoreLater()
    {
        var mode = gv.gameModeSelected;
        var ended = session;
        // The replay the end just wrote goes with the score; a daily counts for its seed's day.
        var replay = replays.lastText;
        var day = gv.dailyDay;
        var recordAtFrameEnd = false;
        var scoreAtFrameEnd = 0;
        world.RunAtEndOfFrame(() =>
        {
            recordAtFrameEnd = gv.isNewRecord;
            scoreAtFrameEnd = gv.ScoreGame;
        });
        // A finished game's record is sent even when the next game has started meanwhile: it is not the game's own work.
        mgr.DelayAction(0.3f, () =>
        {
            // A restart in between has zeroed both already: the ended game's as its last frame left them.
            var same = ended == session;
            if (!(same ? gv.isNewRecord : recordAtFrameEnd)) return;
            var score = same ? gv.ScoreGame : scoreAtFrameEnd;
            ended.reportedScore = score;
            if (replay is not null) mgr.serverMgr.SubmitReplay(mode, day, score, replay, static (_, _) => { });
            else mgr.serverMgr.SubmitScore(mode, score, static (_, _) => { });
        });
    }

    private GameObject? SpawnBanner(PrefabName name)
    {
        var prefab = mgr.prefabMgr.GetPrefab(name);
        return prefab is null ? null : SimplePool.Spawn(prefab, new Vector3(0f, 1f, 0f), 0f);
    }

    private void OnBoardCrumbled()
    {
        gv.cntLevelPlayed += 1;
        var screen = !mgr.prefsMgr.IsRateGame && gv.cntLevelPlayed >= gv.markShowRate ? PopupName.PopupRate : PopupName.UISumary;
        session.endScreen = mgr.popupMgr.ShowPopup(screen, CanvasType.CanvasPopupGameplay);
    }

    /// <summary>The end-of-game screen, or none while it does not exist in this build.</summary>
    public GameObject? endScreen => session.endScreen;

    /// <summary>The "No more moves" (or time-out) banner of the ended game.</summary>
    public GameObject? endBanner => session.endBanner;
}
