/*
 * Scores the 20-bar loop at index 0 of MusicLibrary: Compose fills one Song part by part, and
 * SongRenderer later turns it into samples. Bars count from 0 and hold 16 steps, so each drum
 * pattern and each bar of notes must add up to 16. The lead enters over the groove at bar 4, the
 * harmony turns to B minor at bar 12, and the opening chords return at bar 16.
 */
using Quorvel.Synth;

namespace Quorvel.App.Content.Music;

/// <summary>Splash and menus: a bright, welcoming pop groove in D major.</summary>
internal static class Track00Splash
{
    public static Song Compose()
    {
        // 20 bars of 4 beats at 125 BPM last 38.4 seconds, and an echo of 0.75 beats comes 0.36
        // seconds later, exactly three steps. The renderer mixes the seed with each part's index,
        // so inserting or moving a part also changes the jitter and variants of those after it.
        var song = new Song("Splash", "bright world-pop", 125, 4, 20) { Seed = 100, EchoBeats = 0.75, EchoFeedback = 0.32f };

        song.Add("kick", new DrumInstrument(DrumKind.Kick), 0.9f, 0f, 0.02f)
            .Hits(0, 19, "X...x...X...x...")
            .Hits(19, 1, "X...x...X.x.X.x.");
        song.Add("clap", new DrumInstrument(DrumKind.Clap), 0.5f, 0.05f, 0.2f)
            .Hits(0, 19, "....X.......X...")
            .Hits(19, 1, "....X.......X.XX");
        song.Add("hat", new DrumInstrument(DrumKind.ClosedHat), 0.32f, -0.25f, 0.05f)
            .Hits(0, 20, "g.x.g.x.g.x.g.xo");
        song.Add("open hat", new DrumInstrument(DrumKind.OpenHat) { DecayScale = 0.5f }, 0.16f, 0.3f, 0.1f)
            .Hits(4, 15, "..x...x...x...x.");
        song.Add("shaker", new DrumInstrument(DrumKind.Shaker), 0.22f, 0.35f, 0.1f)
            .Hits(0, 20, "goxogoxogoxogoxo");
        // Both rows play in the last bar: the lower tom joins the higher one on steps 12 and 14,
        // thickening the end of the fill.
        song.Add("tom", new DrumInstrument(DrumKind.Tom), 0.45f, -0.2f, 0.15f)
            .Hits(19, 1, "........x.x.o.o.", 60f)
            .Hits(19, 1, "............x.x.", 55f);
        song.Add("crash", new DrumInstrument(DrumKind.Crash), 0.2f, -0.3f, 0.2f)
            .Hits(0, 1, "X...............")
            .Hits(12, 1, "x...............");

        // A note without a length keeps the one before it: d2:3 d2 d3:2 d2:3 d2 a2:2 is
        // 3+3+2+3+3+2 = 16 steps.
        song.Add("bass", Patches.FunkBass, 0.94f, 0f, 0.02f)
            .Notes(0, 20, """
                d2:3 d2 d3:2 d2:3 d2 a2:2 | f#2:3 f#2 f#3:2 f#2:3 f#2 c#3:2 |
                g2:3 g2 g3:2 g2:3 g2 d3:2 | a2:3 a2 a3:2 a2:3 a2 e3:2 |
                d2:3 d2 d3:2 d2:3 d2 a2:2 | f#2:3 f#2 f#3:2 f#2:3 f#2 c#3:2 |
                g2:3 g2 g3:2 g2:3 g2 d3:2 | a2:3 a2 a3:2 a2:3 a2 e3:2 |
                d2:3 d2 d3:2 d2:3 d2 a2:2 | f#2:3 f#2 f#3:2 f#2:3 f#2 c#3:2 |
                g2:3 g2 g3:2 g2:3 g2 d3:2 | a2:3 a2 a3:2 a2:3 a2 e3:2 |
                b1:3 b1 b2:2 b1:3 b1 f#2:2 | g2:3 g2 g3:2 g2:3 g2 d3:2 |
                e2:3 e2 e3:2 e2:3 e2 b2:2 | a2:3 a2 a3:2 a2:3 a2 c#3:2 |
                d2:3 d2 d3:2 d2:3 d2 a2:2 | f#2:3 f#2 f#3:2 f#2:3 f#2 c#3:2 |
                g2:3 g2 g3:2 g2:3 g2 d3:2 | a2:4 -:4 a2:2 a2 c#3 e3 |
                """);

        // Bar 15 holds d4 for 8 steps, then resolves it to c#4; the marimba makes the same move in
        // that bar, so change them together.
        song.Add("pad", Patches.WarmPad, 0.7f, 0f, 0.35f)
            .Notes(0, 12, "d4+f#4+a4:16 | c#4+f#4+a4:16 | d4+g4+b4:16 | c#4+e4+a4:16 |")
            .Notes(12, 4, "d4+f#4+b4:16 | d4+g4+b4:16 | e4+g4+b4:16 | d4+e4+a4:8 c#4+e4+a4:8 |")
            .Notes(16, 4, "d4+f#4+a4:16 | c#4+f#4+a4:16 | d4+g4+b4:16 | c#4+e4+a4:16 |");

        var arp = song.Add("marimba", Patches.Marimba, 0.5f, 0.35f, 0.25f);
        arp.Echo = 0.2f;
        arp.Notes(0, 12, """
            d5:2 a5 f#5 a5 d5 a5 f#5 e5 | c#5:2 a5 f#5 a5 c#5 a5 f#5 e5 |
            d5:2 b5 g5 b5 d5 b5 g5 f#5 | c#5:2 a5 e5 a5 c#5 a5 e5 f#5 |
            """);
        arp.Notes(12, 4, """
            d5:2 b5 f#5 b5 d5 b5 f#5 e5 | d5:2 b5 g5 b5 d5 b5 g5 f#5 |
            e5:2 b5 g5 b5 e5 b5 g5 f#5 | e5:2 a5 d5 a5 c#5 a5 e5 a5 |
            """);
        arp.Notes(16, 4, """
            d5:2 a5 f#5 a5 d5 a5 f#5 e5 | c#5:2 a5 f#5 a5 c#5 a5 f#5 e5 |
            d5:2 b5 g5 b5 d5 b5 g5 f#5 | c#5:2 a5 e5 a5 c#5:8 |
            """);

        var lead = song.Add("lead", Patches.SquareLead, 0.6f, -0.1f, 0.25f);
        lead.Sings();
        lead.Echo = 0.25f;
        // Sixteen bars from bar 4 reach the loop's end, where 8 steps of rest leave room before
        // bar 0 returns.
        lead.Notes(4, 16, """
            a4:2 d5 f#5:3 e5:1 d5:2 e5 f#5:4 | c#5:2 a4 c#5 e5:4 c#5:2 f#5:4 |
            g5:3 f#5:1 e5:2 d5 b4:4 d5:2 e5 | e5:6 c#5:2 a4:4 -:4 |
            a4:2 d5 f#5:3 e5:1 d5:2 e5 a5:4 | f#5:2 e5 c#5 e5 f#5:4 a5 |
            b5:4 a5:2 g5 f#5 g5 a5:4 | e5:8 -:4 e5:2 f#5 |
            f#5:4 d5:2 b4 d5 f#5 b5:4 | a5:3 g5:1 f#5:2 g5 d5:4 b4 |
            e5:2 g5 b5 a5 g5:3 f#5:1 e5:4 | d5:4 e5 c#5 a4:2 b4 |
            f#5:2 a5 d6:4 c#6:2 a5 f#5:4 | e5:2 f#5 a5:4 c#6 a5 |
            b5:2 a5 g5 f#5 e5 d5 e5 f#5 | e5:8 -:8 |
            """);
        return song;
    }
}
