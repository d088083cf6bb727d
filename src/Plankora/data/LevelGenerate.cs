using System.Globalization;
using System.Text.RegularExpressions;

namespace Plankora;

/// <summary>
/// The level tool: turns the authored level texts ("Level{N}.txt", N = 1..100 as the player counts) into the
/// shipped documents "FinalData/Level{N-1}", and merges two numbered sets of documents into the final order.
/// </summary>
public static partial class LevelGenerate
{
    /// <summary>Where the 32 new levels of a merge land: new level j goes to final index j + T[j].</summary>
    public static readonly int[] InsertTable = [1, 1, 1, 2, 2, 2, 2, 4, 4, 6, 7, 8, 8, 8, 8, 8, 8, 8, 9, 9, 9, 9, 10, 13, 13, 14, 14, 14, 20, 22, 25, 26];

    public const int OldLevelCount = 68;

    [GeneratedRegex(@"^Level(\d{1,3})\.txt$")]
    private static partial Regex SourceName();

    /// <summary>
    /// Reads every level text in <paramref name="sourceDir"/> and, only when all of them read whole, writes each
    /// as its document in <paramref name="targetDir"/> (replacing what is there). Returns the problems found;
    /// none means the levels were written.
    /// </summary>
    public static List<string> BuildLevels(string sourceDir, string targetDir, out int built)
    {
        built = 0;
        var problems = new List<string>();
        var levels = new SortedDictionary<int, LevelDocument.CampainLevelModel>();
        if (!Directory.Exists(sourceDir))
        {
            problems.Add($"{sourceDir}: no such folder");
            return problems;
        }
        foreach (var path in Directory.GetFiles(sourceDir, "*.txt"))
        {
            var name = Path.GetFileName(path);
            var m = SourceName().Match(name);
            if (!m.Success) continue;
            var number = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            if (number < 1 || number > LevelCatalog.LevelCount)
            {
                problems.Add($"{path}:1: the level number {number} is outside 1..{LevelCatalog.LevelCount}");
                continue;
            }
            try
            {
                var level = LevelText.Parse(File.ReadAllText(path), path);
                // The document must read back as the game will read it.
                LevelDocument.Parse(SaveLevel(level), path);
                if (!levels.TryAdd(number, level)) problems.Add($"{path}:1: level {number} is given twice");
            }
            catch (LevelFileException e)
            {
                problems.Add(e.Message);
            }
        }
        if (problems.Count > 0) return problems;
        Directory.CreateDirectory(targetDir);
        foreach (var (number, level) in levels)
        {
            var target = Path.Combine(targetDir, string.Format(CultureInfo.InvariantCulture, "Level{0}.txt", number - 1));
            FileUltil.WriteFile(target, System.Text.Encoding.UTF8.GetBytes(SaveLevel(level)), true);
            built++;
        }
        return problems;
    }

    /// <summary>A level as its shipped document.</summary>
    public static string SaveLevel(LevelDocument.CampainLevelModel level) => LevelDocument.Write(level);

    /// <summary>The final index of old level i (0..67) in a merge: i plus the entries of the table at or below i.</summary>
    public static int OldLevelTarget(int i)
    {
        var n = 0;
        foreach (var t in InsertTable)
            if (t <= i) n++;
        return i + n;
    }

    /// <summary>The final index of new level j (0..31) in a merge.</summary>
    public static int NewLevelTarget(int j) => j + InsertTable[j];

    /// <summary>
    /// Merges the old set ("LevelData/Level{i}", i = 0..67) and the new set ("LevelData/New1/Level{j+1}",
    /// j = 0..31) into final levels 0..99, writing each text unchanged. A missing input stops the merge before
    /// anything is written.
    /// </summary>
    public static void InsertLevel(Func<string, string?> readText, Action<int, string> writeFinal)
    {
        var outputs = new SortedDictionary<int, string>();
        for (var i = 0; i < OldLevelCount; i++)
        {
            var path = "LevelData/Level" + i.ToString(CultureInfo.InvariantCulture);
            outputs.Add(OldLevelTarget(i), readText(path) ?? throw new LevelFileException($"{path}: missing"));
        }
        for (var j = 0; j < InsertTable.Length; j++)
        {
            var path = "LevelData/New1/Level" + (j + 1).ToString(CultureInfo.InvariantCulture);
            outputs.Add(NewLevelTarget(j), readText(path) ?? throw new LevelFileException($"{path}: missing"));
        }
        foreach (var (index, text) in outputs) writeFinal(index, text);
    }

    /// <summary>
    /// The repository's level folders, found from <paramref name="start"/> upwards: the authored texts in the game's
    /// data, the built documents with the rules (which embed them; the game ships a copy).
    /// </summary>
    public static (string source, string target)? FindFolders(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var source = Path.Combine(dir.FullName, "src", "Plankora", "Resources", "Data", "Levels");
            if (Directory.Exists(source)) return (source, Path.Combine(dir.FullName, "src", "Plankora.Rules", "Data", "FinalData"));
        }
        return null;
    }
}
