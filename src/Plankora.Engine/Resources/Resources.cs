namespace Plankora.Engine;

/// <summary>
/// Assets by path: templates registered by the game, text assets (registered or read from a folder),
/// and audio clips. Lookups of unknown paths return none.
/// </summary>
public sealed class Resources
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Template>> _templateFactories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<AudioClip>> _clipFactories = new(StringComparer.Ordinal);

    /// <summary>Folder that text assets not registered in code are read from ("Data/Shapes" → folder/Data/Shapes.txt).</summary>
    public string? textFolder { get; set; }

    public int loadCount { get; private set; }

    public void Register(string path, Template template) => _templates[path] = template;

    /// <summary>Registers a template that is built on its first load.</summary>
    public void Register(string path, Func<Template> factory) => _templateFactories[path] = factory;

    public void RegisterText(string path, string text) => _texts[path] = text;
    public void RegisterClip(string path, Func<AudioClip> factory) => _clipFactories[path] = factory;

    public Template? LoadTemplate(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (_templates.TryGetValue(path, out var t)) { loadCount++; return t; }
        if (!_templateFactories.TryGetValue(path, out var f)) return null;
        t = f();
        _templates[path] = t;
        loadCount++;
        return t;
    }

    /// <summary>Text of a text asset, or none. Files are looked up under <see cref="textFolder"/> only, never outside it.</summary>
    public string? LoadText(string path)
    {
        if (_texts.TryGetValue(path, out var s)) return s;
        var file = TextFile(path);
        if (file is null || !File.Exists(file)) return null;
        s = File.ReadAllText(file);
        _texts[path] = s;
        return s;
    }

    /// <summary>The file a text asset comes from, for messages; none when it would leave the folder.</summary>
    public string? TextFile(string path)
    {
        if (textFolder is null || string.IsNullOrEmpty(path)) return null;
        var root = Path.GetFullPath(textFolder);
        var full = Path.GetFullPath(Path.Combine(root, path + ".txt"));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    public AudioClip? LoadClip(string path)
    {
        if (_clips.TryGetValue(path, out var c)) return c;
        if (!_clipFactories.TryGetValue(path, out var f)) return null;
        c = f();
        _clips[path] = c;
        return c;
    }

    public bool HasTemplate(string path) => _templates.ContainsKey(path) || _templateFactories.ContainsKey(path);
}
