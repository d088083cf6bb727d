namespace Plankora;

/// <summary>A campaign level as the rules start a game from it: its board with its special objects, goals and clock.</summary>
public static class LevelSpecs
{
    /// <summary>The level the loader holds now; null when it has none.</summary>
    public static LevelSpec? FromLoaded(DataLevelMode loader) => loader.dataLevel is { matrix: not null } level ? LevelDocument.ToSpec(level) : null;
}
