using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The stored unfinished game of each mode, one XML record under the mode's key. A record is read on its
/// first use in a run and kept; every write stores the whole record in one write of the preferences store, so
/// the stored text is always one whole record, the last one written.
/// </summary>
public sealed class DataSaveGame
{
    /// <summary>Longest stored text worth parsing, in characters; a full 10 x 10 record is about 14 000.</summary>
    public const int MaxRecordChars = 128 * 1024;

    private const int MaxProblemChars = 240;

    /// <summary>Slots of the bar a record describes.</summary>
    public const int BarSlots = BoardTemplates.SlotCount;

    private static int _warming;

    private readonly PrefsMgr _prefs;

    /// <summary>The record of each mode used so far in this run.</summary>
    public readonly EnumMap<GameModeType, GameModeSaveModel> dataGameSave = new();

    public DataSaveGame(PrefsMgr prefsMgr)
    {
        _prefs = prefsMgr;
        WarmUp();
    }

    /// <summary>
    /// The first record written or read in a process costs 6-10 ms (the XML reader and writer run for the first
    /// time), a dropped frame when the first game starts or is left. A worker does it once while the home screen
    /// or the board's opening runs; it shares nothing with the game.
    /// </summary>
    private static void WarmUp()
    {
        if (Interlocked.Exchange(ref _warming, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                var text = XMLSerializerUltil.SerializeXML(new GameModeSaveModel
                {
                    matrix = [[new BlockModel { additionType = [AdditionBlockType.None], additionObjectValue = [0] }]],
                    groupBlocks = [new GroupBlockModel { matrixShape = [[TileStatus.Available]] }],
                });
                XMLSerializerUltil.DeserializeXML<GameModeSaveModel>(text);
            }
            catch (Exception e)
            {
                // It fails again at the first real use, on the main thread, where it is handled; the line says it
                // was already seen here.
                Mylog.Log($"save game: warming up the record's reader failed ({e.GetType().Name}: {e.Message})");
            }
        }, null);
    }

    /// <summary>The mode's record: the stored one, or a new one that holds no game when none can be used.</summary>
    public GameModeSaveModel GetStatusGamemode(GameModeType mode)
    {
        if (dataGameSave.TryGetValue(mode, out var record)) return record;
        record = ReadStored(mode) ?? new GameModeSaveModel();
        dataGameSave[mode] = record;
        return record;
    }

    /// <summary>Stores the mode's record as it is now; a mode not used in this run has nothing to store. With
    /// <paramref name="replay"/> the replay so far is written in the same write.</summary>
    public void SaveStatusGamemode(GameModeType mode, string? replay = null)
    {
        if (!dataGameSave.TryGetValue(mode, out var record)) return;
        var xml = XMLSerializerUltil.SerializeXML(record);
        if (replay is null) _prefs.SetStatusGamemode(mode, xml);
        else _prefs.SetStatusGamemode(mode, xml, replay);
    }

    private GameModeSaveModel? ReadStored(GameModeType mode)
    {
        var text = _prefs.GetStatusGamemode(mode);
        if (string.IsNullOrEmpty(text)) return null;
        var problem = Parse(text, mode, out var record);
        if (problem is null) return record;
        // One short line (a reader's message can quote a long stretch of the text); the unusable text stays
        // until the next write replaces it.
        problem = problem.ReplaceLineEndings(" ");
        if (problem.Length > MaxProblemChars) problem = string.Concat(problem.AsSpan(0, MaxProblemChars), "...");
        Mylog.Log($"saved game {mode}: {problem}; a new game starts");
        return null;
    }

    /// <summary>Reads a stored text for <paramref name="mode"/>: null and the record, or what is wrong with it.</summary>
    public static string? Parse(string text, GameModeType mode, out GameModeSaveModel? record)
    {
        record = null;
        if (text.Length > MaxRecordChars) return $"the stored text has {text.Length} characters, more than a record can";
        GameModeSaveModel parsed;
        try
        {
            parsed = XMLSerializerUltil.DeserializeXML<GameModeSaveModel>(text);
        }
        catch (InvalidDataException e)
        {
            return $"unreadable ({e.Message})";
        }
        if (SaveGameDuplicates.Find(text) is { } twice) return $"unusable ({twice})";
        var (width, height) = GameLogicController.BoardSizeOf(mode);
        var problem = SaveGameCheck.Problem(parsed, width, height, BarSlots);
        if (problem is null) record = parsed;
        return problem;
    }
}
