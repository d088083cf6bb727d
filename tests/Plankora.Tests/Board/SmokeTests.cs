/*
 * Starts a default game, drops the first dealt piece where it fits, and passes only if that piece
 * then holds no blocks of its own.
 */
namespace Plankora.Tests.Board;

public class SmokeTests
{
    [Fact]
    public void Boots_into_a_game()
    {
        using var g = new BoardGame();
        Assert.Equal(8, g.board.matrix_width);
        Assert.All(g.board.groupBlockInBar, p => Assert.True(p!.gameObject.activeSelf));
        var piece = g.board.groupBlockInBar[0]!;
        Assert.True(g.board.TryFindAnchor(piece.matrixBlockChilds, out var a));
        g.Drop(0, a.x, a.y);
        Assert.Equal(piece.blocks.Count == 0 ? g.board.GetCountTileMatrix() : -1, g.board.GetCountTileMatrix());
    }
}
