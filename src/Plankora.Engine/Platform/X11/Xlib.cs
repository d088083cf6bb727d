/*
 * Binds the native calls, constants and struct offsets that X11ErrorTrap and X11WindowWatch rely
 * on. Events and errors are read straight from native memory by the small readers at the end, so a
 * caller checks Type, then the cookie's extension and kind, before it trusts later fields. Success
 * is reported differently by call: XQueryTree returns 0 on failure, while XGetWindowProperty,
 * XIQueryVersion and XISelectEvents return 0 on success.
 */
using System.Runtime.InteropServices;

namespace Plankora.Engine;

/// <summary>The few libX11, libXi and libGL entry points the window checks need (64-bit layouts).</summary>
internal static unsafe class Xlib
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const string Gl = "libGL.so.1";

    public const int DestroyNotify = 17;
    public const int GenericEvent = 35;
    /// <summary>
    /// A selection bit for XSelectInput, not an event number; sharing 17 with DestroyNotify is
    /// coincidence.
    /// </summary>
    public const long StructureNotifyMask = 1L << 17;
    public const byte BadWindow = 3;
    public const byte BadDrawable = 9;
    public const int XIAllMasterDevices = 1;
    /// <summary>
    /// In an XInput mask, event n is bit n % 8 of byte n / 8: 15 is bit 7 of byte 1, 16 is bit 0 of
    /// byte 2, hence the watch's three-byte mask.
    /// </summary>
    public const int XI_RawButtonPress = 15;
    public const int XI_RawButtonRelease = 16;

    /// <summary>XEvent is a union of 24 longs.</summary>
    public const int EventSize = 24 * 8;

    [DllImport(X11)] public static extern int XInitThreads();
    [DllImport(X11)] public static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] public static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] public static extern IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);
    [DllImport(X11)] public static extern IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);
    [DllImport(X11)] public static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11)] public static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] public static extern int XPending(IntPtr display);
    [DllImport(X11)] public static extern int XNextEvent(IntPtr display, byte* evt);
    [DllImport(X11)] public static extern int XSelectInput(IntPtr display, nuint window, long mask);
    /// <summary>
    /// A non-zero discard also drops the events still queued, once the server has handled earlier
    /// requests.
    /// </summary>
    [DllImport(X11)] public static extern int XSync(IntPtr display, int discard);
    [DllImport(X11)] public static extern int XFlush(IntPtr display);
    [DllImport(X11)] public static extern int XFree(void* data);
    [DllImport(X11)] public static extern nuint XInternAtom(IntPtr display, byte* name, int onlyIfExists);
    /// <summary>
    /// The children array belongs to the caller, who releases it with XFree; it is null when there
    /// are none.
    /// </summary>
    [DllImport(X11)] public static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    /// <summary>
    /// The length counts 32-bit units, so 1 is enough for a process id, yet each format-32 item
    /// comes back in 8 bytes here. Data needs XFree.
    /// </summary>
    [DllImport(X11)]
    public static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, long offset, long length, int delete,
        nuint reqType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [DllImport(X11)] public static extern int XQueryExtension(IntPtr display, byte* name, out int opcode, out int firstEvent, out int firstError);
    /// <summary>
    /// Fills in the cookie's data pointer; after a non-zero result, XFreeEventData must follow, and
    /// the data must not be read after that.
    /// </summary>
    [DllImport(X11)] public static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] public static extern void XFreeEventData(IntPtr display, byte* cookie);

    [DllImport(Xi)] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] public static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);

    [DllImport(Gl)] public static extern int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
    [DllImport(Gl)] public static extern IntPtr* glXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);
    [DllImport(Gl)] public static extern IntPtr glXGetProcAddressARB(byte* name);
    [DllImport(Gl)] public static extern void glXDestroyContext(IntPtr display, IntPtr context);
    [DllImport(Gl)] public static extern byte* glXQueryExtensionsString(IntPtr display, int screen);

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // Offsets into the event union.
    public static int Type(byte* evt) => *(int*)evt;
    /// <summary>
    /// Offset 32 holds the window the event was reported to; the destroyed one follows at 40.
    /// </summary>
    public static nuint DestroyedWindow(byte* evt) => *(nuint*)(evt + 40);
    public static int CookieExtension(byte* evt) => *(int*)(evt + 32);
    public static int CookieType(byte* evt) => *(int*)(evt + 36);
    public static void* CookieData(byte* evt) => *(void**)(evt + 48);
    // XIRawEvent: the button is its detail.
    public static int RawDetail(void* raw) => *(int*)((byte*)raw + 56);

    // XErrorEvent.
    public static nuint ErrorResource(IntPtr error) => *(nuint*)(error + 16);
    public static byte ErrorCode(IntPtr error) => *(byte*)(error + 32);
    public static byte ErrorRequest(IntPtr error) => *(byte*)(error + 33);
}
