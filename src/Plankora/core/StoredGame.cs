using Plankora.Engine;

namespace Plankora;

/// <summary>The stored game of the mode: written when the player leaves, when the application quits, when a game ends and after every completed turn; read back when a game of the mode starts.</summary>
public sealed class StoredGame(GameLogicController game) : BoardPart(game)
{
    // The game whose board and bar have been set up. Until the session in play is that one, its board is empty
    // only because it has not been set up yet, and storing it would throw away the game waiting to be restored.
    private GameSession? _loadedSession;
    private bool _quitHandlerAdded;

    private DataSaveGame saveGames => mgr.gameDataMgr.dataSaveGame;

    /// <summary>Fills the selected mode's record from the board and writes it (level games are not stored).</summary>
    public void SaveGameStatus()
    {
        if (gv.gameModeSelected is GameModeType.LevelMode or GameModeType.Daily) return;
        world.clock.timeScale = 1f;
        StoreGame();
    }

    /// <summary>A turn has been resolved and clearing has ended: the same record as on leaving, written without
    /// touching anything the player sees, so a crash loses at most the turn in progress.</summary>
    internal void StoreTurn()
    {
        if (gv.gameModeSelected is GameModeType.LevelMode or GameModeType.Daily || isRunningTutorial || isEndGame) return;
        StoreGame();
    }

    private void StoreGame()
    {
        // A tutorial board is no game to come back to: the next launch starts the tutorial again, and whatever was
        // stored before stays as it was.
        if (_loadedSession != session || isRunningTutorial) return;
        var mode = gv.gameModeSelected;
        var record = saveGames.GetStatusGamemode(mode);
        record.isDataAvailable = !isEndGame;
        if (CountStoredBlocks() == 0) record.isDataAvailable = false;
        else if (record.isDataAvailable) FillRecord(record);
        saveGames.SaveStatusGamemode(mode, record.isDataAvailable ? replays.StoredText(gv.ScoreGame) : "");
    }

    /// <summary>Restart: the stored game of the mode can no longer be resumed.</summary>
    internal void MarkSavedGameNotResumable()
    {
        var mode = gv.gameModeSelected;
        if (mode == GameModeType.Daily) return;
        saveGames.GetStatusGamemode(mode).isDataAvailable = false;
        saveGames.SaveStatusGamemode(mode, "");
    }

