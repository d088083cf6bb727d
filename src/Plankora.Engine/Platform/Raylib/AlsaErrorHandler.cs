using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Plankora.Engine;

/// <summary>
/// The system's sound library writes some thirty lines to stderr when it finds no card. We say it once ourselves,
/// so its error handler is replaced with one that drops them; without the library there is nothing to quieten.
/// </summary>
internal static unsafe class AlsaErrorHandler
{
    private static int _installed;

    public static void Quieten()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _installed, 1) == 1) return;
        // Kept loaded for the life of the process: the handler must outlive every use of the library.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Drop);
    }

    // The library calls this as a variadic function; the extra arguments are never read, which is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int err, nint format) { }
}
