/*
 * Builds a 24-bar piece by adding tracks with text patterns to one Song and returning it. Its
 * three sections start at bars 0, 8 and 16, each marked by a crash, and run twice through the
 * four-bar progressions A F G E, F G E A and D E F G. Bass strings, stab charts and arpeggios
 * spell out these progressions separately, so a new chord order must be entered in each of them.
 */
using Quorvel.Synth;

namespace Quorvel.App.Content.Music;

/// <summary>Dance 5, Japan: para-para eurobeat in A minor. Four on the floor, off-beat octave bass,
/// supersaw stabs, a sixteenth arpeggio doubled by a koto-like pluck, and pentatonic hooks.</summary>
internal static class Track05Japan
{
    public static Song Compose()
    {
        // The echo of 0.75 beat is three of the four steps in a beat; at 150 beats per minute that
        // is 0.75 x 60 / 150 = 0.3 seconds.
        var song = new Song("Japan", "para-para eurobeat", 150, 4, 24) { Seed = 105, EchoBeats = 0.75, EchoFeedback = 0.28f };

        song.Add("kick", new DrumInstrument(DrumKind.Kick), 0.9f, 0f, 0.02f)
            .Hits(0, 23, "X...X...X...X...")
            .Hits(23, 1, "X...X...X...X.X.");
        song.Add("snare", new DrumInstrument(DrumKind.Snare), 0.45f, 0f, 0.2f)
            .Hits(0, 23, "....X.......X...")
            .Hits(23, 1, "....X...xxxxXXXX");
        song.Add("clap", new DrumInstrument(DrumKind.Clap), 0.35f, 0.1f, 0.25f)
            .Hits(0, 24, "....X.......X...");
        song.Add("open hat", new DrumInstrument(DrumKind.OpenHat) { DecayScale = 0.5f }, 0.32f, 0.3f, 0.06f)
            .Hits(0, 24, "..X...X...X...X.");
        // Leaves out the third step of each beat, where the open hat sounds.
        song.Add("hat", new DrumInstrument(DrumKind.ClosedHat), 0.3f, -0.3f, 0.04f)
            .Hits(0, 24, "xg.gxg.gxg.gxg.g");
        song.Add("crash", new DrumInstrument(DrumKind.Crash), 0.22f, -0.3f, 0.2f)
            .Hits(0, 1, "X...............")
            .Hits(8, 1, "X...............")
            .Hits(16, 1, "X...............");

        // Each constant is one bar of eight notes of length 2, alternating a root and its octave.
        // The closing bar sign lets them be joined with plus, so bars 0 to 7 are a + f + g + e,
        // repeated.
        const string a = "a1:2 a2 a1 a2 a1 a2 a1 a2 |";
        const string f = "f1:2 f2 f1 f2 f1 f2 f1 f2 |";
        const string g = "g1:2 g2 g1 g2 g1 g2 g1 g2 |";
        const string e = "e1:2 e2 e1 e2 e1 e2 e1 e2 |";
        const string d = "d2:2 d3 d2 d3 d2 d3 d2 d3 |";
        song.Add("bass", Patches.FunkBass, 1.12f, 0f, 0.02f)
            .Notes(0, 8, a + f + g + e)
            .Notes(8, 8, f + g + e + a)
            .Notes(16, 8, d + e + f + g);

        // Inversions keep the three charts between a3 and g4: F is a3+c4+f4 and G is b3+d4+g4,
        // while the bass plays the roots.
        const string chartA = "a3+c4+e4 | a3+c4+f4 | b3+d4+g4 | b3+e4+g4";
        const string chartB = "a3+c4+f4 | b3+d4+g4 | b3+e4+g4 | a3+c4+e4";
        const string chartC = "a3+d4+f4 | b3+e4+g4 | a3+c4+f4 | b3+d4+g4";
        var stabs = song.Add("stabs", Patches.Supersaw, 0.56f, 0f, 0.2f);
        stabs.Strum(0, 8, chartA, "..X-..X-..X-..X-")
            .Strum(8, 8, chartB, "X-----..X-..X---")
            .Strum(16, 8, chartC, "X--.X--.X--.X-X-");

        // Repeats n1 n2 n3 n2 four times for 16 notes. Only the first carries a length and the
        // other 15 inherit it: Arp("a4", "c5", "e5") starts a4:1 c5 e5 c5. The closing bar sign
        // lets the results be joined.
        string Arp(string n1, string n2, string n3) => $"{n1}:1 {n2} {n3} {n2} {n1} {n2} {n3} {n2} {n1} {n2} {n3} {n2} {n1} {n2} {n3} {n2} |";
        string arps = Arp("a4", "c5", "e5") + Arp("a4", "c5", "f5") + Arp("b4", "d5", "g5") + Arp("b4", "e5", "g5");
        var arp = song.Add("arp", new SynthInstrument
        {
            Wave1 = Wave.Square, PulseWidth = 0.3f, Cutoff = 1800f, KeyTrack = 0.4f, EnvOctaves = 1.5f, Resonance = 0.3f,
            FilterEnv = new(0.001f, 0.08f, 0f, 0.05f), Amp = new(0.002f, 0.12f, 0.3f, 0.05f), Level = 0.35f,
        }, 0.89f, 0.35f, 0.15f);
        arp.Echo = 0.3f;
        arp.Notes(0, 8, arps)
            .Notes(16, 8, Arp("a4", "d5", "f5") + Arp("b4", "e5", "g5") + Arp("a4", "c5", "f5") + Arp("b4", "d5", "g5"));
        // Covers bars 8 to 15, the section where the arpeggio is silent, with four bars played
        // twice.
        song.Add("koto", new PluckInstrument
        {
            Brightness = 0.8f, Decay = 2f, Release = 0.1f, PickPosition = 0.1f, Damping = 0.3f, BodyCutoff = 7000f,
        }, 0.7f, -0.4f, 0.25f)
            .Notes(8, 8, """
                a5:2 e5 c5 e5 a5 c6 a5 e5 | g5:2 d5 b4 d5 g5 a5 g5 d5 |
                e5:2 b4 g4 b4 e5 g5 e5 b4 | a5:2 e5 c5 e5 a5:8 |
                """);

        var lead = song.Add("lead", new SynthInstrument
        {
            Wave1 = Wave.Saw, Wave2 = Wave.Square, Osc2Mix = 0.35f, Unison = 3, DetuneCents = 12f, StereoWidth = 0.3f,
            Cutoff = 2600f, KeyTrack = 0.3f, EnvOctaves = 1f, FilterEnv = new(0.005f, 0.25f, 0.4f, 0.1f),
            Amp = new(0.005f, 0.2f, 0.85f, 0.1f), VibratoCents = 15f, VibratoDelay = 0.2f, Level = 0.45f,
        }, 0.99f, 0f, 0.25f);
        lead.Sings();
        lead.Echo = 0.25f;
        // The second section closes with a pickup: in bar 15, a4:8 -:4 e5:2 g5 adds up to 16 and
        // leads into the a5 of bar 16.
        lead.Notes(0, 8, """
            a5:2 c6 e6 d6 c6 d6 e6:4 | c6:2 a5 g5 a5 c6 d6 c6:4 |
            d6:2 e6 g6 e6 d6 c6 d6:4 | e6:4 d6:2 c6 a5 g5 e5:4 |
            a5:2 c6 e6 d6 c6 d6 e6:4 | c6:2 a5 g5 a5 c6 d6 c6:4 |
            d6:2 e6 g6 e6 d6 c6 d6:4 | e6:4 g6:2 e6 d6 c6 d6:4 |
            """)
            .Notes(8, 8, """
                a4:3 c5:1 d5:2 c5 a4 g4 a4:4 | d5:3 e5:1 g5:2 e5 d5 c5 d5:4 |
                e5:3 g5:1 e5:2 d5 c5 d5 e5:4 | a5:4 g5:2 e5 d5 c5 a4:4 |
                a4:3 c5:1 d5:2 c5 a4 g4 a4:4 | d5:3 e5:1 g5:2 e5 d5 c5 d5:4 |
                e5:3 g5:1 e5:2 d5 c5 d5 e5:4 | a4:8 -:4 e5:2 g5 |
                """, 12)
            .Notes(16, 8, """
                a5:2 a5 c6 d6:4 c6:2 a5 c6 | g5:2 g5 a5 e6:4 d6:2 c6 d6 |
                c6:2 c6 d6 e6:4 g6:2 e6 d6 | d6:6 c6:2 d6:4 e6 |
                a5:2 a5 c6 d6:4 c6:2 a5 c6 | g5:2 g5 a5 e6:4 d6:2 c6 d6 |
                c6:2 d6 e6 g6:4 a6:2 g6 e6 | g6:8 -:4 e6:2 d6 |
                """);
        return song;
    }
}
