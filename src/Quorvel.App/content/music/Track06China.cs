/*
 * Builds a 12-bar piece by adding tracks with text patterns to one Song and returning it. Bars 0
 * to 3 are an introduction without kick, cymbals or shaker, bars 4 to 7 carry the tune over the
 * same four chords, and bars 8 to 11 change the chords and add the dizi. Guzheng, bass and strings
 * each hold the chord order in their own text, so they have to be edited together.
 */
using Quorvel.Synth;

namespace Quorvel.App.Content.Music;

/// <summary>Dance 6, China: D gong-mode pentatonic. A gong and guzheng glissando open each half,
/// guzheng arpeggios accompany an erhu melody with slides, doubled by dizi; tanggu drum,
/// bangzi woodblock and small cymbals keep the dance pulse.</summary>
internal static class Track06China
{
    public static Song Compose()
    {
        var song = new Song("China", "pentatonic guzheng", 80, 4, 12) { Seed = 106, ReverbSeconds = 2f, ReverbLevel = 0.6f };

        song.Add("gong", new DrumInstrument(DrumKind.Gong), 0.55f, 0f, 0.3f)
            .Hits(0, 1, "X...............")
            .Hits(8, 1, "o...............");
        song.Add("tanggu", new DrumInstrument(DrumKind.Taiko) { Tune = 5f, DecayScale = 0.5f }, 0.7f, -0.1f, 0.15f)
            .Hits(0, 11, "X.......x.x.....")
            .Hits(11, 1, "X.......x.x.xxXX");
        song.Add("kick", new DrumInstrument(DrumKind.Kick) { DecayScale = 0.8f }, 0.45f, 0f, 0.02f)
            .Hits(4, 8, "X.......X.......");
        song.Add("bangzi", new DrumInstrument(DrumKind.Woodblock), 0.38f, 0.4f, 0.12f)
            .Hits(0, 12, "..x...x...x.x..o");
        song.Add("cymbals", new DrumInstrument(DrumKind.Cymbal) { DecayScale = 0.6f }, 0.16f, -0.35f, 0.2f)
            .Hits(4, 8, "....x.......x...");
        song.Add("shaker", new DrumInstrument(DrumKind.Shaker), 0.14f, 0.3f, 0.1f)
            .Hits(4, 8, "gogogogogogogogo");

        // One instrument serves both the glissando and the accompaniment, so a change of tone here
        // affects both tracks.
        var guzheng = new PluckInstrument
        {
            Brightness = 0.78f, Decay = 3.2f, Release = 0.25f, PickPosition = 0.12f, Damping = 0.3f, BodyCutoff = 8000f,
            VibratoCents = 22f, VibratoHz = 5.5f, VibratoDelay = 0.3f, Level = 1.2f,
        };
        // Lengths may be fractions: ten notes of 0.5 climb two octaves in 5 steps and d6 holds the
        // other 11, making 16.
        song.Add("glissando", guzheng, 0.67f, 0.2f, 0.35f)
            .Notes(0, 1, "d4:0.5 e4 f#4 a4 b4 d5 e5 f#5 a5 b5 d6:11 |")
            .Notes(8, 1, "d4:0.5 e4 f#4 a4 b4 d5 e5 f#5 a5 b5 d6:11 |");

        // Spells 16 notes of length 1 from four pitches; the last beat breaks the weave with high
        // top mid top. Pattern("d4", "a4", "d5", "f#5") begins d4 a4 d5 a4 f#5 a4 d5 a4.
        string Pattern(string low, string mid, string top, string high) =>
            $"{low}:1 {mid} {top} {mid} {high} {mid} {top} {mid} {low} {mid} {top} {mid} {high} {top} {mid} {top} |";
        string verse = Pattern("d4", "a4", "d5", "f#5") + Pattern("b3", "f#4", "b4", "d5")
            + Pattern("g3", "d4", "g4", "b4") + Pattern("a3", "e4", "a4", "b4");
        string turn = Pattern("g3", "d4", "g4", "b4") + Pattern("a3", "e4", "a4", "b4")
            + Pattern("f#3", "a4", "e4", "f#4") + Pattern("b3", "f#4", "b4", "d5");
        song.Add("guzheng", guzheng, 0.71f, -0.25f, 0.25f)
            .Notes(0, 8, verse)
            .Notes(8, 4, turn);

        // Each bar holds the root for 6 + 2 steps and then its fifth for 8. Bar 11 goes to a1
        // instead of f#1, the dominant of D, which points back to the opening d2.
        song.Add("bass", Patches.SubBass, 0.65f, 0f, 0.02f)
            .Notes(0, 12, """
                d2:6 d2:2 a1:8 | b1:6 b1:2 f#1:8 | g1:6 g1:2 d2:8 | a1:6 a1:2 e2:8 |
                d2:6 d2:2 a1:8 | b1:6 b1:2 f#1:8 | g1:6 g1:2 d2:8 | a1:6 a1:2 e2:8 |
                g1:6 g1:2 d2:8 | a1:6 a1:2 e2:8 | f#1:6 f#1:2 c#2:8 | b1:6 b1:2 a1:8 |
                """);

        song.Add("strings", Patches.WarmPad, 0.61f, 0f, 0.4f)
            .Notes(0, 8, "d4+a4:16 | b3+f#4:16 | g3+d4:16 | a3+e4:16 |")
            .Notes(8, 4, "g3+d4:16 | a3+e4:16 | f#3+c#4:16 | b3+f#4:16 |");

        // The tune waits through three and a half bars of rest, and its pickup in bar 3 leads into
        // the entry of kick, cymbals and shaker at bar 4.
        const string melody = """
            -:16 | -:16 | -:16 | -:8 d5:2 e5 f#5 a5 |
            a4:4 b4:2 d5 e5:4 d5:2 b4 | d5:6~ b4:2 a4:4 f#4 |
            e4:2 f#4 a4:4 b4:2 d5 b4 a4 | e4:8~ -:4 a4:2 b4 |
            d5:4 e5:2 f#5 a5:4 f#5:2 e5 | e5:6~ d5:2 b4 d5 e5:4 |
            f#5:4 e5:2 d5 b4 a4 b4 d5 | b4:4 a4:2 f#4 e4 f#4 a4:4 |
            """;
        song.Add("erhu", Patches.Erhu, 0.93f, 0.1f, 0.3f).Sings().Notes(0, 12, melody);
        // Repeats the erhu's bars 8 to 11 an octave higher, so the two strings must be kept in
        // step.
        song.Add("dizi", Patches.Flute, 0.51f, -0.1f, 0.35f)
            .Notes(8, 4, """
                d6:4 e6:2 f#6 a6:4 f#6:2 e6 | e6:6~ d6:2 b5 d6 e6:4 |
                f#6:4 e6:2 d6 b5 a5 b5 d6 | b5:4 a5:2 f#5 e5 f#5 a5:4 |
                """);
        return song;
    }
}
