namespace Plankora;

/// <summary>
/// One note of a song, in samples from the song's start. A class: the writer's list and the sort into start order
/// then run on the library's shared, precompiled code, where a struct of ours would have them compiled at run time.
/// </summary>
public sealed record SongNote(int start, int length, float hz, float velocity, Instrument instrument, float pan);
