namespace Plankora.Tests.Tutorial;

public sealed class TutorialArtTests
{
    [Fact]
    public void The_hand_points_with_the_fingertip_its_placement_assumes()
    {
        // The pointer's origin is put on the fingertip; a tip drawn elsewhere would press beside the piece.
        var s = TutorialArt.Hand;
        byte Alpha(int x, int y) => s.Rgba[(y * s.Width + x) * 4 + 3];
        int tx = (int)TutorialArt.TipX, ty = (int)TutorialArt.TipY;
        var top = Enumerable.Range(0, s.Height).First(y => Alpha(tx, y) > 128);
        Assert.InRange(top, ty - 5, ty);
        Assert.Equal(255, Alpha(tx, ty + 3));
        // Nothing else of the hand reaches as high, so the tip is the topmost point of the picture.
        for (var x = 0; x < s.Width; x++)
            if (Math.Abs(x - tx) > 14) Assert.True(Alpha(x, ty + 3) < 10, $"column {x} is drawn at the fingertip's height");
    }
}
