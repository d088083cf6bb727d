using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Plankora.Engine;

/// <summary>Finds a TrueType font on this machine from the families a game prefers, best first.</summary>
public static class FontLocator
{
    private const int FontconfigTimeoutMs = 3000;
    // fontconfig's weight scale: regular 80, medium 100, semibold 180, bold 200.
    private const int SemiBoldWeight = 180;
    private const int MediumWeight = 100;

    /// <summary>
    /// The first of <paramref name="families"/> found here, with the <paramref name="symbols"/> family's face to
    /// borrow missing glyphs from.
    /// </summary>
    public static FontPaths Find(IReadOnlyList<FontFamily> families, FontFamily? symbols)
    {
        if (families.Count == 0) return FontPaths.None;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var viaFontconfig = FindWithFontconfig(families, symbols);
            if (viaFontconfig.Found) return viaFontconfig;
        }
        return FindInFolders(DefaultFolders(), families, symbols);
    }

    internal static FontPaths FindWithFontconfig(IReadOnlyList<FontFamily> families, FontFamily? symbols)
    {
        foreach (var family in families)
        {
            var pair = FcPair(family.Name, out var missing);
            if (missing) return FontPaths.None;
            if (!pair.Found) continue;
            if (symbols is null) return pair;
            if (family == symbols) return pair with { Symbols = pair.Preferred };
            return pair with { Symbols = FcPair(symbols.Name, out _).Preferred };
        }
        return FontPaths.None;
    }

    private static FontPaths FcPair(string family, out bool missing)
    {
        var bold = FcMatch($"{family}:weight=200:slant=0", out missing);
        if (missing) return FontPaths.None;
        var regular = FcMatch($"{family}:weight=80:slant=0", out _);
        return new FontPaths(
            regular is null ? null : AcceptMatch(regular, family, wantBold: false),
            bold is null ? null : AcceptMatch(bold, family, wantBold: true));
    }

    internal const string FcFormat = "%{family}\\n%{weight}\\n%{index}\\n%{file}";

    /// <summary>fc-match always answers with something; this keeps the answer only when it is the family asked for,
    /// of the right weight, the first face of its file (what the loader reads), and a file that exists.</summary>
    internal static string? AcceptMatch(string output, string family, bool wantBold)
    {
        var lines = output.Split('\n');
        if (lines.Length < 4) return null;
        var familyMatches = false;
        foreach (var f in lines[0].Split(','))
            if (string.Equals(f.Trim(), family, StringComparison.OrdinalIgnoreCase)) familyMatches = true;
        if (!familyMatches) return null;
        if (lines[2].Trim() != "0") return null;
        // A variable font reports a range; the loader reads its default instance, which is regular.
        var hasWeight = int.TryParse(lines[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var weight);
        if (wantBold && (!hasWeight || weight < SemiBoldWeight)) return null;
        if (!wantBold && hasWeight && weight > MediumWeight) return null;
        var file = lines[3].Trim();
        if (!IsLoadable(file) || !File.Exists(file)) return null;
        return file;
    }

    /// <summary>The face fontconfig would draw <paramref name="codepoint"/> with, sans and bold when it has the choice;
    /// null without fontconfig or when it names no file the glyph loader reads. It starts a process: ask off the main
    /// thread, and keep the answer.</summary>
    public static FontFace? FindCovering(int codepoint)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var pattern = string.Create(CultureInfo.InvariantCulture, $"sans-serif:weight=200:slant=0:color=false:charset={codepoint:x}");
        return FcMatch(pattern, out _, CoveringFormat) is { } output ? AcceptCovering(output) : null;
    }

    internal const string CoveringFormat = "%{file}\\n%{index}";

    /// <summary>Keeps fontconfig's answer to <see cref="FindCovering"/> when it is a face the loader can take: a TrueType
    /// or OpenType file, or one face of a collection, that exists.</summary>
    internal static FontFace? AcceptCovering(string output)
    {
        var lines = output.Split('\n');
        if (lines.Length < 2) return null;
        var file = lines[0].Trim();
        if (!int.TryParse(lines[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return null;
        var collection = file.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);
        if (!(IsLoadable(file) ? index == 0 : collection) || !File.Exists(file)) return null;
        return new FontFace(file, index);
    }

    private static string? FcMatch(string pattern, out bool missing, string format = FcFormat)
    {
        missing = false;
        var info = new ProcessStartInfo("fc-match")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add("-f");
        info.ArgumentList.Add(format);
        info.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(info);
            if (process is null) { missing = true; return null; }
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(FontconfigTimeoutMs))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 && output.Wait(FontconfigTimeoutMs) ? output.Result : null;
        }
        catch (Win32Exception)
        {
            missing = true;
            return null;
        }
    }

    internal static IEnumerable<string> DefaultFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (fonts.Length > 0) yield return fonts;
        if (OperatingSystem.IsWindows())
        {
            yield return @"C:\Windows\Fonts";
            if (local.Length > 0) yield return Path.Combine(local, "Microsoft", "Windows", "Fonts");
            yield break;
        }
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        if (home.Length > 0)
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
            yield return Path.Combine(home, "Library", "Fonts");
        }
        yield return "/Library/Fonts";
        yield return "/System/Library/Fonts";
    }

    /// <summary>Looks for the families' file names under <paramref name="folders"/>, best family first.</summary>
    internal static FontPaths FindInFolders(IEnumerable<string> folders, IReadOnlyList<FontFamily> families, FontFamily? symbolsFamily)
    {
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive };
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                foreach (var file in Directory.EnumerateFiles(folder, "*", options))
                    if (IsLoadable(file)) found.TryAdd(Path.GetFileName(file), file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder holds nothing for us.
            }
        }
        var symbols = symbolsFamily is null ? null : First(found, symbolsFamily.BoldFiles) ?? First(found, symbolsFamily.RegularFiles);
        foreach (var family in families)
        {
            var bold = First(found, family.BoldFiles);
            var regular = First(found, family.RegularFiles);
            if (bold != null || regular != null) return new FontPaths(regular, bold, symbols);
        }
        return FontPaths.None;
    }

    private static string? First(Dictionary<string, string> found, string[] names)
    {
        foreach (var name in names)
            if (found.TryGetValue(name, out var path)) return path;
        return null;
    }

    // The loader reads TrueType and OpenType files only, not collections.
    private static bool IsLoadable(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
}
