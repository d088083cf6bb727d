namespace Plankora;

/// <summary>
/// Tells the statistics of each finished game: its mode, score and the lines it cleared. The game model's end of a
/// game will call the recorder itself; until then this listens to the game's events.
/// </summary>
public sealed class GameEndStats
{
    private readonly GameMgr _gameMgr;
    private int _lines;

    public GameEndStats(GameMgr gameMgr, IGameEndRecorder recorder)
    {
        _gameMgr = gameMgr;
        this.recorder = recorder;
        var ev = gameMgr.gameEvents;
        // Each drop says how many lines it cleared; the tutorial's drops count for nothing.
        ev.onTurnPlayed += n => { if (!gameMgr.tutorialMgr.isRunTutClassic) _lines += n; };
        ev.onRestart += () => _lines = 0;
        ev.onLeaveGameplay += () => _lines = 0;
        ev.onEndGame += (_, _) => Ended();
    }

    public IGameEndRecorder recorder { get; }

    private void Ended()
    {
        var gv = _gameMgr.generalVariables;
        recorder.GameEnded(gv.gameModeSelected, gv.ScoreGame, _lines);
        _lines = 0;
    }
}
