/*
 * Checks quitting, frame captures, PNG writing and path opening against a TestWorld, whose
 * platform records the paths it is asked to open. xUnit makes a new instance for each test case,
 * so each one starts with its own world and temporary folder, and Dispose removes both. The
 * capture tests go through GameHost or call DeliverCapture directly, and the opener's command is
 * only inspected, not started.
 */
namespace Plankora.Engine.Tests;

/// <summary>The engine's seams to the desktop that need no window: quitting, captures headless, opening files.</summary>
public sealed class DesktopSeamTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-seams-").FullName;

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Quit_handlers_run_once_in_order_and_one_that_throws_does_not_stop_the_rest()
    {
        var ran = new List<string>();
        var failures = new List<Exception>();
        _t.world.QuitHandlerFailed += failures.Add;
        _t.world.AddQuitHandler(() => ran.Add("save game"));
        // The failing handler sits between the other two, so the last entry in the list proves
        // that the run went on past it.
        _t.world.AddQuitHandler(() => throw new InvalidOperationException("disk gone"));
        _t.world.AddQuitHandler(() => ran.Add("flush log"));

        _t.world.RunQuitHandlers();
        // The second run must add nothing: neither list may grow.
        _t.world.RunQuitHandlers();

        Assert.Equal(["save game", "flush log"], ran);
        Assert.Equal("disk gone", Assert.Single(failures).Message);
    }

    [Fact]
    public void Headless_a_capture_is_still_answered_after_the_frame_with_nothing_to_show()
    {
        var answers = new List<(int frame, bool hasImage)>();
        GameHost.Run(_t.platform, _t.world, maxFrames: 3, beforeStep: w =>
        {
            // Asks in frame 0 only, as this callback runs before each of the three steps. The
            // answer comes once, when frameCount is already 1, with a null image.
            if (w.frameCount == 0) w.CaptureNextFrame(image => answers.Add((w.frameCount, image is not null)));
        });
        Assert.Equal([(1, false)], answers);
    }

    [Fact]
    public void A_capture_receiver_that_throws_does_not_keep_the_others_from_their_frame()
    {
        var got = 0;
        _t.world.CaptureNextFrame(_ => throw new IOException("full"));
        _t.world.CaptureNextFrame(_ => got++);
        // The exception still reaches the caller, but only after the second receiver has had its
        // call and the request has been cleared.
        Assert.Throws<IOException>(() => _t.world.DeliverCapture(null));
        Assert.Equal(1, got);
        Assert.False(_t.world.captureRequested);
    }

    [Fact]
    public void A_frame_is_written_whole_as_png_and_replaces_the_last_one()
    {
        var path = Path.Combine(_dir, "new folder", "screenshot.png");
        new FrameImage(2, 1, [255, 0, 0, 255, 0, 0, 255, 255]).WritePng(path);
        // The second picture is smaller than the first, so bytes left over from the old file would
        // make the comparison fail.
        new FrameImage(1, 1, [0, 255, 0, 255]).WritePng(path);
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(Png.Encode(1, 1, [0, 255, 0, 255]), bytes);
        // Also shows that the missing folder was created and that no temporary file stays beside
        // the picture.
        Assert.Equal(["screenshot.png"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        Assert.Throws<IOException>(() => new FrameImage(1, 1, [0, 0, 0, 0]).WritePng(_dir));
    }

    [Theory]
    [InlineData("file", true)]
    [InlineData("folder", true)]
    [InlineData("-h", true)] // a name that looks like an option still goes in as a full path
    [InlineData("missing.png", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("bad\0name", false)]
    public void Only_paths_that_exist_are_handed_to_the_viewer_and_always_as_full_paths(string name, bool opened)
    {
        File.WriteAllText(Path.Combine(_dir, "file"), "x");
        File.WriteAllText(Path.Combine(_dir, "-h"), "x");
        Directory.CreateDirectory(Path.Combine(_dir, "folder"));
        // Blank names are passed as they are: combined with the folder, an empty one would give
        // the folder itself, which exists and would be opened.
        var path = name.Trim().Length == 0 ? name : Path.Combine(_dir, name);

        Assert.Equal(opened, _t.platform.OpenPath(path));

        if (!opened)
        {
            Assert.Empty(_t.platform.openedPaths);
            return;
        }
        var full = Assert.Single(_t.platform.openedPaths);
        Assert.True(Path.IsPathRooted(full));
        var info = DesktopOpener.StartInfo(full);
        if (OperatingSystem.IsWindows()) return;
        Assert.False(info.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        // The path is one whole list entry, so spaces need no quoting, and as it is rooted, "-h"
        // cannot begin with a dash.
        Assert.Equal([full], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }
}
