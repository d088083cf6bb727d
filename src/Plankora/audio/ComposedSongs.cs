/*
 * Builds the home piece and the two gameplay pieces from text: melodies as note:beats with bars
 * parted by |, chords as one symbol or comma pair a bar. Each public method has a local Kind that
 * sends one chord line to Pads, Keys and Basses and the melody texts to Melodies. These helpers
 * return arrays of alternative parts, with silence first except in Pads, each part written by its
 * own SongWriter. The kinds and the drum parts then go into a new Composition. Within a section,
 * chords and melodies must cover the same eight bars of four beats.
 */
namespace Plankora;

/// <summary>
/// The music that goes on as long as a player stays: home and two gameplay pieces, each written as kinds of eight-bar
/// section with several ways for every layer to play them, put together as they play (<see cref="Composer"/>).
/// One warm sound throughout: soft pads, round bass, a mallet, a breathy flute or soft keys on top. Home is in
/// F major; the gameplay pieces are in G and D major, so the cheers (on D) sit in either.
/// </summary>
public static class ComposedSongs
{
    /// <summary>
    /// A hit reads start beat, length in beats, chord tone index. Here four tones start together on
    /// beat 0 and last the whole bar; Halves strikes the same four again on beat 2.
    /// </summary>
    private static readonly SongWriter.Hit[] Held = SongWriter.Hits("0:4:0 0:4:1 0:4:2 0:4:3");
    private static readonly SongWriter.Hit[] Halves = SongWriter.Hits("0:2:0 0:2:1 0:2:2 0:2:3 2:2:0 2:2:1 2:2:2 2:2:3");

    // Patterns for the keys, each chord tone by index; the first choice of every layer but the pads is to rest.
    private static readonly SongWriter.Hit[][] KeysPatterns =
    [
        SongWriter.Hits("0:0.5:0 0.5:0.5:2 1:0.5:1 1.5:0.5:2 2:0.5:0 2.5:0.5:2 3:0.5:1 3.5:0.5:2"),
        SongWriter.Hits("0:1:0 1:1:1 2:1:2 3:1:1"),
        SongWriter.Hits("0.5:0.45:0 0.5:0.45:1 0.5:0.45:2 2.5:0.45:0 2.5:0.45:1 2.5:0.45:2"),
        SongWriter.Hits("0:0.5:0 0.5:0.5:1 1:0.5:2 1.5:0.5:3 2:0.5:2 2.5:0.5:1 3:0.5:0 3.5:0.5:1"),
    ];

    /// <summary>
    /// Only tones 0 and 1 are used, so the line stays simple under chords of any size. Lengths of
    /// 1.9 and 0.9 stop a tenth of a beat before the next hit, which keeps the notes apart; at 100
    /// beats a minute that gap is 0.06 seconds.
    /// </summary>
    private static readonly SongWriter.Hit[][] BassPatterns =
    [
        SongWriter.Hits("0:1:0 1.5:0.5:0 2:1:1 3:0.5:0 3.5:0.5:1"),
        SongWriter.Hits("0:1.9:0 2:1.9:1"),
        SongWriter.Hits("0:0.9:0 1:0.9:1 2:0.9:0 3:0.9:1"),
    ];

    /// <summary>
    /// Scales are semitones above C, listed from the tonic: 7 is G, 6 is F#. They serve only the
    /// passing notes added in Melodies, so a scale has to match the key its melodies are written
    /// in.
    /// </summary>
    private static readonly int[] GMajor = [7, 9, 11, 0, 2, 4, 6];
    private static readonly int[] DMajor = [2, 4, 6, 7, 9, 11, 1];
    private static readonly int[] FMajor = [5, 7, 9, 10, 0, 2, 4];

