using System.Numerics;

namespace Plankora.Engine;

/// <summary>Text measuring, available headless too so layout behaves the same everywhere.</summary>
public interface ITextMeasure
{
    /// <summary>Size in pixels of <paramref name="text"/> drawn at <paramref name="fontSize"/> pixels.</summary>
    Vector2 Measure(string text, float fontSize);

    /// <summary>Changes whenever a text may measure and draw otherwise than before (a letter that showed as a box became
    /// ready), so whatever keeps a measure or a picture of text makes it again.</summary>
    int TextVersion => 0;
}
