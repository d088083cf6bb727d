/*
 * Lets the built-in player record two seeded games, plays one replay back through the real
 * program, then tries a copy with a changed score. All three runs are child processes, judged by
 * exit status and output.
 */
using Plankora.Tests.Program;

namespace Plankora.Tests.Replays;

/// <summary>"--replay FILE --headless" through the real program: one line and status 0, or one line and status 2.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"plankora-replay-cmd-{Guid.NewGuid():N}");

    public ReplayCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_replay_plays_back_headless_and_an_edited_one_is_refused_with_status_2()
    {
        var data = Path.Combine(_dir, "data");
        var (played, _) = GameProcess.Run(["--data-dir", data, "--headless", "--autoplay", "--player", "greedy", "--mode", "Classic88", "--games", "2", "--seed", "9"]);
        Assert.Equal(0, played);
        // GetFiles promises no order, so sorting makes the choice repeatable.
        var file = Directory.GetFiles(Path.Combine(data, ReplayRecorder.Folder)).Order(StringComparer.Ordinal).First();

        var (ok, output) = GameProcess.Run(["--replay", file, "--headless"]);
        Assert.Equal(0, ok);
        Assert.Contains("plays to its score of", output);

        var edited = Path.Combine(_dir, "edited.txt");
        var lines = File.ReadAllLines(file);
        var score = Array.FindIndex(lines, l => l.StartsWith("score ", StringComparison.Ordinal));
        // Only the claimed score changes and the steps stay as recorded, so the program has to
        // play them to notice. Without a score line the index would be -1 and the test would throw
        // here.
        lines[score] = "score 999999";
        File.WriteAllLines(edited, lines);
        var (refused, why) = GameProcess.Run(["--replay", edited, "--headless"]);
        Assert.Equal(2, refused);
        // Other output is allowed, but only one line may start with "plankora:".
        var line = Assert.Single(why.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("plankora:", StringComparison.Ordinal));
        Assert.Contains("refused: the steps play to a score of", line);
    }
}
