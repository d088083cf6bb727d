using Plankora.Engine;

namespace Plankora;

/// <summary>
/// One responsibility of the gameplay board (its cells, the bar, the drag, a turn's playback, the level, the clock,
/// the stored game, the tutorial, the revive). Each keeps its own state and reaches the others through the board
/// that owns them; what belongs to one game is in the board's session.
/// </summary>
public abstract class BoardPart(GameLogicController game)
{
    protected readonly GameLogicController game = game;

    protected World world => game.world;
    protected GameMgr mgr => game.mgr;
    protected GeneralVariables gv => game.mgr.generalVariables;
    protected GameSession session => game.session;
    protected BoardModel boardModel => game.boardModel;
    protected Transform transform => game.transform;
    protected GameObject gameObject => game.gameObject;

    // The board's routines: a reset stops them all with the board's.
    protected Routine StartCoroutine(IEnumerator<object?> routine) => game.StartCoroutine(routine);
    protected void StopCoroutine(Routine? routine) => game.StopCoroutine(routine);

    protected BoardCells cells => game.cells;
    protected PieceBar bar => game.bar;
    protected PieceDrag drag => game.drag;
    protected TurnPlayback turns => game.turns;
    protected LevelPlay level => game.level;
    protected CountdownBar countdown => game.countdown;
    protected StoredGame store => game.store;
    protected TutorialBoard tutorial => game.tutorial;
    protected ReviveFlow revive => game.revive;

    protected bool isEndGame => game.isEndGame;
    protected bool isLockInput => game.isLockInput;
    protected bool isPauseGame
    {
        get => game.isPauseGame;
        set => game.isPauseGame = value;
    }
    protected int cntRevive => game.cntRevive;
    protected ReplayRecorder replays => game.replays;
    protected bool isLevelMode => game.isLevelMode;
    protected bool isRunningTutorial => game.isRunningTutorial;
    protected void LockGameControl(bool isLock) => game.LockGameControl(isLock);
}
