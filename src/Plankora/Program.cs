using System.CommandLine;
using System.Text.RegularExpressions;
using Plankora;

var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences, saved games and the log" };
var seed = new Option<int?>("--seed") { Description = "Seed for the random draws (repeatable games)" };
var window = new Option<string?>("--window") { Description = "Window size in pixels, WIDTHxHEIGHT (for example 540x1170)" };
var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen" };
var headless = new Option<bool>("--headless") { Description = "Run without a window or sound, on a virtual clock" };
var frames = new Option<int?>("--frames") { Description = "Quit after this many frames" };
var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame to this PNG file" };
var autoplay = new Option<bool>("--autoplay") { Description = "A built-in player drags the pieces" };
var mode = new Option<string?>("--mode") { Description = "Mode the built-in player picks: Classic1010 or Classic88" };
var games = new Option<int?>("--games") { Description = "Quit after this many ended games" };
var report = new Option<string?>("--report") { Description = "Write a JSON summary of the run to this file" };
var level = new Option<int?>("--level") { Description = "Campaign level (1..100) the built-in player plays, with --mode LevelMode" };
var buildLevels = new Option<bool>("--build-levels") { Description = "Turn the level texts under Resources/Data/Levels into the shipped level documents, then quit" };

var root = new RootCommand("Plankora — drag pieces onto the board, fill rows and columns to clear them.")
{
    dataDir, seed, window, fullscreen, headless, frames, screenshot, autoplay, mode, games, report, level, buildLevels,
};

root.SetAction(result =>
{
    if (result.GetValue(buildLevels)) return LevelTool.Run(Directory.GetCurrentDirectory(), Console.Out, Console.Error);
    var options = new RunOptions
    {
        dataDir = result.GetValue(dataDir),
        seed = result.GetValue(seed),
        fullscreen = result.GetValue(fullscreen),
        headless = result.GetValue(headless),
        frames = result.GetValue(frames) ?? 0,
        screenshot = result.GetValue(screenshot),
        autoplay = result.GetValue(autoplay),
        games = result.GetValue(games) ?? 0,
        report = result.GetValue(report),
        level = result.GetValue(level),
    };
    var error = RunOptions.Validate(result.GetValue(window), result.GetValue(mode), options);
    if (error is not null)
    {
        Console.Error.WriteLine($"plankora: {error}");
        return 2;
    }
    return GameRunner.Run(options);
});

return root.Parse(args).Invoke();

namespace Plankora
{
    /// <summary>How the program was asked to run.</summary>
    public sealed class RunOptions
    {
        public string? dataDir { get; set; }
        public int? seed { get; set; }
        public int windowWidth { get; set; }
        public int windowHeight { get; set; }
        public bool fullscreen { get; set; }
        public bool headless { get; set; }
        public int frames { get; set; }
        public string? screenshot { get; set; }
        public bool autoplay { get; set; }
        public GameModeType? mode { get; set; }
        public int games { get; set; }
        public string? report { get; set; }

        /// <summary>The campaign level to play (1..100), with the level mode.</summary>
        public int? level { get; set; }

        /// <summary>Checks the values that need more than their type; null when all is well.</summary>
        public static string? Validate(string? window, string? mode, RunOptions into)
        {
            if (window is not null)
            {
                var m = Regex.Match(window, @"^(\d{2,5})x(\d{2,5})$");
                if (!m.Success) return $"--window '{window}' is not WIDTHxHEIGHT, for example 540x1170";
                var w = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                var h = int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
                if (w < 120 || h < 200 || w > 16384 || h > 16384) return $"--window '{window}' is out of range (at least 120x200, at most 16384 a side)";
                into.windowWidth = w;
                into.windowHeight = h;
            }
            if (mode is not null)
            {
                if (!Enum.TryParse<GameModeType>(mode, ignoreCase: true, out var gm) || gm is not (GameModeType.Classic1010 or GameModeType.Classic88 or GameModeType.LevelMode))
                    return $"--mode '{mode}' is not a playable mode; use Classic1010, Classic88 or LevelMode";
                into.mode = gm;
            }
            if (into.level is { } n && (n < 1 || n > LevelCatalog.LevelCount)) return $"--level {n} is outside 1..{LevelCatalog.LevelCount}";
            if (into.mode == GameModeType.LevelMode && into.level is null) into.level = 1;
            if (into.level is not null && into.mode is null) into.mode = GameModeType.LevelMode;
            if (into.level is not null && into.mode != GameModeType.LevelMode) return "--level goes with --mode LevelMode";
            if (into.frames < 0) return "--frames must not be negative";
            if (into.games < 0) return "--games must not be negative";
            return null;
        }
    }
}
