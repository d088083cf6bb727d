/*
 * Restores a bar with a gap in the middle and checks that the pieces arrive as a dealt set does:
 * sliding in, locking the input and being judged on landing.
 */
namespace Plankora.Tests.Board;

/// <summary>A stored bar put back into a fresh game.</summary>
public class RestoreBarTests
{
    [Fact]
    public void A_bar_stored_with_two_pieces_slides_them_in_with_their_colours_and_takes_two_drops_to_replace()
    {
        using var g = new BoardGame(GameModeType.Classic88);
        var b = g.board;
        g.ClearBar();
        var square = BoardGame.Shape("XXX", "XXX", "XXX");
        var single = BoardGame.Shape("X");
        // The checkerboard has room for the single square but not for the 3 x 3 one, so the
        // verdict must differ between the two.
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                if ((x + y) % 2 == 0) b.cells.SpawnBlockInCell(x, y, 3);
        var digest = b.session.dealDigest;

        // A default slot stands for an empty place. It keeps its position and is not counted,
        // hence 2 pieces below.
        b.bar.RestoreBar([new BarSlot(square, 4), default, new BarSlot(single, 1)]);
        Assert.True(b.bar.isDealing);
        Assert.True(b.isLockInput);
        g.host.Until(() => !b.bar.isDealing, 2);

        Assert.Equal(2, b.bar.CountGroupBlock);
        Assert.False(PieceBar.IsPieceInSlot(b.bar.groupBlockInBar[1], 1));
        Assert.Equal((4, 1), (b.bar.groupBlockInBar[0]!.blockType, b.bar.groupBlockInBar[2]!.blockType));
        Assert.Equal(new BarSlot(square, 4), b.session.bar[0]);
        // Their arrival ran the no-move test: the square fits nowhere, the single does.
        Assert.True(b.bar.groupBlockInBar[0]!.isLock);
        Assert.False(b.bar.groupBlockInBar[2]!.isLock);
        Assert.False(b.isLockInput);
        // Restoring is not a deal, so the digest of dealt pieces must stay as it was.
        Assert.Equal(digest, b.session.dealDigest);
    }
}
