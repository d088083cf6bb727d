namespace Plankora.Rules.Tests;

/// <summary>
/// A board with no objects and no goals clears on its own short path; a goal sends the same board down the path
/// that plays objects. Both must hit the same cells in the same order.
/// </summary>
public sealed class ClearingPathTests
{
    [Theory]
    [InlineData(10, 10)]
    [InlineData(8, 8)]
    [InlineData(9, 7)]
    public void A_plain_board_clears_as_the_board_with_objects_would(int w, int h)
    {
        var rng = new Random(w * 100 + h);
        var shapes = ShapeCatalogue.Shipped.SelectMany(g => g).Where(s => s.GetLength(0) <= w && s.GetLength(1) <= h).ToArray();
        var (plainResult, generalResult) = (new TurnResult(), new TurnResult());
        var crossings = 0;
        for (var round = 0; round < 150; round++)
        {
            var shape = shapes[rng.Next(shapes.Length)];
            var (ax, ay) = (rng.Next(w - shape.GetLength(0) + 1), rng.Next(h - shape.GetLength(1) + 1));
            var spec = Drop(rng, w, h, shape, ax, ay);
            var plain = GameState.New(spec, new RuleRandom(3), dealFirstSet: false);
            spec.goals.Add((ConditionPassLevelType.TargetScore, 1_000_000));
            var general = GameState.New(spec, new RuleRandom(3), dealFirstSet: false);
            plain.SetSlot(0, shape, 2);
            general.SetSlot(0, shape, 2);

            plain.Apply(new Move(0, ax, ay), plainResult);
            general.Apply(new Move(0, ax, ay), generalResult);

            Assert.True(plainResult.linesCleared > 0);
            if (plainResult.fullColumns != 0 && plainResult.fullRows != 0) crossings++;
            Assert.Equal(generalResult.sequences.ToArray(), plainResult.sequences.ToArray());
            Assert.Equal(generalResult.events.ToArray(), plainResult.events.ToArray());
            Assert.Equal(generalResult.clearingMicros, plainResult.clearingMicros);
            Assert.Equal(general.board.occupied, plain.board.occupied);
        }
        // Rows crossing columns are where one sequence finds a cell another has already taken.
        Assert.True(crossings > 20, $"only {crossings} drops cleared a row and a column");
    }

    /// <summary>A board where the shape dropped at (ax, ay) completes some of the lines through its squares.</summary>
    private static LevelSpec Drop(Random rng, int w, int h, TileStatus[,] shape, int ax, int ay)
    {
        var piece = new HashSet<(int, int)>();
        for (var c = 0; c < shape.GetLength(0); c++)
            for (var r = 0; r < shape.GetLength(1); r++)
                if (shape[c, r] == TileStatus.Available) piece.Add((ax + c, ay + r));
        var columns = piece.Select(p => p.Item1).Distinct().Where(_ => rng.Next(2) == 0).ToHashSet();
        var rows = piece.Select(p => p.Item2).Distinct().Where(_ => rng.Next(2) == 0).ToHashSet();
        if (columns.Count + rows.Count == 0) rows.Add(piece.First().Item2);
        var spec = LevelSpec.Plain(w, h);
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
                if (!piece.Contains((x, y)) && (columns.Contains(x) || rows.Contains(y) || rng.Next(100) < 40))
                    spec.SetBlock(x, y, rng.Next(RuleConstants.MaxTypeBlock));
        return spec;
    }
}
