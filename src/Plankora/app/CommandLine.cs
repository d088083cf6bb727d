/*
 * Turns the program's arguments into one CommandLineValues record. A static table pairs each
 * option with a function that copies its parsed value into the record. Build registers the table's
 * options on a root command, and once the arguments are parsed and the command is invoked, Values
 * folds the same table over the result and hands the record to the caller's function. A new option
 * therefore needs a table entry and a property to receive it, and no change to the parsing steps.
 */
using System.CommandLine;

namespace Plankora;

/// <summary>
/// The game's options, each named once: its name, its help, and where its value goes in
/// <see cref="CommandLineValues"/>. Numbers are read as text and checked by <see cref="RunOptions"/>, so every bad
/// value gets the same kind of one-line message.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// The option is held by its untyped base so text and flag options fit in one array; the typed
    /// read lives in the closure behind take, which returns a changed copy of the record it is
    /// given.
    /// </summary>
    private sealed record Entry(Option option, Func<CommandLineValues, ParseResult, CommandLineValues> take);

    public const string BuildLevels = "--build-levels";

    /// <summary>
    /// Each setter writes a property no other entry writes, so the order of entries does not affect
    /// the resulting values.
    /// </summary>
    private static readonly Entry[] Entries =
    [
        Text("--data-dir", "Folder for preferences, saved games and the log", null, (v, x) => v with { DataDir = x }),
        Text("--seed", "Seed for the random draws (repeatable games)", "N", (v, x) => v with { Seed = x }),
        Text("--window", "Window size in pixels, WIDTHxHEIGHT (for example 540x1170)", null, (v, x) => v with { Window = x }),
        Flag("--fullscreen", "Start in fullscreen", (v, x) => v with { Fullscreen = x }),
        Flag("--headless", "Run without a window or sound, on a virtual clock", (v, x) => v with { Headless = x }),
        Text("--frames", "Quit after this many frames (at least 1)", "N", (v, x) => v with { Frames = x }),
        Text("--screenshot", "Write the last frame to this PNG file (needs a window)", null, (v, x) => v with { Screenshot = x }),
        Flag("--autoplay", "A built-in player drags the pieces", (v, x) => v with { Autoplay = x }),
        Text("--mode", "Mode the built-in player picks: Classic1010, Classic88, Daily or LevelMode (with --level)", null, (v, x) => v with { Mode = x }),
        Text("--player", "How the built-in player chooses: solver (the hints' search, the default) or greedy", "NAME", (v, x) => v with { Player = x }),
        Text("--games", "Quit after this many ended games (at least 1)", "N", (v, x) => v with { Games = x }),
        Text("--report", "Write a JSON summary of the run to this file", null, (v, x) => v with { Report = x }),
        Flag("--no-reminder", "Cancel the daily reminder and arm none for this run", (v, x) => v with { NoReminder = x }),
        Text("--server", "Base URL of the score server (default: the game runs its own)", "URL", (v, x) => v with { Server = x }),
        Text("--ad-fill", "Share of ad requests the local ad network fills, from 0 to 1", "F", (v, x) => v with { AdFill = x }),
        Text("--level", "Campaign level to play, 1 to 100 (the mode is then LevelMode)", "N", (v, x) => v with { Level = x }),
        Text("--open", "Open a screen once started: " + string.Join(", ", ScreenOpener.Names), "SCREEN", (v, x) => v with { Open = x }),
        Text("--replay", "Play back a replay file, or with --server the replay a board row names by its id (with --headless: at once, on the rules alone) and check it plays to its own score", "FILE|ID", (v, x) => v with { Replay = x }),
        Flag(BuildLevels, "Turn the level texts under Resources/Data/Levels into the shipped level documents, then quit", (v, x) => v with { BuildLevels = x }),
    ];

    /// <summary>The command: <paramref name="run"/> gets the values as typed.</summary>
    public static RootCommand Build(Func<CommandLineValues, int> run)
    {
        var root = new RootCommand("Plankora — drag pieces onto the board, fill rows and columns to clear them.");
        foreach (var e in Entries) root.Options.Add(e.option);
        // The lambda runs when the parsed command is invoked, not during Build, and the int from
        // run becomes the invocation's result.
        root.SetAction(result => run(Values(result)));
        return root;
    }

    private static CommandLineValues Values(ParseResult result)
    {
        var values = new CommandLineValues();
        // The record is immutable, so each result must be carried into the next call. With "--seed
        // 7 --headless", the seed entry yields Seed "7", the headless entry keeps it and adds
        // Headless true, and the others write null or false.
        foreach (var e in Entries) values = e.take(values, result);
        return values;
    }

    private static Entry Text(string name, string description, string? helpName, Func<CommandLineValues, string?, CommandLineValues> set)
    {
        var option = new Option<string?>(name) { Description = description, HelpName = helpName };
        // The closure reads through the same option instance that Build registers; an option that
        // was not typed gives null.
        return new Entry(option, (v, r) => set(v, r.GetValue(option)));
    }

    /// <summary>
    /// The switch counterpart of Text: the bare name gives true, and leaving it out gives false.
    /// </summary>
    private static Entry Flag(string name, string description, Func<CommandLineValues, bool, CommandLineValues> set)
    {
        var option = new Option<bool>(name) { Description = description };
        return new Entry(option, (v, r) => set(v, r.GetValue(option)));
    }
}
