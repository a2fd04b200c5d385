/*
 * Builds a 16-bar piece by creating a Song, adding one track per instrument, giving each its part
 * as text, and returning the Song. Strum, Hits and Notes take a zero-based start bar, a bar count
 * and a pattern, so the parts line up only through those numbers. Bars 3, 11 and 15 are the
 * joints, where the flourish track plays and the bass rests on the last beat.
 */
using Quorvel.Synth;

namespace Quorvel.App.Content.Music;

/// <summary>Dance 2, Spain: rumba flamenca in A Phrygian. Nylon-string strumming with rasgueado
/// flourishes, palmas, cajón and a picado guitar melody over the descending Andalusian cadence.</summary>
internal static class Track02Spain
{
    /// <summary>
    /// Voicings list their notes from low to high. The charts in Compose embed these strings, so a
    /// change here reaches each chart that names the chord.
    /// </summary>
    private const string Am = "a2+e3+a3+c4+e4";
    private const string G = "g2+b2+d3+g3+b3+g4";
    private const string F = "f2+c3+f3+a3+c4+f4";
    private const string E = "e2+b2+e3+g#3+b3+e4";
    private const string Dm = "d3+a3+d4+f4";
    private const string Bb = "bb2+f3+bb3+d4+f4";

    public static Song Compose()
    {
        // Four beats of four steps give 16 steps to a bar, so patterns have 16 characters and the
        // note lengths in a bar must add up to 16.
        var song = new Song("Spain", "rumba flamenca", 96, 4, 16) { Seed = 102, ReverbSeconds = 1.6f, ReverbLevel = 0.55f };

        var strum = song.Add("rhythm guitar", Patches.NylonGuitar, 0.46f, -0.3f, 0.2f);
        strum.StrumMs = 11f;
        strum.Gate = 0.95f;
        string cadence = $"{Am} | {G} | {F} | {E}";
        string phrygian = $"{Dm} | {Am} | {Bb} | {E}";
        const string rumba = "X.xu.uxuX.xu.uxu";
        // Only Am, G and F come from the cadence here; bar 3 is a separate E whose pattern falls
        // silent after eight steps, clearing beats 3 and 4 for the flourish. Bars 12 to 15 repeat
        // the scheme.
        strum.Strum(0, 3, cadence, rumba)
            .Strum(3, 1, E, "X.xu.uxu........")
            .Strum(4, 4, cadence, rumba)
            .Strum(8, 4, phrygian, rumba)
            .Strum(12, 3, cadence, rumba)
            .Strum(15, 1, E, "X.xu.uxu........");

        // Rasgueado: a quick roll of finger strokes, alternating down and up, closing each half.
        var rasgueado = song.Add("rasgueado", Patches.NylonGuitar, 0.39f, -0.15f, 0.25f);
        rasgueado.StrumMs = 5f;
        // At eight steps per beat a bar needs 32 characters. Sixteen dots put the first stroke on
        // beat 3; the 24 dots of bar 11 delay it to beat 4, while the rhythm guitar plays on
        // underneath.
        rasgueado.Strum(3, 1, E, "................XxuxXxuxXxuxX---", perBeat: 8)
            .Strum(15, 1, E, "................XxuxXxuxXuXuX---", perBeat: 8)
            .Strum(11, 1, E, "........................XxuxX---", perBeat: 8);

        song.Add("golpe", new DrumInstrument(DrumKind.Rim) { Tune = -14f }, 0.3f, -0.3f, 0.1f)
            .Hits(0, 16, "....X.......X...");
        song.Add("palmas", new DrumInstrument(DrumKind.Clap) { Tune = 3f }, 0.42f, 0.35f, 0.3f)
            .Hits(0, 15, "..X...X...X...X.")
            .Hits(15, 1, "..X...X...X.X.X.");
        song.Add("palmas sordas", new DrumInstrument(DrumKind.Clap) { Tune = -8f, DecayScale = 0.6f }, 0.3f, -0.4f, 0.2f)
            .Hits(0, 16, "x...x...x..ox...");
        song.Add("cajon bass", new DrumInstrument(DrumKind.CajonBass), 0.7f, 0f, 0.05f)
            .Hits(0, 16, "X.....X.X.......");
        song.Add("cajon slap", new DrumInstrument(DrumKind.CajonSlap), 0.4f, 0.1f, 0.1f)
            .Hits(0, 15, "....X..g....X.gg")
            .Hits(15, 1, "....X..g..xxXxXX");
        song.Add("shaker", new DrumInstrument(DrumKind.Shaker), 0.15f, 0.45f, 0.1f)
            .Hits(4, 12, "goxogoxogoxogoxo");

        song.Add("bass", Patches.UprightBass, 0.86f, 0f, 0.05f)
            .Notes(0, 16, """
                a2:3 a2:1 -:2 e2:2 a2:3 a2:1 -:2 e2:2 | g2:3 g2:1 -:2 d2:2 g2:3 g2:1 -:2 d2:2 |
                f2:3 f2:1 -:2 c3:2 f2:3 f2:1 -:2 c3:2 | e2:3 e2:1 -:2 b2:2 e2:4 -:4 |
                a2:3 a2:1 -:2 e2:2 a2:3 a2:1 -:2 e2:2 | g2:3 g2:1 -:2 d2:2 g2:3 g2:1 -:2 d2:2 |
                f2:3 f2:1 -:2 c3:2 f2:3 f2:1 -:2 c3:2 | e2:3 e2:1 -:2 b2:2 e2:3 e2:1 f2:2 g#2:2 |
                d2:3 d2:1 -:2 a2:2 d2:3 d2:1 -:2 a2:2 | a2:3 a2:1 -:2 e2:2 a2:3 a2:1 -:2 e2:2 |
                bb1:3 bb1:1 -:2 f2:2 bb1:3 bb1:1 -:2 f2:2 | e2:3 e2:1 -:2 b2:2 e2:4 -:4 |
                a2:3 a2:1 -:2 e2:2 a2:3 a2:1 -:2 e2:2 | g2:3 g2:1 -:2 d2:2 g2:3 g2:1 -:2 d2:2 |
                f2:3 f2:1 -:2 c3:2 f2:3 f2:1 -:2 c3:2 | e2:3 e2:1 -:2 b2:2 e2:4 -:4 |
                """);

        var picado = song.Add("lead guitar", new PluckInstrument
        {
            Brightness = 0.6f, Decay = 2.2f, Release = 0.08f, PickPosition = 0.13f, Damping = 0.42f, BodyCutoff = 6000f,
            Level = 1.3f,
        }, 1.26f, 0.25f, 0.3f);
        picado.Sings();
        // A note without a length keeps the previous one, so bar 3 is eight notes of 1 plus e4:8,
        // or 16. The last eight steps of bar 15 rest, leaving the flourish uncovered.
        picado.Notes(0, 16, """
            -:16 | -:16 | -:8 a4:2 c5 f5 e5 | e5:1 f5 e5 d5 c5 b4 a4 g#4 e4:8 |
            e5:3 f5:1 e5:2 d5 c5:3 b4:1 a4:4 | b4:2 d5 g5:3 f5:1 e5:2 d5 b4:4 |
            c5:2 f5 a5:3 g5:1 f5:2 e5 d5 c5 | b4:1 c5 b4 a4 g#4:4 -:2 e4:1 f4 g#4 a4 b4 c5 |
            d5:4 f5:2 a5 g5 f5 e5 d5 | e5:3 c5:1 a4:4 c5:2 e5 a5:4 |
            bb5:3 a5:1 g5:2 f5 d5 f5 bb4:4 | a4:1 bb4 a4 g#4 a4 bb4 c5 d5 e5:4 -:4 |
            a5:3 g5:1 f5:2 e5 f5 e5 d5 c5 | b4:3 c5:1 d5:2 b4 g4:4 -:4 |
            a4:2 c5 f5:4 e5:2 d5 c5 a4 | g#4:4 a4:1 g#4 f4 e4 -:8 |
            """);
        return song;
    }
}
