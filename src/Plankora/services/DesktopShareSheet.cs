using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The desktop's stand-in for a phone's share sheet: the picture goes on the clipboard as an image where the
/// desktop has a clipboard tool for it (Wayland: wl-copy, X11: xclip), the share text goes there instead where it
/// does not, the folder with the picture opens in the desktop's file viewer, and a toast says where the file is.
/// The clipboard program runs off the main thread; its outcome comes back through <see cref="World.Post"/>. Each
/// kind of failure is logged once.
/// </summary>
public sealed class DesktopShareSheet(World world, IProcessRunner runner, Func<string, string?> environment, Action<string> toast,
    bool inBackground = true, Func<string, bool>? openPath = null) : IShareSheet
{
    private readonly HashSet<string> _logged = new();
    private readonly Func<string, bool> _openPath = openPath ?? world.platform.OpenPath;

    public void Share(ShareRequest request)
    {
        var file = request.files.Count > 0 ? request.files[0].path : null;
        var text = request.text;
        void Work()
        {
            var notes = new List<(string kind, string line)>();
            var copied = file is not null && CopyImage(file, notes);
            world.Post(() => Finish(file, text, copied, notes));
        }
        if (inBackground) Task.Run(Work);
        else Work();
    }

    private void Finish(string? file, string text, bool copied, List<(string kind, string line)> notes)
    {
        if (!copied && text.Length > 0) world.platform.SetClipboardText(text);
        if (file is not null && !_openPath(Path.GetDirectoryName(Path.GetFullPath(file)) ?? "."))
            notes.Add(("viewer", "share: the file viewer could not be started"));
        foreach (var (kind, line) in notes)
            if (_logged.Add(kind)) Mylog.Log(line);
        if (file is null) return;
        // The folder on a line of its own, so that a long path does not shrink the whole message.
        var where = Shorten(Path.GetDirectoryName(Path.GetFullPath(file)) ?? file, environment("HOME"));
        toast(copied ? $"Picture copied\nSaved in {where}" : $"Picture saved, invitation copied\nSaved in {where}");
    }

    /// <summary>The path as people write it: the home folder as "~".</summary>
    public static string Shorten(string path, string? home) =>
        !string.IsNullOrEmpty(home) && home != "/" && path.StartsWith(home.TrimEnd('/') + "/", StringComparison.Ordinal)
            ? "~" + path[home.TrimEnd('/').Length..]
            : path;

    /// <summary>The clipboard program for an image on this desktop, or none.</summary>
    public static (string file, string[] args, bool viaStdin)? ImageClipboardTool(string path, Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return ("wl-copy", ["--type", "image/png"], true);
        // Stays in the foreground as the clipboard's owner until something else is copied.
        if (environment("DISPLAY") is { Length: > 0 } display)
            return ("xclip", ["-quiet", "-display", display, "-selection", "clipboard", "-t", "image/png", "-i", path], false);
        return null;
    }

    private bool CopyImage(string path, List<(string, string)> notes)
    {
        var tool = ImageClipboardTool(path, environment);
        if (tool is not { } t)
        {
            notes.Add(("clipboard-none", "share: no image clipboard on this desktop; the invitation text is copied instead"));
            return false;
        }
        byte[]? stdin = null;
        if (t.viaStdin)
        {
            try
            {
                stdin = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                notes.Add(("clipboard-read", $"share: could not read {path} for the clipboard ({e.Message})"));
                return false;
            }
        }
        // xclip only ends early when it failed; wl-copy hands the picture to its own background copy and ends.
        var r = runner.Run(t.file, t.args, TimeSpan.FromSeconds(t.viaStdin ? 3 : 0.4), stdin);
        if (!r.started)
        {
            notes.Add(("clipboard-missing", $"share: {t.file} is not installed; the invitation text is copied instead"));
            return false;
        }
        if (r.exited && r.exitCode != 0)
        {
            notes.Add(("clipboard-failed", $"share: {t.file} could not take the clipboard (exit {r.exitCode}: {r.error})"));
            return false;
        }
        return true;
    }
}
