/*
 * Checks how command line values become RunOptions and what the program does with good and bad
 * ones. The quick tests call RunOptions.TryCreate through Check, which gives an error line or the
 * options. Others start the real program with GameProcess and look at its exit code, its output
 * and the folders it leaves. The rest call GameRunner.Run inside the test process, which means
 * swapping shared state such as Console.Error, Mylog.toConsole or the display variables and
 * putting it back in a finally block. Reports are read back as JSON.
 */
using System.Text.Json;
using Plankora.Tests.Tutorial;

namespace Plankora.Tests.Program;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. That matters here because
/// several of these tests change state that belongs to the whole process.
/// </summary>
[Collection("Log file")]
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Each test case gets a folder of its own, so a "data" folder found below it can only come
    /// from that case.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Returns null when the values are good and o is filled, otherwise the line the user would
    /// see.
    /// </summary>
    private static string? Check(CommandLineValues v, out RunOptions? o) => RunOptions.TryCreate(v, out o);

    /// <summary>
    /// A size is two runs of ASCII digits around a small x, with nothing before or after. "50x50"
    /// has that form and fails only on range, while "540X1170" and the one ending in a line break
    /// already fail on form.
    /// </summary>
    [Theory]
    [InlineData("540x1170", null)]
    [InlineData("540", "is not WIDTHxHEIGHT")]
    [InlineData("540x", "is not WIDTHxHEIGHT")]
    [InlineData("-5x100", "is not WIDTHxHEIGHT")]
    [InlineData("50x50", "out of range")]
    [InlineData("99999x100", "out of range")]
    [InlineData("540x1170x2", "is not WIDTHxHEIGHT")]
    [InlineData("540x1170\n", "is not WIDTHxHEIGHT")]
    [InlineData("x540", "is not WIDTHxHEIGHT")]
    [InlineData("540X1170", "is not WIDTHxHEIGHT")]
    [InlineData("\u0665\u0664\u0660x\u0661\u0661\u0667\u0660", "is not WIDTHxHEIGHT")] // Arabic-Indic digits
    [InlineData("\uFF15\uFF14\uFF10x\uFF11\uFF11\uFF17\uFF10", "is not WIDTHxHEIGHT")] // full-width digits
    public void Window_sizes_are_checked(string window, string? problem)
    {
        var error = Check(new CommandLineValues { Window = window }, out var o);
        if (problem is null)
        {
            Assert.Null(error);
            Assert.Equal((540, 1170), (o!.windowWidth, o.windowHeight));
        }
        else
        {
            Assert.NotNull(error);
            Assert.Contains(problem, error);
            // The refused value must be quoted in the message so the user can find it on a long
            // command line.
            Assert.Contains(window, error);
        }
    }

    /// <summary>
    /// Case does not matter, but the name must be that of a playable mode. Enum.TryParse would also
    /// accept "1" and "TimeMode", so parsing alone cannot decide this.
    /// </summary>
    [Theory]
    [InlineData("classic88", GameModeType.Classic88, null)]
    [InlineData("Classic1010", GameModeType.Classic1010, null)]
    [InlineData("levelmode", GameModeType.LevelMode, null)]
    [InlineData("TimeMode", null, "not a playable mode")]
    [InlineData("None", null, "not a playable mode")]
    [InlineData("1", null, "not a playable mode")] // a mode's number is no name
    [InlineData("9x9", null, "not a playable mode")]
    public void Only_the_two_classic_modes_and_the_levels_can_be_asked_for(string mode, GameModeType? expected, string? problem)
    {
        var error = Check(new CommandLineValues { Mode = mode }, out var o);
        // An error must be there exactly when a problem is expected.
        Assert.Equal(problem is null, error is null);
        if (problem is not null) Assert.Contains(problem, error);
        // For a refused mode the expected value is null, and o?.mode gives null when no options
        // were made.
        Assert.Equal(expected, o?.mode);
    }

    /// <summary>
    /// Leaving the option out means the solver, and " Solver " shows that outer spaces and case are
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("greedy", true)]
    [InlineData(" Solver ", false)]
    [InlineData(null, false)]
    public void The_player_option_picks_the_solver_or_the_greedy_player(string? value, bool greedy)
    {
        Assert.Null(Check(new CommandLineValues { Player = value }, out var o));
        Assert.Equal(greedy, o!.greedyPlayer);
        Assert.Equal("--player 'smart' is not a player; use solver or greedy", Check(new CommandLineValues { Player = "smart" }, out _));
    }

    // Every bad number gets the same kind of one line, naming the option and the value, never a type.
    [Theory]
    [InlineData("--seed", "text", "is not a whole number from -2147483648 to 2147483647")]
    [InlineData("--seed", "99999999999", "is not a whole number from -2147483648 to 2147483647")]
    [InlineData("--seed", "\u0664\u0662", "is not a whole number from -2147483648 to 2147483647")]
    [InlineData("--frames", "99999999999", "is not a whole number from 1 to 2147483647")]
    [InlineData("--frames", "0", "is not a whole number from 1 to 2147483647")]
    [InlineData("--frames", "-3", "is not a whole number from 1 to 2147483647")]
    [InlineData("--frames", "1.5", "is not a whole number from 1 to 2147483647")]
    [InlineData("--games", "0", "is not a whole number from 1 to 2147483647")]
    [InlineData("--games", " 4", "is not a whole number from 1 to 2147483647")]
    public void Bad_numbers_are_refused_with_one_plain_line(string option, string value, string problem)
    {
        // The last arm takes whatever is not named above it, so a row for a new option needs its
        // own arm here or its value would land in Games.
        var v = option switch
        {
            "--seed" => new CommandLineValues { Seed = value },
            "--frames" => new CommandLineValues { Frames = value },
            _ => new CommandLineValues { Games = value },
        };
        var error = Check(v, out var o);
        Assert.Null(o);
        // The whole line is compared: "--frames" with "0" must give "--frames '0' is not a whole
        // number from 1 to 2147483647".
        Assert.Equal($"{option} '{value}' {problem}", error);
    }

    [Fact]
    public void Open_takes_a_screen_by_name_and_refuses_any_other()
    {
        Assert.Null(Check(new CommandLineValues { Open = "levels" }, out var o));
        Assert.Equal("levels", o!.open);
        // The list in the message is built from ScreenOpener.Names, so a new screen changes the
        // expected text along with it.
        Assert.Equal($"--open 'shop' is not a screen; use {string.Join(", ", ScreenOpener.Names)}", Check(new CommandLineValues { Open = "shop" }, out _));
    }

    [Fact]
    public void Seed_zero_is_refused_because_it_would_mean_a_random_run()
    {
        // Zero lies inside the range named for other bad seeds, so it needs a message of its own.
        Assert.Equal("--seed '0' stands for no seed; give any other whole number", Check(new CommandLineValues { Seed = "0" }, out _));
    }

    [Fact]
    public void Good_numbers_are_taken()
    {
        // Takes both ends of the range for counts, 2147483647 frames and 1 game, and a negative
        // seed, which is allowed.
        Assert.Null(Check(new CommandLineValues { Seed = "-7", Frames = "2147483647", Games = "1" }, out var o));
        Assert.Equal((-7, int.MaxValue, 1), (o!.seed, o.frames, o.games));
    }

    [Fact]
    public void A_screenshot_is_refused_headless_where_nothing_is_drawn()
    {
        // The two options are refused as a pair, and the message has to name both.
        var error = Check(new CommandLineValues { Headless = true, Screenshot = "x.png" }, out var o);
        Assert.Equal("--screenshot needs a window: nothing is drawn with --headless", error);
        Assert.Null(o);
    }

    /// <summary>The real program, as a user types it: one line on standard error, exit 2, nothing started.</summary>
    [Theory]
    [InlineData("--seed", "text")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--window", "\u0665\u0664\u0660x\u0661\u0661\u0667\u0660")]
    [InlineData("--games", "0")]
    public void The_program_answers_a_bad_value_with_one_line_and_starts_nothing(string option, string value)
    {
        // Not created here, so its absence after the run shows that the program stopped before
        // touching the data folder.
        var data = Path.Combine(_dir, "data");
        var (exit, output) = GameProcess.Run(["--data-dir", data, "--headless", option, value]);
        Assert.Equal(ExitCode.Refused, exit);
        var line = Assert.Single(output.Trim().Split('\n'));
        Assert.StartsWith($"plankora: {option} '{value}'", line);
        // An exception that slipped through would show its type name, such as
        // System.FormatException.
        Assert.DoesNotContain("System.", line);
        Assert.False(Directory.Exists(data));
    }

    /// <summary>A command line that does not parse is refused like a bad value, not with the whole help text.</summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames", "--frames")]
    [InlineData("--seed 1 --seed 2", "--seed")]
    public void A_malformed_command_line_gets_one_line_naming_the_problem_and_help_and_status_2(string args, string named)
    {
        var data = Path.Combine(_dir, "data");
        // Splitting on spaces turns the third case into four arguments, a repeated option. The
        // first case is an unknown option and the second one lacks its value.
        var (exit, output) = GameProcess.Run(["--data-dir", data, "--headless", .. args.Split(' ')]);
        Assert.Equal(ExitCode.Refused, exit);
        var line = Assert.Single(output.Trim().Split('\n'));
        Assert.StartsWith("plankora: ", line);
        Assert.Contains(named, line);
        Assert.Contains("--help", line);
        Assert.False(Directory.Exists(data));
    }

    /// <summary>A folder name is the user's to choose, control characters included; the terminal and the log see
    /// them escaped, never obeyed.</summary>
    [Fact]
    public void Control_characters_in_the_data_folder_are_shown_escaped_on_the_terminal_and_in_the_log()
    {
        // Holds an escape sequence that would colour a terminal red, a bell and a line break, all
        // in one real folder name.
        var data = Path.Combine(_dir, "red\u001b[31m\u0007\r\ndone");
        var (exit, output) = GameProcess.Run(["--data-dir", data, "--headless", "--frames", "1", "--no-reminder"]);
        Assert.Equal(ExitCode.Ok, exit);
        // The path uses the raw name, since only the shown text is escaped and not the folder
        // itself.
        var log = File.ReadAllText(Path.Combine(data, "plankora.log"));
        foreach (var text in new[] { output, log })
        {
            // Control characters become \x and two hex digits, so the escape character turns into
            // \x1b. The "[31m" after it stays as it is, being plain text without the escape in
            // front.
            Assert.Contains("red\\x1b[31m\\x07\\x0d\\x0adone", text);
            Assert.DoesNotContain('\u001b', text);
            Assert.DoesNotContain('\u0007', text);
            // A line break in the name never starts a line of its own.
            Assert.DoesNotContain(text.Split('\n'), l => l.StartsWith("done", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The plain names are files the game keeps in its data folder, which a report would overwrite.
    /// The last three cases are a link that leads to the store, a path whose parent is a file, and
    /// a path that is itself a folder.
    /// </summary>
    [Theory]
    [InlineData("prefs.db")]
    [InlineData("prefs.db-wal")]
    [InlineData("plankora.log")]
    [InlineData("window.json")]
    [InlineData("startup.jitprofile")]
    [InlineData("plankora.lock")]
    [InlineData("link to the store")]
    [InlineData("under a file")]
    [InlineData("a folder")]
    public void A_report_path_that_cannot_or_must_not_be_written_is_refused_before_the_run(string where)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // Stands where the store would be, with known text, so that any write to it shows in the
        // check at the end.
        File.WriteAllText(Path.Combine(data, "prefs.db"), "the player's store");
        var path = where switch
        {
            "link to the store" => Path.Combine(_dir, "report.json"),
            "under a file" => Path.Combine(data, "prefs.db", "report.json"),
            "a folder" => _dir,
            _ => Path.Combine(data, where),
        };
        // The link lies outside the data folder and has a harmless name, so it can be refused only
        // by following it to its target.
        if (where == "link to the store") File.CreateSymbolicLink(path, Path.Combine(data, "prefs.db"));
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error is shared by the whole process, so it is put back in the finally block
        // even if the run throws.
        Console.SetError(err);
        int rc;
        try
        {
            rc = GameRunner.Run(new RunOptions { headless = true, frames = 1, dataDir = data, report = path });
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Equal(ExitCode.Refused, rc);
        var line = Assert.Single(err.ToString().Trim().Split('\n'));
        Assert.StartsWith("plankora: --report", line);
        Assert.Equal("the player's store", File.ReadAllText(Path.Combine(data, "prefs.db")));
        // With no log file there, the refusal must have come before the run opened its log.
        Assert.False(File.Exists(Path.Combine(data, "plankora.log")), "the run must not have started");
    }

    [Fact]
    public void The_report_is_written_whole_with_no_temporary_file_left()
    {
        var report = Path.Combine(_dir, "out", "run.json");
        Directory.CreateDirectory(Path.GetDirectoryName(report)!);
        // An older report is already in place, so the run has to replace it. Text left over from
        // it would make the JSON parsing below fail.
        File.WriteAllText(report, "an older report");
        // A static switch that outlives this test, hence the finally block that turns it on again.
        Mylog.toConsole = false;
        try
        {
            Assert.Equal(0, GameRunner.Run(new RunOptions { headless = true, frames = 5, dataDir = Path.Combine(_dir, "data"), report = report }));
        }
        finally
        {
            Mylog.toConsole = true;
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(5, doc.RootElement.GetProperty("frames").GetInt32());
        // The folder held only run.json before, so a temporary file left behind would show up as a
        // second name.
        Assert.Equal(["run.json"], Directory.GetFiles(Path.GetDirectoryName(report)!).Select(Path.GetFileName));
    }

    /// <summary>
    /// Both ends of the range are allowed. NaN needs care: it parses as a double, and comparing it
    /// with 0 or 1 is false either way, so a test for "below 0 or above 1" would let it pass.
    /// </summary>
    [Theory]
    [InlineData("0", 0.0)]
    [InlineData("0.5", 0.5)]
    [InlineData("1", 1.0)]
    [InlineData("-0.1", null)]
    [InlineData("1.01", null)]
    [InlineData("NaN", null)]
    [InlineData("0,5", null)]
    [InlineData("half", null)]
    public void The_ad_fill_is_a_share_from_0_to_1(string fill, double? expected)
    {
        var error = Check(new CommandLineValues { AdFill = fill }, out var o);
        Assert.Equal(expected is null, error is not null);
        if (expected is null) Assert.Contains($"--ad-fill '{fill}' is not a share from 0 to 1", error);
        else Assert.Equal(expected, o!.adFill);
    }

    [Fact]
    public void Help_lists_the_ad_fill_option()
    {
        // Runs the assembly that holds RunOptions through dotnet, so the help text comes from the
        // built program.
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet", [typeof(RunOptions).Assembly.Location, "--help"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Output is read to its end before waiting for the exit; the other way round, a child
        // blocked on a full pipe would never finish.
        var text = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        Assert.Contains("--ad-fill", text);
        Assert.Contains("from 0 to 1", text);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_fails_with_one_line_before_anything_opens()
    {
        // No folder can be made below a plain file, which gives a failure that does not depend on
        // access rights.
        var file = Path.Combine(_dir, "plain-file");
        File.WriteAllText(file, "x");
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            var rc = GameRunner.Run(new RunOptions { headless = true, frames = 1, dataDir = Path.Combine(file, "data") });
            Assert.Equal(ExitCode.Refused, rc);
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
        // Both variables have to go, as either one could announce a display. Setting null removes
        // a variable, and the saved values, null included, go back in the finally block so that
        // later window tests still find their display.
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var err = new StringWriter();
        var old = Console.Error;
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        Console.SetError(err);
        try
        {
            // Headless is not set, so this run asks for a window.
            Assert.Equal(ExitCode.Refused, GameRunner.Run(new RunOptions { frames = 1, dataDir = Path.Combine(_dir, "data") }));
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

    /// <summary>
    /// The two rows change the mode and the ad fill together: one run has a video for every offer,
    /// the other has none.
    /// </summary>
    [Theory]
    [InlineData(GameModeType.Classic1010, 1.0)]
    [InlineData(GameModeType.Classic88, 0.0)]
    public void Headless_autoplay_plays_whole_games_and_reports_them(GameModeType mode, double adFill)
    {
        var report = Path.Combine(_dir, "run.json");
        Mylog.toConsole = false;
        int rc;
        try
        {
            // The run should end after two games; the frame count only limits a run that gets
            // stuck. The greedy player and the fixed seed are the same for both rows.
            rc = GameRunner.Run(new RunOptions
            {
                headless = true,
                autoplay = true,
                greedyPlayer = true,
                mode = mode,
                games = 2,
                frames = 200_000,
                seed = 3,
                dataDir = Path.Combine(_dir, "data"),
                report = report,
                adFill = adFill,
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
        // All four keys must be present, even with a count of 0, because GetProperty throws on a
        // missing one.
        foreach (var key in new[] { "1", "2", "3", "4+" }) Assert.True(lines.GetProperty(key).GetInt32() >= 0);
        Assert.True(lines.GetProperty("1").GetInt32() > 0, "a greedy player clears at least one line in two games");
        // Both games must have ended because no move was left, and not by running out of frames.
        Assert.Equal(2, root.GetProperty("noMoveEnds").GetInt32());
        Assert.Empty(root.GetProperty("exceptions").EnumerateArray());
        Assert.Equal(0, root.GetProperty("refusedDrops").GetInt32());
        // A fresh data folder: the player followed the hand through every tutorial step before the two games.
        Assert.Equal(TutorialGame.Shipped(mode).Count, root.GetProperty("tutorialSteps").GetInt32());
        // Every game reached one offer; with videos it was watched, without them declined.
        Assert.Equal(2, root.GetProperty("revivesOffered").GetInt32());
        // With a fill of 1.0 this expects 2 taken and 0 declined, with 0.0 the reverse, so the two
        // add up to the offers.
        Assert.Equal(adFill > 0 ? 2 : 0, root.GetProperty("revivesTaken").GetInt32());
        Assert.Equal(adFill > 0 ? 0 : 2, root.GetProperty("revivesDeclined").GetInt32());
        var shown = root.GetProperty("adsShown");
        // One rewarded video goes with each revive taken.
        Assert.Equal(adFill > 0 ? 2 : 0, shown.GetProperty("rewarded").GetInt32());
        // A fresh profile's first games are never interrupted.
        Assert.Equal(0, shown.GetProperty("interstitial").GetInt32());
        // Banners are only compared with zero, since how many are shown depends on the length of
        // the run.
        Assert.Equal(adFill > 0, shown.GetProperty("banner").GetInt32() > 0);
        // The mode the player picked is stored as the last one played.
        using var store = Plankora.Engine.SqlitePrefsStore.Open(Path.Combine(_dir, "data"), _ => { });
        // Read back from the store on disk after the run has returned, so the choice must really
        // have been saved.
        Assert.Equal(mode, PrefsMgr.ReadLastModePlay(store));
    }
}
