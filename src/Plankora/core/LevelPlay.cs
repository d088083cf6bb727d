using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>Campaign levels: the rules' game started from a level, its goals shown, and the level's end.</summary>
public sealed class LevelPlay(GameLogicController game) : BoardPart(game)
{
    /// <summary>The level loader; its level is the one being played in level mode.</summary>
    public DataLevelMode levelLoader => mgr.gameDataMgr.dataLevelMode;

    /// <summary>The level in play (level mode only).</summary>
    public LevelDocument.CampainLevelModel? dataLevel => isLevelMode ? levelLoader.dataLevel : null;

    /// <summary>The rules of the level in play, by kind.</summary>
    public EnumMap<GamePlayLogicType, LevelDocument.GameLogicModel> dictLogicsGame => levelLoader.dictLogicsGame;

    /// <summary>The level being played (0-based), or -1.</summary>
    public int levelIndex { get; private set; } = -1;

    /// <summary>The level's conditions have all been met in this game.</summary>
    public bool isLevelWon => isLevelMode && session.state.isLevelWon;

    /// <summary>Goes up whenever a condition's progress changes, so what shows it redraws only then.</summary>
    public int levelProgressVersion { get; private set; }


    /// <summary>Reads the chosen level before its board is built; a level that cannot be read is logged and
    /// the player goes back to the level map.</summary>
    internal bool PrepareLevel()
    {
        try
        {
            levelLoader.LoadLevel(gv.levelSelected);
        }
        catch (LevelFileException e)
        {
            Mylog.Log($"level {gv.levelSelected + 1} cannot be played: {e.Message}");
            levelIndex = -1;
            return false;
        }
        levelIndex = gv.levelSelected;
        foreach (var c in levelLoader.dictConditions.Values) c.ResetProcess();
        levelProgressVersion++;
        return true;
    }

    /// <summary>The rules start the level's game; its board is shown with its special objects, its clock starts,
    /// and the first set is dealt.</summary>
    public void LoadLevelCampain()
    {
        if (LevelSpecs.FromLoaded(levelLoader) is not { } spec) return;
        var rules = GameState.New(spec, bar.dealRandom, bar.catalogue, dealFirstSet: false);
        rules.SetRevivesLeft(cntRevive);
        session.state = rules;
        cells.ShowStateBoard();
        ShowGoals();
        var limit = rules.timeLimit;
        if (limit > 0)
        {
            countdown.StartTimeCountDown(limit, 1f, limit);
            // Nothing moves until the bar has filled (the fill runs on real time).
            world.clock.timeScale = 0f;
        }
        bar.GenerateNewGroupBlock();
    }

    /// <summary>The bar has filled at the start: a level's game time runs from here, unless the game is paused.</summary>
    internal void OnTimeBarFilled()
    {
        if (isLevelMode && !isEndGame && !gv.isPauseGame && !session.isReviveOffer) world.clock.timeScale = 1f;
    }

    /// <summary>The goals' progress as the rules count it, for what shows it.</summary>
    public void ShowGoals()
    {
        if (!isLevelMode) return;
        foreach (var g in session.state.goals)
        {
            if (!levelLoader.dictConditions.TryGetValue(g.type, out var c)) continue;
            c.progress = g.progress;
            c.isPassed = g.isPassed;
        }
        levelProgressVersion++;
    }

    /// <summary>A level has ended: a win unlocks the next level; either way the result screen follows.</summary>
    internal void OnLevelEnded(bool victory, EndGameType type)
    {
        session.isLockInput = true;
        if (victory)
        {
            mgr.audioMgr.PlaySound(AudioConfig.Music_LevelWin, true);
            var prefs = mgr.prefsMgr;
            if (levelIndex + 1 > prefs.LastLevelUnlocked) prefs.LastLevelUnlocked = Math.Min(levelIndex + 1, LevelCatalog.LevelCount - 1);
            countdown.StopCountdown();
        }
        if (type == EndGameType.BombBlast)
        {
            session.endBanner = world.resources.LoadTemplate(SpecialTemplates.BombBlastText) is { } t ? SimplePool.Spawn(t, new Vector3(0f, 1f, 0f), 0f) : null;
            var blast = session.blastCell;
            if (cells.GetBlock(blast.x, blast.y) is { } b) b.ForceDestroy();
            turns.ShakeCamera();
        }
        session.work.Delay(victory ? 1.1f : 1.6f, () =>
        {
            if (!gameObject.activeInHierarchy) return;
            session.endScreen = mgr.popupMgr.ShowPopup(PopupName.UILevelResult, CanvasType.CanvasPopupGameplay);
            (session.endScreen?.GetComponent<UILevelResult>())?.Show(levelIndex, victory, type);
        });
    }
}
