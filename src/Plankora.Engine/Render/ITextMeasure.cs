using System.Numerics;

namespace Plankora.Engine;

/// <summary>Text measuring, available headless too so layout behaves the same everywhere.</summary>
public interface ITextMeasure
{
    /// <summary>Size in pixels of <paramref name="text"/> drawn at <paramref name="fontSize"/> pixels.</summary>
    Vector2 Measure(string text, float fontSize);
}
