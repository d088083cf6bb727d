namespace Plankora;

/// <summary>
/// The phrases played once: the game won and the game lost, in the warm sound of the music they follow
/// (<see cref="ComposedSongs"/>).
/// </summary>
public static class Songs
{
    private static readonly SongWriter.Hit[] Held = SongWriter.Hits("0:4:0 0:4:1 0:4:2 0:4:3");

    /// <summary>The game is over: a phrase falling to D, 84 beats a minute, played once.</summary>
    public static Song Lose()
    {
        var w = new SongWriter("music_lose", 84f);
        w.Melody(Instrument.Flute, 0, "F5:1 E5:1 D5:1 Bb4:1 | E5:1 D5:1 C#5:1 A4:1 | D4:3 r:1", 0.4f);
        const string chords = "Bbmaj7,Gm7 Asus4,A Dm";
        w.Chords(0, chords, Instrument.Pad, 50, Held, 0.08f);
        w.Chords(0, chords, Instrument.Keys, 57, SongWriter.Hits("0:2:0 0.5:1.5:1 1:1:2 2:2:0 2.5:1.5:1 3:1:2"), 0.13f, -0.3f);
        w.Chords(0, chords, Instrument.Bass, 38, SongWriter.Hits("0:4:0"), 0.4f);
        return w.Build(3, loops: false, gain: 0.3f, reverb: 0.3f);
    }

    /// <summary>A short bright run up and a cadence home, 120 beats a minute in G, played once.</summary>
    public static Song Win()
    {
        var w = new SongWriter("music_win", 120f);
        w.Melody(Instrument.Mallet, 0, "G5:0.5 B5:0.5 D6:0.5 B5:0.5 C6:0.5 E6:0.5 G6:1 | F#6:0.5 E6:0.5 D6:0.5 A5:0.5 B5:2", 0.4f, 0.1f);
        w.Melody(Instrument.Bell, 0, "r:3 G5:1 | r:2 G5:2", 0.2f, -0.2f);
        const string chords = "G,C D,G";
        w.Chords(0, chords, Instrument.Pad, 52, Held, 0.06f);
        w.Chords(0, chords, Instrument.Keys, 55, SongWriter.Hits("0:0.5:0 0.5:0.5:1 1:0.5:2 1.5:0.5:3"), 0.12f, -0.3f);
        w.Chords(0, chords, Instrument.Bass, 38, SongWriter.Hits("0:1:0 1:1:1"), 0.4f);
        w.Drum(Instrument.Kick, 0, 2, [0, 2], 0.3f);
        return w.Build(2, loops: false, gain: 0.36f, reverb: 0.25f);
    }
}
