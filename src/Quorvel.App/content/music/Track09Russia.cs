/*
 * Builds a 24-bar song of 96 beats at 144 beats a minute, which is 40 seconds, as one Song that
 * Compose fills track by track and returns. The form is a broad theme (bars 0 to 7), a quick one
 * (8 to 15) and the broad one again (16 to 23), with bars counted from 0. Each bar is written as
 * 16 steps, so bass, charts, hits and melodies stay together only while their bars add up to 16.
 */
using Quorvel.Synth;

namespace Quorvel.App.Content.Music;

/// <summary>Dance 9, Russia: squat-dance rhythm in A minor at a steady tempo. Balalaika tremolo on
/// the broad theme, staccato balalaika on the quick one, bayan chords on the off-beats,
/// contrabass balalaika on the beats, tambourine, stomps and shouted-style claps.</summary>
internal static class Track09Russia
{
    public static Song Compose()
    {
        var song = new Song("Russia", "balalaika squat dance", 144, 4, 24) { Seed = 109, ReverbSeconds = 1.3f };

        // The chord, tremolo and melody tracks share this instrument, so a change to its sound is
        // heard in all three.
        var balalaika = new PluckInstrument
        {
            Brightness = 0.85f, Decay = 1.1f, Release = 0.05f, PickPosition = 0.1f, Damping = 0.3f, BodyCutoff = 8000f,
            TwangHz = 1500f, TwangLevel = 0.2f, Level = 1.2f,
        };

        // A length holds until the next one is written: in bars 15 and 23, e2:2' f#2 g#2 b2 is
        // four notes of 2 steps, and e2:4' -:4 before them brings the bar to 16.
        song.Add("contrabass", new PluckInstrument
        {
            Brightness = 0.4f, Decay = 1.2f, Release = 0.06f, PickPosition = 0.2f, Damping = 0.45f, BodyCutoff = 2500f,
            Level = 1.5f,
        }, 0.96f, 0f, 0.05f)
            .Notes(0, 24, """
                a2:4' -:4 e2:4' -:4 | a2:4' -:4 e2:4' -:4 | d2:4' -:4 a2:4' -:4 | a2:4' -:4 e2:4' -:4 |
                e2:4' -:4 b1:4' -:4 | e2:4' -:4 g#2:4' -:4 | a2:4' -:4 e2:4' -:4 | a2:4' -:4 e2:4' -:4 |
                a2:4' -:4 e2:4' -:4 | d2:4' -:4 a2:4' -:4 | g2:4' -:4 d2:4' -:4 | c2:4' -:4 g2:4' -:4 |
                f2:4' -:4 c2:4' -:4 | d2:4' -:4 a2:4' -:4 | e2:4' -:4 b1:4' -:4 | e2:4' -:4 e2:2' f#2 g#2 b2 |
                a2:4' -:4 e2:4' -:4 | a2:4' -:4 e2:4' -:4 | d2:4' -:4 a2:4' -:4 | a2:4' -:4 e2:4' -:4 |
                e2:4' -:4 b1:4' -:4 | e2:4' -:4 g#2:4' -:4 | a2:4' -:4 e2:4' -:4 | e2:4' -:4 e2:2' f#2 g#2 b2 |
                """);

        // The charts give one chord a bar for eight bars and follow the bass roots above, so a
        // chord and its bass bar must change together.
        const string chartA = "a3+c4+e4 | a3+c4+e4 | a3+d4+f4 | a3+c4+e4 | g#3+b3+d4+e4 | g#3+b3+d4+e4 | a3+c4+e4 | a3+c4+e4";
        const string chartB = "a3+c4+e4 | a3+d4+f4 | g3+b3+d4 | g3+c4+e4 | a3+c4+f4 | a3+d4+f4 | g#3+b3+d4+e4 | g#3+b3+d4+e4";
        // Differs from chartA only in the last bar, where the E chord replaces A minor and pulls
        // the loop back to bar 0.
        const string chartC = "a3+c4+e4 | a3+c4+e4 | a3+d4+f4 | a3+c4+e4 | g#3+b3+d4+e4 | g#3+b3+d4+e4 | a3+c4+e4 | g#3+b3+d4+e4";
        var bayan = song.Add("bayan", Patches.Accordion, 0.42f, -0.3f, 0.15f);
        bayan.Gate = 0.75f;
        // Strokes fall on steps 4 and 12, in the gaps the bass leaves after its notes on steps 0
        // and 8.
        const string pa = "....x-......x-..";
        bayan.Strum(0, 8, chartA, pa).Strum(8, 8, chartB, "..x-x-..x-x-..x-").Strum(16, 8, chartC, pa);

        var strum = song.Add("balalaika chords", balalaika, 0.25f, 0.4f, 0.12f);
        strum.StrumMs = 7f;
        strum.Strum(8, 8, chartB, "....XuXu....XuXu");

        song.Add("tambourine", new DrumInstrument(DrumKind.Tambourine), 0.32f, 0.35f, 0.12f)
            .Hits(0, 24, "....X...o...X.o.");
        song.Add("kick", new DrumInstrument(DrumKind.Kick) { DecayScale = 0.8f }, 0.55f, 0f, 0.03f)
            .Hits(0, 24, "X.......X.......");
        song.Add("stomp", new DrumInstrument(DrumKind.Stomp), 0.6f, 0f, 0.1f)
            .Hits(16, 7, "X.......X.......")
            .Hits(23, 1, "X...X...X.X.X...");
        // The ranges are cut at bars 19 and 23 for a fill on steps 8, 10 and 12. They must meet
        // without overlapping: 16 + 3 = 19 and 20 + 3 = 23.
        song.Add("clap", new DrumInstrument(DrumKind.Clap), 0.4f, -0.1f, 0.25f)
            .Hits(8, 8, "....X.......X...")
            .Hits(16, 3, "....X.......X...")
            .Hits(19, 1, "....X...X.X.X...")
            .Hits(20, 3, "....X.......X...")
            .Hits(23, 1, "....X...X.X.X...");
        // Plays only in the second half of bar 15, with the rising bass run, to lead into the
        // broad theme's return.
        song.Add("snare", new DrumInstrument(DrumKind.Snare) { DecayScale = 0.6f }, 0.25f, 0.1f, 0.12f)
            .Hits(15, 1, "........xxxxXXXX");

        // The two passes differ only in their last bar: the first settles on a4, the second climbs
        // e5 g#5 b5 d6 over chartC's closing E chord.
        song.Add("balalaika tremolo", balalaika, 0.93f, 0.15f, 0.25f)
            .Tremolo(0, 8, """
                e5:8 a5:4 c6 | b5:6 a5:2 g#5:4 a5 | f5:8 d5:4 f5 | e5:12 -:4 |
                d5:4 e5 g#5 b5 | d6:6 c6:2 b5:4 g#5 | a5:6 e5:2 c5:4 b4 | a4:12 -:4 |
                """)
            .Tremolo(16, 8, """
                e5:8 a5:4 c6 | b5:6 a5:2 g#5:4 a5 | f5:8 d5:4 f5 | e5:12 -:4 |
                d5:4 e5 g#5 b5 | d6:6 c6:2 b5:4 g#5 | a5:6 e5:2 c5:4 b4 | e5:4 g#5 b5 d6 |
                """);
        var quick = song.Add("balalaika melody", balalaika, 1.02f, 0.1f, 0.2f);
        quick.Sings();
        quick.Notes(8, 8, """
            a5:2' e5 a5 c6 b5 a5 g#5 a5 | d6:2' a5 f5 a5 d6 e6 f6 d6 |
            b5:2' g5 d5 g5 b5 c6 d6 b5 | c6:2' g5 e5 g5 c6:4 -:4 |
            a5:2' f5 c5 f5 a5 c6 a5 f5 | d5:2' f5 a5 d6 f6 e6 d6 a5 |
            g#5:2' b5 e6 d6 b5 g#5 e5 g#5 | b5:4 d6 e6 -:4 |
            """);
        song.Add("bayan melody", Patches.Accordion, 0.56f, -0.2f, 0.2f)
            .Notes(16, 8, """
                c5:8 e5:4 a5 | g#5:6 e5:2 d5:4 c5 | d5:8 a4:4 d5 | c5:12 -:4 |
                b4:4 d5 e5 g#5 | b5:6 a5:2 g#5:4 e5 | c5:6 a4:2 e4:4 g#4 | b4:16 |
                """);
        return song;
    }
}
