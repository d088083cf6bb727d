namespace Plankora;

/// <summary>
/// What a game starts from: the board's size, its first blocks with their colours and special objects, the
/// level's goals and its time limit (0 for none). A classic board is a plain spec with no goals.
/// </summary>
public sealed class LevelSpec
{
    public LevelSpec(int width, int height)
    {
        if (width < 1 || height < 1 || width * height > BoardModel.MaxCells) throw new ArgumentOutOfRangeException(nameof(width), $"a {width}x{height} board does not fit the rules");
        this.width = width;
        this.height = height;
        colours = new int[width * height];
        Array.Fill(colours, -1);
        objects = new CellObject[width * height][];
        Array.Fill(objects, []);
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Colour of the block in cell x * height + y, -1 for none.</summary>
    public int[] colours { get; }

    /// <summary>The special objects on the block of each cell, in the order they were put on.</summary>
    public CellObject[][] objects { get; }

    public readonly List<(ConditionPassLevelType type, int target)> goals = new();

    /// <summary>Seconds on a timed level's clock; 0 for no clock.</summary>
    public int timeLimit;

    /// <summary>Whether the game is a campaign level (it counts goals and never stores itself).</summary>
    public bool isLevel;

    public void SetBlock(int x, int y, int colour, params CellObject[] objs)
    {
        if (colour is < 0 or >= RuleConstants.MaxTypeBlock) throw new ArgumentOutOfRangeException(nameof(colour), $"colour {colour} is not 0..{RuleConstants.MaxTypeBlock - 1}");
        if (objs.Length > RuleConstants.MaxObjectsPerCell) throw new ArgumentException($"a block carries at most {RuleConstants.MaxObjectsPerCell} objects", nameof(objs));
        colours[x * height + y] = colour;
        objects[x * height + y] = objs;
    }

    /// <summary>A plain board of the given size.</summary>
    public static LevelSpec Plain(int width, int height) => new(width, height);
}
