namespace Plankora;

/// <summary>
/// The game's publish-and-subscribe hub. Each event is a multicast delegate: handlers run synchronously in
/// subscription order, `-=` removes the last equal handler, a raise works on the list as it was when it began,
/// and a failing handler stops the raise. Default handlers are installed first so everyone after them
/// sees the reset pause flag, score and time scale.
/// </summary>
public sealed class GameEvents
{
    public readonly GameMgr gameMgr;
    public OnRestartGame? onRestart;
    public OnGoldChange? onGoldChange;
    public OnGemChange? onGemChange;
    public OnHintChange? onHintChange;
    public OnEndGame? onEndGame;
    public OnPauseGame? onPauseGame;
    public OnResumeGame? onResumeGame;
    public OnLeaveGameplay? onLeaveGameplay;
    public OnScoreChange? onScoreChange;
    public OnReviveDone? onReviveDone;
    public OnLockControl? onLockControl;
    public OnEndTurn? onEndTurn;
    public OnRunStepTut? onRunStepTut;
    public OnDestroyBlock? onDestroyBlock;
    public OnCheckConditionLevel? onCheckConditionLevel;
    public OnNextLevel? onNextLevel;
    public OnLevelChange? onLevelChange;
    public OnTurnPlayed? onTurnPlayed;

    public GameEvents(GameMgr gameMgr)
    {
        // Only the reference is stored here. The hub builds its AdsMgr after this object, which
        // works because the handlers look managers up when an event is raised, not now.
        this.gameMgr = gameMgr;
        AddDefaulEvent();
    }

    private void AddDefaulEvent()
    {
        onPauseGame += DefaultPause;
        onResumeGame += DefaultResume;
        onRestart += DefaultRestart;
        // A next level is a new game as much as a restart is.
        onNextLevel += DefaultRestart;
        onLeaveGameplay += DefaultLeave;
    }

    private void DefaultPause()
    {
        gameMgr.generalVariables.isPauseGame = true;
        // Scale 0 stops waits counted in game time, while those on unscaled time run on.
        gameMgr.world.clock.timeScale = 0f;
    }

    private void DefaultResume()
    {
        gameMgr.generalVariables.isPauseGame = false;
        gameMgr.world.clock.timeScale = 1f;
    }

    private void DefaultRestart()
    {
        var gv = gameMgr.generalVariables;
        gv.ScoreGame = 0;
        gv.isPauseGame = false;
        gv.isNewRecord = false;
        // A restart can come from a paused game, whose clock would otherwise stay at 0.
        gameMgr.world.clock.timeScale = 1f;
        gameMgr.adsMgr.ShowBanner(AdditionAdsType.General);
        gameMgr.adsMgr.HideBanner(AdditionAdsType.BannerPauseGame);
    }

    private void DefaultLeave()
    {
        // Unlike a restart, leaving keeps ScoreGame and does not touch the banners.
        var gv = gameMgr.generalVariables;
        gv.isPauseGame = false;
        gv.isNewRecord = false;
        gameMgr.world.clock.timeScale = 1f;
    }

    public void RaiseRestart() => onRestart?.Invoke();
    public void RaiseGoldChange() => onGoldChange?.Invoke();
    public void RaiseGemChange() => onGemChange?.Invoke();
    public void RaiseHintChange() => onHintChange?.Invoke();
    public void RaiseEndGame(bool isVictory, EndGameType endtype) => onEndGame?.Invoke(isVictory, endtype);
    public void RaisePauseGame() => onPauseGame?.Invoke();
    public void RaiseResumeGame() => onResumeGame?.Invoke();
    public void RaiseLeaveGameplay() => onLeaveGameplay?.Invoke();
    public void RaiseScoreChange(int score) => onScoreChange?.Invoke(score);
    public void RaiseReviveDone(ReviveType type) => onReviveDone?.Invoke(type);
    public void RaiseLockControl(bool islock) => onLockControl?.Invoke(islock);
    public void RaiseEndTurn() => onEndTurn?.Invoke();
    public void RaiseRunStepTut(Plankora.Engine.Transform? trStep) => onRunStepTut?.Invoke(trStep);
    public void RaiseDestroyBlock(int blockType) => onDestroyBlock?.Invoke(blockType);
    public void RaiseCheckConditionLevel(ConditionPassLevelType conditionType, int value) => onCheckConditionLevel?.Invoke(conditionType, value);
    public void RaiseNextLevel() => onNextLevel?.Invoke();
    public void RaiseLevelChange(int level) => onLevelChange?.Invoke(level);
    public void RaiseTurnPlayed(int lines) => onTurnPlayed?.Invoke(lines);
}
