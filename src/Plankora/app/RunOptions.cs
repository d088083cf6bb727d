using System.Globalization;

namespace Plankora;

/// <summary>How the program was asked to run.</summary>
public sealed class RunOptions
{
    public string? dataDir { get; set; }
    public int? seed { get; set; }
    public int windowWidth { get; set; }
    public int windowHeight { get; set; }
    public bool fullscreen { get; set; }
    public bool headless { get; set; }
    /// <summary>Frames to run; 0 for no limit.</summary>
    public int frames { get; set; }
    public string? screenshot { get; set; }
    public bool autoplay { get; set; }
    public GameModeType? mode { get; set; }

    /// <summary>The built-in player plays with the simple greedy choice instead of the solver (for comparison, and
    /// for runs that want games over quickly).</summary>
    public bool greedyPlayer { get; set; }
    /// <summary>Ended games to play; 0 for no limit.</summary>
    public int games { get; set; }
    public string? report { get; set; }
    public bool noReminder { get; set; }
    /// <summary>Share of ad requests the local ad network fills; none keeps the setting.</summary>
    public double? adFill { get; set; }
    /// <summary>Base URL of the score server; none: the game runs its own.</summary>
    public string? server { get; set; }
    /// <summary>The campaign level to play (1..100), in the level mode.</summary>
    public int? level { get; set; }
    /// <summary>A screen opened once start-up is over (for looking at it, as in screenshots).</summary>
    public string? open { get; set; }

    /// <summary>A replay the built-in player plays back move by move (set by --replay in a window).</summary>
    public Replay? replay { get; set; }

    /// <summary>
    /// Checks every value of the command line and makes the options; returns one line saying what is wrong
    /// (and leaves <paramref name="options"/> null) when something is.
    /// </summary>
    public static string? TryCreate(CommandLineValues v, out RunOptions? options)
    {
        options = null;
        var o = new RunOptions
        {
            dataDir = v.DataDir,
            fullscreen = v.Fullscreen,
            headless = v.Headless,
            screenshot = v.Screenshot,
            autoplay = v.Autoplay,
            report = v.Report,
            noReminder = v.NoReminder,
        };
        if (v.Window is not null)
        {
            if (!TrySize(v.Window, out var w, out var h)) return $"--window '{v.Window}' is not WIDTHxHEIGHT, for example 540x1170";
            if (w < 120 || h < 200 || w > 16384 || h > 16384) return $"--window '{v.Window}' is out of range (at least 120x200, at most 16384 a side)";
            o.windowWidth = w;
            o.windowHeight = h;
        }
        if (v.Seed is not null)
        {
            if (!TryWhole(v.Seed, out var s)) return $"--seed '{v.Seed}' is not a whole number from {int.MinValue} to {int.MaxValue}";
            // The world takes 0 as "draw one", which would quietly make an asked-for repeatable run a random one.
            if (s == 0) return "--seed '0' stands for no seed; give any other whole number";
            o.seed = s;
        }
        if (v.Frames is not null)
        {
            if (!TryWhole(v.Frames, out var f) || f < 1) return $"--frames '{v.Frames}' is not a whole number from 1 to {int.MaxValue}";
            o.frames = f;
        }
        if (v.Games is not null)
        {
            if (!TryWhole(v.Games, out var g) || g < 1) return $"--games '{v.Games}' is not a whole number from 1 to {int.MaxValue}";
            o.games = g;
        }
        if (v.Player is not null)
        {
            var p = v.Player.Trim();
            if (string.Equals(p, "greedy", StringComparison.OrdinalIgnoreCase)) o.greedyPlayer = true;
            else if (!string.Equals(p, "solver", StringComparison.OrdinalIgnoreCase)) return $"--player '{v.Player}' is not a player; use solver or greedy";
        }
        if (v.Mode is not null)
        {
            // Levels are played, but never stored as the mode a launch resumes, so they stand apart from the classic modes.
            if (string.Equals(v.Mode.Trim(), nameof(GameModeType.LevelMode), StringComparison.OrdinalIgnoreCase)) o.mode = GameModeType.LevelMode;
            else if (string.Equals(v.Mode.Trim(), nameof(GameModeType.Daily), StringComparison.OrdinalIgnoreCase)) o.mode = GameModeType.Daily;
            else if (PlayableModes.TryParse(v.Mode, out var mode)) o.mode = mode;
            else return $"--mode '{v.Mode}' is not a playable mode; use {string.Join(", ", PlayableModes.All)}, {GameModeType.Daily} or {GameModeType.LevelMode}";
        }
        if (v.Level is not null)
        {
            if (!TryWhole(v.Level, out var n) || n < 1 || n > LevelCatalog.LevelCount) return $"--level '{v.Level}' is not a level from 1 to {LevelCatalog.LevelCount}";
            if (o.mode is not (null or GameModeType.LevelMode)) return $"--level goes with --mode {GameModeType.LevelMode}, not {o.mode}";
            o.level = n;
            o.mode = GameModeType.LevelMode;
        }
        else if (o.mode == GameModeType.LevelMode)
        {
            o.level = 1;
        }
        if (v.AdFill is not null)
        {
            if (!double.TryParse(v.AdFill, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var fill) || !AdSettings.IsFill(fill))
                return $"--ad-fill '{v.AdFill}' is not a share from 0 to 1";
            o.adFill = fill;
        }
        if (v.Server is not null)
        {
            if (!ScoreServerLink.IsServerUrl(v.Server)) return $"--server '{v.Server}' is not an http or https address, for example http://127.0.0.1:5080";
            o.server = v.Server;
        }
        if (v.Open is not null)
        {
            if (!ScreenOpener.Names.Contains(v.Open)) return $"--open '{v.Open}' is not a screen; use {string.Join(", ", ScreenOpener.Names)}";
            o.open = v.Open;
        }
        if (v.Headless && v.Screenshot is not null) return "--screenshot needs a window: nothing is drawn with --headless";
        if (v.Screenshot is { } shot && string.IsNullOrWhiteSpace(shot)) return "--screenshot needs a file name";
        if (v.Report is { } report && string.IsNullOrWhiteSpace(report)) return "--report needs a file name";
        options = o;
        return null;
    }

    private static bool TryWhole(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    // WIDTHxHEIGHT, each of 2 to 5 ASCII digits: other scripts' digits are no size.
    private static bool TrySize(string text, out int width, out int height)
    {
        width = height = 0;
        var x = text.IndexOf('x');
        return x > 0 && Digits(text.AsSpan(0, x), out width) && Digits(text.AsSpan(x + 1), out height);
    }

    private static bool Digits(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        if (text.Length is < 2 or > 5) return false;
        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c)) return false;
            value = value * 10 + (c - '0');
        }
        return true;
    }
}
