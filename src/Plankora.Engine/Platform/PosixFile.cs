using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Plankora.Engine;

/// <summary>
/// Opening a file the way the runtime's streams cannot: without following a symbolic link in the last place (a
/// stream follows it, and whatever it points at is then written) and without waiting on a FIFO (a stream's open
/// blocks until a writer comes), then asking what was opened. Linux only, where the C library's constants and
/// <c>stat</c> layout are known here; elsewhere <see cref="Supported"/> is false and callers use a stream.
/// </summary>
public static partial class PosixFile
{
    public enum Kind { Regular, Directory, Fifo, SymbolicLink, Device, Socket, Other }

    private const int ReadOnly = 0, ReadWrite = 2, Create = 0x40, NonBlock = 0x800, CloseOnExec = 0x80000;
    private const int ErrorIsDirectory = 21, ErrorLoop = 40, ErrorWouldBlock = 11;
    private const int LockExclusive = 2, LockNonBlocking = 4;

    public static bool Supported { get; } = OperatingSystem.IsLinux()
        && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    // The generic (arm64) and the x86-64 layouts differ in these.
    private static int NoFollow => RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 0x20000 : 0x8000;
    private static int ModeOffset => RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 24 : 16;
    private const int SizeOffset = 48;
    private const int StatSize = 256;

    /// <summary>Opens <paramref name="path"/> (made when <paramref name="create"/> and missing), never through a link in
    /// its last place and never waiting on a FIFO. Null when it cannot be opened: <paramref name="kind"/> then says
    /// <see cref="Kind.SymbolicLink"/> or <see cref="Kind.Directory"/> when that is why, and
    /// <paramref name="error"/> holds the system's error number.</summary>
    public static SafeFileHandle? Open(string path, bool write, bool create, bool followLinks, out Kind kind, out int error)
    {
        var flags = (write ? ReadWrite : ReadOnly) | NonBlock | CloseOnExec | (create ? Create : 0) | (followLinks ? 0 : NoFollow);
        var fd = OpenRaw(path, flags, 0x1A4 /* rw-r--r-- */);
        if (fd < 0)
        {
            error = Marshal.GetLastPInvokeError();
            kind = error switch { ErrorLoop => Kind.SymbolicLink, ErrorIsDirectory => Kind.Directory, _ => Kind.Other };
            return null;
        }
        error = 0;
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        kind = Stat(handle, out _);
        return handle;
    }

    /// <summary>What the open file is, and its size in bytes.</summary>
    public static unsafe Kind Stat(SafeFileHandle handle, out long size)
    {
        var buffer = stackalloc byte[StatSize];
        if (FStat((int)handle.DangerousGetHandle(), buffer) != 0)
        {
            size = 0;
            return Kind.Other;
        }
        var mode = *(uint*)(buffer + ModeOffset);
        size = *(long*)(buffer + SizeOffset);
        return (mode & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            0x1000 => Kind.Fifo,
            0xA000 => Kind.SymbolicLink,
            0x2000 or 0x6000 => Kind.Device,
            0xC000 => Kind.Socket,
            _ => Kind.Other,
        };
    }

    /// <summary>Takes the system's exclusive lock on the open file, released when the process ends however it ends.
    /// False when another open of it holds the lock.</summary>
    public static bool TryLock(SafeFileHandle handle, out int error)
    {
        if (Flock((int)handle.DangerousGetHandle(), LockExclusive | LockNonBlocking) == 0)
        {
            error = 0;
            return true;
        }
        error = Marshal.GetLastPInvokeError();
        return false;
    }

    public static bool IsWouldBlock(int error) => error == ErrorWouldBlock;

    public static string Describe(Kind kind) => kind switch
    {
        Kind.Directory => "a folder",
        Kind.Fifo => "a FIFO",
        Kind.SymbolicLink => "a symbolic link",
        Kind.Device => "a device",
        Kind.Socket => "a socket",
        Kind.Regular => "a regular file",
        _ => "not a regular file",
    };

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenRaw(string path, int flags, int mode);

    // glibc has exported fstat itself since 2.33; before that only through the versioned __fxstat.
    private static unsafe int FStat(int fd, byte* buffer)
    {
        try
        {
            return FStatRaw(fd, buffer);
        }
        catch (EntryPointNotFoundException)
        {
            return FxStat(RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 1 : 0, fd, buffer);
        }
    }

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static unsafe partial int FStatRaw(int fd, byte* buffer);

    [LibraryImport("libc", EntryPoint = "__fxstat", SetLastError = true)]
    private static unsafe partial int FxStat(int version, int fd, byte* buffer);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}
