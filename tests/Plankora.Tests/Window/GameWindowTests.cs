/*
 * Starts the game as a separate process and judges it from outside, by what it leaves behind. Two
 * tests let it run a fixed number of frames and then read its exit code, its screenshot and, for
 * the self-played run, its JSON report. The third keeps the process open, sends a real mouse click
 * through xdotool, ends it with a signal and reads the saved preference from its data folder.
 */
using System.Diagnostics;
using System.Text.Json;
using Plankora.Engine;
using Plankora.Tests.Tutorial;

namespace Plankora.Tests.Window;

/// <summary>Runs only with a display; skipped otherwise.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // Setting Skip in the constructor makes xUnit report the test as skipped, with this text
        // as the reason, instead of running it.
        if (!RaylibPlatform.HasDisplay()) Skip = "needs a display (DISPLAY); run under Xvfb";
    }
}

/// <summary>The real program in a real window, as a player would start it.</summary>
[Collection(SerialCollection.Name)]
public sealed class GameWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with an empty folder and the
    /// game sees a first run.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private (int exit, string output) RunGame(params string[] args) =>
        Program.GameProcess.Run(["--data-dir", Path.Combine(_dir, "data"), .. args]);

    [WindowFact]
    public void The_first_frames_show_the_title_cover_not_a_blank_window()
    {
        var shot = Path.Combine(_dir, "cover.png");
        var (exit, output) = RunGame("--window", "270x585", "--frames", "30", "--screenshot", shot);
        Assert.True(exit == 0, output);
        var (w, h, rgba) = PngReader.Read(shot);
        Assert.Equal((270, 585), (w, h));
        // The cover is a dark violet gradient with white title text and amber jewels.
        var colours = new HashSet<int>();
        var bright = 0;
        var amber = 0;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            int r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
            // Keeps the top four bits of each channel, so near-equal shades count as one colour:
            // (255, 176, 32) becomes 0xFB2. At most 4096 values are possible, and a blank window
            // yields very few.
            colours.Add((r >> 4) << 8 | (g >> 4) << 4 | b >> 4);
            if (r > 230 && g > 230 && b > 230) bright++;
            // The low blue limit keeps white text out of this count: (255, 176, 32) passes, (255,
            // 255, 255) does not.
            if (r > 200 && g > 120 && g < 220 && b < 100) amber++;
        }
        Assert.True(colours.Count > 50, $"only {colours.Count} colours: the window looks blank");
        Assert.True(bright > 200, "no white title text");
        Assert.True(amber > 200, "no amber jewels");
    }

    [WindowFact]
    public void In_a_window_the_built_in_player_drags_pieces_that_land_and_score()
    {
        var shot = Path.Combine(_dir, "play.png");
        var report = Path.Combine(_dir, "run.json");
        var (exit, output) = RunGame("--window", "360x780", "--autoplay", "--mode", "Classic88", "--seed", "4",
            "--frames", "900", "--screenshot", shot, "--report", report);
        Assert.True(exit == 0, output);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Empty(root.GetProperty("exceptions").EnumerateArray());
        // A fresh data folder: the tutorial comes first, played where its hand shows.
        Assert.Equal(TutorialGame.Shipped(GameModeType.Classic88).Count, root.GetProperty("tutorialSteps").GetInt32());
        Assert.True(root.GetProperty("turns").GetInt32() >= 3, "drags through the window's pointer path should land");
        // Read with the turn count above: pieces must land, and none may be let go where the board
        // refuses it.
        Assert.Equal(0, root.GetProperty("refusedDrops").GetInt32());
        var (w, h, rgba) = PngReader.Read(shot);
        Assert.Equal((360, 780), (w, h));
        var amber = 0;
        for (var i = 0; i < rgba.Length; i += 4)
            if (rgba[i] > 200 && rgba[i + 1] > 120 && rgba[i + 1] < 220 && rgba[i + 2] < 100) amber++;
        Assert.True(amber > 500, "placed blocks should show on the board");
    }

    [NeedsFact("display", "xdotool")]
    public void A_click_held_for_one_millisecond_on_a_button_registers()
    {
        var data = Path.Combine(_dir, "data");
        // No ads: a start-up interstitial would stand over the mode choice until closed.
        using var game = new Program.GameProcess(["--data-dir", data, "--window", "360x780", "--ad-fill", "0"]);
        Assert.True(game.WaitForLine("first frame presented"), game.Output);
        // Counted from the first presented frame, this leaves 0.6 s beyond the cover's 4 s; a
        // click sent sooner would be swallowed and the test would fail for the wrong reason.
        Thread.Sleep(4600); // the loading cover takes every click for its first 4 s
        var found = Xdotool.Run("search", "--all", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "Plankora");
        Assert.True(found.ok, found.output);
        // The search prints one window id per line and may match several; the first is used.
        var window = found.output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        // The first run asks for a board; "8 x 8" is the lower card.
        var click = Xdotool.Run("mousemove", "--window", window, "180", "475", "sleep", "0.3", "mousedown", "1", "sleep", "0.001", "mouseup", "1", "sleep", "0.5");
        Assert.True(click.ok, click.output);
        // The game must have ended, with exit code 0, before its store is opened below, so the
        // test reads what was saved by a normal shutdown.
        game.Signal(Program.GameProcess.SIGTERM);
        Assert.Equal(0, game.WaitForExit());
        using var store = SqlitePrefsStore.Open(data, _ => { });
        // Only the click chose a board in this run, so the saved mode shows that the press and
        // release, one millisecond apart, were both noticed.
        Assert.Equal("Classic88", store.GetString("PrefLastModePlay"));
    }
}
