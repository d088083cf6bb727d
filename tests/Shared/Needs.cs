using Plankora.Engine;

namespace Plankora.Testing;

/// <summary>
/// What a test needs from the machine, checked before it runs: a test that cannot run here is reported skipped with
/// what is missing, never passed without having run. A need is <c>linux</c>, <c>display</c> (a named X display),
/// <c>small-disk</c> (see <see cref="SmallDisk"/>), a
/// path that must exist (starting with '/'), or a program found on PATH as the game itself finds it.
/// </summary>
public static class Needs
{
    /// <summary>Why a test needing <paramref name="needs"/> cannot run here, or null when it can.</summary>
    public static string? Missing(params string[] needs)
    {
        var missing = new List<string>();
        foreach (var need in needs)
        {
            var ok = need switch
            {
                "linux" => OperatingSystem.IsLinux(),
                "display" => RaylibPlatform.HasDisplay(),
                "small-disk" => SmallDisk.Available,
                _ when need.StartsWith('/') => File.Exists(need) || Directory.Exists(need),
                _ => OnPath(need) is not null,
            };
            if (!ok) missing.Add(Describe(need));
        }
        return missing.Count == 0 ? null : "needs " + string.Join(" and ", missing);
    }

    /// <summary>The program's full path when PATH has it.</summary>
    public static string? OnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static string Describe(string need) => need switch
    {
        "linux" => "Linux",
        "display" => "a display (DISPLAY); run under Xvfb",
        "small-disk" => "a small tmpfs to fill (mount needs root here)",
        _ when need.StartsWith('/') => need,
        _ => $"{need} on PATH",
    };
}

/// <summary>A fact skipped, naming what is missing, where the machine lacks one of its needs.</summary>
public sealed class NeedsFactAttribute : FactAttribute
{
    public NeedsFactAttribute(params string[] needs)
    {
        if (Needs.Missing(needs) is { } missing) Skip = missing;
    }
}

/// <summary>A table of cases skipped, naming what is missing, where the machine lacks one of its needs.</summary>
public sealed class NeedsTheoryAttribute : TheoryAttribute
{
    public NeedsTheoryAttribute(params string[] needs)
    {
        if (Needs.Missing(needs) is { } missing) Skip = missing;
    }
}
