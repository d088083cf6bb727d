namespace Plankora.Engine;

/// <summary>The frame loop: poll, step, draw, present, end-of-frame work.</summary>
public static class GameHost
{
    /// <summary>
    /// Runs until the platform closes, the world asks to quit, or <paramref name="maxFrames"/> frames have run
    /// (0 = no limit). The last frame is written to <paramref name="screenshotPath"/> when given.
    /// <paramref name="beforeStep"/> runs after input is polled and before the world steps (a built-in player hooks in here);
    /// <paramref name="afterFrame"/> once the frame has been presented.
    /// </summary>
    public static int Run(IPlatform platform, World world, int maxFrames = 0, string? screenshotPath = null, Action<World>? beforeStep = null, Action<World>? afterFrame = null)
    {
        var frames = 0;
        var stats = FrameStats.FromEnvironment();
        while (platform.BeginFrame(world.input))
        {
            frames++;
            stats?.BeginWork();
            beforeStep?.Invoke(world);
            world.Step(platform.FrameTime);
            var last = world.quitRequested || (maxFrames > 0 && frames >= maxFrames);
            var r = platform.Renderer;
            if (r is not null) world.Render(r);
            stats?.EndWork();
            platform.EndFrame(last ? screenshotPath : null);
            platform.Audio.Update();
            world.EndOfFrame();
            afterFrame?.Invoke(world);
            stats?.EndFrame();
            if (last) break;
        }
        stats?.Print();
        return frames;
    }
}
