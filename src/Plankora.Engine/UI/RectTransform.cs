using System.Numerics;

namespace Plankora.Engine;

/// <summary>
/// Layout of a UI element inside its parent: anchors (0..1 of the parent), pivot (0..1 of itself),
/// the pivot's offset from the anchors' reference point, and the size beyond the anchors' span.
/// The object's local scale scales the element about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>The laid-out rectangle in canvas units, updated every frame.</summary>
    public CanvasRect rect { get; internal set; }
    /// <summary>Accumulated scale of this element, for offsets and font sizes of its children.</summary>
    public Vector2 scale { get; internal set; } = Vector2.One;

    /// <summary>Stretched over the whole parent with no margins.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>The centre of the laid-out rectangle in screen pixels, or none when the element is on no canvas.</summary>
    public System.Numerics.Vector2? ScreenCenter()
    {
        var canvas = Canvas.Of(transform);
        return canvas?.CanvasToScreen(rect.center);
    }

    public float anchoredY
    {
        get => anchoredPosition.Y;
        set => anchoredPosition = new Vector2(anchoredPosition.X, value);
    }

    internal void Layout(CanvasRect parent, Vector2 parentScale)
    {
        var aMin = new Vector2(parent.x + anchorMin.X * parent.width, parent.y + anchorMin.Y * parent.height);
        var aMax = new Vector2(parent.x + anchorMax.X * parent.width, parent.y + anchorMax.Y * parent.height);
        var reference = aMin + (aMax - aMin) * pivot + anchoredPosition * parentScale;
        var size = aMax - aMin + sizeDelta * parentScale;
        var ls = new Vector2(transform.localScale.X, transform.localScale.Y);
        var scaled = size * ls;
        var min = reference - scaled * pivot;
        rect = new CanvasRect(min.X, min.Y, scaled.X, scaled.Y);
        scale = parentScale * ls;
    }
}
