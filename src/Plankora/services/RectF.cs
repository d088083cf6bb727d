namespace Plankora;

/// <summary>A rectangle in pixels: its lower-left corner and size.</summary>
public readonly record struct RectF(float x, float y, float width, float height);
