using System.Text.Json;

namespace Plankora.Tests.Program;

public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData("540x1170", null)]
    [InlineData("540", "is not WIDTHxHEIGHT")]
    [InlineData("540x", "is not WIDTHxHEIGHT")]
    [InlineData("-5x100", "is not WIDTHxHEIGHT")]
    [InlineData("50x50", "out of range")]
    [InlineData("99999x100", "out of range")]
    [InlineData("540x1170x2", "is not WIDTHxHEIGHT")]
    public void Window_sizes_are_checked(string window, string? problem)
    {
        var o = new RunOptions();
        var error = RunOptions.Validate(window, null, o);
        if (problem is null)
        {
            Assert.Null(error);
            Assert.Equal((540, 1170), (o.windowWidth, o.windowHeight));
        }
        else
        {
            Assert.NotNull(error);
            Assert.Contains(problem, error);
            Assert.Contains(window, error);
        }
    }

    [Theory]
    [InlineData("classic88", GameModeType.Classic88, null)]
    [InlineData("Classic1010", GameModeType.Classic1010, null)]
    [InlineData("levelmode", GameModeType.LevelMode, null)]
    [InlineData("TimeMode", null, "not a playable mode")]
    [InlineData("9x9", null, "not a playable mode")]
    public void Only_the_two_classic_modes_and_the_levels_can_be_asked_for(string mode, GameModeType? expected, string? problem)
    {
        var o = new RunOptions();
        var error = RunOptions.Validate(null, mode, o);
        Assert.Equal(problem is null, error is null);
        if (problem is not null) Assert.Contains(problem, error);
        Assert.Equal(expected, o.mode);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_fails_with_one_line_before_anything_opens()
    {
        var file = Path.Combine(_dir, "plain-file");
        File.WriteAllText(file, "x");
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            var rc = GameRunner.Run(new RunOptions { headless = true, frames = 1, dataDir = Path.Combine(file, "data") });
            Assert.Equal(2, rc);
        }
        finally
        {
            Console.SetError(old);
        }
        var text = err.ToString().Trim();
        Assert.Single(text.Split('\n'));
        Assert.StartsWith("plankora: cannot use data folder", text);
    }

    [Fact]
    public void Without_a_display_the_window_is_not_tried_and_one_line_says_why()
    {
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var err = new StringWriter();
        var old = Console.Error;
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        Console.SetError(err);
        try
        {
            Assert.Equal(2, GameRunner.Run(new RunOptions { frames = 1, dataDir = Path.Combine(_dir, "data") }));
        }
        finally
        {
            Console.SetError(old);
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
        var text = err.ToString().Trim();
        Assert.Single(text.Split('\n'));
        Assert.Contains("--headless", text);
    }

    [Theory]
    [InlineData(GameModeType.Classic1010)]
    [InlineData(GameModeType.Classic88)]
    public void Headless_autoplay_plays_whole_games_and_reports_them(GameModeType mode)
    {
        var report = Path.Combine(_dir, "run.json");
        Mylog.toConsole = false;
        int rc;
        try
        {
            rc = GameRunner.Run(new RunOptions
            {
                headless = true,
                autoplay = true,
                mode = mode,
                games = 2,
                frames = 200_000,
                seed = 3,
                dataDir = Path.Combine(_dir, "data"),
                report = report,
            });
        }
        finally
        {
            Mylog.toConsole = true;
        }
        Assert.Equal(0, rc);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal(2, root.GetProperty("games").GetInt32());
        var scores = root.GetProperty("scores").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        Assert.Equal(2, scores.Length);
        Assert.All(scores, s => Assert.True(s > 0));
        Assert.Equal(mode.ToString(), root.GetProperty("mode").GetString());
        Assert.True(root.GetProperty("turns").GetInt32() >= 10);
        var lines = root.GetProperty("linesCleared");
        foreach (var key in new[] { "1", "2", "3", "4+" }) Assert.True(lines.GetProperty(key).GetInt32() >= 0);
        Assert.True(lines.GetProperty("1").GetInt32() > 0, "a greedy player clears at least one line in two games");
        Assert.Equal(2, root.GetProperty("noMoveEnds").GetInt32());
        Assert.Empty(root.GetProperty("exceptions").EnumerateArray());
        Assert.Equal(0, root.GetProperty("refusedDrops").GetInt32());
        // The mode the player picked is stored as the last one played.
        using var store = Plankora.Engine.SqlitePrefsStore.Open(Path.Combine(_dir, "data"), _ => { });
        Assert.Equal(mode, PrefsMgr.ReadLastModePlay(store));
    }
}
