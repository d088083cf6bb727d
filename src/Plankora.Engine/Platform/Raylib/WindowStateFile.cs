using System.Text.Json;
using System.Text.Json.Serialization;

namespace Plankora.Engine;

/// <summary>The window's last windowed size and position, as a small JSON file.</summary>
internal sealed record WindowState(int X, int Y, int Width, int Height)
{
    public const int MinSide = 100;
    public const int MaxSide = 16384;

    [JsonIgnore]
    public bool IsSane => Width >= MinSide && Height >= MinSide && Width <= MaxSide && Height <= MaxSide
        && Math.Abs(X) <= MaxSide * 4 && Math.Abs(Y) <= MaxSide * 4;
}

internal static class WindowStateFile
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>The remembered state, or null when the file is missing, unreadable or nonsense.</summary>
    public static WindowState? Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var state = JsonSerializer.Deserialize<WindowState>(File.ReadAllText(path), Json);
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
        File.WriteAllText(tmp, JsonSerializer.Serialize(state, Json));
        File.Move(tmp, full, overwrite: true);
    }
}
