namespace Plankora;

/// <summary>
/// The shipped campaign: its level documents, built into this library (from Data/FinalData, which the level tool
/// writes), so that whatever references the rules can start or re-play any level with no game files.
/// </summary>
public static class CampaignLevels
{
    public const int Count = 100;

    /// <summary>The document of level <paramref name="index"/> (0-based), or null when the campaign has none.</summary>
    public static string? Text(int index)
    {
        if (index is < 0 or >= Count) return null;
        using var stream = typeof(CampaignLevels).Assembly.GetManifestResourceStream(ResourceName(index));
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Level <paramref name="number"/> (1-based, as the player counts) as the rules start it, or null when
    /// there is no such level or its document does not read.</summary>
    public static LevelSpec? Spec(int number) => Spec(_ => Text(number - 1), number);

    /// <summary>Level <paramref name="number"/> (1-based) read through <paramref name="readText"/> by its resource
    /// path (<see cref="LevelDocument.ResourceOf"/>), or null when it cannot be read.</summary>
    public static LevelSpec? Spec(Func<string, string?> readText, int number)
    {
        var path = LevelDocument.ResourceOf(number - 1);
        if (readText(path) is not { } text) return null;
        try
        {
            return LevelDocument.ToSpec(LevelDocument.Parse(text, path));
        }
        catch (LevelFileException)
        {
            return null;
        }
    }

    private static string ResourceName(int index) => $"Plankora.Rules.FinalData.Level{index}.txt";
}
