namespace Plankora.Engine;

/// <summary>The frame loop: poll, step, draw, capture, present, end-of-frame work.</summary>
public static class GameHost
{
    /// <summary>
    /// Runs until the platform closes, the world asks to quit, or <paramref name="maxFrames"/> frames have run
    /// (0 = no limit). The last frame is written to <paramref name="screenshotPath"/> when given.
    /// <paramref name="beforeStep"/> runs after input is polled and before the world steps (a built-in player hooks in here);
    /// <paramref name="afterDraw"/> once the frame is drawn, before it is presented; <paramref name="afterFrame"/> once it has been. <paramref name="log"/> hears of a screenshot that could not be written.
    /// <para>With <paramref name="rest"/> and no frame limit, the loop stops drawing while the world is at rest
    /// (<see cref="World.IsAtRest"/>), until input, posted work or the next timed thing.</para>
    /// </summary>
    public static int Run(IPlatform platform, World world, int maxFrames = 0, string? screenshotPath = null,
        Action<World>? beforeStep = null, Action<World>? afterFrame = null, Action<string>? log = null, bool rest = false,
        Action<World>? afterDraw = null)
    {
        var frames = 0;
        var stats = FrameStats.FromEnvironment(platform.Renderer);
        // PLANKORA_REST_TRACE=1 logs, once a second, what keeps a loop that could rest awake.
        var traceRest = Environment.GetEnvironmentVariable("PLANKORA_REST_TRACE") == "1";
        rest &= maxFrames == 0;
        Action wake = platform.Wake;
        if (rest) world.Posted += wake;
        try
        {
            while (platform.BeginFrame(world.input))
            {
                frames++;
                world.clock.Skip(platform.RestedSeconds);
                stats?.BeginWork();
                beforeStep?.Invoke(world);
                world.Step(platform.FrameTime);
                if (frames == 1) StartTrace.Mark("first step done");
                var last = world.quitRequested || (maxFrames > 0 && frames >= maxFrames);
                if (last && screenshotPath is not null) world.CaptureNextFrame(image => WriteScreenshot(image, screenshotPath, log));
                var r = platform.Renderer;
                if (r is not null) world.Render(r);
                if (frames == 1) StartTrace.Mark("first frame drawn");
                afterDraw?.Invoke(world);
                stats?.EndWork();
                var image = world.captureRequested ? platform.CaptureFrame() : null;
                // Work posted after this check also sends a wake, so the rest it would fall into ends at once.
                if (rest && !last)
                {
                    if (world.IsAtRest(out var wakeAt, out var awakeBy)) platform.RestAfterFrame(wakeAt);
                    else if (traceRest && frames % 60 == 0) log?.Invoke($"rest: awake because of {awakeBy}");
                }
                platform.EndFrame();
                if (frames == 1) StartTrace.Mark("first frame presented");
                world.DeliverCapture(image);
                platform.Audio.Update();
                world.EndOfFrame();
                afterFrame?.Invoke(world);
                stats?.EndFrame();
                if (last) break;
            }
        }
        finally
        {
            if (rest) world.Posted -= wake;
        }
        stats?.Print(platform.Renderer);
        return frames;
    }

    private static void WriteScreenshot(FrameImage? image, string path, Action<string>? log)
    {
        if (image is null)
        {
            log?.Invoke($"screenshot: nothing is drawn here, {path} not written");
            return;
        }
        try
        {
            image.WritePng(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log?.Invoke($"screenshot: could not write {path} ({e.Message})");
        }
    }
}
