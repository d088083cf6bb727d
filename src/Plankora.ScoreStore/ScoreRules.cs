using System.Globalization;
using System.Text;

namespace Plankora.ScoreStore;

/// <summary>What the server accepts from a client; anything else is refused before it reaches a store.</summary>
public static class ScoreRules
{
    public const int IdLength = 32;
    public const int MaxNameLength = 32;
    public const long MaxScore = 1_000_000_000;
    public const int MaxLimit = 100;

    /// <summary>A player id: 32 lower-case hexadecimal digits, nothing else.</summary>
    public static bool IsPlayerId(string? id)
    {
        if (id is null || id.Length != IdLength) return false;
        foreach (var c in id)
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    /// <summary>
    /// The name as stored: trimmed, 1 to 32 characters (Unicode scalars, so an emoji counts once), no control
    /// characters or line breaks, no bidirectional embedding, override or isolate controls (they would turn the rest
    /// of a leaderboard row around, or make a name pass for another), no broken surrogate pairs. Null when the name is
    /// refused.
    /// </summary>
    public static string? CleanName(string? name)
    {
        if (name is null) return null;
        var trimmed = name.Trim();
        if (trimmed.Length == 0) return null;
        var count = 0;
        for (var i = 0; i < trimmed.Length;)
        {
            if (Rune.DecodeFromUtf16(trimmed.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done) return null;
            var cat = Rune.GetUnicodeCategory(rune);
            if (cat is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) return null;
            if (rune.Value is >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069) return null;
            if (++count > MaxNameLength) return null;
            i += used;
        }
        return trimmed;
    }

    /// <summary>A score as reported: a plain decimal integer in 0..10^9.</summary>
    public static bool TryScore(string? text, out int score)
    {
        score = 0;
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v > MaxScore) return false;
        score = (int)v;
        return true;
    }

    /// <summary>A game id: a plain decimal integer.</summary>
    public static bool TryGameId(string? text, out int id) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id);

    /// <summary>An optional non-negative count; missing reads as <paramref name="fallback"/>.</summary>
    public static bool TryCount(string? text, int fallback, out int value)
    {
        if (string.IsNullOrEmpty(text))
        {
            value = fallback;
            return true;
        }
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        // A number too large for an int is still a number: past the end of any board.
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var big))
        {
            value = big > 0 ? int.MaxValue : int.MinValue;
            return true;
        }
        return false;
    }
}
