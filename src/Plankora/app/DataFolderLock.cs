using System.Runtime.InteropServices;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// One running copy per data folder: two copies would each keep the best score in memory and write half-lines
/// into one log. The lock is the operating system's own on <c>plankora.lock</c>, so it goes with the process,
/// however it ends; a lock file left behind by a killed copy is simply taken again.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "plankora.lock";
    public const string InUseMessage = "Plankora is already running with this data folder";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary><see cref="Outcome.Refused"/>: the lock's name is taken by something other than a plain file (a
    /// link, a FIFO, a folder), which the game neither follows nor writes; <see cref="Outcome.Unavailable"/>: the
    /// file cannot be opened (a read-only folder), and the game runs without the lock.</summary>
    public enum Outcome { Taken, InUse, Unavailable, Refused }

    /// <summary>Takes the folder's lock; <paramref name="problem"/> says why when it could not be had.</summary>
    public static Outcome TryTake(string folder, out DataFolderLock? taken, out string problem)
    {
        taken = null;
        problem = "";
        var path = Path.Combine(folder, FileName);
        try
        {
            var outcome = Outcome.Taken;
            var file = PosixFile.Supported ? OpenPlain(path, out outcome, out problem) : new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            if (file is null) return outcome;
            // Who holds it, for whoever looks; the lock itself is what counts.
            file.SetLength(0);
            using (var w = new StreamWriter(file, leaveOpen: true)) w.Write(Environment.ProcessId);
            taken = new DataFolderLock(file);
            return Outcome.Taken;
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            return Outcome.InUse;
        }
        catch (IOException e)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    // The game may run as root: a link here could name any file, and the pid would be written over it.
    private static FileStream? OpenPlain(string path, out Outcome outcome, out string problem)
    {
        var handle = PosixFile.Open(path, write: true, create: true, followLinks: false, out var kind, out var error);
        if (handle is null)
        {
            var refused = kind is PosixFile.Kind.SymbolicLink or PosixFile.Kind.Directory;
            outcome = refused ? Outcome.Refused : Outcome.Unavailable;
            problem = refused ? NotPlain(path, kind) : Marshal.GetPInvokeErrorMessage(error);
            return null;
        }
        if (kind != PosixFile.Kind.Regular)
        {
            handle.Dispose();
            outcome = Outcome.Refused;
            problem = NotPlain(path, kind);
            return null;
        }
        if (!PosixFile.TryLock(handle, out error))
        {
            handle.Dispose();
            outcome = PosixFile.IsWouldBlock(error) ? Outcome.InUse : Outcome.Unavailable;
            problem = Marshal.GetPInvokeErrorMessage(error);
            return null;
        }
        outcome = Outcome.Taken;
        problem = "";
        return new FileStream(handle, FileAccess.ReadWrite);
    }

    private static string NotPlain(string path, PosixFile.Kind kind) =>
        $"{path} is {PosixFile.Describe(kind)}, not a plain file; remove it and start again";

    // Unix reports the lock taken as EWOULDBLOCK (11); Windows as a sharing or lock violation (32, 33).
    private static bool IsLockConflict(IOException e) => (e.HResult & 0xFFFF) is 11 or 32 or 33;

    public void Dispose() => _file.Dispose();
}
