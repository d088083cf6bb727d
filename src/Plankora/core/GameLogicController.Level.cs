using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

// Campaign levels: the board built from a level, its special objects, its time limit, counting its conditions
// and deciding the win.
public sealed partial class GameLogicController
{
    /// <summary>The level loader; its level is the one being played in level mode.</summary>
    public DataLevelMode levelLoader => _mgr.gameDataMgr.dataLevelMode;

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

    private bool isLevelMode => gv.gameModeSelected == GameModeType.LevelMode;

    /// <summary>Reads the chosen level before its board is built; a level that cannot be read is logged and
    /// the player goes back to the level map.</summary>
    private bool PrepareLevel()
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
        var rules = GameState.New(spec, _dealRandom, _catalogue.Count > 0 ? _catalogue : null, dealFirstSet: false);
        rules.SetRevivesLeft(cntRevive);
        session.state = rules;
        ShowStateBoard();
        ShowGoals();
        var limit = rules.timeLimit;
        if (limit > 0)
        {
            StartTimeCountDown(limit, 1f, limit);
            // Nothing moves until the bar has filled (the fill runs on real time).
            world.clock.timeScale = 0f;
        }
        GenerateNewGroupBlock();
    }

    /// <summary>The bar has filled at the start: a level's game time runs from here, unless the game is paused.</summary>
    private void OnTimeBarFilled()
    {
        if (isLevelMode && !isEndGame && !gv.isPauseGame && !session.isReviveOffer) world.clock.timeScale = 1f;
    }

    /// <summary>Shows every block the rules hold, with its special objects.</summary>
    private void ShowStateBoard()
    {
        var rules = session.state;
        for (var x = 0; x < matrix_width; x++)
        {
            for (var y = 0; y < matrix_height; y++)
            {
                if (!rules.board.IsOccupied(x, y)) continue;
                var b = ShowBlockInCell(x, y, rules.board.ColourAt(x, y));
                foreach (var o in rules.ObjectsAt(x, y)) ShowSpecialObject(b, o.kind, o.value);
                b.ApplyBlockToBoard();
            }
        }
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

    /// <summary>Puts a special object of a kind on the placed block in cell (x, y), for the rules and on screen (a prepared board).</summary>
    public BaseAdditionObject? AttachSpecialObject(BlockController b, int x, int y, AdditionBlockType kind, int value)
    {
        if (kind == AdditionBlockType.None) return null;
        session.state.AddObject(x, y, new CellObject(kind, value));
        return ShowSpecialObject(b, kind, value);
    }

    /// <summary>Shows a special object the rules hold on a block.</summary>
    private BaseAdditionObject? ShowSpecialObject(BlockController b, AdditionBlockType kind, int value)
    {
        if (kind == AdditionBlockType.None) return null;
        var prefab = world.resources.LoadTemplate(SpecialTemplates.TemplateOf(kind));
        if (prefab is null)
        {
            Mylog.Log($"no template for the special object {kind}; the block stays plain");
            return null;
        }
        var go = SimplePool.Spawn(prefab, b.transform.position, 0f);
        go.transform.SetParent(b.trContain, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        go.transform.localRotation = 0f;
        var obj = go.GetComponent<BaseAdditionObject>()!;
        obj.Init(b, kind, value);
        b.additionObjects.Add(obj);
        return obj;
    }

    /// <summary>The bombs show the counts the rules keep.</summary>
    private void ShowBombCounts()
    {
        var cells = session.state.specialCells;
        while (!cells.isEmpty)
        {
            var bit = cells.lowest;
            cells = cells.withoutLowest;
            int x = bit / matrix_height, y = bit % matrix_height;
            if (GetBlock(x, y) is not { } b) continue;
            var objs = session.state.ObjectsAt(x, y);
            for (var k = 0; k < b.additionObjects.Count && k < objs.Length; k++)
                if (b.additionObjects[k] is BombObject bomb) bomb.Show(objs[k].value);
        }
    }

    /// <summary>A level has ended: a win unlocks the next level; either way the result screen follows.</summary>
    private void OnLevelEnded(bool victory, EndGameType type)
    {
        session.isLockInput = true;
        if (victory)
        {
            _mgr.audioMgr.PlaySound(AudioConfig.Music_LevelWin, true);
            var prefs = _mgr.prefsMgr;
            if (levelIndex + 1 > prefs.LastLevelUnlocked) prefs.LastLevelUnlocked = Math.Min(levelIndex + 1, LevelCatalog.LevelCount - 1);
            if (corouTimeCountdown is not null)
            {
                StopCoroutine(corouTimeCountdown);
                corouTimeCountdown = null;
            }
        }
        if (type == EndGameType.BombBlast)
        {
            session.endBanner = world.resources.LoadTemplate(SpecialTemplates.BombBlastText) is { } t ? SimplePool.Spawn(t, new Vector3(0f, 1f, 0f), 0f) : null;
            var blast = session.blastCell;
            if (GetBlock(blast.x, blast.y) is { } b) b.ForceDestroy();
            ShakeCamera();
        }
        session.work.Delay(victory ? 1.1f : 1.6f, () =>
        {
            if (!gameObject.activeInHierarchy) return;
            session.endScreen = _mgr.popupMgr.ShowPopup(PopupName.UILevelResult, CanvasType.CanvasPopupGameplay);
            (session.endScreen?.GetComponent<UILevelResult>())?.Show(levelIndex, victory, type);
        });
    }
}
