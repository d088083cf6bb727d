/*
 * Steps a small world by hand, one frame at a time, with a fixed seed so that runs repeat.
 */
using Plankora.Engine;

namespace Plankora.Tests.Fx;

/// <summary>A bare headless world with a camera: enough for effect components without booting the game.</summary>
internal sealed class FxWorld : IDisposable
{
    public FxWorld(int width = 1080, int height = 1920)
    {
        platform = new HeadlessPlatform(width, height);
        world = new World(platform, 3);
        var cam = new GameObject("camera", world).AddComponent<Camera>();
        cam.orthographicSize = 8f;
    }

    public HeadlessPlatform platform { get; }
    public World world { get; }

    public void Frame()
    {
        platform.BeginFrame(world.input);
        world.Step(platform.FrameTime);
        world.EndOfFrame();
    }

    public void Seconds(double s)
    {
        // Rounds up to whole frames. The small subtraction absorbs division error: a quotient a
        // hair above 15 gives 15 frames, not 16.
        for (var i = 0; i < (int)Math.Ceiling(s / platform.FrameTime - 1e-3); i++) Frame();
    }

    public void Dispose() => world.Dispose();
}
