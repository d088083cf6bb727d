namespace Plankora.Engine;

/// <summary>
/// Groups of sources and the levels exposed by name, in decibels. There is no linear volume anywhere above it:
/// a parameter holds decibels and the group turns them into a factor for its sources.
/// </summary>
public sealed class AudioMixer : Component
{
    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    public AudioMixerGroup AddGroup(string groupName, string exposedParameter)
    {
        var g = new AudioMixerGroup(groupName);
        _groups.Add(groupName, g);
        _exposed.Add(exposedParameter, g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string groupName) => _groups.GetValueOrDefault(groupName);

    /// <summary>Sets an exposed level; false when no parameter has that name.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (!_exposed.TryGetValue(parameter, out var g)) return false;
        g.SetLevel(db);
        return true;
    }

    public bool GetFloat(string parameter, out float db)
    {
        var found = _exposed.TryGetValue(parameter, out var g);
        db = g?.levelDb ?? 0f;
        return found;
    }
}
