namespace Plankora;

/// <summary>
/// "--replay FILE --headless": plays a replay on the rules alone, at once, and says in one line whether it plays to
/// its own score. A file that does not (edited, or made under other rules) is refused with exit status 2.
/// </summary>
public static class ReplayTool
{
    public static int Run(string file, bool headless, TextWriter output, TextWriter error)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"plankora: cannot read the replay '{file}': {e.Message}");
            return ExitCode.Refused;
        }
        var check = ReplayVerifier.Verify(text, Settings(AppContext.BaseDirectory));
        if (!check.isValid)
        {
            error.WriteLine($"plankora: replay '{file}' refused: {check.reason}");
            return ExitCode.Refused;
        }
        if (headless)
        {
            output.WriteLine($"replay '{file}': plays to its score of {check.score} ({check.finalState!.turns} drops, {check.finalState.verdict})");
            return ExitCode.Ok;
        }
        return InWindow(Replay.Parse(text), output);
    }

    /// <summary>
    /// Plays the replay back in a window at play speed: the built-in player makes its drops and revives through the
    /// real input, in a data folder of its own, and the game must end with the file's score and final state.
    /// </summary>
    private static int InWindow(Replay replay, TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"plankora-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var mode = Enum.Parse<GameModeType>(replay.mode);
        try
        {
            var code = GameRunner.Run(new RunOptions
            {
                dataDir = dir,
                autoplay = true,
                mode = mode,
                level = mode == GameModeType.LevelMode ? replay.level : null,
                games = 1,
                adFill = 1,
                noReminder = true,
                replay = replay,
            }, jitProfile: false);
            if (code == ExitCode.Ok) output.WriteLine($"replay: played back in a window to its score of {replay.finalScore}");
            return code;
        }
        finally
        {
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
                // A scratch folder left behind costs nothing.
            }
        }
    }

    /// <summary>The rules of the game installed in <paramref name="folder"/>: its levels, its catalogue, its revive setting.</summary>
    public static ReplaySettings Settings(string folder)
    {
        var resources = Path.Combine(folder, "Resources");
        string? Read(string path)
        {
            var f = Path.Combine(resources, path + ".txt");
            return File.Exists(f) ? File.ReadAllText(f) : null;
        }
        var shapes = Read("Data/Shapes");
        return new ReplaySettings
        {
            reviveKind = ReviveSettings.Load(SettingsFile.Beside(folder), _ => { }) == ReviveType.Destroy5x5Matrix ? ReviveKind.ClearArea : ReviveKind.ThreeSingles,
            levelOf = n => CampaignLevels.Spec(Read, n),
            catalogue = shapes is null ? null : ShapeCatalogue.Parse(shapes, "Shapes.txt"),
        };
    }
}
