/*
 * Builds a 20-bar song of 80 beats at 120 beats a minute, which is 40 seconds, in one Song that
 * Compose fills and returns. Bars 0 to 7 carry the marimba lead, bars 8 to 15 the organ and
 * pennywhistle, and bars 16 to 19 are a break that thins the harmony and brings the boot sounds
 * forward. Bars are counted from 0 and written as 16 steps, and the pitched parts share one chord
 * plan, so a chord change has to be made in several tracks.
 */
using Quorvel.Synth;

namespace Quorvel.App.Content.Music;

/// <summary>Dance 10, South Africa: gumboot stomps and slaps over a kwaito-style groove in F.
/// Log-drum bass, interlocking marimbas, organ chords, a pennywhistle melody and a stomping
/// gumboot break before the loop turns round.</summary>
internal static class Track10SouthAfrica
{
    public static Song Compose()
    {
        var song = new Song("South Africa", "gumboot kwaito", 120, 4, 20) { Seed = 110, Swing = 0.1, ReverbSeconds = 1.2f };

        song.Add("kick", new DrumInstrument(DrumKind.Kick), 0.7f, 0f, 0.02f)
            .Hits(0, 16, "X...X...X...X...")
            .Hits(16, 4, "X.......X.......");
        // Bar 19 is split off so that steps 12 to 15 can all be struck, a fill that leads back to
        // bar 0.
        song.Add("stomp", new DrumInstrument(DrumKind.Stomp), 0.75f, -0.1f, 0.12f)
            .Hits(0, 16, "X.......X.....x.")
            .Hits(16, 3, "X...X...X.X.X...")
            .Hits(19, 1, "X...X...X.X.XXXX");
        song.Add("boot slap", new DrumInstrument(DrumKind.BootSlap), 0.6f, 0.3f, 0.15f)
            .Hits(0, 16, "....X..x....X.x.")
            .Hits(16, 4, "..X.X.xX..X.XxXx");
        // Uses the boot slap drum with another Tune and plays only in the break. Its hits on steps
        // 1, 5 and 9 fall where the boot slap rests; on 13 and 15 the two sound together.
        song.Add("ankle slap", new DrumInstrument(DrumKind.BootSlap) { Tune = 5f }, 0.4f, -0.35f, 0.15f)
            .Hits(16, 4, ".x...x...x...x.x");
        song.Add("clap", new DrumInstrument(DrumKind.Clap), 0.35f, 0.1f, 0.2f)
            .Hits(0, 16, "..x.......x.....");
        song.Add("shaker", new DrumInstrument(DrumKind.Shaker), 0.3f, 0.4f, 0.08f)
            .Hits(0, 20, "xoxoxoxoxoxoxoxo");
        song.Add("rim", new DrumInstrument(DrumKind.Rim), 0.28f, -0.3f, 0.1f)
            .Hits(0, 16, "..x..x....x..x..");
        song.Add("hat", new DrumInstrument(DrumKind.OpenHat) { DecayScale = 0.35f }, 0.22f, 0.25f, 0.05f)
            .Hits(0, 16, "..x...x...x...x.");

        // In the break the bass keeps just steps 0 and 8, together with the kick, until the run c2
        // e2 g2 c3 in bar 19 leads back to F.
        song.Add("log drum", new SynthInstrument
        {
            Wave1 = Wave.Sine, Wave2 = Wave.Triangle, Osc2Mix = 0.3f, BendSemis = 5f, GlideTime = 0.025f,
            Cutoff = 1400f, KeyTrack = 0.3f, Drive = 2f,
            Amp = new(0.002f, 0.28f, 0f, 0.06f),
        }, 0.59f, 0f, 0.05f)
            .Notes(0, 20, """
                f2:3 f2 c3:2 -:2 f2 a2 c3 | bb1:3 bb1 f2:2 -:2 bb1 d2 f2 |
                c2:3 c2 f2:2 -:2 c2 f2 a2 | c2:3 c2 g2:2 -:2 c2 e2 g2 |
                f2:3 f2 c3:2 -:2 f2 a2 c3 | bb1:3 bb1 f2:2 -:2 bb1 d2 f2 |
                c2:3 c2 f2:2 -:2 c2 f2 a2 | c2:3 c2 g2:2 -:2 c2 e2 g2 |
                d2:3 d2 a2:2 -:2 d2 f2 a2 | bb1:3 bb1 f2:2 -:2 bb1 d2 f2 |
                f2:3 f2 c3:2 -:2 f2 a2 c3 | c2:3 c2 g2:2 -:2 c2 e2 g2 |
                d2:3 d2 a2:2 -:2 d2 f2 a2 | bb1:3 bb1 f2:2 -:2 bb1 d2 f2 |
                f2:3 f2 c3:2 -:2 f2 a2 c3 | c2:3 c2 g2:2 -:2 c2 e2 g2 |
                f2:3 -:5 f2:3 -:5 | bb1:3 -:5 bb1:3 -:5 | f2:3 -:5 f2:3 -:5 | c2:3 -:5 c2:2 e2 g2 c3 |
                """);

        // Makes one bar of eight notes, 2 steps each, as the first length carries on: oF becomes
        // f4:2 a4 c5 a4 f5 c5 a4 c5. The closing bar line lets the results be joined with a plain
        // +.
        string Ostinato(string a, string b, string c, string top) => $"{a}:2 {b} {c} {b} {top} {c} {b} {c} |";
        string oF = Ostinato("f4", "a4", "c5", "f5");
        string oBb = Ostinato("f4", "bb4", "d5", "f5");
        string oFc = Ostinato("c4", "f4", "a4", "c5");
        string oC = Ostinato("e4", "g4", "c5", "e5");
        string oDm = Ostinato("d4", "f4", "a4", "d5");
        // Four bars of text fill eight, as the phrase comes round twice. The chords must match the
        // bass: F, Bb, F over C, C at first, then D minor, Bb, F, C from bar 8.
        song.Add("marimba", Patches.Marimba, 0.59f, 0.35f, 0.2f)
            .Notes(0, 8, oF + oBb + oFc + oC)
            .Notes(8, 8, oDm + oBb + oF + oC)
            .Notes(16, 4, oF + oBb + oFc + oC);
        // Lengths of 3, 3 and 2 put notes on steps 0, 3, 6, 10 and 13, which cross the even pairs
        // of the upper marimba.
        song.Add("low marimba", Patches.Marimba, 0.58f, -0.35f, 0.2f)
            .Notes(0, 16, """
                f3:3 c4:3 f4:2 -:2 a3:3 c4:3 | bb2:3 f3:3 bb3:2 -:2 d4:3 f3:3 |
                c3:3 f3:3 a3:2 -:2 c4:3 f3:3 | c3:3 g3:3 c4:2 -:2 e4:3 g3:3 |
                """);

        song.Add("organ", Patches.Organ, 0.49f, -0.1f, 0.25f)
            .Strum(8, 8, "d4+f4+a4 | d4+f4+bb4 | c4+f4+a4 | c4+e4+g4", "X-----..X-..X---");

        song.Add("marimba lead", Patches.Marimba, 0.59f, 0.1f, 0.2f)
            .Sings()
            .Notes(0, 8, """
                c6:2 a5:1 -:1 f5:2 a5 c6:4 -:4 | d6:2 bb5:1 -:1 f5:2 bb5 d6:4 -:4 |
                c6:2 a5:1 -:1 f5:2 a5 f6:4 e6:2 d6 | c6:4 g5 e5 -:4 |
                """);
        var whistle = song.Add("pennywhistle", new SynthInstrument
        {
            Wave1 = Wave.Sine, Wave2 = Wave.Triangle, Osc2Semis = 12f, Osc2Mix = 0.15f, NoiseLevel = 0.04f,
            Cutoff = 7000f, KeyTrack = 0f, Amp = new(0.015f, 0.08f, 0.85f, 0.05f),
            VibratoHz = 6f, VibratoCents = 25f, VibratoDelay = 0.15f, GlideTime = 0.03f, Level = 0.6f,
        }, 0.53f, -0.05f, 0.25f);
        whistle.Sings();
        whistle.Echo = 0.15f;
        // In bars 16 to 18 the tune waits 8 steps, so the stomps and slaps open each bar alone
        // above the bass and marimba.
        whistle.Notes(8, 12, """
            a5:3 f5:1 d5:2 f5 a5:4 c6:2 a5 | bb5:3^ a5:1 f5:2 d5 f5:4 -:4 |
            c6:2 a5 f5 a5 c6:3 d6:1 c6:2 a5 | g5:6~ e5:2 c5:4 -:4 |
            d6:3 c6:1 a5:2 f5 a5 c6 d6:4 | f6:3 d6:1 bb5:2 f5 bb5:4 d6 |
            c6:2 a5 c6 f6 e6 c6 a5 f5 | g5:8 -:4 e5:2 g5 |
            -:8 f6:2^ e6 c6:4 | -:8 d6:2^ c6 bb5:4 | -:8 c6:2 a5 f5:4 | g5:4 e5 c5:2 e5 g5 c6 |
            """);
        return song;
    }
}
