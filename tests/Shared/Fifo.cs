using System.Runtime.InteropServices;

namespace Plankora.Testing;

/// <summary>Makes a named pipe where a test wants a file that is not a plain file (Linux).</summary>
public static class Fifo
{
    public static void Make(string path)
    {
        if (MakeFifo(path, 0x1A4) != 0) throw new IOException($"mkfifo {path} failed: error {Marshal.GetLastPInvokeError()}");
    }

#pragma warning disable SYSLIB1054 // the tests build without unsafe code, which the generated form needs
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
#pragma warning restore SYSLIB1054
}
