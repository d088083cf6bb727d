namespace Plankora;

/// <summary>
/// One kind of section of a composed piece (a verse, a chorus, a bridge), written out as its layers' choices: each
/// array holds the ways that layer may play the section, notes from the section's start. An empty choice is the
/// layer resting. <see cref="next"/> lists the kinds that may follow, as indices into the piece's kinds.
/// </summary>
public sealed class SectionKind(string name, SongNote[][] melodies, SongNote[][] pads, SongNote[][] keys, SongNote[][] basses, int[] next)
{
    public string name { get; } = name;
    public SongNote[][] melodies { get; } = melodies;
    public SongNote[][] pads { get; } = pads;
    public SongNote[][] keys { get; } = keys;
    public SongNote[][] basses { get; } = basses;
    public int[] next { get; } = next;
}
