using System.Numerics;

namespace Plankora.Engine;

/// <summary>Roughly the advance of a bold sans face, so headless layout matches the window closely enough.</summary>
public sealed class ApproximateTextMeasure : ITextMeasure
{
    public Vector2 Measure(string text, float fontSize)
    {
        var w = 0f;
        foreach (var ch in text)
            w += ch switch
            {
                ' ' => 0.28f,
                'i' or 'l' or '.' or ',' or '!' or '|' or '\'' => 0.3f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                >= 'A' and <= 'Z' => 0.68f,
                >= '0' and <= '9' => 0.6f,
                _ => 0.57f,
            };
        return new Vector2(w * fontSize, fontSize);
    }
}
