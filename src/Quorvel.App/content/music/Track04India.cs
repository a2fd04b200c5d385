/*
 * Builds a 16-bar piece by adding tracks with text patterns to one Song and returning it. Bars 0
 * to 7 belong to the tumbi riff, with the harmonium joining at bar 4; bars 8 to 15 move to a G, D,
 * C, D round under the flute. Bass, harmonium and tumbi each spell out those chords in their own
 * strings, so a change of harmony has to be made in all three.
 */
using Quorvel.Synth;

namespace Quorvel.App.Content.Music;

/// <summary>Dance 4, India: bhangra in D mixolydian on a triplet-swung sixteenth grid. Dhol (dagga
/// and tilli), chimta jingles and claps, a looping tumbi riff, harmonium chords and a flute melody
/// with scooped ornaments.</summary>
internal static class Track04India
{
    public static Song Compose()
    {
        var song = new Song("India", "bhangra", 96, 4, 16) { Seed = 104, Swing = 0.3, ReverbSeconds = 1.2f };

        // Dagga and tilli do not strike together in the groove: one has steps 0, 3, 6, 8, 11 and
        // 14, the other 2, 4, 5, 7, 10, 12, 13 and 15, counting from 0. Bar 15 gives both a denser
        // fill.
        song.Add("dhol dagga", new DrumInstrument(DrumKind.DholBass), 0.85f, -0.05f, 0.08f)
            .Hits(0, 15, "X..x..X.X..x..X.")
            .Hits(15, 1, "X..x..X.X.x.X.XX");
        song.Add("dhol tilli", new DrumInstrument(DrumKind.DholTreble), 0.5f, 0.2f, 0.1f)
            .Hits(0, 15, "..x.xX.x..x.xX.x")
            .Hits(15, 1, "..x.xX.xxxxxXXXX");
        song.Add("kick", new DrumInstrument(DrumKind.Kick), 0.55f, 0f, 0.02f)
            .Hits(0, 16, "X.....x.X.......");
        song.Add("clap", new DrumInstrument(DrumKind.Clap), 0.42f, 0.05f, 0.22f)
            .Hits(0, 16, "....X.......X...");
        song.Add("chimta", new DrumInstrument(DrumKind.Tambourine) { Tune = -3f }, 0.32f, -0.35f, 0.12f)
            .Hits(0, 16, "x.o.x.o.x.o.x.oo");

        // Through bar 14, notes fall on steps 0, 6, 8 and 14, the first three together with the
        // kick. Bar 15 rests for its last beat, which uncovers the drum fill.
        song.Add("bass", Patches.SubBass, 0.96f, 0f, 0.02f)
            .Notes(0, 16, """
                d2:3 -:3 d2:2 d2:3 -:3 a1:2 | d2:3 -:3 d2:2 d2:3 -:3 a1:2 |
                c2:3 -:3 c2:2 c2:3 -:3 g1:2 | d2:3 -:3 d2:2 d2:3 -:3 a1:2 |
                d2:3 -:3 d2:2 d2:3 -:3 a1:2 | d2:3 -:3 d2:2 d2:3 -:3 a1:2 |
                c2:3 -:3 c2:2 c2:3 -:3 g1:2 | d2:3 -:3 d2:2 d2:3 -:3 c2:2 |
                g1:3 -:3 g1:2 g1:3 -:3 d2:2 | d2:3 -:3 d2:2 d2:3 -:3 a1:2 |
                c2:3 -:3 c2:2 c2:3 -:3 g1:2 | d2:3 -:3 d2:2 d2:3 -:3 a1:2 |
                g1:3 -:3 g1:2 g1:3 -:3 d2:2 | d2:3 -:3 d2:2 d2:3 -:3 a1:2 |
                c2:3 -:3 c2:2 c2:3 -:3 g1:2 | d2:3 -:3 d2:2 d2:4 -:4 |
                """);

        var tumbi = song.Add("tumbi", new PluckInstrument
        {
            Brightness = 0.95f, Decay = 0.7f, Release = 0.04f, PickPosition = 0.07f, Damping = 0.22f,
            BodyCutoff = 9000f, TwangHz = 1800f, TwangLevel = 0.3f, Level = 1.2f,
        }, 1.24f, 0.3f, 0.15f);
        tumbi.Sings();
        tumbi.Echo = 0.15f;
        const string riff = """
            d6:1 d6 a5 d6 c6 a5 g5 a5 d6 d6 a5 d6 f#6 e6 d6 c6 |
            d6:1 d6 a5 d6 c6 a5 g5 a5 f#5:2 g5 a5:1 -:3 |
            """;
        // The two-bar riff plays four times, then a four-bar phrase twice. That phrase has
        // four-step rests under the flute and ends on the riff's second bar.
        tumbi.Notes(0, 8, riff)
            .Notes(8, 8, """
                d6:1 d6 b5 d6 -:4 d6:1 d6 b5 d6 -:4 | a5:1 a5 f#5 a5 -:4 a5:1 a5 f#5 a5 d6 c6 a5 f#5 |
                c6:1 c6 g5 c6 -:4 c6:1 c6 g5 c6 -:4 | d6:1 d6 a5 d6 c6 a5 g5 a5 f#5:2 g5 a5:1 -:3 |
                """);

        var harmonium = song.Add("harmonium", Patches.Harmonium, 0.91f, -0.3f, 0.3f);
        harmonium.Notes(4, 4, "d4+f#4+a4:16 | d4+f#4+a4:16 | c4+e4+g4:16 | d4+f#4+a4:16 |")
            .Notes(8, 8, "d4+g4+b4:16 | d4+f#4+a4:16 | c4+e4+g4:16 | d4+f#4+a4:16 |");

        var flute = song.Add("flute", Patches.Flute, 1.11f, -0.1f, 0.3f);
        flute.Sings();
        flute.Echo = 0.15f;
        // The marks ^ and ~ after a length add nothing to the bar's sum: b5:4^ a5:2 g5 a5:4 b5:2
        // d6 is 4 + 2 + 2 + 4 + 2 + 2 = 16.
        flute.Notes(8, 8, """
            b5:4^ a5:2 g5 a5:4 b5:2 d6 | a5:6~ f#5:2 e5 d5 e5:4 |
            c6:4^ b5:2 a5 g5 a5 g5 e5 | d5:8 -:4 a5:2 c6 |
            d6:4^ c6:2 b5 a5:4 g5:2 a5 | f#5:4 a5:2 d6 c6 a5 g5 f#5 |
            e5:2 g5 c6:4 b5:2 a5 g5 e5 | d5:8 -:8 |
            """);
        return song;
    }
}
