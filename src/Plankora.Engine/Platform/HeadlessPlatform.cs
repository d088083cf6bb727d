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

    public HeadlessPlatform(int width = 1080, int height = 2340, float frameTime = 1f / 60f)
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
    public string? clipboard { get; private set; }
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

    public void EndFrame(string? screenshotPath = null) { }

    public bool OpenUrl(string url)
    {
        if (!IsWebUrl(url)) return false;
        openedUrls.Add(url);
        return true;
    }

    public static bool IsWebUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    public void SetClipboardText(string text) => clipboard = text;
    public void ToggleFullscreen() { }
    public void Dispose() { }
}

/// <summary>Roughly the advance of a bold sans face, so headless layout matches the window closely enough.</summary>
public sealed class ApproximateTextMeasure : ITextMeasure
{
    public Vector2 Measure(string text, float fontSize)
    {
        var w = 0f;
        foreach (var ch in text)
            w += ch switch
            {
                ' ' => 0.28f,
                'i' or 'l' or '.' or ',' or '!' or '|' or '\'' => 0.3f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                >= 'A' and <= 'Z' => 0.68f,
                >= '0' and <= '9' => 0.6f,
                _ => 0.57f,
            };
        return new Vector2(w * fontSize, fontSize);
    }
}

/// <summary>Plays nothing; remembers what was asked so tests can check it.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool Available => false;
    public List<string> played { get; } = new();

    public IVoice Play(AudioClip clip, float volume, bool loop)
    {
        played.Add(clip.Name);
        return new SilentVoice(clip.Length, loop);
    }

    public void Update() { }

    private sealed class SilentVoice(float length, bool loop) : IVoice
    {
        private bool _stopped;
        public bool IsPlaying => !_stopped && (loop || length > 0);
        public void Stop() => _stopped = true;
        public void SetVolume(float volume) { }
    }
}
