using System.Runtime.InteropServices;

namespace Plankora.Engine;

/// <summary>
/// Xlib's own error handler ends the process on any protocol error, so a window destroyed from outside (or a
/// display without the GL we ask for) would kill the game mid-frame. This one only remembers what failed; the
/// window layer reads that and ends the run in order. Xlib keeps one handler per process; the window library
/// puts it back after borrowing it.
/// </summary>
internal static unsafe class X11ErrorTrap
{
    private static int _installed;
    private static long _errors;
    private static long _badWindow;
    private static int _lost;

    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) != 0) return;
        Xlib.XSetErrorHandler(&OnError);
        Xlib.XSetIOErrorHandler(&OnConnectionLost);
    }

    /// <summary>
    /// Runs when the connection to the X server is gone (the server stopped or was killed). Xlib ends the process
    /// once its handler returns, so this is the last chance to end the run in order; it returns the exit code.
    /// </summary>
    public static Func<int>? connectionLost { get; set; }

    /// <summary>Protocol errors seen so far.</summary>
    public static long errors => Interlocked.Read(ref _errors);

    /// <summary>The last window or drawable a request was refused for as missing; 0 when none.</summary>
    public static nuint lastMissingWindow => (nuint)Interlocked.Read(ref _badWindow);

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(IntPtr display)
    {
        var code = 1;
        try
        {
            if (Interlocked.Exchange(ref _lost, 1) == 0 && connectionLost is { } last) code = last();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"display lost, and ending the run failed: {e}");
        }
        // Returning would let Xlib exit without the process's own exit work.
        Environment.Exit(code);
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, IntPtr error)
    {
        Interlocked.Increment(ref _errors);
        var code = Xlib.ErrorCode(error);
        if (code is Xlib.BadWindow or Xlib.BadDrawable) Interlocked.Exchange(ref _badWindow, (long)Xlib.ErrorResource(error));
        return 0;
    }
}
