using System.CommandLine;
using Plankora;
using Plankora.Engine;

StartTrace.Mark("runtime entry");
// A window is the usual case: asking the display whether one can open takes a while, so it starts before the
// command line is read. A headless run never asks.
if (Array.IndexOf(args, "--headless") < 0) RaylibPlatform.BeginDisplayCheck();

var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences, saved games and the log" };
// Numbers are read as text and checked by RunOptions, so every bad value gets the same kind of one-line message.
var seed = new Option<string?>("--seed") { Description = "Seed for the random draws (repeatable games)", HelpName = "N" };
var window = new Option<string?>("--window") { Description = "Window size in pixels, WIDTHxHEIGHT (for example 540x1170)" };
var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen" };
var headless = new Option<bool>("--headless") { Description = "Run without a window or sound, on a virtual clock" };
var frames = new Option<string?>("--frames") { Description = "Quit after this many frames (at least 1)", HelpName = "N" };
var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame to this PNG file (needs a window)" };
var autoplay = new Option<bool>("--autoplay") { Description = "A built-in player drags the pieces" };
var mode = new Option<string?>("--mode") { Description = "Mode the built-in player picks: Classic1010, Classic88 or LevelMode (with --level)" };
var games = new Option<string?>("--games") { Description = "Quit after this many ended games (at least 1)", HelpName = "N" };
var report = new Option<string?>("--report") { Description = "Write a JSON summary of the run to this file" };
var adFill = new Option<string?>("--ad-fill") { Description = "Share of ad requests the local ad network fills, from 0 to 1", HelpName = "F" };
var noReminder = new Option<bool>("--no-reminder") { Description = "Cancel the daily reminder and arm none for this run" };
var server = new Option<string?>("--server") { Description = "Base URL of the score server (default: the game runs its own)", HelpName = "URL" };
var level = new Option<string?>("--level") { Description = "Campaign level to play, 1 to 100 (the mode is then LevelMode)", HelpName = "N" };
var replay = new Option<string?>("--replay") { Description = "Play back a replay file (with --headless: at once, on the rules alone) and check it plays to its own score", HelpName = "FILE" };
var buildLevels = new Option<bool>("--build-levels") { Description = "Turn the level texts under Resources/Data/Levels into the shipped level documents, then quit" };

var root = new RootCommand("Plankora — drag pieces onto the board, fill rows and columns to clear them.")
{
    dataDir, seed, window, fullscreen, headless, frames, screenshot, autoplay, mode, games, report, noReminder, server, adFill, level, replay, buildLevels,
};

root.SetAction(result =>
{
    if (result.GetValue(buildLevels)) return LevelTool.Run(Directory.GetCurrentDirectory(), Console.Out, Console.Error);
    if (result.GetValue(replay) is { } replayFile) return ReplayTool.Run(replayFile, result.GetValue(headless), Console.Out, Console.Error);
    var error = RunOptions.TryCreate(new CommandLineValues
    {
        DataDir = result.GetValue(dataDir),
        Seed = result.GetValue(seed),
        Window = result.GetValue(window),
        Fullscreen = result.GetValue(fullscreen),
        Headless = result.GetValue(headless),
        Frames = result.GetValue(frames),
        Screenshot = result.GetValue(screenshot),
        Autoplay = result.GetValue(autoplay),
        Mode = result.GetValue(mode),
        Games = result.GetValue(games),
        Report = result.GetValue(report),
        AdFill = result.GetValue(adFill),
        NoReminder = result.GetValue(noReminder),
        Server = result.GetValue(server),
        Level = result.GetValue(level),
    }, out var options);
    StartTrace.Mark("options read");
    if (error is not null)
    {
        Mylog.Refuse($"plankora: {error}");
        return ExitCode.Refused;
    }
    return GameRunner.Run(options!, jitProfile: true);
});

var parsed = root.Parse(args);
// A malformed command line (an unknown option, a value missing or given twice) is refused like a bad value: one
// line, status 2, and the help only when asked for.
var code = parsed.Errors.Count > 0 ? Refuse(parsed.Errors[0].Message) : parsed.Invoke();
StartTrace.Mark("exit");
StartTrace.Print(Console.Error);
return code;

static int Refuse(string problem)
{
    Mylog.Refuse($"plankora: {problem.TrimEnd('.')}; --help lists the options");
    return ExitCode.Refused;
}
