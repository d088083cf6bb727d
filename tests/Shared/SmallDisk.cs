using System.Diagnostics;

namespace Plankora.Testing;

/// <summary>
/// A real file system of a few hundred KB (a tmpfs mounted for the test), to run out of space on as a player's disk
/// does. Mounting needs root or a user namespace that allows it: <see cref="Available"/> says whether it works here,
/// and tests needing it list <c>small-disk</c>.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<bool> Works = new(Probe);
    private readonly string _filler;

    public SmallDisk(int kilobytes)
    {
        Folder = Directory.CreateTempSubdirectory("plankora-small-disk-").FullName;
        if (!Mount(Folder, kilobytes)) throw new InvalidOperationException($"could not mount a tmpfs at {Folder}");
        _filler = Path.Combine(Folder, "filler");
    }

    public static bool Available => Works.Value;

    public string Folder { get; }

    /// <summary>Takes every byte left, as another program filling the disk would.</summary>
    public void Fill()
    {
        using var f = new FileStream(_filler, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
        var block = new byte[4096];
        try
        {
            while (true) f.Write(block);
        }
        catch (IOException)
        {
            // No space left: that was the point.
        }
    }

    /// <summary>Gives back what <see cref="Fill"/> took.</summary>
    public void Free() => File.Delete(_filler);

    public void Dispose()
    {
        Run("umount", "-l", Folder);
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
            // A lazily unmounted folder may still be busy for a moment; it is empty and in the temp folder.
        }
    }

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux() || Needs.OnPath("mount") is null) return false;
        var dir = Directory.CreateTempSubdirectory("plankora-mount-probe-").FullName;
        var ok = Mount(dir, 64);
        if (ok) Run("umount", dir);
        Directory.Delete(dir);
        return ok;
    }

    private static bool Mount(string folder, int kilobytes) => Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0700", "tmpfs", folder);

    private static bool Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
