namespace Plankora.Engine;

/// <summary>A bus of a mixer: its level in decibels scales every source routed to it, at once and while they play.</summary>
public sealed class AudioMixerGroup
{
    /// <summary>At or below this the group is silent rather than merely very quiet.</summary>
    public const float SilentDb = -80f;

    private readonly List<AudioSource> _sources = new();

    internal AudioMixerGroup(string name) => this.name = name;

    public string name { get; }
    public float levelDb { get; private set; }

    /// <summary>The level as a linear factor, 0 when silent.</summary>
    public float gain { get; private set; } = 1f;

    public static float DbToGain(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);

    internal void SetLevel(float db)
    {
        levelDb = db;
        gain = DbToGain(db);
        for (var i = 0; i < _sources.Count; i++) _sources[i].ApplyVolume();
    }

    internal void Add(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Remove(AudioSource source) => _sources.Remove(source);
}