    private void FillRecord(GameModeSaveModel record)
    {
        record.timeRemain = Math.Max(0, countdown.currentTimeCountDown);
        // While the revive offer is open its revive is still the player's: a game stored now offers it again.
        record.remainRevive = cntRevive + (session.state.isReviveOffer ? 1 : 0);
        record.currentScore = gv.ScoreGame;

        int w = cells.matrix_width, h = cells.matrix_height;
        if (record.matrix is not { } matrix || matrix.Length != w || matrix[0]?.Length != h)
        {
            matrix = new BlockModel[w][];
            for (var x = 0; x < w; x++)
            {
                matrix[x] = new BlockModel[h];
                for (var y = 0; y < h; y++) matrix[x][y] = new BlockModel();
            }
            record.matrix = matrix;
        }
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                var cell = matrix[x][y];
                if (!IsStoredCell(x, y))
                {
                    cell.blocktype = -1;
                    continue;
                }
                cell.blocktype = boardModel.ColourAt(x, y);
                var objects = session.state.ObjectsAt(x, y);
                if (objects.Length == 0)
                {
                    cell.additionType = [AdditionBlockType.None];
                    cell.additionObjectValue = null;
                    continue;
                }
                var kinds = new AdditionBlockType[objects.Length];
                var values = new object[objects.Length];
                for (var k = 0; k < objects.Length; k++)
                {
                    kinds[k] = objects[k].kind;
                    values[k] = StoredValueOf(objects[k]);
                }
                cell.additionType = kinds;
                cell.additionObjectValue = values;
            }
        }

        // A held piece is still in its slot: it is stored in the bar, not where its preview stands.
        var slots = session.bar;
        if (record.groupBlocks is not { } bar || bar.Length != slots.Length)
        {
            bar = new GroupBlockModel[slots.Length];
            for (var i = 0; i < bar.Length; i++) bar[i] = new GroupBlockModel();
            record.groupBlocks = bar;
        }
        for (var i = 0; i < bar.Length; i++)
        {
            if (slots[i].shape is not { } shape)
            {
                bar[i].indexBar = -1;
                continue;
            }
            bar[i].indexBar = i;
            bar[i].blockType = slots[i].colour;
            bar[i].matrixShape = UltilsFuntion.ConvertMatrix(shape);
        }

        var deal = session.dealRandom.state;
        record.dealRandom = [deal.s0, deal.s1, deal.s2, deal.s3];
    }

    /// <summary>
    /// Whether a stored game keeps the block in a cell: the rules' board, which is settled at once (a block still
    /// shown breaking is gone there, and its points are in the score), and never holds the drop preview.
    /// </summary>
    private bool IsStoredCell(int x, int y) => boardModel.IsOccupied(x, y);

    /// <summary>The value a stored game keeps for an object: a bomb's drops left, a time bonus's seconds, else 0.</summary>
    private static int StoredValueOf(CellObject o) =>
        o.kind is AdditionBlockType.BombCountdown or AdditionBlockType.BombIce or AdditionBlockType.TimeCountdown ? o.value : 0;

    private int CountStoredBlocks()
    {
        var n = 0;
        for (var x = 0; x < cells.matrix_width; x++)
            for (var y = 0; y < cells.matrix_height; y++)
                if (IsStoredCell(x, y)) n++;
        return n;
    }

    /// <summary>The board has appeared and this game's board and bar are set up now (restored, dealt, or the
    /// tutorial's): from here on the game is stored, and it is stored when the application quits.</summary>
    internal void OnGameSetUp()
    {
        _loadedSession = session;
        if (_quitHandlerAdded) return;
        _quitHandlerAdded = true;
        world.AddQuitHandler(OnApplicationQuit);
    }

    /// <summary>Restores the selected mode's stored game, or deals a new set when there is none to resume.</summary>
    public void LoadGameStatus()
    {
        _loadedSession = session;
        var record = saveGames.GetStatusGamemode(gv.gameModeSelected);
        if (gv.gameModeSelected != GameModeType.Daily && record.isDataAvailable && record.matrix is { } matrix && matrix.Length == cells.matrix_width && matrix[0]?.Length == cells.matrix_height)
        {
            gv.ScoreGame = record.currentScore;
            // The pieces still to come are the ones the stored game would have dealt.
            if (record.dealRandom is [var s0, var s1, var s2, var s3]) session.dealRandom.state = new RuleRandomState(s0, s1, s2, s3);
            var rules = session.state;
            for (var x = 0; x < cells.matrix_width; x++)
            {
                for (var y = 0; y < cells.matrix_height; y++)
                {
                    var cell = matrix[x][y];
                    var type = cell?.blocktype ?? -1;
                    if (type < 0) continue;
                    rules.PutBlock(x, y, type, StoredObjects(x, y, cell!));
                }
            }
            rules.Restore(record.currentScore, record.remainRevive, record.timeRemain, null);
            cells.ShowStateBoard();
            LoadGroupBlock(record.groupBlocks ?? []);
            replays.Resume(gv.gameModeSelected, mgr.prefsMgr.GetReplay(gv.gameModeSelected));
            return;
        }
        game.BeginReplay(gv.gameModeSelected, 0);
        bar.GenerateNewGroupBlock();
    }

    /// <summary>The stored special objects of a cell; a kind or value that does not fit is left off (the block comes
    /// back plain), so a damaged record still restores.</summary>
    private static CellObject[] StoredObjects(int x, int y, BlockModel cell)
    {
        var kinds = cell.additionType ?? [];
        var values = cell.additionObjectValue ?? [];
        var objs = new List<CellObject>();
        for (var k = 0; k < kinds.Length && objs.Count < RuleConstants.MaxObjectsPerCell; k++)
        {
            if (kinds[k] == AdditionBlockType.None) continue;
            var value = k < values.Length && values[k] is int v ? v : 0;
            if (SpecialObjects.CheckValue(kinds[k], value) is { } problem)
            {
                Mylog.Log($"stored cell ({x}, {y}): {problem}; left off");
                continue;
            }
            objs.Add(new CellObject(kinds[k], value));
        }
        return [.. objs];
    }

    /// <summary>Puts the stored pieces back in their slots: they slide in, and their arrival unlocks the controls
    /// and runs the no-move test; a bar stored empty gets a new set.</summary>
    public void LoadGroupBlock(GroupBlockModel[] models)
    {
        var slots = new BarSlot[bar.trSlotBlockBar.Length];
        foreach (var model in models)
        {
            if (model.indexBar >= 0 && model.indexBar < slots.Length && model.matrixShape is not null)
                slots[model.indexBar] = new BarSlot(UltilsFuntion.ConvertMatrix(model.matrixShape), model.blockType);
        }
        bar.RestoreBar(slots);
    }

    /// <summary>The application quits (window closed, terminated, interrupted): the game on the board is stored.</summary>
    private void OnApplicationQuit()
    {
        if (gameObject.activeInHierarchy) SaveGameStatus();
    }
}
