namespace Plankora;

/// <summary>The music's voices; each has one timbre and envelope in <see cref="MusicVoice"/>.</summary>
public enum Instrument
{
    Pad,
    Keys,
    Bass,
    Flute,
    Mallet,
    Bell,
    Shaker,
    Kick,
}
