using System.Text.Json;

namespace Plankora;

/// <summary>
/// appsettings.json beside the program, read and parsed once for everyone who takes a section from it. A missing
/// file is no sections; one that cannot be read keeps its problem, so each reader can say what it falls back to.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "appsettings.json";

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly JsonElement _root;

    private SettingsFile(string path, JsonElement root, string? problem)
    {
        this.path = path;
        _root = root;
        this.problem = problem;
    }

    public string path { get; }

    /// <summary>Why the file could not be read, or null when it was read (or is not there).</summary>
    public string? problem { get; }

    public static SettingsFile Beside(string folder) => Read(Path.Combine(folder, FileName));

    public static SettingsFile Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return new SettingsFile(path, default, null);
            using var doc = JsonDocument.Parse(File.ReadAllText(path), Lenient);
            return new SettingsFile(path, doc.RootElement.Clone(), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return new SettingsFile(path, default, e.Message);
        }
    }

    /// <summary>The section of that name (names as written), or null.</summary>
    public JsonElement? Section(string name) =>
        _root.ValueKind == JsonValueKind.Object && _root.TryGetProperty(name, out var s) && s.ValueKind == JsonValueKind.Object ? s : null;

    /// <summary>
    /// A value by its "Section:Name" key the way the configuration conventions read it: names in any case, and an
    /// environment variable PLANKORA_Section__Name over the file. Null when neither has it.
    /// </summary>
    public string? Value(string key)
    {
        if (FromEnvironment(key) is { } set) return set;
        var at = _root;
        foreach (var name in key.Split(':'))
        {
            if (at.ValueKind != JsonValueKind.Object) return null;
            JsonElement? found = null;
            foreach (var p in at.EnumerateObject())
                if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) found = p.Value;
            if (found is not { } next) return null;
            at = next;
        }
        return at.ValueKind switch
        {
            JsonValueKind.String => at.GetString(),
            JsonValueKind.Number => at.GetRawText(),
            JsonValueKind.True => "True",
            JsonValueKind.False => "False",
            _ => null,
        };
    }

    private static string? FromEnvironment(string key)
    {
        const string prefix = "PLANKORA_";
        string? value = null;
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            if (e.Key is string name && name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)
                && string.Equals(name[prefix.Length..].Replace("__", ":", StringComparison.Ordinal), key, StringComparison.OrdinalIgnoreCase))
                value = e.Value as string;
        }
        return value;
    }
}
