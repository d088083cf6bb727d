using System.Numerics;

namespace Plankora;

/// <summary>A region of an image used as a sprite: its rectangle in pixels (from the lower left), pivot and pixels per unit.</summary>
public sealed record TextureSprite(Texture2D texture, RectF rect, Vector2 pivot, float pixelsPerUnit)
{
    public const float DefaultPixelsPerUnit = 100f;
}
