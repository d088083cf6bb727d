using System.Diagnostics;
using Rl = Raylib_cs.Raylib;
using RlFlags = Raylib_cs.ConfigFlags;
using RlImage = Raylib_cs.Image;
using RlKey = Raylib_cs.KeyboardKey;
using RlLogLevel = Raylib_cs.TraceLogLevel;
using RlMouse = Raylib_cs.MouseButton;
using RlRlgl = Raylib_cs.Rlgl;

namespace Plankora.Engine;

/// <summary>A real window through raylib. raylib keeps one window per process, so only one of these may be open.</summary>
public sealed unsafe class RaylibPlatform : IPlatform
{
    private const float DefaultMonitorShare = 0.85f;
    private const float MaxFrameTime = 0.1f;
    private const int MinWindowWidth = 180;
    private const int MinWindowHeight = 320;

    private const int MaxEarlyLines = 32;

    private const int MaxDisagreeFrames = 6;
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(5);

    private static int _openWindows;
    private static int _displayChecked;
    private static readonly object ProbeGate = new();
    private static (string display, Func<TimeSpan, string?> answer)? _earlyProbe;

    private readonly RaylibWindowOptions _options;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly RaylibRenderer _renderer;
    private readonly RaylibAudioDevice _audio;
    private readonly List<string> _early = new();
    private Action<string>? _log;
    private WindowState? _windowed;
    // What the state file held at start: a window that ends the same leaves the file alone.
    private readonly WindowState? _remembered;
    private bool _focused;
    private bool _pointerWasHeld;
    private readonly X11WindowWatch? _watch;
    private int _disagreeFrames;
    private bool _inFrame;
    private bool _presented;
    private bool _disposed;
    // Resting: raylib's event wait inside the frame's end, woken by the waker.
    private X11Waker? _waker;
    private bool _wakerTried;
    private bool _resting;
    private double _restedSeconds;
    private double _lastBegin = -1;
    private float _frameTime = 1f / 60f;

    public RaylibPlatform(RaylibWindowOptions options) : this(RaylibWindowStart.Begin(options))
    {
    }

    /// <summary>Opens the window <paramref name="start"/> was begun for, with what its workers made.</summary>
    public RaylibPlatform(RaylibWindowStart start)
    {
        if (!start.Take()) throw new InvalidOperationException("this window start was already used");
        if (Interlocked.Exchange(ref _openWindows, 1) == 1)
        {
            start.Free();
            throw new InvalidOperationException("a raylib window is already open in this process");
        }
        var options = _options = start.options;
        // Finding and rasterising the face needs no window: it runs while the window opens (or earlier).
        var fontWork = start.font;
        var rememberedWork = start.remembered;
        try
        {
            if (DisplayProblem() is { } problem) throw new DisplayUnavailableException(problem);
            if (options.OnDisplayLost is not null && (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) X11ErrorTrap.connectionLost = options.OnDisplayLost;
            Rl.SetTraceLogLevel(RlLogLevel.Warning);
            if (options.ComposeCacheFolder is not null && ComposeCache.Use(options.ComposeCacheFolder) is { } noCache) Emit(noCache);

            var flags = RlFlags.HiddenWindow;
            if (options.Msaa4x) flags |= RlFlags.Msaa4xHint;
            if (options.VSync) flags |= RlFlags.VSyncHint;
            if (options.Resizable) flags |= RlFlags.ResizableWindow;
            Rl.SetConfigFlags(flags);
            // The monitor is only known once the window system is up, so the window opens hidden and is sized after.
            Rl.InitWindow(Math.Max(options.Width, MinWindowWidth), Math.Max(options.Height, MinWindowHeight), options.Title);
            if (!Rl.IsWindowReady())
            {
                // The display answered the probe a moment ago, so a refusal now is most likely passing (a busy
                // server while another program opens its window): one more try before giving up.
                Emit("window: the first attempt to open the window failed; trying once more");
                Thread.Sleep(250);
                Rl.InitWindow(Math.Max(options.Width, MinWindowWidth), Math.Max(options.Height, MinWindowHeight), options.Title);
            }
            if (!Rl.IsWindowReady()) throw new InvalidOperationException("could not open a window (is there a display and OpenGL 3.3?)");
            StartTrace.Mark("window open");
            Rl.SetExitKey(RlKey.Null);
            if (options.TargetFps > 0) Rl.SetTargetFPS(options.TargetFps);
            if (options.Resizable) Rl.SetWindowMinSize(Math.Max(options.MinWidth, MinWindowWidth), Math.Max(options.MinHeight, MinWindowHeight));

            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) _watch = X11WindowWatch.Open(Environment.ProcessId, Emit);
            _remembered = rememberedWork.GetAwaiter().GetResult();
            PlaceWindow(options, _remembered);
            Rl.ClearWindowState(RlFlags.HiddenWindow);
            if (options.Fullscreen) ToggleFullscreen();
            StartTrace.Mark("window placed and shown");
            var (fonts, atlas, notes) = fontWork.GetAwaiter().GetResult();
            foreach (var note in notes) Emit(note);
            _renderer = new RaylibRenderer(fonts, atlas, Emit, Wake);
            StartTrace.Mark("renderer ready");
            // The first frame plays nothing, so the sound device opens as the second begins; what was asked for
            // before starts then. Not on a worker: the sound libraries may talk to the X server, and doing so while
            // GLFW opened its own connection made that fail now and then (and raylib then crashes).
            _audio = new RaylibAudioDevice(Emit, open: false);
            Dpi = MonitorDpi();
            _focused = Rl.IsWindowFocused();
        }
        catch
        {
            _watch?.Dispose();
            // What the workers made is freed once they finish; their own failures do not hide this one.
            start.Free();
            if (Rl.IsWindowReady()) Rl.CloseWindow();
            Volatile.Write(ref _openWindows, 0);
            throw;
        }
    }

