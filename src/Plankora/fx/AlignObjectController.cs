using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Keeps an object laid out on the design screen at the same distance from its left or right edge on a screen of
/// another shape, and optionally grows it with a screen wider than the design.
/// </summary>
public sealed class AlignObjectController : Component
{
    public Vector2 fixedScreenRatio = new(9f, 16f);
    public AlignType align = AlignType.Center;
    public bool isScaleWidth;

    protected override void Start()
    {
        var half = world.mainCamera?.orthographicSize ?? GameScene.CameraHalfHeight;
        var screenWidth = GameMgr.instance?.generalVariables?.screenWidth ?? 0f;
        if (screenWidth <= 0f) screenWidth = 2f * half * world.screenWidth / Math.Max(1, world.screenHeight);
        var p = transform.position;
        var x = AlignedX(p.X, align, fixedScreenRatio, half, screenWidth);
        if (align != AlignType.Center)
        {
            var local = transform.parent is { } parent ? parent.InverseTransformPoint(new Vector3(x, p.Y, 0f)) : new Vector3(x, p.Y, 0f);
            transform.localPosition = local;
        }
        var k = WidthScale(fixedScreenRatio, world.screenWidth, world.screenHeight);
        if (isScaleWidth && k > 1f) transform.localScale = new Vector3(k, k, k);
    }

    /// <summary>The world x for an object at <paramref name="x"/> on the design screen.</summary>
    public static float AlignedX(float x, AlignType align, Vector2 designRatio, float cameraHalfHeight, float screenWidth)
    {
        var h = cameraHalfHeight * designRatio.X / designRatio.Y;
        return align switch
        {
            AlignType.Left => x + h - screenWidth / 2f,
            AlignType.Right => screenWidth / 2f - (h - x),
            _ => x,
        };
    }

    /// <summary>How much wider than the design the screen is (1 when it is not wider).</summary>
    public static float WidthScale(Vector2 designRatio, int pixelWidth, int pixelHeight)
    {
        var design = designRatio.X / designRatio.Y;
        var screen = pixelWidth / (float)Math.Max(1, pixelHeight);
        return design < screen ? screen / design : 1f;
    }
}
