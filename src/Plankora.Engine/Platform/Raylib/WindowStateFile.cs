using System.Text.Json;
using System.Text.Json.Serialization;

namespace Plankora.Engine;

internal static class WindowStateFile
{
    /// <summary>The remembered state, or null when the file is missing, unreadable or nonsense.</summary>
    public static WindowState? Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var state = JsonSerializer.Deserialize(File.ReadAllText(path), WindowStateJson.Default.WindowState);
            return state is { IsSane: true } ? state : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Writes beside the target and moves over it, so a crash never leaves half a file.</summary>
    public static void Write(string path, WindowState state)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = full + ".tmp";
        File.WriteAllText(tmp, JsonSerializer.Serialize(state, WindowStateJson.Default.WindowState));
        File.Move(tmp, full, overwrite: true);
    }
}
