using System.Numerics;

namespace Plankora.Engine.Tests;

/// <summary>A fresh world over a headless platform, stepped by hand one fixed frame at a time.</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld(int width = 1080, int height = 2340, int seed = 7)
    {
        platform = new HeadlessPlatform(width, height);
        world = new World(platform, seed);
    }

    public HeadlessPlatform platform { get; }
    public World world { get; }
    public float dt => platform.FrameTime;

    /// <summary>Polls the injected input and runs the frame's logic, leaving the end-of-frame work to the caller.</summary>
    public void Step()
    {
        platform.BeginFrame(world.input);
        world.Step(platform.FrameTime);
    }

    /// <summary>A whole frame the way the host runs it (nothing is drawn headless).</summary>
    public void Frame() => platform.RunFrame(world);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Frames needed for <paramref name="seconds"/> to have passed on the frame clock.</summary>
    public int FramesFor(double seconds) => (int)Math.Ceiling(seconds / dt - 1e-3);

    public void Seconds(double seconds) => Frames(FramesFor(seconds));

    /// <summary>Applies <paramref name="change"/> at the start of the next frame and runs that frame.</summary>
    public void Input(Action<InputState> change)
    {
        platform.Enqueue(change);
        Frame();
    }

    public void Press(Vector2 screen) => Input(i =>
    {
        i.pointer = screen;
        i.pointerPressed = true;
        i.pointerHeld = true;
    });

    public void Move(Vector2 screen) => Input(i => i.pointer = screen);

    public void Release(Vector2 screen) => Input(i =>
    {
        i.pointer = screen;
        i.pointerReleased = true;
        i.pointerHeld = false;
    });

    public void Press(Canvas canvas, Vector2 point) => Press(canvas.CanvasToScreen(point));
    public void Move(Canvas canvas, Vector2 point) => Move(canvas.CanvasToScreen(point));
    public void Release(Canvas canvas, Vector2 point) => Release(canvas.CanvasToScreen(point));

    public void Click(Canvas canvas, Vector2 point)
    {
        Press(canvas, point);
        Release(canvas, point);
    }

    public void Type(string chars) => Input(i => i.typed.AddRange(chars));

    public void Key(KeyPress key) => Input(i => i.AddKey(key));

    public void Dispose()
    {
        world.Dispose();
        platform.Dispose();
    }
}

/// <summary>A component with no behaviour, to own routines.</summary>
internal sealed class Blank : Component
{
}