    /// <summary>Whether a window can be opened here: on Linux an X display must be named.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    }

    /// <summary>
    /// Null when a window with OpenGL 3.3 can be opened here; otherwise what is missing, in a few words. The window
    /// library crashes the process on a display that is not there or has no GL, so this asks first. Asked once
    /// per process; later calls after a yes are free.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // The variable is read every time: a yes remembered from an earlier window must not outlive it.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display found (DISPLAY is not set)";
        if (Volatile.Read(ref _displayChecked) == 1) return null;
        Func<TimeSpan, string?>? early = null;
        lock (ProbeGate)
        {
            if (_earlyProbe is { } started && started.display == display) early = started.answer;
            _earlyProbe = null;
        }
        var problem = early is not null ? early(ProbeTimeout) : DisplayProbe.Problem(display, ProbeTimeout);
        if (problem is null) Volatile.Write(ref _displayChecked, 1);
        return problem;
    }

    /// <summary>
    /// Starts the question <see cref="DisplayProblem"/> asks on its own thread, so the answer (and the GL driver the
    /// question loads) is ready by the time the window is wanted. The next <see cref="DisplayProblem"/> waits for it.
    /// </summary>
    public static void BeginDisplayCheck()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) || Volatile.Read(ref _displayChecked) == 1) return;
        lock (ProbeGate) _earlyProbe ??= (display, DisplayProbe.Begin(display));
    }

    /// <summary>True once the window was destroyed by someone else (the run ends as if it had been closed).</summary>
    public bool WindowDestroyed => _watch?.destroyed ?? false;

    /// <summary>Lines from before anyone listened (font, audio at start-up) are handed to each new listener.</summary>
    public event Action<string>? Log
    {
        add
        {
            _log += value;
            if (value is null) return;
            lock (_early)
                foreach (var line in _early) value(line);
        }
        remove => _log -= value;
    }

    public bool IsHeadless => false;
    public int ScreenWidth => Rl.GetScreenWidth();
    public int ScreenHeight => Rl.GetScreenHeight();
    public float Dpi { get; }
    public double WallTime => _wall.Elapsed.TotalSeconds;
    // Measured here rather than by raylib, whose figure trails a frame behind and would count a rest as a long frame.
    public float FrameTime => _frameTime;
    public double RestedSeconds => _restedSeconds;
    public IRenderer? Renderer => _renderer;
    public RaylibRenderer RaylibRenderer => _renderer;
    public ITextMeasure TextMeasure => _renderer;
    public IAudioDevice Audio => _audio;
    public bool IsFullscreen => Rl.IsWindowState(RlFlags.BorderlessWindowMode) || Rl.IsWindowFullscreen();

    public bool BeginFrame(InputState input)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var now = WallTime;
        if (_lastBegin >= 0) _frameTime = (float)Math.Clamp(now - _lastBegin - _restedSeconds, 0.0, MaxFrameTime);
        _lastBegin = now;
        if (_presented && !_audio.IsOpen)
        {
            _audio.Open();
            StartTrace.Mark("sound device open");
        }
        input.BeginFrame();
        _watch?.Poll();
        if (WindowDestroyed)
        {
            // Nothing of the window is left to draw into or read from.
            input.closeRequested = true;
            return false;
        }
        ReadPointer(input);
        ReadKeys(input);
        ReadFocus(input);
        input.closeRequested = Rl.WindowShouldClose();

        if (input.KeyPressed(KeyPress.F11) || input.KeyPressed(KeyPress.AltEnter)) ToggleFullscreen();

        _renderer.BeginFrame();
        // A closing window still gets its frame, so a caller that draws once more stays balanced.
        Rl.BeginDrawing();
        _inFrame = true;
        return !input.closeRequested;
    }

    public FrameImage? CaptureFrame()
    {
        if (!_inFrame) return null;
        // Draws are batched until the buffers swap; flush them so the read-back sees this frame.
        RlRlgl.DrawRenderBatchActive();
        RlImage image = Rl.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
            if (image.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8) Rl.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return new FrameImage(image.Width, image.Height, rgba);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        _renderer.EndFrame();
        var before = WallTime;
        // A resting frame is shown as usual; raylib then waits for an event where it would have polled.
        Rl.EndDrawing();
        _presented = true;
        // On a worker: trimming walks the whole heap (a few milliseconds), and the frame need not wait for it.
        if (_renderer.TakeReleasedUploads()) Task.Run(NativeHeap.Trim);
        _inFrame = false;
        _restedSeconds = 0;
        if (!_resting) return;
        _resting = false;
        Rl.DisableEventWaiting();
        _waker?.CancelTimed();
        _restedSeconds = Math.Max(0, WallTime - before);
    }

    public bool RestAfterFrame(double wakeAt)
    {
        // The frame after the first opens the sound device, so it follows at once.
        if (!_inFrame || _disposed || !_audio.IsOpen) return false;
        if (!_wakerTried)
        {
            _wakerTried = true;
            _waker = X11Waker.Open();
            if (_waker is null) Emit("window: no way to wake a waiting loop here, so it draws every frame");
        }
        if (_waker is null) return false;
        if (!double.IsPositiveInfinity(wakeAt)) _waker.WakeAfter(wakeAt - WallTime);
        Rl.EnableEventWaiting();
        _resting = true;
        return true;
    }

    public void Wake() => _waker?.Wake();

    public bool OpenUrl(string url)
    {
        if (!WebUrl.TryParse(url, out var uri)) return false;
        if (DesktopOpener.Start(uri.AbsoluteUri, out var problem)) return true;
        Emit($"open url: no browser could be started ({problem})");
        return false;
    }

    public bool OpenPath(string path)
    {
        var full = DesktopOpener.ExistingPath(path);
        if (full is null) return false;
        if (DesktopOpener.Start(full, out var problem)) return true;
        Emit($"open file: no viewer could be started ({problem})");
        return false;
    }

    public void SetClipboardText(string text) => Rl.SetClipboardText(text);

    public string? GetClipboardText()
    {
        var text = Rl.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    /// <summary>Borderless full screen at the monitor's own resolution, so the desktop's video mode never changes.</summary>
    public void ToggleFullscreen()
    {
        RememberWindowed();
        Rl.ToggleBorderlessWindowed();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_inFrame) { _renderer.EndFrame(); Rl.EndDrawing(); _inFrame = false; }
        if (!WindowDestroyed) RememberWindowed();
        SaveWindowState();
        StartTrace.Mark("window state kept");
        var waker = _waker;
        _waker = null;
        waker?.Dispose();
        _renderer.Dispose();
        StartTrace.Mark("renderer let go");
        Rl.CloseWindow();
        StartTrace.Mark("window closed");
        // After the window: the sound fades out (a few tenths of a second) with the window already gone.
        _audio.Dispose();
        StartTrace.Mark("sound faded and let go");
        _watch?.Dispose();
        X11ErrorTrap.connectionLost = null;
        Volatile.Write(ref _openWindows, 0);
    }

    // Workers report while the window opens, so the early lines are kept under a lock.
    private void Emit(string line)
    {
        if (_log != null) { _log(line); return; }
        lock (_early)
            if (_early.Count < MaxEarlyLines) _early.Add(line);
    }

    private void ReadPointer(InputState input)
    {
        var down = Rl.IsMouseButtonDown(RlMouse.Left);
        var position = Rl.GetMousePosition();
        bool held;
        if (_watch is { hasRawButtons: true }) held = RawLeft(down);
        else
        {
            held = down;
            // raylib mirrors the mouse into touch 0 on the desktop; a real touch only adds when the mouse is idle.
            if (!held && !Rl.IsMouseButtonReleased(RlMouse.Left) && Rl.GetTouchPointCount() > 0)
            {
                held = true;
                position = Rl.GetTouchPosition(0);
            }
        }
        input.pointer = position;
        input.pointerHeld = held;
        input.wheel = Rl.GetMouseWheelMove();
        input.pointerPressed = held && !_pointerWasHeld;
        input.pointerReleased = !held && _pointerWasHeld;
        _pointerWasHeld = held;
        // Browsers' Back is the first side button; raylib calls it Side, and has a separate Back further up.
        input.backPressed = Rl.IsMouseButtonPressed(RlMouse.Side) || Rl.IsMouseButtonPressed(RlMouse.Back);
        input.secondaryPressed = Rl.IsMouseButtonPressed(RlMouse.Right);
    }

    /// <summary>
    /// The left button from the raw stream, one change a frame, so a press and release that came between two frames
    /// show as a press in one and a release in the next. A press off the window is not ours. Should the raw stream and
    /// the window library disagree for several frames (a grab, an emulated touch), the window library wins.
    /// </summary>
    private bool RawLeft(bool libraryDown)
    {
        var held = _pointerWasHeld;
        while (_watch!.TryTakeLeft(out var press))
        {
            if (press == held) continue;
            if (press && !Rl.IsCursorOnScreen()) continue;
            held = press;
            _disagreeFrames = 0;
            return held;
        }
        if (held != libraryDown && ++_disagreeFrames > MaxDisagreeFrames)
        {
            _disagreeFrames = 0;
            return libraryDown;
        }
        if (held == libraryDown) _disagreeFrames = 0;
        return held;
    }

    private static void ReadKeys(InputState input)
    {
        // The press queue keeps taps shorter than a frame, which the down/up state alone would miss.
        var alt = Rl.IsKeyDown(RlKey.LeftAlt) || Rl.IsKeyDown(RlKey.RightAlt) || Rl.IsKeyReleased(RlKey.LeftAlt) || Rl.IsKeyReleased(RlKey.RightAlt);
        var ctrl = Rl.IsKeyDown(RlKey.LeftControl) || Rl.IsKeyDown(RlKey.RightControl);
        var shift = Rl.IsKeyDown(RlKey.LeftShift) || Rl.IsKeyDown(RlKey.RightShift);
        for (var key = (RlKey)Rl.GetKeyPressed(); key != RlKey.Null; key = (RlKey)Rl.GetKeyPressed())
        {
            switch (key)
            {
                case RlKey.LeftAlt or RlKey.RightAlt: alt = true; break;
                case RlKey.LeftControl or RlKey.RightControl: ctrl = true; break;
                case RlKey.Enter or RlKey.KpEnter: input.AddKey(alt ? KeyPress.AltEnter : KeyPress.Enter); break;
                case RlKey.Backspace: input.AddKey(KeyPress.Backspace); break;
                case RlKey.Space: input.AddKey(KeyPress.Space); break;
                case RlKey.F11: input.AddKey(KeyPress.F11); break;
                case RlKey.Left: input.AddKey(KeyPress.Left); break;
                case RlKey.Right: input.AddKey(KeyPress.Right); break;
                case RlKey.Up: input.AddKey(KeyPress.Up); break;
                case RlKey.Down: input.AddKey(KeyPress.Down); break;
                case RlKey.Tab: input.AddKey(shift ? KeyPress.BackTab : KeyPress.Tab); break;
                case RlKey.Escape: input.backPressed = true; break;
                case RlKey.V when ctrl: input.AddKey(KeyPress.Paste); break;
                case RlKey.Insert when shift: input.AddKey(KeyPress.Paste); break;
                case >= RlKey.A and <= RlKey.Z when !ctrl && !alt: input.AddKey(KeyPress.A + (key - RlKey.A)); break;
            }
        }
        // Held keys repeat for editing text.
        if (Rl.IsKeyPressedRepeat(RlKey.Backspace)) input.AddKey(KeyPress.Backspace);
        if (Rl.IsKeyPressedRepeat(RlKey.Left)) input.AddKey(KeyPress.Left);
        if (Rl.IsKeyPressedRepeat(RlKey.Right)) input.AddKey(KeyPress.Right);
        if (Rl.IsKeyPressedRepeat(RlKey.Up)) input.AddKey(KeyPress.Up);
        if (Rl.IsKeyPressedRepeat(RlKey.Down)) input.AddKey(KeyPress.Down);

        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (c < 0x20 || (c >= 0x7F && c < 0xA0) || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF)) continue;
            if (c <= 0xFFFF)
            {
                input.typed.Add((char)c);
                continue;
            }
            c -= 0x10000;
            input.typed.Add((char)(0xD800 + (c >> 10)));
            input.typed.Add((char)(0xDC00 + (c & 0x3FF)));
        }
    }

    private void ReadFocus(InputState input)
    {
        var focused = Rl.IsWindowFocused();
        if (focused == _focused) return;
        _focused = focused;
        if (focused) input.focusGained = true;
        else input.focusLost = true;
    }

    private void PlaceWindow(RaylibWindowOptions options, WindowState? remembered)
    {
        var monitor = Rl.GetCurrentMonitor();
        var mw = Rl.GetMonitorWidth(monitor);
        var mh = Rl.GetMonitorHeight(monitor);
        int w, h;
        if (options.Width > 0 && options.Height > 0) (w, h) = (options.Width, options.Height);
        else if (remembered != null) (w, h) = (remembered.Width, remembered.Height);
        else
        {
            h = mh > 0 ? (int)MathF.Round(mh * DefaultMonitorShare) : 1170;
            w = (int)MathF.Round(h * (float)Math.Max(1, options.ReferenceWidth) / Math.Max(1, options.ReferenceHeight));
        }
        // A remembered size from a bigger monitor would hang off this one.
        if (remembered != null && options.Width <= 0 && mw > 0 && mh > 0) (w, h) = (Math.Min(w, mw), Math.Min(h, mh));
        Rl.SetWindowSize(w, h);

        if (remembered != null && OnSomeMonitor(remembered.X, remembered.Y, w))
        {
            Rl.SetWindowPosition(remembered.X, remembered.Y);
            return;
        }
        if (mw <= 0 || mh <= 0) return;
        var origin = Rl.GetMonitorPosition(monitor);
        Rl.SetWindowPosition((int)origin.X + Math.Max(0, (mw - w) / 2), (int)origin.Y + Math.Max(0, (mh - h) / 2));
    }

    // The title bar must be reachable: its middle has to lie on a connected monitor.
    private static bool OnSomeMonitor(int x, int y, int width)
    {
        var px = x + width / 2;
        var py = y + 8;
        for (var m = 0; m < Rl.GetMonitorCount(); m++)
        {
            var o = Rl.GetMonitorPosition(m);
            if (px >= o.X && px < o.X + Rl.GetMonitorWidth(m) && py >= o.Y && py < o.Y + Rl.GetMonitorHeight(m)) return true;
        }
        return false;
    }

    // Asked only on the way into full screen and at the end: reading the position is a round trip to the window system.
    private void RememberWindowed()
    {
        if (IsFullscreen || Rl.IsWindowMinimized() || Rl.IsWindowMaximized()) return;
        var p = Rl.GetWindowPosition();
        _windowed = new WindowState((int)p.X, (int)p.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
    }

    private void SaveWindowState()
    {
        if (_options.StateFile is null || _windowed is not { IsSane: true } state || state == _remembered) return;
        try
        {
            WindowStateFile.Write(_options.StateFile, state);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Emit($"window: could not remember the window in {_options.StateFile} ({e.Message})");
        }
    }

    private static float MonitorDpi()
    {
        var monitor = Rl.GetCurrentMonitor();
        var px = Rl.GetMonitorHeight(monitor);
        var mm = Rl.GetMonitorPhysicalHeight(monitor);
        if (px > 0 && mm > 0)
        {
            var dpi = px / (mm / 25.4f);
            // Virtual and some external screens report nonsense sizes.
            if (dpi is >= 72f and <= 640f) return dpi;
        }
        var scale = Rl.GetWindowScaleDPI();
        return 96f * (scale.Y > 0f ? scale.Y : 1f);
    }
}