    /// <summary>Light and steady, 100 beats a minute in G major: a verse, its answer, a chorus and a bridge.</summary>
    public static Composition Gameplay()
    {
        // The same tempo goes to the writers, the melody variations and the Composition, so it is
        // changed here only. Eight bars are 32 beats, or 19.2 seconds at 100.
        const float bpm = 100f;
        // Six bars shared by the first melody of the verse and of the answer. Each adds its own
        // two bars, starting with " | ", to reach eight; a bar added here would make both too
        // long.
        const string theme = "B4:0.5 D5:0.5 G5:1 F#5:0.5 G5:0.5 A5:1 | F#5:1.5 E5:0.5 D5:2 | E5:0.5 G5:0.5 B5:1 A5:0.5 G5:0.5 E5:1 | E5:3 r:1 | " +
                             "B4:0.5 D5:0.5 G5:1 A5:0.5 B5:0.5 D6:1 | A5:1.5 F#5:0.5 D5:2";
        const string verse = "G D/F# Em7 Cmaj7 G D Cmaj7 D";
        // The verse's chords with a suspended last bar. A comma puts two chords in one bar, so
        // "Dsus4,D" still counts as the eighth bar.
        const string answer = "G D/F# Em7 Cmaj7 G D Cmaj7 Dsus4,D";
        const string chorus = "Cmaj7 D Bm7 Em7 Am7 D G G";
        const string bridge = "Em7 Cmaj7 G D Am7 Cmaj7 Em7,D Dsus4,D";
        // Pads, keys and bass get the same chord line, which keeps them in harmony whichever ways
        // are combined. The melodies are separate text, so a changed chord means checking the
        // notes of that bar by hand.
        SectionKind Kind(string name, string chords, int[] next, params string[] melodies) =>
            new(name, Melodies(name, bpm, GMajor, 0.4f, 0.2f, melodies), Pads(name, bpm, chords, 52, 0.05f),
                Keys(name, bpm, chords, 55, 0.12f), Basses(name, bpm, chords, 0.32f), next);
        // The number lists are positions in this array: 0 verse, 1 answer, 2 bridge, 3 chorus,
        // which is not the order of the chord lines above. The verse's [1, 2, 3] therefore names
        // the answer, the bridge and the chorus. Moving or inserting a kind means renumbering
        // every list.
        SectionKind[] kinds =
        [
            Kind("verse", verse, [1, 2, 3],
                theme + " | E5:0.5 G5:0.5 B5:1 A5:1 G5:1 | F#5:2 A5:1 r:1",
                "r:1 D5:0.5 G5:0.5 B5:1 A5:1 | A5:1.5 G5:0.5 F#5:2 | r:0.5 E5:0.5 G5:1 B5:1 G5:1 | E5:2 r:2 | " +
                "r:1 B4:0.5 D5:0.5 G5:1 B5:1 | A5:1 F#5:1 D5:2 | E5:1 G5:1 B5:1 G5:1 | A5:3 r:1"),
            Kind("answer", answer, [3, 2, 0],
                theme + " | E5:1 G5:1 C6:1 B5:1 | A5:3 r:1",
                "D5:1 G5:1 B5:1.5 A5:0.5 | A5:1 F#5:1 D5:2 | G5:1 E5:1 B4:1 E5:1 | G5:3 r:1 | " +
                "G5:0.5 A5:0.5 B5:1 D6:1 B5:1 | A5:2 F#5:2 | G5:1 E5:1 C5:1 E5:1 | D5:2 F#5:1 A5:1"),
            Kind("bridge", bridge, [3, 1],
                "G5:1 F#5:0.5 E5:0.5 B4:2 | C5:0.5 E5:0.5 G5:1 E5:2 | D5:1 G5:1 B5:1.5 A5:0.5 | A5:2 F#5:2 | " +
                "E5:1 A5:1 C6:1 B5:0.5 A5:0.5 | G5:2 E5:1 G5:1 | B5:1 G5:1 F#5:1 E5:1 | D5:1.5 E5:0.5 F#5:2",
                "B4:2 E5:1 G5:1 | G5:2 E5:2 | D5:2 G5:1 B5:1 | A5:4 | C5:2 E5:1 A5:1 | G5:2 C5:2 | B4:1 E5:1 G5:1 F#5:1 | A5:2 F#5:2"),
            Kind("chorus", chorus, [0, 1, 2],
                "E5:1 G5:1 B5:1.5 A5:0.5 | A5:2 F#5:1 D5:1 | D5:1 F#5:1 A5:1.5 B5:0.5 | G5:3 r:1 | " +
                "C6:1 B5:0.5 A5:0.5 E5:1 G5:1 | F#5:1.5 E5:0.5 D5:1 A5:1 | B5:2 A5:1 G5:1 | G5:3 r:1",
                "G5:1.5 E5:0.5 G5:1 C6:1 | B5:1 A5:1 F#5:2 | F#5:1 A5:0.5 B5:0.5 D6:2 | B5:1 G5:1 E5:2 | " +
                "E5:1 A5:1 C6:1.5 B5:0.5 | A5:2 D5:1 F#5:1 | G5:1 B5:1 D6:1 B5:1 | G5:4"),
        ];
        // AudioMgr logs this name with the way drawn for each start. The instrument list stands
        // apart from the melody texts, which Melodies writes for the mallet in every piece.
        return new Composition("music_gameplay", bpm, 8, kinds, Drums("music_gameplay", bpm, 0.3f),
            [(Instrument.Mallet, 0), (Instrument.Flute, 0), (Instrument.Flute, -1), (Instrument.Keys, 0)], gain: 0.33f, reverb: 0.22f);
    }

