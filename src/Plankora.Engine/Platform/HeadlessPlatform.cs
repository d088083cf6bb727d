using System.Numerics;

namespace Plankora.Engine;

/// <summary>
/// No window, no sound: a virtual clock that advances one fixed step per frame, and input that tests
/// (or a built-in player) inject between frames.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly Queue<Action<InputState>> _script = new();
    private double _wall;

    public HeadlessPlatform(int width, int height, float frameTime = 1f / 60f)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        FrameTime = frameTime;
    }

    public bool IsHeadless => true;
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public float Dpi { get; set; } = 480f;
    public double WallTime => _wall;
    public float FrameTime { get; set; }
    public IRenderer? Renderer => null;
    public ITextMeasure TextMeasure { get; } = new ApproximateTextMeasure();
    public IAudioDevice Audio { get; } = new SilentAudioDevice();
    public List<string> openedUrls { get; } = new();
    public List<string> openedPaths { get; } = new();
    public string? clipboard { get; set; }
    public int frames { get; private set; }
    public bool closeRequested { get; set; }

#pragma warning disable CS0067 // headless has nothing to report
    public event Action<string>? Log;
#pragma warning restore CS0067

    /// <summary>Moves the wall clock without a frame (a stall, or time spent elsewhere).</summary>
    public void AdvanceWallClock(double seconds) => _wall += seconds;

    /// <summary>Input changes applied at the start of the next frame, one entry per frame.</summary>
    public void Enqueue(Action<InputState> change) => _script.Enqueue(change);

    public int pendingInput => _script.Count;

    public bool BeginFrame(InputState input)
    {
        input.BeginFrame();
        if (_script.Count > 0) _script.Dequeue()(input);
        _wall += FrameTime;
        frames++;
        return !closeRequested && !input.closeRequested;
    }

    /// <summary>Nothing is drawn headless, so there is no frame to read.</summary>
    public FrameImage? CaptureFrame() => null;

    public void EndFrame() { }

    /// <summary>One whole frame the way the host loop runs it headless: poll the injected input, step, end-of-frame work.</summary>
    public void RunFrame(World world)
    {
        BeginFrame(world.input);
        world.Step(FrameTime);
        world.EndOfFrame();
    }

    /// <summary>Whether a browser takes the addresses handed to <see cref="OpenUrl"/> (a machine may have none).</summary>
    public bool hasBrowser { get; set; } = true;

    public bool OpenUrl(string url)
    {
        if (!hasBrowser || !WebUrl.IsWeb(url)) return false;
        openedUrls.Add(url);
        return true;
    }

    public bool OpenPath(string path)
    {
        var full = DesktopOpener.ExistingPath(path);
        if (full is null) return false;
        openedPaths.Add(full);
        return true;
    }

    public void SetClipboardText(string text) => clipboard = text;
    public string? GetClipboardText() => clipboard;
    public void ToggleFullscreen() { }
    public void Dispose() { }
}
