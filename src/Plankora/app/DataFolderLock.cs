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

    public enum Outcome { Taken, InUse, Unavailable }

    /// <summary>Takes the folder's lock; <paramref name="problem"/> says why when it could not be had.</summary>
    public static Outcome TryTake(string folder, out DataFolderLock? taken, out string problem)
    {
        taken = null;
        problem = "";
        var path = Path.Combine(folder, FileName);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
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

    // Unix reports the lock taken as EWOULDBLOCK (11); Windows as a sharing or lock violation (32, 33).
    private static bool IsLockConflict(IOException e) => (e.HResult & 0xFFFF) is 11 or 32 or 33;

    public void Dispose() => _file.Dispose();
}
