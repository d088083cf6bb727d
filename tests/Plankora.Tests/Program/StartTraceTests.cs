/*
 * Runs the game for two frames with the start trace switched on, headless or in a window, and
 * reads the milestone table from its output. The Milestone pattern picks out the table's lines and
 * yields a time and a name for each. The test then checks that the expected names come in order
 * and that the times never run backwards.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Plankora.Engine;

namespace Plankora.Tests.Program;

/// <summary>PLANKORA_START_TRACE=1: the milestones a start and a quit pass, in the order they pass, with their times.</summary>
[Collection(SerialCollection.Name)]
public sealed partial class StartTraceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-trace-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData(false, new[] { "runtime entry", "options read", "scene built", "first step done", "first frame drawn", "first frame presented", "loop left", "exit" })]
    [InlineData(true, new[] { "runtime entry", "options read", "display answer", "window open", "renderer ready", "scene built", "first step done",
        "first frame drawn", "first frame presented", "sound device open", "loop left", "window closed", "exit" })]
    public void A_traced_run_prints_its_milestones_in_order_at_exit(bool window, string[] expected)
    {
        // Without a display the window case returns here and counts as passed.
        if (window && !RaylibPlatform.HasDisplay()) return;
        string[] args = window ? ["--window", "270x585", "--frames", "2"] : ["--headless", "--frames", "2"];
        var (exit, output) = GameProcess.Run([.. args, "--data-dir", Path.Combine(_dir, "data")],
            new Dictionary<string, string?> { ["PLANKORA_START_TRACE"] = "1" }, 60);
        Assert.True(exit == 0, output);

        var milestones = new List<(double at, string name)>();
        foreach (Match m in Milestone().Matches(output))
            milestones.Add((double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value.Trim()));
        var seen = milestones.ConvertAll(m => m.name);
        // Every expected one, in this order (others may come between).
        var next = 0;
        // next moves on only when the awaited name turns up. Extra names are passed over, but if
        // "options read" is missing, next stays at 1 and the assert below fails.
        foreach (var name in seen)
            if (next < expected.Length && name == expected[next]) next++;
        Assert.True(next == expected.Length, $"expected in order: {string.Join(", ", expected)}; got: {string.Join(", ", seen)}");
        // Equal times are allowed, as the table gives them to one decimal only.
        for (var i = 1; i < milestones.Count; i++) Assert.True(milestones[i].at >= milestones[i - 1].at, $"{milestones[i].name} before {milestones[i - 1].name}");
        Assert.InRange(milestones[0].at, 0, 10_000);
    }

    /// <summary>
    /// Group 1 is the time and group 2 the name, matched lazily so that it ends before the jit
    /// columns: "  12.3 + 4.5 scene built jit 10 2.0" gives 12.3 and "scene built".
    /// </summary>
    [GeneratedRegex(@"^\s+(\d+\.\d)\s+\+\s*\d+\.\d\s+(.+?)\s+jit\s+\d+\s+\d+\.\d$", RegexOptions.Multiline)]
    private static partial Regex Milestone();
}
