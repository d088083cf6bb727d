namespace Plankora;

/// <summary>A campaign level as the rules start a game from it: its board with its special objects, goals and clock.</summary>
public static class LevelSpecs
{
    /// <summary>The level the loader holds now; null when it has none.</summary>
    public static LevelSpec? FromLoaded(DataLevelMode loader)
    {
        if (loader.dataLevel is not { matrix: { } matrix } level) return null;
        var spec = new LevelSpec(level.matrix_width, level.matrix_height) { isLevel = true, timeLimit = loader.timeLimit };
        for (var x = 0; x < level.matrix_width; x++)
        {
            for (var y = 0; y < level.matrix_height; y++)
            {
                var cell = matrix[x][y];
                if (cell.blocktype < 0) continue;
                var objs = new List<CellObject>();
                var kinds = cell.additionType ?? [];
                for (var k = 0; k < kinds.Length; k++)
                    if (kinds[k] != AdditionBlockType.None) objs.Add(new CellObject(kinds[k], cell.additionObjectValue?[k] is int v ? v : 0));
                spec.SetBlock(x, y, cell.blocktype, [.. objs]);
            }
        }
        foreach (var c in loader.dictConditions.Values) spec.goals.Add((c.conditionType, c.para));
        return spec;
    }

    /// <summary>Level <paramref name="number"/> (1-based) read through <paramref name="readText"/>, or null when it cannot be read.</summary>
    public static LevelSpec? Read(Func<string, string?> readText, int number)
    {
        var loader = new DataLevelMode(readText);
        try
        {
            loader.LoadLevel(number - 1);
        }
        catch (LevelFileException)
        {
            return null;
        }
        return FromLoaded(loader);
    }
}
