using System.Globalization;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Loads one campaign level at a time from its shipped document "FinalData/Level{index}" and indexes its rules
/// and conditions by kind. A level that cannot be read whole leaves the one loaded before untouched.
/// </summary>
public sealed partial class DataLevelMode
{
    /// <summary>Text resource of a level, {0} the index in decimal.</summary>
    public const string ResourcePattern = "FinalData/Level{0}";

    public readonly GameMgr? gameMgr;
    private readonly Func<string, string?> _readText;

    /// <summary>The loaded level, or none before the first load.</summary>
    public CampainLevelModel? dataLevel;

    public readonly EnumMap<GamePlayLogicType, GameLogicModel> dictLogicsGame = new();
    public readonly EnumMap<ConditionPassLevelType, ConditionPassLevelModel> dictConditions = new();

    public DataLevelMode(GameMgr gameMgr)
    {
        this.gameMgr = gameMgr;
        _readText = path => gameMgr.world.resources.LoadText(path);
    }

    /// <summary>A loader over any text source (the level tool, tests).</summary>
    public DataLevelMode(Func<string, string?> readText) => _readText = readText;

    /// <summary>The resource path of a level.</summary>
    public static string ResourceOf(int index) => string.Format(CultureInfo.InvariantCulture, ResourcePattern, index);

    /// <summary>Reads level <paramref name="_index"/>; a missing or broken document is a <see cref="LevelFileException"/>.</summary>
    public void LoadLevel(int _index)
    {
        var path = ResourceOf(_index);
        var text = _readText(path) ?? throw new LevelFileException($"level {_index} has no document '{path}'");
        var level = Parse(text, path);

        // Each rule and condition kind may occur once; checked whole before anything of the old level goes.
        var logics = new Dictionary<GamePlayLogicType, GameLogicModel>();
        foreach (var logic in level.logicGameplays ?? [])
            if (!logics.TryAdd(logic.gameLogicType, logic)) throw new LevelFileException($"{path}: the rule {logic.gameLogicType} is given twice");
        var conditions = new Dictionary<ConditionPassLevelType, ConditionPassLevelModel>();
        foreach (var condition in level.conditions ?? [])
            if (!conditions.TryAdd(condition.conditionType, condition)) throw new LevelFileException($"{path}: the condition {condition.conditionType} is given twice");

        dataLevel = level;
        dictLogicsGame.Clear();
        foreach (var logic in level.logicGameplays ?? []) dictLogicsGame.Add(logic.gameLogicType, logic);
        dictConditions.Clear();
        foreach (var condition in level.conditions ?? []) dictConditions.Add(condition.conditionType, condition);
    }

    /// <summary>The time limit of the loaded level in seconds, or 0 when it has none.</summary>
    public int timeLimit =>
        dictLogicsGame.TryGetValue(GamePlayLogicType.LimitTime, out var rule) && rule.paras is [var seconds, ..] ? seconds : 0;

    /// <summary>
    /// A level document as a record, checked so that the board can be built from it: a size the board can hold, as
    /// many columns and cells as it says, colours -1..5, one whole-number value per special object, and a time limit
    /// and condition amounts above 0.
    /// </summary>
    public static CampainLevelModel Parse(string text, string source)
    {
        CampainLevelModel level;
        try
        {
            level = XMLSerializerUltil.DeserializeXML<CampainLevelModel>(text);
        }
        catch (InvalidDataException e)
        {
            throw new LevelFileException($"{source}: not a level document: {e.Message}", e);
        }
        Check(level, source);
        return level;
    }

    private static void Check(CampainLevelModel level, string source)
    {
        int w = level.matrix_width, h = level.matrix_height;
        if (w < 1 || h < 1 || w > MaxSide || h > MaxSide || w * h > BoardModel.MaxCells)
            throw new LevelFileException($"{source}: a {w} x {h} board is not playable (sides 1..{MaxSide})");
        var matrix = level.matrix ?? throw new LevelFileException($"{source}: the board ('Rows') is missing");
        if (matrix.Length != w) throw new LevelFileException($"{source}: Width is {w} but there are {matrix.Length} columns");
        for (var x = 0; x < w; x++)
        {
            var column = matrix[x] ?? throw new LevelFileException($"{source}: column {x} is empty");
            if (column.Length != h) throw new LevelFileException($"{source}: Height is {h} but column {x} has {column.Length} cells");
            for (var y = 0; y < h; y++)
            {
                var cell = column[y] ?? throw new LevelFileException($"{source}: cell ({x}, {y}) is missing");
                if (cell.blocktype is < -1 or > 5) throw new LevelFileException($"{source}: cell ({x}, {y}) has colour {cell.blocktype}, not -1..5");
                var kinds = cell.additionType ?? [];
                var values = cell.additionObjectValue ?? [];
                if (kinds.Length != values.Length)
                    throw new LevelFileException($"{source}: cell ({x}, {y}) has {kinds.Length} special objects but {values.Length} values");
                if (kinds.Length > 0 && cell.blocktype < 0)
                    throw new LevelFileException($"{source}: cell ({x}, {y}) is empty but carries a special object");
                for (var k = 0; k < values.Length; k++)
                {
                    if (values[k] is not int v) throw new LevelFileException($"{source}: cell ({x}, {y}) value {k + 1} is not a whole number");
                    if (SpecialObjects.CheckValue(kinds[k], v) is { } problem) throw new LevelFileException($"{source}: cell ({x}, {y}): {problem}");
                }
            }
        }
        foreach (var logic in level.logicGameplays ?? [])
            if (logic.gameLogicType == GamePlayLogicType.LimitTime && logic.paras is not [> 0, ..])
                throw new LevelFileException($"{source}: the time limit needs a number of seconds above 0");
        foreach (var condition in level.conditions ?? [])
            if (condition.para < 1) throw new LevelFileException($"{source}: the condition {condition.conditionType} needs an amount above 0");
    }

    /// <summary>Longest side a level board may have: the classic big board.</summary>
    public const int MaxSide = 10;
}
