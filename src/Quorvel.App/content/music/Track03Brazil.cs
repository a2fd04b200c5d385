/*
 * Builds a 16-bar samba by adding percussion, chord, bass and flute tracks to one Song, each with
 * its part as text, and returns it. Bars 0 to 14 carry the groove. Bar 15 is a break written
 * separately: some tracks stop, some play half a bar, and the repinique and whistle sound only
 * there. Parts meet by bar number alone, so moving the break means editing the ranges of each
 * track that takes part in it.
 */
using Quorvel.Synth;

namespace Quorvel.App.Content.Music;

/// <summary>Dance 3, Brazil: samba batucada in G. Surdos answering each other, tamborim, agogô,
/// ganzá and caixa, cavaquinho strumming, a seven-string bass line and a flute melody; the loop
/// closes with a repinique call and the apito whistle.</summary>
internal static class Track03Brazil
{
    public static Song Compose()
    {
        var song = new Song("Brazil", "samba", 100, 4, 16) { Seed = 103, ReverbSeconds = 1.2f };

        // The three surdos share one drum kind and differ in tuning and decay. This one takes
        // beats 1 and 3, the next answers on 2 and 4, and the third adds steps 6, 12 and 14,
        // counting from 0, cut to step 6 alone in bar 15.
        song.Add("surdo segunda", new DrumInstrument(DrumKind.Surdo) { Tune = 4f, DecayScale = 0.7f }, 0.6f, -0.2f, 0.08f)
            .Hits(0, 16, "o.......o.......");
        song.Add("surdo primeira", new DrumInstrument(DrumKind.Surdo), 0.9f, 0.15f, 0.08f)
            .Hits(0, 16, "....X.......X...");
        song.Add("surdo terceira", new DrumInstrument(DrumKind.Surdo) { Tune = 9f, DecayScale = 0.4f }, 0.4f, 0.35f, 0.08f)
            .Hits(0, 15, "......x.....x.x.")
            .Hits(15, 1, "......x.........");
        song.Add("tamborim", new DrumInstrument(DrumKind.Tamborim), 0.42f, 0.4f, 0.12f)
            .Hits(0, 15, "X.xx.x.xX.x.xx.x")
            .Hits(15, 1, "X.xx.x.x........");
        // The two bells interlock: high on steps 0, 2, 6, 8, 10 and 14, low on 4, 12 and 14, so
        // they meet only on step 14. Both are silent in bar 15.
        song.Add("agogo high", new DrumInstrument(DrumKind.Agogo), 0.3f, -0.45f, 0.15f)
            .Hits(0, 15, "x.x...x.x.x...x.");
        song.Add("agogo low", new DrumInstrument(DrumKind.Agogo) { Tune = -5f }, 0.3f, -0.45f, 0.15f)
            .Hits(0, 15, "....o.......o.o.");
        song.Add("ganza", new DrumInstrument(DrumKind.Shaker), 0.3f, 0.25f, 0.08f)
            .Hits(0, 16, "ggoXggoXggoXggoX");
        song.Add("caixa", new DrumInstrument(DrumKind.Snare) { DecayScale = 0.5f, Tune = 3f }, 0.26f, -0.1f, 0.08f)
            .Hits(0, 15, "gxgogxgXgxgogxgX");
        song.Add("repinique", new DrumInstrument(DrumKind.Tom) { Tune = 17f, DecayScale = 0.4f }, 0.45f, 0.2f, 0.12f)
            .Hits(15, 1, "........X.X.XXXX");
        song.Add("kick", new DrumInstrument(DrumKind.Kick) { DecayScale = 0.8f }, 0.35f, 0f, 0.02f)
            .Hits(0, 16, "X.......X.......");

        var whistle = song.Add("apito", new SynthInstrument
        {
            Wave1 = Wave.Sine, Cutoff = 9000f, KeyTrack = 0f, NoiseLevel = 0.08f,
            Amp = new(0.01f, 0.1f, 0.9f, 0.03f), VibratoHz = 28f, VibratoCents = 90f, VibratoDelay = 0f,
            Level = 0.5f,
        }, 0.73f, 0.1f, 0.2f);
        // Twelve steps of rest put the blasts on steps 12 and 14 of the last bar, on top of the
        // repinique's closing run: 12 + 1 + 1 + 2 = 16.
        whistle.Notes(15, 1, "-:12 g6:1! -:1 g6:2! |");

        var cavaco = song.Add("cavaquinho", new PluckInstrument
        {
            Brightness = 0.8f, Decay = 1.2f, Release = 0.05f, PickPosition = 0.12f, Damping = 0.35f, BodyCutoff = 8000f,
        }, 1.11f, 0.4f, 0.15f);
        cavaco.StrumMs = 6f;
        const string chartA = "d4+g4+b4+e5 | d4+g#4+b4+e5 | e4+g4+c5 | d4+f#4+c5 | d4+g4+b4+e5 | d#4+a4+b4 | d4+g4+b4 c#4+g4+a4 | e4+g4+c5 d4+f#4+c5";
        const string chartB = "e4+g4+b4 | eb4+a4+c5 | d4+f#4+a4 | d4+g#4+b4 | e4+g4+c5 | d4+f#4+c5 | d4+g4+b4+e5 d4+g#4+b4+e5 | e4+g4+c5 d4+f#4+c5";
        const string batida = "X.xuX.uxX.xuXuxu";
        cavaco.Strum(0, 8, chartA, batida)
            .Strum(8, 7, chartB, batida)
            .Strum(15, 1, chartB, "X.xuX.ux........");

        // The bass supplies roots that some cavaquinho chords leave out. In bar 2, a2 under
        // e4+g4+c5 completes an A minor seventh, so the two parts have to be changed together.
        song.Add("seven-string", Patches.UprightBass, 1.4f, -0.05f, 0.05f)
            .Notes(0, 16, """
                g2:3 g2:1 d2:4 g2:3 g2:1 d2:2 f#2:2 | e2:3 e2:1 b1:4 e2:3 e2:1 g#2:2 b2:2 |
                a2:3 a2:1 e2:4 a2:3 a2:1 e2:2 c3:2 | d2:3 d2:1 a1:4 d2:3 d2:1 e2:2 f#2:2 |
                g2:3 g2:1 d2:4 g2:3 g2:1 d2:2 a2:2 | b1:3 b1:1 f#2:4 b1:3 b1:1 d#2:2 f#2:2 |
                e2:3 e2:1 b1:4 a2:3 a2:1 e2:4 | a2:3 a2:1 e2:4 d2:3 d2:1 a1:2 f#2:2 |
                c3:3 c3:1 g2:4 c3:3 c3:1 g2:2 e2:2 | c3:3 c3:1 g2:4 c3:3 c3:1 eb3:2 c3:2 |
                b1:3 b1:1 f#2:4 b1:3 b1:1 d2:2 f#2:2 | e2:3 e2:1 b1:4 e2:3 e2:1 g#2:2 b2:2 |
                a2:3 a2:1 e2:4 a2:3 a2:1 g2:2 e2:2 | d2:3 d2:1 a1:4 d2:3 d2:1 e2:2 f#2:2 |
                g2:3 g2:1 d2:4 e2:3 e2:1 b1:4 | a2:3 a2:1 e2:4 d2:3 d2:1 a1:4 |
                """);

        var flute = song.Add("flute", Patches.Flute, 0.92f, -0.15f, 0.3f);
        flute.Sings();
        flute.Echo = 0.12f;
        // Lengths carry over to the notes after them: bar 8 reads 2 + 2 + 1 + 2 + 1 + 4 + 4 = 16,
        // with b5 and c5 inheriting. The tune rests from the middle of bar 15, when the cavaquinho
        // stops too.
        flute.Notes(0, 16, """
            -:2 d5:1 e5:1 -:1 g5:2 e5:1 d5:2 b4 d5 e5 | -:2 g#5:1 b5:1 -:1 g#5:2 e5:1 d5:4 b4 |
            -:2 c5:1 e5:1 -:1 g5:2 e5:1 a5:3 g5:1 e5:2 c5 | d5:3 f#5:1 -:1 a5:2 c6:1 b5:2 a5 f#5:4 |
            g5:2 e5:1 d5:1 -:1 b4:2 d5:1 e5:3 g5:1 -:2 a5:2 | b5:3 a5:1 -:1 f#5:2 d#5:1 b4:4 -:4 |
            -:2 e5:1 g5:1 b5:2 g5 a5:3 g5:1 e5:2 c#5 | c5:3 e5:1 -:1 a5:2 f#5:1 e5:2 d5 c5 a4 |
            g5:2 b5 -:1 a5:2 g5:1 e5:4 c5 | eb5:2 g5 -:1 a5:2 g5:1 eb5:4 c5 |
            d5:2 f#5:1 a5:1 -:1 c#6:2 b5:1 a5:3 f#5:1 d5:4 | e5:2 g#5:1 b5:1 -:1 d6:2 b5:1 g#5:4 -:4 |
            c6:3 b5:1 a5:2 e5 c5 e5 a5:4 | a5:3 f#5:1 d5:2 c5 a4 c5 f#5:4 |
            g5:3 d5:1 b4:2 d5 g#5:3 e5:1 d5:4 | c5:2 e5 a5 c6 -:8 |
            """);
        return song;
    }
}
