using System.Numerics;

namespace Plankora.Engine;

/// <summary>The drawing primitives the engine's draw pass uses; all coordinates in screen pixels.</summary>
public interface IRenderer : ITextMeasure
{
    int Width { get; }
    int Height { get; }

    void Clear(Color color);

    /// <summary>Draws the part <paramref name="source"/> (0..1 of the picture, origin top-left) into a rectangle centred on
    /// <paramref name="center"/>, rotated clockwise by <paramref name="rotationDeg"/>.</summary>
    void DrawSprite(Sprite sprite, Vector2 center, Vector2 size, float rotationDeg, Color tint, PixelRect source);

    /// <summary>Draws a nine-slice picture into <paramref name="dest"/>; its borders are drawn at
    /// <paramref name="borderScale"/> screen pixels per picture pixel (less when the target is too small for them).</summary>
    void DrawSpriteSliced(Sprite sprite, PixelRect dest, Color tint, float borderScale = 1f);

    void FillRect(PixelRect rect, Color color);
    void FillRoundedRect(PixelRect rect, float radius, Color color);
    void FillGradient(PixelRect rect, Color top, Color bottom);
    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>Fills the quad with corners <paramref name="a0"/>, <paramref name="a1"/>, <paramref name="b0"/>, <paramref name="b1"/> in order
    /// around it, shading from <paramref name="colorA"/> on edge a to <paramref name="colorB"/> on edge b (trail pieces).</summary>
    void FillQuad(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1, Color colorA, Color colorB);

    void DrawText(string text, Vector2 topLeft, float fontSize, Color color);

    void PushClip(PixelRect rect);
    void PopClip();

    /// <summary>Starts drawing into the layer this renderer keeps, screen-sized, instead of the screen; false when
    /// it keeps none. The layer holds what it was last given until drawn into again.</summary>
    bool BeginLayer() => false;

    void EndLayer() { }

    /// <summary>Shows the kept layer over the whole screen, replacing what is there.</summary>
    void DrawLayer() { }

    /// <summary>With true, what is drawn next replaces the pixels under it instead of blending with them: for
    /// pictures known to be opaque, where both give the same pixels and replacing is less work.</summary>
    void SetOpaque(bool opaque) { }
}
