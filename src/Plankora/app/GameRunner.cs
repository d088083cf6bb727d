using System.Text.Json;
using Plankora.Engine;

namespace Plankora;

/// <summary>Opens the data folder, the store and the platform, builds the scene and runs the frame loop.</summary>
public static class GameRunner
{
    public static int Run(RunOptions o)
    {
        var dir = o.dataDir ?? DefaultDataDir();
        try
        {
            dir = Path.GetFullPath(dir);
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"plankora: cannot use data folder '{dir}': {e.Message}");
            return 2;
        }
        if (!o.headless && RaylibPlatform.DisplayProblem() is { } noWindow)
        {
            Console.Error.WriteLine($"plankora: {noWindow}; start a graphical session or use --headless");
            return 2;
        }

        Mylog.OpenFile(Path.Combine(dir, "plankora.log"));
        Mylog.Log($"plankora starting, data in {dir}");
        var exceptions = new List<string>();
        var frames = 0;
        IPlatform platform;
        try
        {
            platform = o.headless
                ? new HeadlessPlatform(o.windowWidth > 0 ? o.windowWidth : GameWindow.ReferenceWidth, o.windowHeight > 0 ? o.windowHeight : GameWindow.ReferenceHeight)
                : new RaylibPlatform(new RaylibWindowOptions
                {
                    Width = o.windowWidth,
                    Height = o.windowHeight,
                    Fullscreen = o.fullscreen,
                    StateFile = Path.Combine(dir, "window.json"),
                    ReferenceWidth = GameWindow.ReferenceWidth,
                    ReferenceHeight = GameWindow.ReferenceHeight,
                    Fonts = GameWindow.Fonts,
                    SymbolsFont = GameWindow.SymbolsFont,
                });
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"plankora: cannot open the window: {e.Message}");
            Mylog.CloseFile();
            return 1;
        }
        platform.Log += Mylog.Log;
        using var prefs = SqlitePrefsStore.Open(dir, Mylog.Log);
        var session = new PlaySession(o);
        session.PrepareStore(prefs);
        var ending = new RunEnding();
        try
        {
            using var signals = new StopSignals(ending.Signal);
            var world = new World(platform, o.seed ?? 0);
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
                var hub = GameScene.Build(world, new GameContext { prefs = prefs, dataDir = dir, startLevel = o.level - 1 });
                session.Attach(world, hub);
                frames = GameHost.Run(platform, world, o.frames, o.screenshot, session.BeforeStep, session.AfterFrame, Mylog.Log);
                session.OnQuit();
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
            }
        }
        finally
        {
            platform.Dispose();
        }
        exceptions.AddRange(session.exceptions);
        if (o.report is not null) WriteReport(o.report, session.Report(frames, exceptions));
        Mylog.Log($"plankora stopped after {frames} frames");
        Mylog.CloseFile();
        return exceptions.Count == 0 ? 0 : 1;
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

    private static void WriteReport(string path, object report)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"plankora: cannot write report '{path}': {e.Message}");
        }
    }
}
