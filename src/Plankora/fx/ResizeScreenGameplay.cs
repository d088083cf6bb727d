using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Fits a 10-unit-wide board layout to the screen once, when first created: the screen width less a margin on
/// screens narrower than 9:16, otherwise a 9:16 area of the screen's height less a margin.
/// </summary>
public sealed class ResizeScreenGameplay : Component
{
    protected override void Awake() => transform.localScale = BoardScale(world, GameMgr.instance?.generalVariables.screenWidth ?? 0f);

    /// <summary>Board width a in world units for a screen of <paramref name="pixelWidth"/> x <paramref name="pixelHeight"/>.</summary>
    public static float BoardWorldWidth(int pixelWidth, int pixelHeight, float screenWidthWorld, float cameraHalfHeight)
    {
        var aspect = pixelWidth / (float)Math.Max(1, pixelHeight);
        return aspect < 0.5625f
            ? screenWidthWorld - 0.35f
            : 2f * cameraHalfHeight * 1080f / 1920f - 0.45f;
    }

    /// <summary>The uniform scale (z stays 1) that makes 10 board units span the board width.</summary>
    public static Vector3 BoardScale(World world, float screenWidthWorld)
    {
        var half = world.mainCamera?.orthographicSize ?? GameScene.CameraHalfHeight;
        if (screenWidthWorld <= 0f) screenWidthWorld = 2f * half * world.screenWidth / Math.Max(1, world.screenHeight);
        var a = BoardWorldWidth(world.screenWidth, world.screenHeight, screenWidthWorld, half) / GameLogicController.BoardWidth;
        return new Vector3(a, a, 1f);
    }
}