    /// <summary>The second gameplay piece: rounder and slower, 88 beats a minute in D major, led by the flute and keys.</summary>
    public static Composition GameplaySecond()
    {
        // At 88 beats a minute an eight-bar section lasts about 21.8 seconds.
        const float bpm = 88f;
        const string verse = "D Bm7 Gmaj7 A D Bm7 Em7 Asus4,A";
        const string lift = "Gmaj7 A F#m7 Bm7 Em7 A D D";
        const string bridge = "Bm7 F#m7 Gmaj7 D Em7 Gmaj7 Asus4 A";
        SectionKind Kind(string name, string chords, int[] next, params string[] melodies) =>
            new(name, Melodies(name, bpm, DMajor, 0.38f, -0.15f, melodies), Pads(name, bpm, chords, 50, 0.055f),
                Keys(name, bpm, chords, 57, 0.11f), Basses(name, bpm, chords, 0.3f), next);
        // Positions are 0 verse, 1 lift, 2 bridge. The verse also lists 0, itself, which no kind
        // in Gameplay does.
        SectionKind[] kinds =
        [
            Kind("verse", verse, [1, 2, 0],
                "F#5:1.5 E5:0.5 D5:1 A4:1 | B4:1 D5:1 F#5:2 | G5:1 F#5:0.5 E5:0.5 D5:1 B4:1 | C#5:3 r:1 | " +
                "F#5:1.5 A5:0.5 F#5:1 D5:1 | D5:1 F#5:1 B5:2 | G5:1.5 F#5:0.5 E5:1 G5:1 | E5:2 C#5:2",
                "r:1 A4:1 D5:1 F#5:1 | F#5:2 D5:2 | r:1 B4:1 D5:1 G5:1 | E5:3 r:1 | " +
                "r:1 A4:1 D5:1 A5:1 | F#5:2 D5:1 F#5:1 | E5:1 G5:1 B5:1 G5:1 | A5:3 r:1"),
            Kind("lift", lift, [0, 2],
                "B5:1.5 A5:0.5 G5:1 D5:1 | C#5:1 E5:1 A5:2 | A5:1.5 F#5:0.5 C#5:1 A4:1 | B4:1 D5:1 F#5:2 | " +
                "G5:1 F#5:0.5 E5:0.5 B4:1 E5:1 | C#5:1.5 E5:0.5 A5:2 | F#5:1 E5:1 D5:1 A4:1 | D5:3 r:1",
                "D5:2 G5:1 B5:1 | A5:2 E5:2 | C#5:2 F#5:1 A5:1 | F#5:2 D5:2 | E5:2 G5:1 B5:1 | A5:2 C#5:2 | D5:1 F#5:1 A5:1 F#5:1 | D5:4"),
            Kind("bridge", bridge, [1, 0],
                "D5:1 F#5:1 B5:2 | A5:1 F#5:1 C#5:2 | B4:1 D5:1 G5:1.5 F#5:0.5 | F#5:4 | " +
                "G5:1 E5:1 B4:2 | D5:1 G5:1 B5:2 | A5:1.5 G5:0.5 E5:2 | C#5:2 E5:2",
                "F#5:2 D5:1 B4:1 | C#5:2 A4:2 | B4:1 G5:1 F#5:1 D5:1 | A5:3 r:1 | B5:2 G5:1 E5:1 | D5:2 B4:2 | E5:1 A5:1 G5:1 E5:1 | E5:4"),
        ];
        return new Composition("music_gameplay_2", bpm, 8, kinds, Drums("music_gameplay_2", bpm, 0.26f),
            [(Instrument.Flute, 0), (Instrument.Keys, 0), (Instrument.Mallet, 0), (Instrument.Flute, -1)], gain: 0.34f, reverb: 0.26f);
    }

