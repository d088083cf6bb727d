using System.Globalization;
using System.Text;

namespace Plankora.Engine;

/// <summary>
/// The last font lookup's answer, kept in the data folder: finding the faces asks fontconfig four times, each a
/// process of its own, and a start need not ask again while nothing about the fonts has changed. The answer is
/// used again only for the same question (the families wanted), while the fontconfig set-up and the font folders
/// are as they were (their times of change), and while every file it names is still there; else the lookup runs
/// and its answer replaces the old one.
/// </summary>
public static class FontLookupCache
{
    private const string Header = "plankora font lookup 1";

    /// <summary>The faces for <paramref name="families"/>, from <paramref name="file"/> when it still holds, else looked up.</summary>
    public static FontPaths Find(string file, IReadOnlyList<FontFamily> families, FontFamily? symbols) =>
        Find(file, Question(families, symbols), Stamp(), () => FontLocator.Find(families, symbols));

    internal static FontPaths Find(string file, string question, string stamp, Func<FontPaths> lookup)
    {
        if (Read(file, question, stamp) is { } kept) return kept;
        var found = lookup();
        Write(file, question, stamp, found);
        return found;
    }

    internal static string Question(IReadOnlyList<FontFamily> families, FontFamily? symbols)
    {
        var text = new StringBuilder();
        foreach (var f in families) Describe(text, f);
        text.Append(" symbols ");
        if (symbols is not null) Describe(text, symbols);
        return text.ToString();
    }

    private static void Describe(StringBuilder text, FontFamily family) =>
        text.Append('[').Append(family.Name).Append(';').AppendJoin(',', family.BoldFiles).Append(';').AppendJoin(',', family.RegularFiles).Append(']');

    /// <summary>When fontconfig's settings, its caches and the usual font folders last changed.</summary>
    internal static string Stamp()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var paths = new List<string> { "/etc/fonts", "/etc/fonts/fonts.conf", "/etc/fonts/conf.d", "/var/cache/fontconfig" };
        if (home.Length > 0)
            paths.AddRange([Path.Combine(home, ".config", "fontconfig"), Path.Combine(home, ".config", "fontconfig", "fonts.conf"), Path.Combine(home, ".cache", "fontconfig")]);
        paths.AddRange(FontLocator.DefaultFolders());
        var stamp = new StringBuilder();
        // A path that is not there reads as the same fixed time, so its coming counts as a change.
        foreach (var p in paths) stamp.Append(File.GetLastWriteTimeUtc(p).Ticks.ToString(CultureInfo.InvariantCulture)).Append(' ');
        return stamp.ToString().TrimEnd();
    }

    private static FontPaths? Read(string file, string question, string stamp)
    {
        try
        {
            if (!File.Exists(file)) return null;
            var lines = File.ReadAllLines(file);
            if (lines.Length != 6 || lines[0] != Header || lines[1] != "question " + question || lines[2] != "stamp " + stamp) return null;
            string? regular = Field(lines[3], "regular "), bold = Field(lines[4], "bold "), symbols = Field(lines[5], "symbols ");
            foreach (var path in new[] { regular, bold, symbols })
                if (path is not null && !File.Exists(path)) return null;
            return new FontPaths(regular, bold, symbols);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    private static string? Field(string line, string name)
    {
        if (!line.StartsWith(name, StringComparison.Ordinal)) throw new FormatException($"font lookup: '{name.Trim()}' expected");
        var value = line[name.Length..];
        return value.Length == 0 ? null : value;
    }

    /// <summary>Written beside and moved over, so a crash never leaves half a file; an answer that cannot be
    /// written in lines (a name with a line break) is not kept.</summary>
    private static void Write(string file, string question, string stamp, FontPaths found)
    {
        var values = new[] { question, found.Regular ?? "", found.Bold ?? "", found.Symbols ?? "" };
        foreach (var v in values)
            if (v.Contains('\n') || v.Contains('\r')) return;
        try
        {
            var nl = Environment.NewLine;
            WholeFile.Write(file, string.Join(nl, Header, "question " + question, "stamp " + stamp, "regular " + values[1], "bold " + values[2], "symbols " + values[3]) + nl);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Then the next start asks fontconfig again.
        }
    }
}
