namespace Plankora;

/// <summary>
/// The game's four pieces. Home and gameplay share one warm sound (soft pads, round bass, a breathy flute or
/// a mallet on top) and each loop ends on its dominant so the first bar comes round as a resolution.
/// </summary>
public static class Songs
{
    private static readonly SongWriter.Hit[] Held = SongWriter.Hits("0:4:0 0:4:1 0:4:2 0:4:3");

    /// <summary>Calm, 80 beats a minute in F major: sixteen bars, 48 s a pass.</summary>
    public static Song Home()
    {
        var w = new SongWriter("music_home", 80f);
        w.Melody(Instrument.Flute, 0,
            "r:1 A4:0.5 C5:0.5 E5:1.5 D5:0.5 | C5:1.5 A4:0.5 E5:2 | D5:1 F5:1 A5:1.5 G5:0.5 | E5:3 r:1 | " +
            "r:1 A4:0.5 C5:0.5 F5:1.5 E5:0.5 | E5:1 D5:0.5 C5:0.5 E5:2 | D5:1 Bb4:1 D5:1 F5:1 | F5:2 E5:1 C5:1 | " +
            "r:0.5 F5:0.5 A5:1 G5:0.5 F5:0.5 E5:1 | E5:1.5 C5:0.5 A4:2 | r:0.5 D5:0.5 F5:1 A5:1 G5:1 | F5:2 E5:1 C5:1 | " +
            "D5:1.5 Bb4:0.5 D5:1 F5:1 | E5:1.5 G5:0.5 E5:1 C5:1 | D5:2 C5:1 Bb4:1 | C5:3 r:1",
            0.42f, 0.2f);
        const string a = "Fmaj7 Am7 Bbmaj7 C6 Fmaj7 Am7 Gm7 Csus4,C";
        const string b = "Dm7 Am7 Bbmaj7 F/A Gm7 Am7 Bbmaj7 Csus4,C";
        w.Chords(0, a + " " + b, Instrument.Pad, 53, Held, 0.075f, 0.05f);
        w.Chords(0, a, Instrument.Keys, 60, SongWriter.Hits("0:2:0 0.5:1.5:1 1:1:2 2:2:1 2.5:1.5:3 3:1:2"), 0.15f, -0.25f);
        w.Chords(8, b, Instrument.Keys, 60, SongWriter.Hits("0:1:0 0.5:1:1 1:1:2 1.5:1:3 2:1:4 2.5:1:3 3:1:2 3.5:1:1"), 0.13f, -0.25f);
        w.Chords(0, a + " " + b, Instrument.Bass, 38, SongWriter.Hits("0:2.8:0 3:0.9:1"), 0.42f);
        return w.Build(16, loops: true, gain: 0.24f, reverb: 0.3f);
    }

    /// <summary>Light and steady, 100 beats a minute in G major: twenty-four bars, 57.6 s a pass.</summary>
    public static Song Gameplay()
    {
        var w = new SongWriter("music_gameplay", 100f);
        const string theme = "B4:0.5 D5:0.5 G5:1 F#5:0.5 G5:0.5 A5:1 | F#5:1.5 E5:0.5 D5:2 | E5:0.5 G5:0.5 B5:1 A5:0.5 G5:0.5 E5:1 | E5:3 r:1 | " +
                             "B4:0.5 D5:0.5 G5:1 A5:0.5 B5:0.5 D6:1 | A5:1.5 F#5:0.5 D5:2";
        w.Melody(Instrument.Mallet, 0, theme + " | E5:0.5 G5:0.5 B5:1 A5:1 G5:1 | F#5:2 A5:1 r:1", 0.4f, 0.2f);
        w.Melody(Instrument.Mallet, 8, theme + " | E5:1 G5:1 C6:1 B5:1 | A5:3 r:1", 0.4f, 0.2f);
        w.Melody(Instrument.Mallet, 16,
            "G5:1 F#5:0.5 E5:0.5 B4:2 | C5:0.5 E5:0.5 G5:1 E5:2 | D5:1 G5:1 B5:1.5 A5:0.5 | A5:2 F#5:2 | " +
            "E5:1 A5:1 C6:1 B5:0.5 A5:0.5 | G5:2 E5:1 G5:1 | B5:1 G5:1 F#5:1 E5:1 | D5:1.5 E5:0.5 F#5:2",
            0.4f, 0.2f);
        // The flute doubles the bridge an octave down, so the third section lifts without getting louder.
        w.Melody(Instrument.Flute, 16,
            "G5:1 F#5:0.5 E5:0.5 B4:2 | C5:0.5 E5:0.5 G5:1 E5:2 | D5:1 G5:1 B5:1.5 A5:0.5 | A5:2 F#5:2 | " +
            "E5:1 A5:1 C6:1 B5:0.5 A5:0.5 | G5:2 E5:1 G5:1 | B5:1 G5:1 F#5:1 E5:1 | D5:1.5 E5:0.5 F#5:2",
            0.16f, -0.2f, transpose: -12);
        const string progression = "G D/F# Em7 Cmaj7 G D Cmaj7 D " +
                                   "G D/F# Em7 Cmaj7 G D Cmaj7 Dsus4,D " +
                                   "Em7 Cmaj7 G D Am7 Cmaj7 Em7,D Dsus4,D";
        w.Chords(0, progression, Instrument.Pad, 52, Held, 0.05f, 0.1f);
        w.Chords(0, progression, Instrument.Keys, 55, SongWriter.Hits("0:0.5:0 0.5:0.5:2 1:0.5:1 1.5:0.5:2 2:0.5:0 2.5:0.5:2 3:0.5:1 3.5:0.5:2"), 0.12f, -0.22f);
        w.Chords(0, progression, Instrument.Bass, 38, SongWriter.Hits("0:1:0 1.5:0.5:0 2:1:1 3:0.5:0 3.5:0.5:1"), 0.32f);
        w.Drum(Instrument.Shaker, 0, 24, [0, 0.5, 1, 1.5, 2, 2.5, 3, 3.5], 0.05f, 0.35f, offbeatVelocity: 0.1f);
        w.Drum(Instrument.Kick, 8, 16, [0, 2], 0.3f);
        return w.Build(24, loops: true, gain: 0.33f, reverb: 0.22f);
    }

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