    /// <summary>Calm, 80 beats a minute in F major, no drums: the home screen's music.</summary>
    public static Composition Home()
    {
        // The slowest of the pieces: a section lasts 24 seconds.
        const float bpm = 80f;
        const string a = "Fmaj7 Am7 Bbmaj7 C6 Fmaj7 Am7 Gm7 Csus4,C";
        const string b = "Dm7 Am7 Bbmaj7 F/A Gm7 Am7 Bbmaj7 Csus4,C";
        SectionKind Kind(string name, string chords, int[] next, params string[] melodies) =>
            new(name, Melodies(name, bpm, FMajor, 0.42f, 0.2f, melodies), Pads(name, bpm, chords, 53, 0.075f),
                Keys(name, bpm, chords, 60, 0.14f), Basses(name, bpm, chords, 0.42f), next);
        // Both kinds list themselves and each other, in opposite order: a has [1, 0] and b has [0,
        // 1].
        SectionKind[] kinds =
        [
            Kind("a", a, [1, 0],
                "r:1 A4:0.5 C5:0.5 E5:1.5 D5:0.5 | C5:1.5 A4:0.5 E5:2 | D5:1 F5:1 A5:1.5 G5:0.5 | E5:3 r:1 | " +
                "r:1 A4:0.5 C5:0.5 F5:1.5 E5:0.5 | E5:1 D5:0.5 C5:0.5 E5:2 | D5:1 Bb4:1 D5:1 F5:1 | F5:2 E5:1 C5:1",
                "C5:2 E5:1 G5:1 | A5:2 E5:2 | F5:1 D5:1 Bb4:2 | C5:3 r:1 | A4:1 C5:1 F5:1 A5:1 | G5:2 E5:2 | D5:1 F5:1 Bb5:1 A5:1 | G5:4"),
            Kind("b", b, [0, 1],
                "r:0.5 F5:0.5 A5:1 G5:0.5 F5:0.5 E5:1 | E5:1.5 C5:0.5 A4:2 | r:0.5 D5:0.5 F5:1 A5:1 G5:1 | F5:2 E5:1 C5:1 | " +
                "D5:1.5 Bb4:0.5 D5:1 F5:1 | E5:1.5 G5:0.5 E5:1 C5:1 | D5:2 C5:1 Bb4:1 | C5:3 r:1",
                "F5:2 A5:2 | E5:2 C5:2 | D5:1 F5:1 A5:1 F5:1 | C5:4 | Bb4:1 D5:1 G5:2 | A5:2 E5:1 C5:1 | F5:1 D5:1 Bb4:1 D5:1 | E5:4"),
        ];
        // The drum layer gets one way, an empty part, rather than an empty list, so it has an
        // entry at index 0 like the drums of the other pieces.
        return new Composition("music_home", bpm, 8, kinds, [[]],
            [(Instrument.Flute, 0), (Instrument.Keys, 0), (Instrument.Mallet, 0)], gain: 0.24f, reverb: 0.3f);
    }

    /// <summary>A rest, each written melody, each thinned to its strong beats and each with passing notes.</summary>
    private static SongNote[][] Melodies(string name, float bpm, int[] scale, float velocity, float pan, string[] texts)
    {
        // Two texts give seven ways: 0 is the rest, 1 and 2 the written melodies, 3 and 4 their
        // sparse forms, 5 and 6 those with passing notes.
        var all = new List<SongNote[]> { Array.Empty<SongNote>() };
        // Kept apart from the full list so that both variations start from the written melodies,
        // never from the rest or from another variation.
        var written = new List<SongNote[]>();
        foreach (var t in texts)
        {
            var w = new SongWriter(name, bpm);
            w.Melody(Instrument.Mallet, 0, t, velocity, pan);
            written.Add(w.Sorted());
        }
        all.AddRange(written);
        foreach (var m in written) all.Add(MelodyVariations.Sparse(m, bpm));
        foreach (var m in written) all.Add(MelodyVariations.Passing(m, bpm, scale));
        return all.ToArray();
    }

