/*
 * Stands in for a real renderer by storing circles, sprites and quads in lists, in the order they
 * were drawn. Tests pass it to World.Render and then read the lists; the other draw calls are
 * accepted and ignored. Recordings add up over several renders until Reset is called.
 */
using System.Numerics;

namespace Plankora.Engine.Tests;

/// <summary>Keeps what a draw pass asked for, so tests can look at shapes, places and colours.</summary>
internal sealed class RecordingRenderer(int width = 1080, int height = 2340) : IRenderer
{
    public readonly List<(Vector2 center, float radius, Color color)> circles = new();
    public readonly List<(Vector2 center, Vector2 size, float rotation, Color tint)> sprites = new();
    /// <summary>
    /// The a pair and the b pair are the quad's two edges, each with its own colour; the trail
    /// tests read widths and fading from them.
    /// </summary>
    public readonly List<(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1, Color ca, Color cb)> quads = new();

    public int Width => width;
    public int Height => height;

    public void Reset()
    {
        circles.Clear();
        sprites.Clear();
        quads.Clear();
    }

    /// <summary>
    /// Clearing the picture does not clear the recordings.
    /// </summary>
    public void Clear(Color color) { }
    public void DrawSprite(Sprite sprite, Vector2 center, Vector2 size, float rotationDeg, Color tint, PixelRect source) => sprites.Add((center, size, rotationDeg, tint));
    public void DrawSpriteSliced(Sprite sprite, PixelRect dest, Color tint, float borderScale = 1f) { }
    public void FillRect(PixelRect rect, Color color) { }
    public void FillRoundedRect(PixelRect rect, float radius, Color color) { }
    public void FillGradient(PixelRect rect, Color top, Color bottom) { }
    public void FillCircle(Vector2 center, float radius, Color color) => circles.Add((center, radius, color));
    public void FillQuad(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1, Color colorA, Color colorB) => quads.Add((a0, a1, b0, b1, colorA, colorB));
    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) { }
    public void PushClip(PixelRect rect) { }
    public void PopClip() { }
    /// <summary>
    /// A fixed estimate without a font: four characters at size 20 measure 40 x 20.
    /// </summary>
    public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
}
