using System.Runtime.InteropServices;

namespace Plankora.Engine;

/// <summary>
/// Ends raylib's wait for window events from any thread. raylib only offers an endless wait, and its GLFW keeps the
/// empty-event call to itself, so this opens a second connection to the X server and sends a harmless client message
/// to the game's window (found by the process id GLFW puts on it); the window's own connection wakes on it, and
/// GLFW ignores a message of a type it does not know. Where there is no X server, it is not made and the loop never rests.
/// </summary>
internal sealed unsafe partial class X11Waker : IDisposable
{
    private const int ClientMessage = 33;
    private const int MaxDepth = 4;
    private const long AnyPropertyType = 0;

    private readonly Lock _gate = new();
    private readonly Timer _timer;
    private nint _display;
    private readonly nuint _window;
    private readonly nuint _wakeAtom;

    private X11Waker(nint display, nuint window, nuint wakeAtom)
    {
        _display = display;
        _window = window;
        _wakeAtom = wakeAtom;
        _timer = new Timer(_ => Wake());
    }

    /// <summary>
    /// The waker for this process's window, or null when there is no X display or no such window. Main thread only:
    /// a window may vanish while the tree is searched, and the error that brings is caught by a handler that is only
    /// in place while GLFW, on this same thread, cannot be making calls of its own.
    /// </summary>
    public static X11Waker? Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        nint display;
        try
        {
            display = XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (display == 0) return null;
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        nuint window = 0;
        var previous = XSetErrorHandler(&IgnoreError);
        try
        {
            if (pidAtom != 0) window = Find(display, XDefaultRootWindow(display), pidAtom, (ulong)Environment.ProcessId, 0);
            XSync(display, 0);
        }
        finally
        {
            XSetErrorHandler(previous);
        }
        if (window == 0)
        {
            XCloseDisplay(display);
            return null;
        }
        return new X11Waker(display, window, XInternAtom(display, "PLANKORA_WAKE", 0));
    }

    /// <summary>Wakes the wait now; safe from any thread, and harmless when nothing waits (one extra frame).</summary>
    public void Wake()
    {
        lock (_gate)
        {
            if (_display == 0) return;
            var e = default(XClientMessageEvent);
            e.type = ClientMessage;
            e.window = _window;
            e.messageType = _wakeAtom;
            e.format = 32;
            XSendEvent(_display, _window, 0, 0, &e);
            XFlush(_display);
        }
    }

    /// <summary>Wakes the wait after <paramref name="seconds"/>, replacing an earlier timed wake.</summary>
    public void WakeAfter(double seconds) =>
        _timer.Change(TimeSpan.FromMilliseconds(Math.Clamp(seconds * 1000.0, 0, int.MaxValue - 1)), Timeout.InfiniteTimeSpan);

    public void CancelTimed() => _timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);

    public void Dispose()
    {
        _timer.Dispose();
        lock (_gate)
        {
            if (_display == 0) return;
            XCloseDisplay(_display);
            _display = 0;
        }
    }

    // Window managers put the client window inside frames of their own, so the search goes a few levels down.
    private static nuint Find(nint display, nuint window, nuint pidAtom, ulong pid, int depth)
    {
        if (depth > 0 && PidOf(display, window, pidAtom) == pid) return window;
        if (depth >= MaxDepth) return 0;
        nuint root, parent;
        nuint* children;
        uint count;
        if (XQueryTree(display, window, &root, &parent, &children, &count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var found = Find(display, children[i], pidAtom, pid, depth + 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != null) XFree(children);
        }
    }

    private static ulong PidOf(nint display, nuint window, nuint pidAtom)
    {
        nuint type;
        int format;
        nuint items, after;
        byte* data;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, (nuint)AnyPropertyType, &type, &format, &items, &after, &data) != 0) return 0;
        try
        {
            // 32-bit properties come back as C longs.
            return data != null && items == 1 && format == 32 ? *(ulong*)data : 0;
        }
        finally
        {
            if (data != null) XFree(data);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int IgnoreError(nint display, nint error) => 0;

    // XClientMessageEvent inside the 192-byte XEvent union, on a 64-bit machine.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int type;
        [FieldOffset(8)] public nuint serial;
        [FieldOffset(16)] public int sendEvent;
        [FieldOffset(24)] public nint display;
        [FieldOffset(32)] public nuint window;
        [FieldOffset(40)] public nuint messageType;
        [FieldOffset(48)] public int format;
    }

    private const string LibX11 = "libX11.so.6";

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(LibX11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(LibX11)]
    private static partial int XQueryTree(nint display, nuint window, nuint* root, nuint* parent, nuint** children, uint* count);

    [LibraryImport(LibX11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint reqType, nuint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** data);

    [LibraryImport(LibX11)]
    private static partial int XSendEvent(nint display, nuint window, int propagate, nint eventMask, void* e);

    [LibraryImport(LibX11)]
    private static partial int XFlush(nint display);

    [LibraryImport(LibX11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(LibX11)]
    private static partial delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [LibraryImport(LibX11)]
    private static partial int XFree(void* data);
}
