namespace Plankora.Engine;

/// <summary>
/// Preferences held in memory only: used by tests, as the read cache of <see cref="SqlitePrefsStore"/>,
/// and as the fallback when the data folder cannot be written. Not thread-safe; the game uses it from one thread.
/// </summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public string? GetString(string key, string? defaultValue = null) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Text ? v.Text : defaultValue;

    public void SetInt(string key, int value) => Entry(key).Set(PrefKind.Int, value, 0f, null);

    public int RaiseInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int && v.Int >= value) return v.Int;
        SetInt(key, value);
        return value;
    }

    public void SetFloat(string key, float value) => Entry(key).Set(PrefKind.Float, 0, value, null);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Entry(key).Set(PrefKind.Text, 0, 0f, value);
    }

    public void SetStrings(params (string key, string value)[] pairs)
    {
        foreach (var (key, value) in pairs) ArgumentNullException.ThrowIfNull(value, key);
        foreach (var (key, value) in pairs) SetString(key, value);
    }

    public void DeleteKey(string key) => _values.Remove(key);

    internal void Clear() => _values.Clear();

    /// <summary>The value under <paramref name="key"/>, of whatever kind, or null.</summary>
    internal PrefValue? Find(string key) => _values.TryGetValue(key, out var v) ? v : null;

    private PrefValue Entry(string key)
    {
        if (!_values.TryGetValue(key, out var entry)) _values[key] = entry = new PrefValue();
        return entry;
    }

    /// <summary>Nothing to release; present so the memory store can stand in for the file store.</summary>
    public void Dispose()
    {
    }
}
