using Plankora.Engine;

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
        Assert.True(e is null == a is null, $"{where}: {(a is null ? "missing" : "unexpected")}");
        if (e is null) return;
        Assert.True(e.blocktype == a!.blocktype, $"{where}: colour {a.blocktype}, expected {e.blocktype}");
        Assert.Equal(e.additionType, a.additionType);
        Assert.Equal(e.additionObjectValue, a.additionObjectValue);
    }
}

/// <summary>What a running game shows against a stored record.</summary>
internal static class ShownGame
{
    /// <summary>The record the game stored for the mode; it must be whole and usable.</summary>
    public static GameModeSaveModel Stored(IPrefsStore store, GameModeType mode)
    {
        var text = store.GetString(PrefsMgr.GameStatusKey(mode));
        Assert.NotNull(text);
        var problem = DataSaveGame.Parse(text, mode, out var record);
        Assert.True(problem is null, $"the stored game does not read back: {problem}");
        return record!;
    }

    /// <summary>Board, bar, score and revives of the game on the board equal the record.</summary>
    public static void Equal(GameModeSaveModel record, GameLogicController board, GameMgr hub)
    {
        Assert.True(record.isDataAvailable, "the record holds no resumable game");
        for (var x = 0; x < board.matrix_width; x++)
        {
            for (var y = 0; y < board.matrix_height; y++)
            {
                var shown = board.GetBlock(x, y)?.blocktype ?? -1;
                Assert.True(record.matrix![x][y].blocktype == shown, $"cell ({x}, {y}) shows {shown}, stored {record.matrix[x][y].blocktype}");
            }
        }
        for (var slot = 0; slot < board.groupBlockInBar.Length; slot++)
        {
            var stored = record.groupBlocks!.FirstOrDefault(g => g.indexBar == slot);
            var piece = board.groupBlockInBar[slot];
            var shown = GameLogicController.IsPieceInSlot(piece, slot);
            Assert.True(stored is not null == shown, $"slot {slot}: {(shown ? "a piece that was not stored" : "the stored piece is missing")}");
            if (stored is null) continue;
            Assert.Equal(stored.blockType, piece!.blockType);
            Assert.Equal(UltilsFuntion.ConvertMatrix(stored.matrixShape!), piece.matrixBlockChilds);
        }
        Assert.Equal(record.currentScore, hub.generalVariables.ScoreGame);
        Assert.Equal(record.remainRevive, board.cntRevive);
    }
}
