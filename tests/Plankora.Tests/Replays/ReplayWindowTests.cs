using Plankora.Tests.Program;
using Plankora.Tests.Window;

namespace Plankora.Tests.Replays;

/// <summary>A replay of each board kind plays back in a real window at play speed to its own score and state.</summary>
public sealed class ReplayWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"plankora-replay-window-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>The shortest of a few headless games' replays.</summary>
    private string Shortest(string[] play)
    {
        var data = Path.Combine(_dir, Guid.NewGuid().ToString("N"));
        var (exit, _) = GameProcess.Run(["--data-dir", data, "--headless", "--autoplay", "--player", "greedy", .. play]);
        Assert.Equal(0, exit);
        return Directory.GetFiles(Path.Combine(data, ReplayRecorder.Folder)).MinBy(f => File.ReadAllLines(f).Length)!;
    }

    [WindowFact]
    public void An_8x8_game_and_a_level_play_back_in_a_window()
    {
        foreach (var play in new[] { new[] { "--mode", "Classic88", "--games", "4", "--seed", "4" }, ["--mode", "LevelMode", "--level", "1", "--games", "3", "--seed", "4"] })
        {
            var file = Shortest(play);
            var (exit, output) = GameProcess.Run(["--replay", file], timeoutSeconds: 240);
            Assert.True(exit == 0, output);
            Assert.Contains("played back in a window to its score of", output);
        }
    }
}
