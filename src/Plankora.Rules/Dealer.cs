namespace Plankora;

/// <summary>How a set is drawn from the rule stream: per slot a group by rarity, a variant, then a colour.</summary>
public static class Dealer
{
    /// <summary>
    /// The group range a draw t in [0, 100) picks from: above the threshold (2 up to 8 wide, 6 at 9, else 14) the
    /// three common groups, otherwise the rare ones.
    /// </summary>
    public static (int low, int high) GroupRangeForDraw(int t, int boardWidth, int groupCount)
    {
        var threshold = boardWidth <= 8 ? 2 : boardWidth == 9 ? 6 : 14;
        return t > threshold ? (0, 3) : (3, groupCount);
    }

    /// <summary>Draws one piece's shape (group, then variant) for a board of <paramref name="boardWidth"/>.</summary>
    public static (int group, int variant) DrawShape(RuleRandom random, int boardWidth, IReadOnlyList<IReadOnlyList<TileStatus[,]>> catalogue)
    {
        var t = random.Next(0, 100);
        var (low, high) = GroupRangeForDraw(t, boardWidth, catalogue.Count);
        var group = random.Next(low, high);
        return (group, random.Next(0, catalogue[group].Count));
    }

    /// <summary>Draws a piece's colour.</summary>
    public static int DrawColour(RuleRandom random) => random.Next(0, RuleConstants.MaxTypeBlock);
}
