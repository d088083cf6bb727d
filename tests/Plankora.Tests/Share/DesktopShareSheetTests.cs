/*
 * Runs DesktopShareSheet with its surroundings passed in as arguments: the process runner, the
 * environment lookup, the toast callback and the folder opener. A test shares a request, steps the
 * world once through Deliver, then looks at the recorded runs, toasts, log lines and the
 * platform's clipboard. xUnit creates a new instance for each test, so the temporary folder, world
 * and lists start fresh, but the log event is static and has to be released in Dispose. One test
 * uses the real runner and xclip instead of the scripted answers.
 */
using Plankora.Engine;

namespace Plankora.Tests.Share;

public sealed class DesktopShareSheetTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-sheet-").FullName;
    private readonly HeadlessPlatform _platform = new(1080, 2340);
    private readonly World _world;
    private readonly List<string> _toasts = new();
    /// <summary>
    /// Guarded by a lock on the list itself, in OnLog and wherever it is read: the log event is
    /// static, so a line may arrive from another thread.
    /// </summary>
    private readonly List<string> _log = new();

    public DesktopShareSheetTests()
    {
        // The handler is attached after the world is built, so lines logged during its
        // construction are not collected.
        _world = new World(_platform, 1);
        Mylog.Logged += OnLog;
    }

    private void OnLog(string line)
    {
        lock (_log) _log.Add(line);
    }

    public void Dispose()
    {
        // Detached first: the static event would otherwise keep this finished instance alive and
        // go on filling its list.
        Mylog.Logged -= OnLog;
        _world.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Starts no process: it notes each call and answers from the tool's name alone, so a test
    /// decides how a tool behaves.
    /// </summary>
    private sealed class ScriptedRunner(Func<string, ProcessResult> answer) : IProcessRunner
    {
        public readonly List<(string file, string[] args, int stdin)> runs = new();
        public ProcessResult Run(string file, IReadOnlyList<string> args, TimeSpan wait, byte[]? stdin = null)
        {
            // The arguments are copied so that the record cannot change later. Input is kept as
            // its length, with -1 for none, which keeps a missing input apart from an empty one of
            // length 0.
            runs.Add((file, args.ToArray(), stdin?.Length ?? -1));
            return answer(file);
        }
    }

    private string Picture()
    {
        var path = Path.Combine(_dir, "screenshot.png");
        // A real PNG, small enough to compare byte for byte: 2 x 2 pixels at 4 bytes each take the
        // 16 bytes given.
        File.WriteAllBytes(path, Png.Encode(2, 2, new byte[16]));
        return path;
    }

    private static ShareRequest Request(string path) => new ShareRequest().AddFile(path).SetText(ShareMgr.ShareText);

    /// <summary>
    /// Runs one frame by hand, input first and then the step, so that work waiting for the world's
    /// next step is done before a test looks at the results.
    /// </summary>
    private void Deliver()
    {
        _platform.BeginFrame(_world.input);
        _world.Step(_platform.FrameTime);
    }

    [Theory]
    [InlineData("wl-0", null, "wl-copy")]
    [InlineData(null, ":5", "xclip")]
    [InlineData(null, null, null)]
    public void The_clipboard_tool_follows_the_desktop_session(string? wayland, string? x11, string? tool)
    {
        var env = new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = wayland, ["DISPLAY"] = x11 };
        // With neither variable set the result is null, which found?.file turns into the null
        // expected by the third case.
        var found = DesktopShareSheet.ImageClipboardTool("/data/a b;rm -rf.png", k => env.GetValueOrDefault(k));
        Assert.Equal(tool, found?.file);
        // The path is one argument of its own, never part of a command line.
        if (tool == "xclip") Assert.Equal("/data/a b;rm -rf.png", found!.Value.args[^1]);
    }

    /// <summary>
    /// The second case guards the folder boundary: /home/ann is a prefix of /home/annie as text but
    /// not a parent of it, so the path stays whole. Without a home folder nothing is shortened.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/.local/share/plankora/screenshot.png", "/home/ann", "~/.local/share/plankora/screenshot.png")]
    [InlineData("/home/annie/screenshot.png", "/home/ann", "/home/annie/screenshot.png")]
    [InlineData("/data/screenshot.png", null, "/data/screenshot.png")]
    public void The_toast_writes_the_home_folder_as_a_tilde(string path, string? home, string shown) =>
        Assert.Equal(shown, DesktopShareSheet.Shorten(path, home));

    [Fact]
    public void Without_a_clipboard_tool_or_viewer_the_text_is_copied_the_toast_says_where_and_each_failure_is_logged_once()
    {
        // Each tool is answered as not found and openPath returns false, so both ways of helping
        // the player fail and only the text and the toast remain.
        var runner = new ScriptedRunner(_ => ProcessResult.NotFound("No such file or directory"));
        var opened = new List<string>();
        var sheet = new DesktopShareSheet(_world, runner, k => k == "DISPLAY" ? ":99" : null, _toasts.Add, inBackground: false,
            openPath: folder => { opened.Add(folder); return false; });
        var path = Picture();
        sheet.Share(Request(path));
        // The second share separates what happens each time from what happens once: two toasts,
        // two tries of xclip and two of the viewer, but a single log line per failure.
        sheet.Share(Request(path));
        Deliver();
        Assert.Equal(ShareMgr.ShareText, _platform.clipboard);
        Assert.Equal(2, _toasts.Count);
        // The toast names the folder the picture is in (the viewer opens it too).
        Assert.All(_toasts, t => Assert.Contains(_dir, t));
        Assert.Equal(["xclip", "xclip"], runner.runs.Select(r => r.file));
        Assert.Equal([_dir, _dir], opened);
        lock (_log)
        {
            Assert.Single(_log, l => l.Contains("xclip is not installed"));
            Assert.Single(_log, l => l.Contains("file viewer could not be started"));
        }
    }

    [Fact]
    public void On_wayland_the_picture_is_piped_to_the_clipboard_tool_and_the_text_stays_off_the_clipboard()
    {
        var runner = new ScriptedRunner(_ => new ProcessResult(true, true, 0, ""));
        var sheet = new DesktopShareSheet(_world, runner, k => k == "WAYLAND_DISPLAY" ? "wayland-0" : null, _toasts.Add, inBackground: false, openPath: _ => true);
        var path = Picture();
        sheet.Share(Request(path));
        Deliver();
        var run = runner.runs[0];
        Assert.Equal("wl-copy", run.file);
        Assert.Equal(["--type", "image/png"], run.args);
        // The length shows that the whole file was piped in; the arguments carry only the type,
        // not a path.
        Assert.Equal((int)new FileInfo(path).Length, run.stdin);
        // Text set after the picture would replace it on the clipboard, so the platform's
        // clipboard must stay untouched.
        Assert.Null(_platform.clipboard);
        Assert.StartsWith("Picture copied", Assert.Single(_toasts));
    }

    [NeedsFact("linux", "display", "xclip")]
    public void Under_x11_the_picture_really_lands_on_the_clipboard_as_png()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;
        // Has to be taken before the share: the clean-up ends the owners missing from this list,
        // and xclip stays running to serve the picture after the share returns.
        var before = DesktopProcessRunner.LingeringIds();
        var sheet = new DesktopShareSheet(_world, new DesktopProcessRunner(), k => k == "DISPLAY" ? display : null, _toasts.Add, inBackground: false, openPath: _ => true);
        var path = Picture();
        try
        {
            sheet.Share(Request(path));
            Deliver();
            Assert.StartsWith("Picture copied", Assert.Single(_toasts));
            // Compares the pasted bytes with the file, so a picture encoded anew on the way would
            // fail even if it looked the same.
            Assert.Equal(File.ReadAllBytes(path), ClipboardProbe.PastePng(display));
        }
        finally
        {
            // Only the clipboard owner this test started goes.
            ClipboardProbe.EndOwnersSince(before);
        }
    }
}
