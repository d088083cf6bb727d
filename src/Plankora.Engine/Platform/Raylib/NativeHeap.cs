using System.Runtime.InteropServices;

namespace Plankora.Engine;

/// <summary>
/// Gives free pages of the C heap back to the system. The allocator keeps what start-up freed (the pictures' levels
/// once uploaded, the driver's scratch) as part of the process unless asked; glibc can be asked, others are left be.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    public static void Trim()
    {
        if (_unavailable) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no trim): nothing to ask.
            _unavailable = true;
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int malloc_trim(nuint pad);
}
