using System.Numerics;

namespace Plankora.Engine;

/// <summary>
/// A UI layer: its children are laid out over the whole window, <see cref="referenceHeight"/> canvas units high
/// and as wide as the window's shape gives. Canvases draw after the world, lower <see cref="sortingOrder"/> first.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Until a game says how tall its screens are drawn.</summary>
    public const float DefaultReferenceHeight = 1000f;

    public float referenceHeight { get; set; } = DefaultReferenceHeight;
    public int sortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor => world.screenHeight / referenceHeight;
    public float width => world.screenWidth / scaleFactor;
    public CanvasRect rect => new(0, 0, width, referenceHeight);

    /// <summary>The canvas an element is drawn on: the nearest one among it and its ancestors.</summary>
    public static Canvas? Of(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    protected override void OnEnable() => world.ui.Register(this);
    protected override void OnDisable() => world.ui.Unregister(this);

    public PixelRect ToPixels(CanvasRect r)
    {
        var k = scaleFactor;
        return new PixelRect(r.x * k, world.screenHeight - r.yMax * k, r.width * k, r.height * k);
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var k = scaleFactor;
        return new Vector2(screen.X / k, (world.screenHeight - screen.Y) / k);
    }

    public Vector2 CanvasToScreen(Vector2 p)
    {
        var k = scaleFactor;
        return new Vector2(p.X * k, world.screenHeight - p.Y * k);
    }
}