    /// <summary>Held chords in three registers, and held halves: the pads never rest.</summary>
    private static SongNote[][] Pads(string name, float bpm, string chords, int lowest, float velocity) =>
    [
        Part(name, bpm, w => w.Chords(0, chords, Instrument.Pad, lowest, Held, velocity, 0.1f)),
        Part(name, bpm, w => w.Chords(0, chords, Instrument.Pad, lowest + 5, Held, velocity * 0.9f, -0.1f)),
        Part(name, bpm, w => w.Chords(0, chords, Instrument.Pad, lowest - 4, Halves, velocity, 0.05f)),
    ];

    /// <summary>
    /// Gives nine ways: the rest, then each of the four patterns twice. The second copy has its
    /// lowest note seven semitones up and plays softer, so 55 at 0.12 becomes 62 at 0.102.
    /// </summary>
    private static SongNote[][] Keys(string name, float bpm, string chords, int lowest, float velocity)
    {
        var all = new List<SongNote[]> { Array.Empty<SongNote>() };
        foreach (var p in KeysPatterns)
        {
            all.Add(Part(name, bpm, w => w.Chords(0, chords, Instrument.Keys, lowest, p, velocity, -0.22f)));
            all.Add(Part(name, bpm, w => w.Chords(0, chords, Instrument.Keys, lowest + 7, p, velocity * 0.85f, 0.25f)));
        }
        return all.ToArray();
    }

    /// <summary>
    /// Gives four ways, the rest and one for each pattern. The lowest note is fixed at 38 for all
    /// pieces, while pads and keys take theirs from the caller; only the velocity differs.
    /// </summary>
    private static SongNote[][] Basses(string name, float bpm, string chords, float velocity)
    {
        var all = new List<SongNote[]> { Array.Empty<SongNote>() };
        foreach (var p in BassPatterns) all.Add(Part(name, bpm, w => w.Chords(0, chords, Instrument.Bass, 38, p, velocity)));
        return all.ToArray();
    }

    /// <summary>Rest; the shaker alone, in two feels; with a soft kick on one and three, or on one and the "and" of two.</summary>
    private static SongNote[][] Drums(string name, float bpm, float kick) =>
    [
        [],
        Part(name, bpm, w => w.Drum(Instrument.Shaker, 0, 8, [0, 0.5, 1, 1.5, 2, 2.5, 3, 3.5], 0.05f, 0.35f, offbeatVelocity: 0.1f)),
        Part(name, bpm, w => w.Drum(Instrument.Shaker, 0, 8, [0.5, 1.5, 2.5, 3.5], 0.09f, -0.3f)),
        Part(name, bpm, w =>
        {
            // Both calls write into the same SongWriter, so shaker and kick form one part and are
            // chosen together. Beats count from 0, which makes 0 and 2 the first and third beat.
            w.Drum(Instrument.Shaker, 0, 8, [0, 0.5, 1, 1.5, 2, 2.5, 3, 3.5], 0.05f, 0.35f, offbeatVelocity: 0.1f);
            w.Drum(Instrument.Kick, 0, 8, [0, 2], kick);
        }),
        Part(name, bpm, w =>
        {
            w.Drum(Instrument.Shaker, 0, 8, [0.5, 1.5, 2.5, 3.5], 0.09f, -0.3f);
            // Three kicks a bar instead of two, on one, the "and" of two, and three, so each is a
            // tenth softer: 0.3 becomes 0.27.
            w.Drum(Instrument.Kick, 0, 8, [0, 1.5, 2], kick * 0.9f);
        }),
    ];

    /// <summary>
    /// Runs the callback at once on a new writer, so no notes leak from one way into another. The
    /// notes are taken through Sorted only after the callback ends, because a callback may lay one
    /// instrument over all eight bars and then go back to bar 0 for the next, as the kick does
    /// after the shaker.
    /// </summary>
    private static SongNote[] Part(string name, float bpm, Action<SongWriter> write)
    {
        var w = new SongWriter(name, bpm);
        write(w);
        return w.Sorted();
    }
}
