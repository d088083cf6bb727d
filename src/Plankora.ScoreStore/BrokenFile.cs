using System.Globalization;

namespace Plankora.ScoreStore;

/// <summary>Moves a damaged database out of the way, journal files with it, under a name that never replaces an
/// earlier one: <c>NAME.broken-&lt;UTC time&gt;</c>, then <c>-1</c>, <c>-2</c>... when taken.</summary>
internal static class BrokenFile
{
    private static readonly string[] Siblings = ["-wal", "-shm", "-journal"];

    public static string MoveAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.broken-{stamp}";
        for (var n = 1; Taken(aside); n++) aside = $"{path}.broken-{stamp}-{n}";
        File.Move(path, aside, overwrite: false);
        foreach (var suffix in Siblings)
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: false);
        return aside;
    }

    private static bool Taken(string aside)
    {
        if (File.Exists(aside)) return true;
        foreach (var suffix in Siblings)
            if (File.Exists(aside + suffix)) return true;
        return false;
    }
}
