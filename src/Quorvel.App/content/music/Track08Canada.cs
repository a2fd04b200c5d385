/*
 * Builds a 20-bar reel by adding tracks with text patterns to one Song and returning it. Bars 0 to
 * 7 and 8 to 15 are the two strains and 16 to 19 a closing tag, with claps joining at bar 8 and
 * stomps at bar 16. Guitar charts, bass line and banjo rolls state the chords in three separate
 * forms, so a harmony change has to reach all three.
 */
using Quorvel.Synth;

namespace Quorvel.App.Content.Music;

/// <summary>Dance 8, Canada: a fiddle reel in D with a country line-dance backing. Fiddle tune in
/// running eighths, banjo rolls, boom-chuck guitar, upright bass, brushed snare and claps.</summary>
internal static class Track08Canada
{
    public static Song Compose()
    {
        var song = new Song("Canada", "fiddle reel", 128, 4, 20) { Seed = 108, Swing = 0.12, ReverbSeconds = 1.1f };

        song.Add("kick", new DrumInstrument(DrumKind.Kick) { DecayScale = 0.8f }, 0.7f, 0f, 0.03f)
            .Hits(0, 20, "X.......X.......");
        song.Add("snare", new DrumInstrument(DrumKind.Snare) { DecayScale = 0.7f }, 0.38f, 0.1f, 0.15f)
            .Hits(0, 19, "....X..g....X...")
            .Hits(19, 1, "....X..g..xxXxXX");
        song.Add("shaker", new DrumInstrument(DrumKind.Shaker), 0.28f, -0.3f, 0.1f)
            .Hits(0, 20, "x.ogx.ogx.ogx.og");
        song.Add("clap", new DrumInstrument(DrumKind.Clap), 0.3f, 0.2f, 0.25f)
            .Hits(8, 8, "....X.......X...")
            .Hits(16, 4, "....X.......X.X.");
        song.Add("stomp", new DrumInstrument(DrumKind.Stomp), 0.45f, 0f, 0.1f)
            .Hits(16, 4, "X.......X.......");

        // Bar 6 holds two chords, E minor and A, splitting the bar as the bass does with e2:8 a1
        // and the fiddle with its move to a5 and c#6.
        const string chartA = "d3+a3+d4+f#4 | d3+a3+d4+f#4 | g3+b3+d4+g4 | d3+a3+d4+f#4 | d3+a3+d4+f#4 | d3+a3+d4+f#4 | e3+b3+e4+g4 e3+a3+c#4+e4 | d3+a3+d4+f#4";
        const string chartB = "g3+b3+d4+g4 | g3+b3+d4+g4 | d3+a3+d4+f#4 | d3+a3+d4+f#4 | g3+b3+d4+g4 | g3+b3+d4+g4 | e3+b3+e4+g4 | e3+a3+c#4+e4";
        const string chartT = "d3+a3+d4+f#4 | g3+b3+d4+g4 | e3+a3+c#4+e4 | e3+a3+c#4+e4";
        var guitar = song.Add("guitar", Patches.SteelGuitar, 0.6f, -0.35f, 0.15f);
        guitar.StrumMs = 9f;
        // Leaves beats 1 and 3 empty for the bass and strikes on 2 and 4, so the two parts
        // alternate.
        const string chuck = "....X-u.....X-u.";
        guitar.Strum(0, 8, chartA, chuck).Strum(8, 8, chartB, chuck).Strum(16, 4, chartT, chuck);

        // Lengths carry over, so d2:8 a1 is 8 + 8 = 16. Bar 19 climbs a1, b1, c#2, e2 in four
        // equal notes over the last chord.
        song.Add("bass", Patches.UprightBass, 1.05f, 0f, 0.04f)
            .Notes(0, 20, """
                d2:8 a1 | d2:8 a1 | g2:8 d2 | d2:8 a1 | d2:8 a1 | d2:8 f#2:4 e2 | e2:8 a1 | d2:8 a1 |
                g2:8 d2 | g2:8 b1 | d2:8 a1 | d2:8 f#2 | g2:8 d2 | g2:8 b1 | e2:8 b1 | a1:8 c#2:4 e2 |
                d2:8 a1 | g2:8 d2 | a1:8 e2 | a1:4 b1 c#2 e2 |
                """);

        // One bar of 16 notes of length 1, grouped 4, 3, 4, 3 and 2, so the lowest note, a,
        // returns on steps 0, 7 and 14, counting from 0, and cuts across the beats.
        string Roll(string a, string b, string c, string d) => $"{a}:1 {b} {c} {d} {b} {c} {d} {a} {b} {c} {d} {b} {c} {d} {a} {d} |";
        string rD = Roll("a3", "d4", "f#4", "a4");
        string rG = Roll("g3", "b3", "d4", "g4");
        string rEm = Roll("g3", "b3", "e4", "g4");
        string rA = Roll("a3", "c#4", "e4", "a4");
        var banjo = song.Add("banjo", Patches.Banjo, 0.36f, 0.4f, 0.12f);
        // One roll fills a whole bar, so bar 6 stays on E minor while guitar and bass change
        // halfway.
        banjo.Notes(0, 8, rD + rD + rG + rD + rD + rD + rEm + rD)
            .Notes(8, 8, rG + rG + rD + rD + rG + rG + rEm + rA)
            .Notes(16, 4, rD + rG + rA + rA);

        var fiddle = song.Add("fiddle", Patches.Fiddle, 0.72f, 0.1f, 0.25f);
        fiddle.Sings();
        fiddle.Gate = 0.95f;
        // Bar 15 ends on c#6 and bar 19 on c#5, each a half step below the D that comes next: d6
        // in bar 16, and the d5 that opens the piece.
        fiddle.Notes(0, 20, """
            d5:2 f#5 a5 f#5 d5 a4 f#4 a4 | d5:2 e5 f#5 g5 a5 b5 a5 f#5 |
            g5:2 b5 d6 b5 g5 d5 b4 d5 | f#5:2 a5 f#5 d5 e5:4 d5:2 e5 |
            f#5:2 d5 a4 d5 f#5 a5 d6 a5 | b5:2 a5 f#5 a5 g5 f#5 e5 d5 |
            e5:2 g5 b5 g5 a5 c#6 e6 c#6 | d6:4 a5:2 f#5 d5:4 -:4 |
            b5:2 g5 d5 g5 b5 d6 b5 g5 | a5:2 g5 f#5 e5 d5 e5 f#5 g5 |
            a5:2 f#5 d5 f#5 a5 d6 c#6 b5 | a5:2 f#5 e5 d5 e5:4 f#5:2 g5 |
            a5:2 b5 d6 b5 a5 g5 f#5 g5 | b5:2 a5 g5 f#5 g5:4 b5:2 a5 |
            g5:2 e5 b4 e5 g5 b5 a5 g5 | e5:2 f#5 g5 a5 b5:4 c#6 |
            d6:2 a5 f#5 a5 d6 a5 f#5 d5 | b4:2 d5 g5 b5 d6 b5 g5 d5 |
            c#5:2 e5 a5 c#6 e6 c#6 a5 e5 | g5:4 f#5:2 e5 c#5 a4 b4 c#5 |
            """);
        return song;
    }
}
