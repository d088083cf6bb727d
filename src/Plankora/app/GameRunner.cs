using System.Runtime.CompilerServices;
using System.Text.Json;
using Plankora.Engine;

namespace Plankora;

/// <summary>Opens the data folder, the store and the platform, builds the scene and runs the frame loop.</summary>
public static class GameRunner
{
    /// <summary>Runs the game. <paramref name="jitProfile"/> (the program itself, once per process) keeps the start-up
    /// compile list in the data folder.</summary>
    public static int Run(RunOptions o, bool jitProfile = false)
    {
        var dir = o.dataDir ?? DefaultDataDir();
        try
        {
            dir = Path.GetFullPath(dir);
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Mylog.Refuse($"plankora: cannot use data folder '{dir}': {e.Message}");
            return ExitCode.Refused;
        }
        var locked = DataFolderLock.TryTake(dir, out var folderLock, out var lockProblem);
        if (locked == DataFolderLock.Outcome.InUse)
        {
            Mylog.Refuse(DataFolderLock.InUseMessage);
            return ExitCode.AlreadyRunning;
        }
        if (locked == DataFolderLock.Outcome.Refused)
        {
            Mylog.Refuse($"plankora: {lockProblem}");
            return ExitCode.Refused;
        }
        using (folderLock)
        {
            foreach (var (option, path) in new[] { ("--report", o.report), ("--screenshot", o.screenshot) })
            {
                if (path is not null && OutputFile.Problem(option, path, dir) is { } bad)
                {
                    Mylog.Refuse($"plankora: {bad}");
                    return ExitCode.Refused;
                }
            }
            Mylog.Prepare();
            // The pictures, the settings and the window's face need no window, nor an answer from the display: they
            // are made on workers while the display is asked and the window opens.
            var artWork = o.headless ? Task.CompletedTask : Task.Run(Art.PrepareForUpload);
            var settingsWork = Task.Run(() => SettingsFile.Beside(AppContext.BaseDirectory));
            var displayLost = new StrongBox<Func<int>?>();
            var window = o.headless ? null : RaylibWindowStart.Begin(WindowOptions(o, dir, displayLost));
            if (window is not null && RaylibPlatform.DisplayProblem() is { } noWindow)
            {
                Mylog.Refuse($"plankora: {noWindow}; start a graphical session or use --headless");
                window.Discard();
                artWork.ContinueWith(_ => { }, TaskScheduler.Default).Wait();
                return ExitCode.Refused;
            }
            if (window is not null) StartTrace.Mark("display answer");
            var profile = jitProfile ? StartupJitProfile.Begin(dir) : null;
            Mylog.OpenFile(Path.Combine(dir, "plankora.log"));
            Mylog.Log($"plankora starting, data in {Printable.Of(dir)}");
            if (locked == DataFolderLock.Outcome.Unavailable)
                Mylog.Log($"data folder: cannot take {DataFolderLock.FileName} ({lockProblem}); a second copy would not be stopped");
            try
            {
                return RunInFolder(o, dir, profile, window, displayLost, artWork, settingsWork);
            }
            finally
            {
                profile?.WaitWritten();
            }
        }
    }

    private static RaylibWindowOptions WindowOptions(RunOptions o, string dir, StrongBox<Func<int>?> displayLost) => new()
    {
        Width = o.windowWidth,
        Height = o.windowHeight,
        Fullscreen = o.fullscreen,
        StateFile = Path.Combine(dir, "window.json"),
        ComposeCacheFolder = Path.Combine(dir, "compose-cache"),
        FontCacheFile = Path.Combine(dir, "fonts.cache"),
        ReferenceWidth = GameWindow.ReferenceWidth,
        ReferenceHeight = GameWindow.ReferenceHeight,
        Fonts = GameWindow.Fonts,
        SymbolsFont = GameWindow.SymbolsFont,
        OnDisplayLost = () => displayLost.Value?.Invoke() ?? ExitCode.Failed,
        // Everything stays readable down to this size; a smaller size asked for on the command line is kept as asked.
        MinWidth = o.windowWidth > 0 ? Math.Min(GameWindow.MinWidth, o.windowWidth) : GameWindow.MinWidth,
        MinHeight = o.windowHeight > 0 ? Math.Min(GameWindow.MinHeight, o.windowHeight) : GameWindow.MinHeight,
    };

