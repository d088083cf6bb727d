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
    public DataLevelMode.CampainLevelModel? dataLevel => isLevelMode ? levelLoader.dataLevel : null;

    /// <summary>The rules of the level in play, by kind.</summary>
    public EnumMap<GamePlayLogicType, DataLevelMode.GameLogicModel> dictLogicsGame => levelLoader.dictLogicsGame;

    /// <summary>The level being played (0-based), or -1.</summary>
    public int levelIndex { get; private set; } = -1;

    /// <summary>The level's conditions have all been met in this game.</summary>
    public bool isLevelWon { get; private set; }

    /// <summary>Goes up whenever a condition's progress changes, so what shows it redraws only then.</summary>
    public int levelProgressVersion { get; private set; }

    private bool isLevelMode => gv.gameModeSelected == GameModeType.LevelMode;

    private void WireLevel()
    {
        var ev = _mgr.gameEvents;
        ev.onDestroyBlock += OnDestroyBlockLevel;
        ev.onCheckConditionLevel += OnCheckConditionLevel;
        ev.onScoreChange += OnScoreLevel;
    }

    private void UnwireLevel()
    {
        var ev = _mgr.gameEvents;
        ev.onDestroyBlock -= OnDestroyBlockLevel;
        ev.onCheckConditionLevel -= OnCheckConditionLevel;
        ev.onScoreChange -= OnScoreLevel;
    }

    /// <summary>Reads the chosen level before its board is built; a level that cannot be read is logged and
    /// the player goes back to the level map.</summary>
    private bool PrepareLevel()
    {
        isLevelWon = false;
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

    /// <summary>Builds the level's board with its special objects, starts its clock, and deals the first set.</summary>
    public void LoadLevelCampain()
    {
        var level = levelLoader.dataLevel;
        if (level?.matrix is not { } matrix) return;
        for (var x = 0; x < matrix_width; x++)
        {
            for (var y = 0; y < matrix_height; y++)
            {
                var cell = matrix[x][y];
                if (cell.blocktype < 0) continue;
                var b = SpawnBlockInCell(x, y, cell.blocktype);
                var kinds = cell.additionType ?? [];
                for (var k = 0; k < kinds.Length; k++)
                    AttachSpecialObject(b, x, y, kinds[k], cell.additionObjectValue?[k] is int v ? v : 0);
                b.ApplyBlockToBoard();
            }
        }
        var limit = levelLoader.timeLimit;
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

    /// <summary>Puts a special object of a kind on a placed block in cell (x, y).</summary>
    public BaseAdditionObject? AttachSpecialObject(BlockController b, int x, int y, AdditionBlockType kind, int value)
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
        if (kind == AdditionBlockType.Brick) boardModel.SetLineBlocker(x, y, true);
        session.specialCells |= boardModel.CellMask(x, y);
        return obj;
    }

    /// <summary>A drop has been made: every bomb on the board counts one down.</summary>
    private void CountDownBombs()
    {
        var cells = session.specialCells & boardModel.occupied;
        while (NextSpecialBlock(ref cells, out _, out var b))
            for (var k = 0; k < b.additionObjects.Count; k++)
                if (b.additionObjects[k] is BombObject bomb) bomb.CountDown();
    }

    /// <summary>Takes cells off the mask, lowest first, until one holds a block; false when none is left.</summary>
    private bool NextSpecialBlock(ref BoardMask cells, out int bit, [NotNullWhen(true)] out BlockController? block)
    {
        while (!cells.isEmpty)
        {
            bit = cells.lowest;
            cells = cells.withoutLowest;
            block = GetBlock(bit / matrix_height, bit % matrix_height);
            if (block is not null) return true;
        }
        bit = 0;
        block = null;
        return false;
    }

    /// <summary>The board has settled: a bomb still standing at 0 goes off and ends the level. True when one did.</summary>
    private bool CheckBombBlast()
    {
        if (isEndGame) return false;
        var cells = session.specialCells & boardModel.occupied;
        while (NextSpecialBlock(ref cells, out var bit, out var b))
        {
            for (var k = 0; k < b.additionObjects.Count; k++)
            {
                if (b.additionObjects[k] is not BombObject { isDue: true }) continue;
                session.blastCell = new Vector2Int(bit / matrix_height, bit % matrix_height);
                _mgr.gameEvents.RaiseEndGame(false, EndGameType.BombBlast);
                return true;
            }
        }
        return false;
    }

    private void OnDestroyBlockLevel(int colour)
    {
        if (colour is >= 0 and < Art.JewelCount) CountCondition((ConditionPassLevelType)(colour + 1), 1);
    }

    private void OnCheckConditionLevel(ConditionPassLevelType type, int value) => CountCondition(type, value);

    private void OnScoreLevel(int score)
    {
        if (!IsCountingLevel() || !levelLoader.dictConditions.TryGetValue(ConditionPassLevelType.TargetScore, out var c)) return;
        c.progress = score;
        Settle(c);
    }

    private bool IsCountingLevel() => isLevelMode && levelIndex >= 0 && !isEndGame && gameObject.activeInHierarchy && _loadedSession == session;

    private void CountCondition(ConditionPassLevelType type, int value)
    {
        if (!IsCountingLevel() || !levelLoader.dictConditions.TryGetValue(type, out var c)) return;
        c.progress += value;
        Settle(c);
    }

    private void Settle(DataLevelMode.ConditionPassLevelModel c)
    {
        c.isPassed = c.progress >= c.para;
        levelProgressVersion++;
        foreach (var other in levelLoader.dictConditions.Values)
            if (!other.isPassed) return;
        if (levelLoader.dictConditions.Count == 0) return;
        isLevelWon = true;
        _mgr.gameEvents.RaiseEndGame(true, EndGameType.None);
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
