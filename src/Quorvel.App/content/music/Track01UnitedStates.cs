/*
 * Scores the 20-bar loop at index 1 of MusicLibrary: Compose returns a Song whose parts
 * SongRenderer places and mixes. A two-bar vamp fills bars 0 to 7, a four-bar bridge with strings
 * and tambourine follows, and the vamp comes back at bar 12 under the brass melody. Bass, guitar
 * and electric piano change chords at the same bars, so a change of harmony has to be made in all
 * three.
 */
using Quorvel.Synth;

namespace Quorvel.App.Content.Music;

/// <summary>Dance 1, United States: disco-funk in E dorian, four on the floor, octave bass,
/// scratchy rhythm guitar, electric piano, string line and a brass hook.</summary>
internal static class Track01UnitedStates
{
    public static Song Compose()
    {
        // 20 bars of 4 beats at 120 BPM make a 40 second loop. This swing applies to parts that
        // set none of their own.
        var song = new Song("United States", "disco-funk", 120, 4, 20) { Seed = 101, Swing = 0.08, EchoBeats = 0.75 };

        song.Add("kick", new DrumInstrument(DrumKind.Kick), 0.9f, 0f, 0.02f)
            .Hits(0, 19, "X...X...X...X...")
            .Hits(19, 1, "X...X...X.......");
        // The last bar swaps the backbeat for a roll on steps 8 to 15, while the kick leaves out
        // step 12 to make room.
        song.Add("snare", new DrumInstrument(DrumKind.Snare), 0.55f, 0.05f, 0.15f)
            .Hits(0, 19, "....X.......X..g")
            .Hits(19, 1, "....X...ooxxxXXX");
        song.Add("clap", new DrumInstrument(DrumKind.Clap), 0.35f, -0.1f, 0.2f)
            .Hits(0, 19, "....X.......X...");
        song.Add("hat", new DrumInstrument(DrumKind.ClosedHat), 0.4f, -0.3f, 0.04f)
            .Hits(0, 20, "xgo.xgo.xgo.xgog");
        song.Add("open hat", new DrumInstrument(DrumKind.OpenHat) { DecayScale = 0.6f }, 0.28f, 0.3f, 0.08f)
            .Hits(0, 19, "..x...x...x...x.");
        song.Add("tambourine", new DrumInstrument(DrumKind.Tambourine), 0.3f, 0.4f, 0.1f)
            .Hits(8, 4, "..x...x...x...xo");
        song.Add("crash", new DrumInstrument(DrumKind.Crash), 0.22f, -0.35f, 0.2f)
            .Hits(0, 1, "X...............")
            .Hits(8, 1, "x...............")
            .Hits(12, 1, "X...............");

        // Two bars, repeated to fill the range given: four times over bars 0 to 7, and three and a
        // half times over bars 12 to 18, ending on the E bar just before the closing bar on E.
        const string vampBass = """
            e2:2' e3:1' e2:1 -:2 e3:2' d3:1 e3:1 -:1 b2:1 d3:2 e2:2 |
            a2:2' a3:1' a2:1 -:2 a3:2' g3:1 a3:1 -:1 e3:1 g3:2 a2:1 b2:1 |
            """;
        song.Add("bass", Patches.FunkBass, 1.01f, 0f, 0.02f)
            .Notes(0, 8, vampBass)
            .Notes(8, 4, """
                c3:2' c3:1 g2:1 -:2 c3:2 b2:2 g2:2 c3:2 e3:2 |
                b2:2' b2:1 f#2:1 -:2 b2:2 a2:2 f#2:2 b2:2 d3:2 |
                a2:2' a2:1 e2:1 -:2 a2:2 g2:2 e2:2 a2:2 c3:2 |
                b2:2' b2:1 f#2:1 -:2 b2:2 d#3:2 f#3:2 a3:2 b3:2 |
                """)
            .Notes(12, 7, vampBass)
            .Notes(19, 1, "e2:2' e3:1' e2:1 -:4 e2:8 |");

        var guitar = song.Add("guitar", Patches.MutedGuitar, 0.71f, -0.45f, 0.08f);
        // Spreads each chord by pitch: three notes start 0, 6 and 12 ms late, and an upstroke
        // reverses that order.
        guitar.StrumMs = 6f;
        guitar.Strum(0, 8, "g4+b4+d5 | g4+c#5+e5", "x.gX.gx.U.gx.gXu")
            .Strum(8, 4, "g4+b4+e5 | f#4+a4+d5 | g4+c5+e5 | f#4+a4+d#5", "x.gX.gx.U.gx.gXu")
            .Strum(12, 8, "g4+b4+d5 | g4+c#5+e5", "x.gX.gx.U.gx.gXu");

        // The bass supplies the roots: e4+g4+b4 over its C sounds as C major seventh, and
        // d#4+f#4+a4 over its B as the B7 that leads back to E.
        var keys = song.Add("electric piano", Patches.EPiano, 0.51f, 0.3f, 0.2f);
        keys.Strum(0, 8, "d4+g4+b4 | c#4+g4+b4", "X-.....x-.x-....")
            .Strum(8, 4, "e4+g4+b4 | d4+f#4+a4 | c4+e4+g4 | d#4+f#4+a4", "X-----..x-.x----")
            .Strum(12, 8, "d4+g4+b4 | c#4+g4+b4", "X-.....x-.x-....");

        var strings = song.Add("strings", Patches.WarmPad, 0.97f, 0f, 0.4f);
        strings.Notes(8, 4, "e5:8 g5:4 b5 | a5:6 f#5:2 d5:8 | c5:4 e5 a5 g5 | f#5:4 d#5 b4:8 |");
        // A second layer on the same part and bars: held pairs under the moving line above.
        strings.Notes(8, 4, "g4+b4:16 | f#4+a4:16 | e4+a4:16 | d#4+f#4:16 |");

        var brass = song.Add("brass", Patches.Brass, 1.07f, 0.15f, 0.2f);
        brass.Sings();
        // Four bars played twice: three of rest, then stabs on steps 8 and 12, so the brass is
        // heard only in bars 3 and 7 before its melody.
        brass.Notes(0, 8, """
            -:16 | -:16 | -:16 | -:8 g5+b5+d6:2'! -:2 g5+c#6+e6:2' -:2 |
            -:16 | -:16 | -:16 | -:8 g5+b5+d6:2'! -:2 a5+c#6+e6:4 |
            """);
        brass.Notes(12, 8, """
            b4:2 d5 e5:1 -:1 e5:2 d5:1 b4:1 -:2 a4:2 b4 | c#5:3 d5:1 e5:2 f#5 e5 d5 b4:4 |
            b4:2 d5 e5:1 -:1 e5:2 g5 f#5 e5 d5 | e5:4 c#5:2 a4 b4:8 |
            b4:2 d5 e5:1 -:1 e5:2 d5:1 b4:1 -:2 a4:2 b4 | c#5:3 d5:1 e5:2 f#5 e5 d5 b4:4 |
            b4:2 d5 e5:1 -:1 g5:2 a5 b5:4 a5:2 | g5:2 f#5 e5:4 -:8 |
            """);
        return song;
    }
}
