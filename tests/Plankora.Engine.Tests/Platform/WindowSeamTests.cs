/*
 * Checks two things against a real window: that a captured frame is complete and delivered at the
 * right moment, and that very short clicks are not lost. The capture test lets GameHost.Run drive
 * a small world and records the order of its callbacks. The click test runs its own frame loop on
 * the test thread while a background task has xdotool send mouse events to the window, found by
 * its title.
 */
using System.Diagnostics;
using System.Numerics;

namespace Plankora.Engine.Tests;

/// <summary>What a game asks of a real window besides drawing: the finished frame's pixels, and every click.</summary>
[Collection(SerialCollection.Name)]
public sealed class WindowSeamTests
{
    private static readonly Color Teal = Color.Hex(0x109080);

    private static RaylibPlatform Open(string title)
    {
        var platform = new RaylibPlatform(new RaylibWindowOptions { Title = title, Width = 240, Height = 400, VSync = false });
        // Away from the middle of the screen, where the game's own window tests put theirs while these run.
        Raylib_cs.Raylib.SetWindowPosition(0, 0);
        return platform;
    }

    /// <summary>
    /// Both callbacks are registered before the step of frame 1, yet they report frame 2, because
    /// the count advances before they run. Four frames are allowed so that a callback firing more
    /// than once would add entries and fail the comparison.
    /// </summary>
    [DisplayFact]
    public void A_capture_gets_the_fully_drawn_frame_on_the_main_thread_before_end_of_frame_work()
    {
        using var platform = Open("capture test");
        using var world = new World(platform, 1);
        var camera = new GameObject("camera", world).AddComponent<Camera>();
        camera.backgroundColor = Teal;
        world.mainCamera = camera;
        var mainThread = Environment.CurrentManagedThreadId;
        var order = new List<string>();
        FrameImage? got = null;

        GameHost.Run(platform, world, maxFrames: 4, beforeStep: w =>
        {
            if (w.frameCount != 1) return;
            w.CaptureNextFrame(image =>
            {
                Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
                order.Add($"capture {w.frameCount}");
                got = image;
            });
            w.RunAtEndOfFrame(() => order.Add($"end of frame {w.frameCount}"));
        });

        Assert.Equal(["capture 2", "end of frame 2"], order);
        Assert.NotNull(got);
        Assert.Equal((platform.ScreenWidth, platform.ScreenHeight), (got.Width, got.Height));
        // Probes the first pixel, the middle and the last one. Rows are stored one after another
        // at four bytes a pixel, so (120, 200) in a 240 wide frame starts at (200 × 240 + 120) × 4
        // = 192480. The match is exact, with alpha 255.
        foreach (var (x, y) in new[] { (0, 0), (120, 200), (239, 399) })
        {
            var i = (y * got.Width + x) * 4;
            Assert.Equal((0x10, 0x90, 0x80, 255), (got.Rgba[i], got.Rgba[i + 1], got.Rgba[i + 2], got.Rgba[i + 3]));
        }
    }

    [DisplayFact]
    public void Clicks_shorter_than_a_frame_arrive_as_a_press_then_a_release()
    {
        // The random suffix keeps xdotool's search by name from finding another window.
        var title = "click test " + Guid.NewGuid().ToString("N")[..8];
        using var platform = Open(title);
        var input = new InputState();
        var seen = new List<string>();
        Task<string>? clicking = null;
        var deadline = Stopwatch.StartNew();
        // Ten clicks: five with no hold at all, five held for 1 ms.
        var script = "mousemove --window %1 120 200 sleep 0.3 " +
            string.Concat(Enumerable.Repeat("click 1 sleep 0.15 ", 5)) +
            string.Concat(Enumerable.Repeat("mousedown 1 sleep 0.001 mouseup 1 sleep 0.15 ", 5));
        // The loop must keep running frames while xdotool works, since input reaches the test only
        // through BeginFrame. The script's own sleeps add up to about 1.8 seconds, well within the
        // ten allowed.
        while (deadline.Elapsed < TimeSpan.FromSeconds(10))
        {
            Assert.True(platform.BeginFrame(input));
            if (input.pointerPressed) seen.Add("press");
            if (input.pointerReleased) seen.Add("release");
            platform.Renderer!.Clear(Teal);
            platform.EndFrame();
            // Starts the clicks only after half a second of frames, and once only, as clicking is
            // then no longer null.
            if (deadline.Elapsed > TimeSpan.FromSeconds(0.5) && clicking is null)
                clicking = Task.Run(() => Xdotool($"search --sync --name \"{title}\" {script}"));
            if (clicking is { IsCompleted: true } && deadline.Elapsed > TimeSpan.FromSeconds(0.2) && seen.Count >= 20) break;
            if (clicking is { IsCompleted: true } && !string.IsNullOrEmpty(clicking.Result)) Assert.Fail(clicking.Result);
        }
        Assert.NotNull(clicking);
        Assert.True(clicking.IsCompleted, "xdotool did not finish");
        // Demands strict alternation, so a press and release merged into one event, or swapped,
        // fails even when the total is right.
        Assert.Equal(Enumerable.Repeat(new[] { "press", "release" }, 10).SelectMany(p => p), seen);
        Assert.Equal(new Vector2(120, 200), input.pointer);
    }

    /// <summary>Runs xdotool with a shell-free argument vector; the empty string when it succeeded, else what it said.</summary>
    internal static string Xdotool(string commandLine)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in Split(commandLine)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the process runs; a child that fills an unread pipe would
        // block and never exit.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(15_000))
        {
            p.Kill();
            return "xdotool timed out";
        }
        return p.ExitCode == 0 ? "" : $"xdotool failed ({p.ExitCode}): {err.Result}";
    }

    /// <summary>
    /// Splitting at quotes puts quoted text at the odd positions. It is passed on whole, so a title
    /// with spaces stays one argument, while the even parts are cut at blanks: --name "click test"
    /// sleep gives three arguments.
    /// </summary>
    private static IEnumerable<string> Split(string line)
    {
        var parts = line.Split('"');
        for (var i = 0; i < parts.Length; i++)
        {
            if (i % 2 == 1) { yield return parts[i]; continue; }
            foreach (var word in parts[i].Split(' ', StringSplitOptions.RemoveEmptyEntries)) yield return word;
        }
    }
}
