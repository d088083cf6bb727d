/*
 * Compares two stored-game records for tests and stops at the first assertion that fails. The
 * public overload checks the plain values first, then walks the cell matrix and the bar entries in
 * step, handing each cell to the private overload, which puts the cell's coordinates in its
 * messages. isReadWhole is not compared, so a record built in code can equal one read from text.
 */
namespace Plankora.Tests.SaveGame;

/// <summary>Field-by-field equality of stored-game records, naming the first difference.</summary>
internal static class RecordAssert
{
    public static void Equal(GameModeSaveModel expected, GameModeSaveModel actual)
    {
        Assert.Equal(expected.timeRemain, actual.timeRemain);
        Assert.Equal(expected.currentScore, actual.currentScore);
        Assert.Equal(expected.remainRevive, actual.remainRevive);
        Assert.Equal(expected.isDataAvailable, actual.isDataAvailable);
        Assert.Equal(expected.dealRandom, actual.dealRandom);
        // Null and empty count as different: both sides must be null or neither, which the
        // actual.matrix! below relies on.
        Assert.Equal(expected.matrix is null, actual.matrix is null);
        if (expected.matrix is not null)
        {
            Assert.Equal(expected.matrix.Length, actual.matrix!.Length);
            for (var x = 0; x < expected.matrix.Length; x++)
            {
                Assert.Equal(expected.matrix[x].Length, actual.matrix[x].Length);
                for (var y = 0; y < expected.matrix[x].Length; y++) Equal(expected.matrix[x][y], actual.matrix[x][y], $"cell ({x}, {y})");
            }
        }
        Assert.Equal(expected.groupBlocks is null, actual.groupBlocks is null);
        if (expected.groupBlocks is not null)
        {
            Assert.Equal(expected.groupBlocks.Length, actual.groupBlocks!.Length);
            for (var i = 0; i < expected.groupBlocks.Length; i++)
            {
                var (e, a) = (expected.groupBlocks[i], actual.groupBlocks[i]);
                Assert.True(e.indexBar == a.indexBar, $"bar entry {i}: slot {a.indexBar}, expected {e.indexBar}");
                Assert.True(e.blockType == a.blockType, $"bar entry {i}: colour {a.blockType}, expected {e.blockType}");
                Assert.Equal(e.matrixShape, a.matrixShape);
            }
        }
    }

    private static void Equal(BlockModel? e, BlockModel? a, string where)
    {
        // Both null passes and one null fails, so after the return below both blocks exist. A null
        // on the actual side only is reported as missing.
        Assert.True(e is null == a is null, $"{where}: {(a is null ? "missing" : "unexpected")}");
        if (e is null) return;
        Assert.True(e.blocktype == a!.blocktype, $"{where}: colour {a.blocktype}, expected {e.blocktype}");
        Assert.Equal(e.additionType, a.additionType);
        Assert.Equal(e.additionObjectValue, a.additionObjectValue);
    }
}