    private static int RunInFolder(RunOptions o, string dir, StartupJitProfile? profile, RaylibWindowStart? window,
        StrongBox<Func<int>?> displayLost, Task artWork, Task<SettingsFile> settingsWork)
    {
        var exceptions = new List<string>();
        var frames = 0;
        // The store needs no window: it opens on a worker while the window does.
        var prefsWork = Task.Run(() => SqlitePrefsStore.Open(dir, Mylog.Log));
        IPlatform platform;
        try
        {
            platform = window is null
                ? new HeadlessPlatform(o.windowWidth > 0 ? o.windowWidth : GameWindow.ReferenceWidth, o.windowHeight > 0 ? o.windowHeight : GameWindow.ReferenceHeight)
                : new RaylibPlatform(window);
        }
        catch (Exception e)
        {
            Mylog.Refuse($"plankora: cannot open the window: {e.Message}");
            artWork.ContinueWith(_ => { }, TaskScheduler.Default).Wait();
            prefsWork.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskScheduler.Default).Wait();
            Mylog.CloseFile();
            return e is DisplayUnavailableException ? ExitCode.Refused : ExitCode.Failed;
        }
        platform.Log += Mylog.Log;
        artWork.GetAwaiter().GetResult();
        using var prefs = prefsWork.GetAwaiter().GetResult();
        StartTrace.Mark("pictures and store ready");
        // The game's own score server starts only when a request asks for it, and never within the first second,
        // so start-up does not share the machine with it; not at all when the run ends first.
        var serverGate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var settings = settingsWork.GetAwaiter().GetResult();
        using var scoreServer = ScoreServerLink.Resolve(o.server, dir, Mylog.Log, serverGate.Task, settings);
        Mylog.Log(scoreServer.description);
        var session = new PlaySession(o);
        session.PrepareStore(prefs);
        var ending = new RunEnding();
        try
        {
            using var signals = new StopSignals(ending.Stop);
            var world = new World(platform, o.seed ?? 0);
            // Headless runs are tests and benchmarks: they leave the player's reminder alone.
            using var reminders = o.headless ? null : new DesktopNotificationService(dir, new DesktopProcessRunner(), Environment.GetEnvironmentVariable, () => DateTime.Now, Mylog.Log);
            try
            {
                ending.Attach(world);
                Mylog.Log($"seed {world.seed}");
                world.QuitHandlerFailed += e =>
                {
                    exceptions.Add(e.ToString());
                    Mylog.Log("quit handler failed: " + e);
                };
                world.AddQuitHandler(() => Mylog.Log($"plankora quitting: {ending.Reason(world, o, session.games)}"));
                world.AddQuitHandler(() => serverGate.TrySetCanceled());
                world.clock.Delay(1f, () => serverGate.TrySetResult());
                displayLost.Value = () =>
                {
                    // Nothing of the window can be touched any more; the rest of the way out is the usual one.
                    ending.Stop("display connection lost");
                    world.RunQuitHandlers();
                    return Finish(o, session, world.frameCount, exceptions);
                };
                var ads = AdSettings.Load(settings, Mylog.Log);
                if (o.adFill is { } fill) ads = ads with { fill = fill };
                var revive = ReviveSettings.Load(settings, Mylog.Log);
                var hub = GameScene.Build(world, new GameContext { prefs = prefs, dataDir = dir, ads = ads, reviveType = revive, notifications = reminders, noReminder = o.noReminder, scoreServer = scoreServer, startLevel = o.level - 1, replayStart = o.replay?.start });
                session.Attach(world, hub);
                StartTrace.Mark("scene built");
                // The built-in player acts on its own clock, so only a person's game lets the loop rest.
                // The compile list is written while the first frame is being presented, which runs no managed code:
                // while the runtime writes it, the first call of any method waits.
                Action<World>? afterDraw = profile is null ? null : _ => profile.FirstFrameDone();
                frames = GameHost.Run(platform, world, o.frames, o.screenshot, session.BeforeStep, session.AfterFrame, Mylog.Log, rest: !o.autoplay, afterDraw);
                session.OnQuit();
                StartTrace.Mark("loop left");
            }
            catch (Exception e)
            {
                exceptions.Add(e.ToString());
                Mylog.Log("fatal: " + e);
            }
            finally
            {
                // Every way the run ends comes through here, on the main thread, before anything is torn down.
                world.RunQuitHandlers();
                world.Dispose();
                StartTrace.Mark("quit handlers run");
            }
        }
        finally
        {
            platform.Dispose();
        }
        return Finish(o, session, frames, exceptions);
    }

    private static int Finish(RunOptions o, PlaySession session, int frames, List<string> exceptions)
    {
        StartTrace.Mark("platform closed");
        exceptions.AddRange(session.exceptions);
        if (session.replayProblem is { } problem)
        {
            Console.Error.WriteLine($"plankora: replay refused: {problem}");
            Mylog.CloseFile();
            return ExitCode.Refused;
        }
        session.saving?.LastTry();
        if (o.report is not null) WriteReport(o.report, session.Report(frames, exceptions));
        Mylog.Log($"plankora stopped after {frames} frames");
        Mylog.CloseFile();
        // Changes the store could not save are lost data, not a run that went well.
        return exceptions.Count == 0 && session.unsavedChanges == 0 ? ExitCode.Ok : ExitCode.Failed;
    }

    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, "plankora");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Plankora");
    }

    private static void WriteReport(string path, Dictionary<string, object> report)
    {
        try
        {
            OutputFile.WriteWhole(path, JsonSerializer.Serialize(report, ReportJson.Indented.DictionaryStringObject));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Mylog.Refuse($"plankora: cannot write report '{path}': {e.Message}");
        }
    }
}
