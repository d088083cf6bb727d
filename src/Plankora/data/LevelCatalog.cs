namespace Plankora;

/// <summary>The campaign as a whole: how many levels it has, and which of them can be read.</summary>
public static class LevelCatalog
{
    public const int LevelCount = CampaignLevels.Count;

    /// <summary>Whether a level's document reads whole (a broken one is shown as unavailable, never played).</summary>
    public static bool IsPlayable(Func<string, string?> readText, int index)
    {
        try
        {
            new DataLevelMode(readText).LoadLevel(index);
            return true;
        }
        catch (LevelFileException e)
        {
            Mylog.Log($"level {index + 1} unavailable: {e.Message}");
            return false;
        }
    }
}
