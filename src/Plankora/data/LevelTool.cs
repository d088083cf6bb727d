/*
 * Finds the level folders from a starting path, hands them to LevelGenerate.BuildLevels and turns
 * its problem list into printed lines and an exit code.
 */
namespace Plankora;

/// <summary>The "--build-levels" command: builds every level or, on any problem, names each and builds nothing.</summary>
public static class LevelTool
{
    /// <summary>
    /// Returns 0 when the levels were written, 1 when a level text has a problem and 2 when no
    /// level folder is found at or above start.
    /// </summary>
    public static int Run(string start, TextWriter output, TextWriter errors)
    {
        if (LevelGenerate.FindFolders(start) is not var (source, target))
        {
            errors.WriteLine($"plankora: no src/Plankora/Resources/Data/Levels above '{start}'; run this from the repository");
            return 2;
        }
        var problems = LevelGenerate.BuildLevels(source, target, out var built);
        if (problems.Count > 0)
        {
            foreach (var p in problems) errors.WriteLine(p);
            errors.WriteLine($"plankora: {problems.Count} problem(s); no level was built");
            return 1;
        }
        output.WriteLine($"built {built} level(s) into {target}");
        return 0;
    }
}
