namespace Plankora.Engine;

/// <summary>
/// A second, quiet connection to the X server that watches the game's own window: it learns when the window is
/// destroyed from outside (the window library would only trip over the missing window), and it hears every press
/// and release of the left button as it happened. The window library samples the button once a frame, which loses
/// a click whose press and release fall between two frames; the raw stream keeps both, in order.
/// </summary>
internal sealed unsafe class X11WindowWatch : IDisposable
{
    // As many as _left has bits.
    private const int MaxQueued = 32;
    private const int SearchDepth = 4;

    // Left-button changes not taken yet, oldest in the lowest bit: 1 for a press, 0 for a release.
    private uint _left;
    private int _leftCount;
    // Set when the connection is the display probe's, lent for this window and given back when it closes.
    private readonly string? _lentFor;
    private readonly bool _lent;
    private IntPtr _display;
    private nuint _window;
    private int _xiOpcode = -1;

    private X11WindowWatch(IntPtr display, bool lent, string? lentFor) => (_display, _lent, _lentFor) = (display, lent, lentFor);

    /// <summary>The game's window, or 0 when it could not be found.</summary>
    public nuint window => _window;

    /// <summary>The window is gone: destroyed by someone else.</summary>
    public bool destroyed { get; private set; }

    /// <summary>Whether left-button presses and releases come from the raw stream.</summary>
    public bool hasRawButtons => _xiOpcode >= 0;

    /// <summary>Watches the top-level window of process <paramref name="pid"/>; null (with a line for the log) when X cannot be asked.</summary>
    public static X11WindowWatch? Open(int pid, Action<string> log)
    {
        try
        {
            X11ErrorTrap.Install();
            var name = Environment.GetEnvironmentVariable("DISPLAY");
            var display = DisplayProbe.TakeConnection(name);
            var lent = display != IntPtr.Zero;
            if (!lent) display = Xlib.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            var watch = new X11WindowWatch(display, lent, name);
            watch._window = watch.FindWindowOf(pid);
            if (watch._window == 0) log("window: could not find the game's own window; an outside close ends the run only by its errors");
            else Xlib.XSelectInput(display, watch._window, Xlib.StructureNotifyMask);
            if (!watch.SelectRawButtons()) log("input: no raw pointer events (XInput 2.2 missing); clicks shorter than a frame may be lost");
            Xlib.XFlush(display);
            return watch;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log($"window: cannot watch the window ({e.Message})");
            return null;
        }
    }

    /// <summary>Reads everything the server has sent since the last call.</summary>
    public void Poll()
    {
        if (_display == IntPtr.Zero) return;
        var evt = stackalloc byte[Xlib.EventSize];
        while (Xlib.XPending(_display) > 0)
        {
            Xlib.XNextEvent(_display, evt);
            var type = Xlib.Type(evt);
            if (type == Xlib.DestroyNotify && Xlib.DestroyedWindow(evt) == _window) destroyed = true;
            else if (type == Xlib.GenericEvent && Xlib.CookieExtension(evt) == _xiOpcode) ReadRaw(evt);
        }
        // Requests the window library makes on a window that has gone come back as errors, sometimes before the notice.
        if (_window != 0 && X11ErrorTrap.lastMissingWindow == _window) destroyed = true;
    }

    /// <summary>The next left-button change in the order it happened: true for a press, false for a release.</summary>
    public bool TryTakeLeft(out bool press)
    {
        press = false;
        if (_leftCount == 0) return false;
        press = (_left & 1) != 0;
        _left >>= 1;
        _leftCount--;
        return true;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        if (_lent)
        {
            // Quiet for the next window: no raw clicks asked for, none left queued (the window's own selection
            // went with it).
            if (hasRawButtons) SelectRawButtonMask(0, 0);
            Xlib.XSync(_display, 1);
            DisplayProbe.GiveBack(_display, _lentFor);
        }
        else Xlib.XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    private void ReadRaw(byte* evt)
    {
        var kind = Xlib.CookieType(evt);
        if (kind is not (Xlib.XI_RawButtonPress or Xlib.XI_RawButtonRelease)) return;
        if (Xlib.XGetEventData(_display, evt) == 0) return;
        try
        {
            // Button 1 is the left one; the wheel's 4 to 7 and the side buttons are read by the window library.
            if (Xlib.RawDetail(Xlib.CookieData(evt)) == 1 && _leftCount < MaxQueued)
            {
                if (kind == Xlib.XI_RawButtonPress) _left |= 1u << _leftCount;
                _leftCount++;
            }
        }
        finally
        {
            Xlib.XFreeEventData(_display, evt);
        }
    }

    private bool SelectRawButtons()
    {
        int opcode;
        fixed (byte* name = "XInputExtension\0"u8)
            if (Xlib.XQueryExtension(_display, name, out opcode, out _, out _) == 0) return false;
        int major = 2, minor = 2;
        if (Xlib.XIQueryVersion(_display, ref major, ref minor) != 0) return false;
        // Raw events are only ever sent to the root window, and to every client that asks, so the window
        // library's own event selection is untouched.
        if (!SelectRawButtonMask((byte)(1 << (Xlib.XI_RawButtonPress - 8)), (byte)(1 << (Xlib.XI_RawButtonRelease - 16)))) return false;
        _xiOpcode = opcode;
        return true;
    }

    private bool SelectRawButtonMask(byte pressBits, byte releaseBits)
    {
        var bits = stackalloc byte[3];
        bits[0] = 0;
        bits[1] = pressBits;
        bits[2] = releaseBits;
        var mask = new Xlib.XIEventMask { DeviceId = Xlib.XIAllMasterDevices, MaskLength = 3, Mask = bits };
        return Xlib.XISelectEvents(_display, Xlib.XDefaultRootWindow(_display), &mask, 1) == 0;
    }

    private nuint FindWindowOf(int pid)
    {
        nuint atom;
        fixed (byte* name = "_NET_WM_PID\0"u8) atom = Xlib.XInternAtom(_display, name, 1);
        if (atom == 0) return 0;
        return Search(Xlib.XDefaultRootWindow(_display), atom, (uint)pid, SearchDepth);
    }

    private nuint Search(nuint parentWindow, nuint pidAtom, uint pid, int depth)
    {
        if (Xlib.XQueryTree(_display, parentWindow, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
                if (PidOf(children[i], pidAtom) == pid) return children[i];
            if (depth <= 1) return 0;
            for (var i = 0; i < count; i++)
            {
                var found = Search(children[i], pidAtom, pid, depth - 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != null) Xlib.XFree(children);
        }
    }

    private uint? PidOf(nuint w, nuint pidAtom)
    {
        const nuint cardinal = 6;
        if (Xlib.XGetWindowProperty(_display, w, pidAtom, 0, 1, 0, cardinal, out _, out var format, out var items, out _, out var data) != 0)
            return null;
        try
        {
            // Format-32 properties come back as longs.
            return format == 32 && items >= 1 && data != null ? (uint)*(nuint*)data : null;
        }
        finally
        {
            if (data != null) Xlib.XFree(data);
        }
    }
}
