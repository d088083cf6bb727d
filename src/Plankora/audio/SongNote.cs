namespace Plankora;

/// <summary>One note of a song, in samples from the song's start.</summary>
public readonly record struct SongNote(int start, int length, float hz, float velocity, Instrument instrument, float pan);
