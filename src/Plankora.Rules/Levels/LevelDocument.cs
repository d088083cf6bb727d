using System.Globalization;

namespace Plankora;

/// <summary>
/// The campaign level document ("LevelData" XML, the shipped "FinalData/Level{index}"): its records, read and checked
/// whole, and the level the rules start a game from (<see cref="ToSpec"/>).
/// </summary>
public static partial class LevelDocument
{
    /// <summary>Text resource of a level, {0} the index in decimal.</summary>
    public const string ResourcePattern = "FinalData/Level{0}";

    /// <summary>Longest side a level board may have: the classic big board.</summary>
    public const int MaxSide = 10;

    /// <summary>The resource path of a level.</summary>
    public static string ResourceOf(int index) => string.Format(CultureInfo.InvariantCulture, ResourcePattern, index);

    /// <summary>
    /// A level document as a record, checked so that the board can be built from it: a size the board can hold, as
    /// many columns and cells as it says, colours -1..5, one whole-number value per special object, a time limit and
    /// condition amounts above 0, and each rule and condition kind at most once. Anything else is a
    /// <see cref="LevelFileException"/> naming <paramref name="source"/>.
    /// </summary>
    public static CampainLevelModel Parse(string text, string source)
    {
        CampainLevelModel level;
        try
        {
            level = RecordXml.Read(LevelXml.Level, text);
        }
        catch (InvalidDataException e)
        {
            throw new LevelFileException($"{source}: not a level document: {e.Message}", e);
        }
        Check(level, source);
        return level;
    }

    /// <summary>A level as its document.</summary>
    public static string Write(CampainLevelModel level) => RecordXml.Write(LevelXml.Level, level);

    /// <summary>The time limit of a level in seconds, or 0 when it has none.</summary>
    public static int TimeLimitOf(CampainLevelModel level)
    {
        foreach (var logic in level.logicGameplays ?? [])
            if (logic.gameLogicType == GamePlayLogicType.LimitTime) return logic.paras is [var seconds, ..] ? seconds : 0;
        return 0;
    }

    /// <summary>A checked level (<see cref="Parse"/>) as the rules start a game from it; its goals go in the order of their kinds.</summary>
    public static LevelSpec ToSpec(CampainLevelModel level)
    {
        var matrix = level.matrix ?? throw new ArgumentException("the level has no board", nameof(level));
        var spec = new LevelSpec(level.matrix_width, level.matrix_height) { isLevel = true, timeLimit = TimeLimitOf(level) };
        for (var x = 0; x < level.matrix_width; x++)
        {
            for (var y = 0; y < level.matrix_height; y++)
            {
                var cell = matrix[x][y];
                if (cell.blocktype < 0) continue;
                var objs = new List<CellObject>();
                var kinds = cell.additionType ?? [];
                for (var k = 0; k < kinds.Length; k++)
                    if (kinds[k] != AdditionBlockType.None) objs.Add(new CellObject(kinds[k], cell.additionObjectValue?[k] is int v ? v : 0));
                spec.SetBlock(x, y, cell.blocktype, [.. objs]);
            }
        }
        // Kind order, as the loader's map of conditions gives them: a level's games and replays keep one order.
        var goals = (ConditionPassLevelModel[])(level.conditions ?? []).Clone();
        Array.Sort(goals, static (a, b) => ((int)a.conditionType).CompareTo((int)b.conditionType));
        foreach (var c in goals) spec.goals.Add((c.conditionType, c.para));
        return spec;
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
        var logics = level.logicGameplays ?? [];
        var conditions = level.conditions ?? [];
        foreach (var logic in logics)
            if (logic.gameLogicType == GamePlayLogicType.LimitTime && logic.paras is not [> 0, ..])
                throw new LevelFileException($"{source}: the time limit needs a number of seconds above 0");
        foreach (var condition in conditions)
            if (condition.para < 1) throw new LevelFileException($"{source}: the condition {condition.conditionType} needs an amount above 0");
        // Each rule and condition kind may occur once.
        for (var i = 0; i < logics.Length; i++)
            for (var j = 0; j < i; j++)
                if (logics[j].gameLogicType == logics[i].gameLogicType) throw new LevelFileException($"{source}: the rule {logics[i].gameLogicType} is given twice");
        for (var i = 0; i < conditions.Length; i++)
            for (var j = 0; j < i; j++)
                if (conditions[j].conditionType == conditions[i].conditionType) throw new LevelFileException($"{source}: the condition {conditions[i].conditionType} is given twice");
    }
}
