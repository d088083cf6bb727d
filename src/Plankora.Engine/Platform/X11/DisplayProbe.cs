using System.Runtime.InteropServices;

namespace Plankora.Engine;

/// <summary>
/// Asks the X server named by DISPLAY, before the window library touches it, whether it answers and can give an
/// OpenGL 3.3 core context; the window library crashes on either answer being no. Runs on its own thread, because
/// connecting to a server that accepts but never answers blocks for good.
/// </summary>
internal static unsafe class DisplayProbe
{
    private const int GlxXRenderable = 0x8012;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 1;
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 1;
    private const int GlxDoubleBuffer = 5;
    private const int ContextMajor = 0x2091;
    private const int ContextMinor = 0x2092;
    private const int ContextProfile = 0x9126;
    private const int CoreProfileBit = 1;
    private const int RendererCoreProfileVersion = 0x818A;

    private static readonly object KeptGate = new();
    private static IntPtr _kept;
    private static string? _keptFor;

    /// <summary>
    /// The connection a successful probe used, lent to one window watch at a time while the display named
    /// <paramref name="display"/> is the one it was opened on (else zero). Keeping it open also keeps the GL driver
    /// loaded, so the window library does not pay for loading it a second time; it stays open for the rest of the
    /// process, because closing it tears down the driver's state for it, which on the way out is only waste.
    /// </summary>
    public static IntPtr TakeConnection(string? display)
    {
        lock (KeptGate)
        {
            if (_kept == IntPtr.Zero || display != _keptFor) return IntPtr.Zero;
            var taken = _kept;
            _kept = IntPtr.Zero;
            return taken;
        }
    }

    /// <summary>Takes back a connection <see cref="TakeConnection"/> lent, for the next watch of that display.</summary>
    public static void GiveBack(IntPtr connection, string? display)
    {
        lock (KeptGate)
        {
            if (_kept != IntPtr.Zero) Xlib.XCloseDisplay(_kept);
            (_kept, _keptFor) = (connection, display);
        }
    }

    private static bool Keep(IntPtr connection, string display)
    {
        lock (KeptGate)
        {
            if (_kept != IntPtr.Zero) return false;
            (_kept, _keptFor) = (connection, display);
            return true;
        }
    }

    /// <summary>Null when a GL 3.3 window can be opened; otherwise what is missing, in a few words.</summary>
    public static string? Problem(string display, TimeSpan timeout) => Begin(display)(timeout);

    /// <summary>Starts asking; the answer is waited for (at most the given time from then) by calling what this returns.</summary>
    public static Func<TimeSpan, string?> Begin(string display)
    {
        string? problem = null;
        var worker = new Thread(() => problem = Ask(display)) { IsBackground = true, Name = "display probe" };
        worker.Start();
        return timeout => worker.Join(timeout) ? problem : $"the display at '{display}' does not answer";
    }

    private static string? Ask(string name)
    {
        try
        {
            X11ErrorTrap.Install();
            var display = Xlib.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"no display at '{name}' (nothing answers there)";
            var problem = GlProblem(display, name);
            if (problem is null && Keep(display, name)) return null;
            Xlib.XCloseDisplay(display);
            return problem;
        }
        catch (DllNotFoundException e)
        {
            return $"the X11 and OpenGL libraries are not installed ({e.Message})";
        }
        catch (EntryPointNotFoundException e)
        {
            return $"the OpenGL library lacks GLX ({e.Message})";
        }
    }

    private static string? GlProblem(IntPtr display, string name)
    {
        if (Xlib.glXQueryExtension(display, out _, out _) == 0)
            return $"no OpenGL 3.3 on the display at '{name}' (it has no GLX)";
        var attributes = stackalloc int[]
        {
            GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0,
        };
        var configs = Xlib.glXChooseFBConfig(display, Xlib.XDefaultScreen(display), attributes, out var count);
        if (configs == null || count <= 0) return $"no OpenGL 3.3 on the display at '{name}' (no double-buffered RGBA visual)";
        try
        {
            if (DriverSays33(display)) return null;
            IntPtr create;
            fixed (byte* fn = "glXCreateContextAttribsARB\0"u8) create = Xlib.glXGetProcAddressARB(fn);
            if (create == IntPtr.Zero) return $"no OpenGL 3.3 on the display at '{name}' (no way to ask for a 3.3 context)";
            var context = stackalloc int[] { ContextMajor, 3, ContextMinor, 3, ContextProfile, CoreProfileBit, 0 };
            var make = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create;
            var errorsBefore = X11ErrorTrap.errors;
            var ctx = make(display, configs[0], IntPtr.Zero, 1, context);
            Xlib.XSync(display, 0);
            if (ctx == IntPtr.Zero || X11ErrorTrap.errors != errorsBefore)
            {
                if (ctx != IntPtr.Zero) Xlib.glXDestroyContext(display, ctx);
                return $"no OpenGL 3.3 on the display at '{name}'";
            }
            Xlib.glXDestroyContext(display, ctx);
            return null;
        }
        finally
        {
            Xlib.XFree(configs);
        }
    }

    /// <summary>
    /// Mesa's drivers say which core profile version they can make without making one (a context costs the
    /// software renderer several ms, and the window makes its own a moment later). True only for a plain yes: the
    /// profile can be asked for and the version is at least 3.3; any other answer falls back to making a context.
    /// </summary>
    private static bool DriverSays33(IntPtr display)
    {
        var screen = Xlib.XDefaultScreen(display);
        var extensions = Xlib.glXQueryExtensionsString(display, screen);
        if (extensions == null) return false;
        var list = MemoryMarshal.CreateReadOnlySpanFromNullTerminated(extensions);
        if (!HasExtension(list, "GLX_ARB_create_context_profile"u8) || !HasExtension(list, "GLX_MESA_query_renderer"u8)) return false;
        IntPtr query;
        fixed (byte* fn = "glXQueryRendererIntegerMESA\0"u8) query = Xlib.glXGetProcAddressARB(fn);
        if (query == IntPtr.Zero) return false;
        var version = stackalloc uint[2];
        var ask = (delegate* unmanaged<IntPtr, int, int, int, uint*, int>)query;
        return ask(display, screen, 0, RendererCoreProfileVersion, version) != 0 && (version[0] > 3 || (version[0] == 3 && version[1] >= 3));
    }

    private static bool HasExtension(ReadOnlySpan<byte> list, ReadOnlySpan<byte> name)
    {
        foreach (var range in list.Split((byte)' '))
            if (list[range].SequenceEqual(name)) return true;
        return false;
    }
}
