using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Fits a 10-unit-wide board layout to the screen: the screen width less a margin on screens narrower than 9:16,
/// otherwise a 9:16 area of the screen's height less a margin; and never so large that the tallest piece in the bar
/// reaches under the bottom banner or past the bottom edge.
/// </summary>
public sealed class ResizeScreenGameplay : Component
{
    /// <summary>Gap in world units between the lowest point of the bar and the banner (or the screen's edge).</summary>
    public const float BottomGap = 0.2f;

    protected override void Awake() => transform.localScale = BoardScale(world, GameMgr.instance?.generalVariables.screenWidth ?? 0f, BottomReservePixels());

    /// <summary>Board width in world units for a screen of <paramref name="pixelWidth"/> x <paramref name="pixelHeight"/>.</summary>
    public static float BoardWorldWidth(int pixelWidth, int pixelHeight, float screenWidthWorld, float cameraHalfHeight)
    {
        var aspect = pixelWidth / (float)Math.Max(1, pixelHeight);
        return aspect < 0.5625f
            ? screenWidthWorld - 0.35f
            : 2f * cameraHalfHeight * 1080f / 1920f - 0.45f;
    }

    /// <summary>
    /// The largest board scale at which the bottom of a five-cell upright piece in the bar stays
    /// <see cref="BottomGap"/> above <paramref name="bottomReservePixels"/> of the screen's bottom.
    /// </summary>
    public static float MaxScaleAbove(float bottomReservePixels, int pixelHeight, float cameraHalfHeight)
    {
        var reserve = bottomReservePixels * 2f * cameraHalfHeight / Math.Max(1, pixelHeight);
        var reach = -BoardTemplates.BarLowestY;
        return (cameraHalfHeight + BoardTemplates.RootY - reserve - BottomGap) / reach;
    }

    /// <summary>The uniform scale (z stays 1) that makes 10 board units span the board width.</summary>
    public static Vector3 BoardScale(World world, float screenWidthWorld, float bottomReservePixels)
    {
        var a = Layout(world, screenWidthWorld, bottomReservePixels).scale;
        return new Vector3(a, a, 1f);
    }

    /// <summary>The layout of the board and its bar for the window as it is now.</summary>
    public static BoardLayout Layout(World world, float screenWidthWorld, float bottomReservePixels)
    {
        var half = world.mainCamera?.orthographicSize ?? GameScene.CameraHalfHeight;
        if (screenWidthWorld <= 0f) screenWidthWorld = 2f * half * world.screenWidth / Math.Max(1, world.screenHeight);
        var board = GameLogicController.instance;
        var cells = board?.cells.matrix_width is > 0 and var w ? w : 10;
        var level = GameMgr.instance?.generalVariables.gameModeSelected == GameModeType.LevelMode;
        var tutorial = GameMgr.instance?.tutorialMgr?.IsRunningTutClassic ?? false;
        return BoardLayout.Compute(world.screenWidth, world.screenHeight, screenWidthWorld, half, bottomReservePixels, cells, level, tutorial);
    }

    /// <summary>The phone layout's scale: the board as wide as <see cref="BoardWorldWidth"/> within the bar's reach.</summary>
    public static float BoardScaleFor(int pixelWidth, int pixelHeight, float screenWidthWorld, float half, float bottomReservePixels, bool level = false)
    {
        var a = BoardWorldWidth(pixelWidth, pixelHeight, screenWidthWorld, half) / BoardCells.BoardWidth;
        // A squarish window sizes the board by its height; a level's time bar and goals above it must then stay
        // under the level's name.
        if (level && pixelWidth / (float)Math.Max(1, pixelHeight) >= 0.5625f) a = Math.Min(a, LevelScaleUnderTitle);
        return Math.Min(a, MaxScaleAbove(bottomReservePixels, pixelHeight, half));
    }

    /// <summary>The largest board scale at which a level's time bar stays under the level's name in the header.</summary>
    public const float LevelScaleUnderTitle = 0.84f;

    /// <summary>Height of the bottom banner play shows (the still preview on the home screen fits the same way).</summary>
    public static float BottomReservePixels() => GameMgr.instance?.adsMgr?.GameplayBannerPixels() ?? 0f;
}
