namespace Plankora.Engine;

/// <summary>
/// The seam between the engine and a machine: window and frame loop, drawing, sound, input, clocks.
/// <see cref="RaylibPlatform"/> opens a real window; <see cref="HeadlessPlatform"/> runs on a virtual clock.
/// </summary>
public interface IPlatform : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>Drawable size in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Dots per inch of the screen (160 means one pixel per density-independent unit).</summary>
    float Dpi { get; }

    /// <summary>Seconds on the wall clock since the platform started (virtual when headless).</summary>
    double WallTime { get; }

    /// <summary>Seconds between the last two frames, clamped so a stall does not jump the game.</summary>
    float FrameTime { get; }

    /// <summary>Polls the machine into <paramref name="input"/> and starts a frame; false when the run should end.</summary>
    bool BeginFrame(InputState input);

    /// <summary>The renderer of this frame, or none when nothing is drawn.</summary>
    IRenderer? Renderer { get; }

    ITextMeasure TextMeasure { get; }

    /// <summary>Reads back the frame drawn so far (call after the whole frame is drawn, before <see cref="EndFrame"/>);
    /// null when nothing is drawn here.</summary>
    FrameImage? CaptureFrame();

    /// <summary>Shows the frame.</summary>
    void EndFrame();

    IAudioDevice Audio { get; }

    /// <summary>Hands an http or https address to the system's browser; anything else is refused.</summary>
    bool OpenUrl(string url);

    /// <summary>Opens an existing local file or folder with the desktop's viewer; a path that does not exist is refused.</summary>
    bool OpenPath(string path);

    void SetClipboardText(string text);

    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetClipboardText();

    void ToggleFullscreen();

    /// <summary>
    /// Lets the loop rest after the frame about to be shown: the next frame then waits for input, <see cref="Wake"/>
    /// or the wall-clock time <paramref name="wakeAt"/> (<see cref="WallTime"/> seconds; infinity for none). False
    /// where the platform cannot wait, and the next frame follows as usual.
    /// </summary>
    bool RestAfterFrame(double wakeAt) => false;

    /// <summary>Wall seconds the loop rested before this frame (0 when it did not); not part of <see cref="FrameTime"/>.</summary>
    double RestedSeconds => 0;

    /// <summary>Ends a rest early. Safe from any thread; without a rest it costs at most one extra frame.</summary>
    void Wake() { }

    /// <summary>Lines the platform wants in the game's log (audio missing, font fallback...).</summary>
    event Action<string>? Log;
}
