using System.Globalization;
using Plankora.Engine;

namespace Plankora;

/// <summary>Decimal texts of small numbers, made once: scores count up many times a game without making garbage.</summary>
public static class NumberText
{
    private const int Cached = 1 << 16;
    private static readonly string?[] Texts = new string?[Cached];

    public static string Of(int value)
    {
        if (value < 0 || value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
