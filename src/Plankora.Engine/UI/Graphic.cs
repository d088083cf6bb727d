using System.Numerics;

namespace Plankora.Engine;

/// <summary>A drawn UI element. With <see cref="raycastTarget"/> it catches the pointer (and counts for the over-UI test).</summary>
public abstract class Graphic : Component, IColored
{
    public Color color { get; set; } = Color.white;
    public bool raycastTarget { get; set; } = true;

    public RectTransform? rectTransform => GetComponent<RectTransform>();

    internal abstract void Draw(IRenderer r, Canvas canvas, CanvasRect rect, Vector2 scale);

    /// <summary>Whether drawing this in <paramref name="rect"/> paints every pixel of a
    /// <paramref name="width"/> x <paramref name="height"/> screen opaquely, hiding all drawn before it.</summary>
    internal virtual bool Covers(Canvas canvas, CanvasRect rect, int width, int height) => false;

    /// <summary>Folds everything that decides how this draws, besides its rectangle, into <paramref name="hash"/>.</summary>
    internal virtual void AddDrawState(ref HashCode hash) => hash.Add(color);
}
