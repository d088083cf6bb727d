using Plankora.Engine;

namespace Plankora.Tests.SaveGame;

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
        for (var x = 0; x < board.cells.matrix_width; x++)
        {
            for (var y = 0; y < board.cells.matrix_height; y++)
            {
                var shown = board.cells.GetBlock(x, y)?.blocktype ?? -1;
                Assert.True(record.matrix![x][y].blocktype == shown, $"cell ({x}, {y}) shows {shown}, stored {record.matrix[x][y].blocktype}");
            }
        }
        for (var slot = 0; slot < board.bar.groupBlockInBar.Length; slot++)
        {
            var stored = record.groupBlocks!.FirstOrDefault(g => g.indexBar == slot);
            var piece = board.bar.groupBlockInBar[slot];
            var shown = PieceBar.IsPieceInSlot(piece, slot);
            Assert.True(stored is not null == shown, $"slot {slot}: {(shown ? "a piece that was not stored" : "the stored piece is missing")}");
            if (stored is null) continue;
            Assert.Equal(stored.blockType, piece!.blockType);
            Assert.Equal(UltilsFuntion.ConvertMatrix(stored.matrixShape!), piece.matrixBlockChilds);
        }
        Assert.Equal(record.currentScore, hub.generalVariables.ScoreGame);
        // An open offer has taken its revive but not used it yet; the stored count keeps it.
        Assert.Equal(record.remainRevive, board.cntRevive + (board.isReviveOffer ? 1 : 0));
    }
}
