/*
 * Builds a 40-bar polka by adding tracks with text patterns to one Song and returning it. Bars 0
 * to 15 are in F, 16 to 31 in B flat, and in 32 to 39 the cymbal stops while slaps and stomps take
 * over. Accordion charts and tuba line hold the same harmony separately and must change together.
 * Two beats of four steps make a bar of 8, so patterns have 8 characters and note lengths add up
 * to 8.
 */
using Quorvel.Synth;

namespace Quorvel.App.Content.Music;

/// <summary>Dance 7, Germany: oompah polka in F, two beats to the bar. Tuba on the beats, accordion
/// chords on the off-beats, a clarinet tune, bass drum, snare and cymbal, and a closing
/// Schuhplattler section of thigh slaps and stomps that turns back to the top.</summary>
internal static class Track07Germany
{
    public static Song Compose()
    {
        var song = new Song("Germany", "oompah polka", 120, 2, 40) { Seed = 107, ReverbSeconds = 1.1f };

        // Sixteen bars in two literals of eight. The bar sign at the end of the first is needed:
        // without it the eighth and ninth chords would run together into one word.
        const string chartA = "a3+c4+f4 | a3+c4+f4 | g3+bb3+c4+e4 | g3+bb3+c4+e4 | g3+bb3+c4+e4 | g3+bb3+c4+e4 | a3+c4+f4 | a3+c4+f4 |"
            + "a3+c4+f4 | a3+c4+f4 | bb3+d4+f4 | bb3+d4+f4 | g3+bb3+c4+e4 | g3+bb3+c4+e4 | a3+c4+f4 | a3+c4+f4";
        // The eb4 turns the F chord into a seventh that leads to B flat, the key of this section.
        const string chartB = "bb3+d4+f4 | bb3+d4+f4 | a3+c4+eb4+f4 | a3+c4+eb4+f4 | a3+c4+eb4+f4 | a3+c4+eb4+f4 | bb3+d4+f4 | bb3+d4+f4 |"
            + "bb3+d4+f4 | bb3+d4+f4 | bb3+eb4+g4 | bb3+eb4+g4 | a3+c4+eb4+f4 | a3+c4+eb4+f4 | bb3+d4+f4 | bb3+d4+f4";
        const string chartC = "a3+c4+f4 | a3+c4+f4 | g3+bb3+c4+e4 | g3+bb3+c4+e4 | a3+c4+f4 | a3+c4+f4 | g3+bb3+c4+e4 | g3+bb3+c4+e4";

        var accordion = song.Add("accordion", Patches.Accordion, 0.55f, 0.3f, 0.15f);
        accordion.Gate = 0.8f;
        // Chords land on steps 2 and 6, between the tuba notes on 0 and 4; the last section adds a
        // stroke on step 7.
        accordion.Strum(0, 16, chartA, "..x-..x-")
            .Strum(16, 16, chartB, "..x-..x-")
            .Strum(32, 8, chartC, "..x-..xx");

        var tuba = song.Add("tuba", Patches.Tuba, 1.5f, -0.1f, 0.08f);
        tuba.Gate = 0.7f;
        // Each line is eight bars and ends with a run of four notes of 2, such as f2 e2 d2 c2 in
        // bar 15, stepping down to the bb1 that opens the next section.
        tuba.Notes(0, 40, """
            f2:4 c2 | f2:4 c2 | c2:4 g1 | c2:4 g1 | c2:4 g1 | c2:4 e2 | f2:4 c2 | f2:2 g2 a2 c3 |
            f2:4 c2 | f2:4 a1 | bb1:4 f2 | bb1:4 d2 | c2:4 g1 | c2:4 e2 | f2:4 c2 | f2:2 e2 d2 c2 |
            bb1:4 f2 | bb1:4 d2 | f2:4 c2 | f2:4 a1 | f2:4 c2 | f2:4 eb2 | bb1:4 f2 | bb1:2 c2 d2 f2 |
            bb1:4 f2 | bb1:4 d2 | eb2:4 bb1 | eb2:4 g2 | f2:4 c2 | f2:4 a1 | bb1:4 f2 | bb1:2 a1 g1 e1 |
            f1:4 c2 | f1:4 c2 | c2:4 g1 | c2:4 g1 | f1:4 c2 | f1:4 a1 | c2:4 g1 | c2:2 d2 e2 g2 |
            """);

        song.Add("bass drum", new DrumInstrument(DrumKind.Kick) { Tune = -3f, DecayScale = 1.2f }, 0.7f, 0f, 0.06f)
            .Hits(0, 40, "X...x...");
        song.Add("snare", new DrumInstrument(DrumKind.Snare) { DecayScale = 0.6f }, 0.32f, 0.15f, 0.12f)
            .Hits(0, 31, "..x...x.")
            .Hits(31, 1, "..x.xxXX")
            .Hits(32, 7, "..x...x.")
            .Hits(39, 1, "..x.xxXX");
        song.Add("cymbal", new DrumInstrument(DrumKind.Cymbal) { DecayScale = 0.35f }, 0.14f, -0.3f, 0.1f)
            .Hits(0, 32, "..x...x.");
        // The two slap tracks interlock: this one strikes steps 0, 2, 4, 6 and 7, the lower one 1,
        // 3 and 5, so together they fill all eight steps.
        song.Add("slaps", new DrumInstrument(DrumKind.BootSlap), 0.55f, -0.25f, 0.2f)
            .Hits(32, 8, "X.x.X.xx");
        song.Add("thigh slaps", new DrumInstrument(DrumKind.BootSlap) { Tune = -5f }, 0.45f, 0.3f, 0.2f)
            .Hits(32, 8, ".x.x.x..");
        song.Add("stomp", new DrumInstrument(DrumKind.Stomp), 0.7f, 0f, 0.1f)
            .Hits(32, 7, "X.......")
            .Hits(39, 1, "X...X.X.");
        song.Add("woodblock", new DrumInstrument(DrumKind.Woodblock) { Tune = -4f }, 0.22f, 0.4f, 0.1f)
            .Hits(16, 16, "....x..x");

        var clarinet = song.Add("clarinet", new SynthInstrument
        {
            Wave1 = Wave.Square, Wave2 = Wave.Square, Osc2Semis = 0.1f, Osc2Mix = 0.3f,
            Cutoff = 1900f, KeyTrack = 0.5f, Resonance = 0.15f, NoiseLevel = 0.015f,
            Amp = new(0.02f, 0.1f, 0.85f, 0.06f), VibratoCents = 10f, VibratoDelay = 0.2f, Level = 0.45f,
        }, 0.86f, -0.05f, 0.2f);
        clarinet.Sings();
        clarinet.Gate = 0.85f;
        // In the last section bars 33, 35 and 37 rest for four steps, which exposes the slaps. Bar
        // 15 is f5:4 -:2 f5:2, or 8, its final note a pickup into the B flat tune.
        clarinet.Notes(0, 40, """
            c5:2 f5 a5 f5 | c6:3 a5:1 f5:2 c5 | bb4:2 e5 g5 bb5 | a5:2 g5 e5 c5 |
            g5:2 bb5 g5 e5 | c5:2 e5 g5 bb5 | a5:3 g5:1 f5:2 c5 | f5:4 -:4 |
            a4:2 c5 f5 a5 | g5:2 f5 e5 f5 | d5:2 f5 bb5 d6 | c6:3 bb5:1 a5:2 g5 |
            g5:2 bb5 e5 g5 | c6:2 bb5 g5 e5 | f5:2 a5 c6 a5 | f5:4 -:2 f5:2 |
            d5:4 f5 | bb5:6 a5:1 bb5 | c6:4 a5:2 f5 | eb5:4 f5:2 a5 |
            c6:2 bb5 a5 g5 | f5:2 a5 c6 eb6 | d6:4 bb5:2 f5 | bb5:4 -:4 |
            f5:2 g5 f5 d5 | bb4:2 d5 f5:4 | g5:2 bb5 eb6:4 | d6:2 c6 bb5 g5 |
            a5:2 c6 f5 a5 | eb6:2 c6 a5 f5 | bb5:2 f5 d5 f5 | bb5:4 -:2 c5:2 |
            f5:1 a5 c6:2 a5:1 c6 f6:2 | c6:4 -:4 | e5:1 g5 bb5:2 g5:1 bb5 e6:2 | c6:4 -:4 |
            f5:1 a5 c6:2 a5:1 c6 f6:2 | f6:4 -:4 | e6:2 c6 bb5 g5 | e5:2 g5 c5:4 |
            """);
        return song;
    }
}
