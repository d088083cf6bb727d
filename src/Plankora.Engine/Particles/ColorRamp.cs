namespace Plankora.Engine;

/// <summary>A colour over a particle's life: from <see cref="start"/> through <see cref="middle"/> (at <see cref="midpoint"/>) to <see cref="end"/>.</summary>
public readonly record struct ColorRamp(Color start, Color middle, Color end, float midpoint = 0.5f)
{
    /// <summary>From one colour to another, straight.</summary>
    public static ColorRamp Between(Color start, Color end) => new(start, Color.Lerp(start, end, 0.5f), end);

    /// <summary>One colour fading out to transparent.</summary>
    public static ColorRamp FadeOut(Color c) => Between(c, c.WithAlpha(0f));

    public Color Evaluate(float t)
    {
        if (t <= midpoint) return midpoint <= 0f ? middle : Color.Lerp(start, middle, t / midpoint);
        return midpoint >= 1f ? middle : Color.Lerp(middle, end, (t - midpoint) / (1f - midpoint));
    }
}
