using Quorvel.App.Content.Music;

namespace Quorvel.App.Content.Dances;

/// <summary>The ten dances by number, each exactly as long as one loop of its track so both loop together.</summary>
public static class Choreographies
{
    /// <summary>The dance of <paramref name="dance"/>; any number outside 2 to 10 means dance 1.</summary>
    public static Choreography For(int dance) => dance switch
    {
        2 => Dance02Flamenco.Build(),
        3 => Dance03Samba.Build(),
        4 => Dance04Bhangra.Build(),
        5 => Dance05ParaPara.Build(),
        6 => Dance06FanDance.Build(),
        7 => Dance07Schuhplattler.Build(),
        8 => Dance08LineDance.Build(),
        9 => Dance09Prisyadka.Build(),
        10 => Dance10Gumboot.Build(),
        _ => Dance01Disco.Build(),
    };

    /// <summary>Tempo of the dance's track.</summary>
    public static double Bpm(int dance) => MusicLibrary.Track(dance is >= 2 and <= 10 ? dance : 1).Bpm;

    /// <summary>Beats in one loop of the dance's track.</summary>
    public static int TrackBeats(int dance) => MusicLibrary.Track(dance is >= 2 and <= 10 ? dance : 1).Beats;

    /// <summary>
    /// Strings the phrases one after another until <paramref name="beats"/> are filled (the last phrase
    /// shortened if it must be); phrases are taken in turn, so a routine of four phrases reads as verse and chorus.
    /// </summary>
    public static Choreography Sequence(string name, int beats, params Choreography[] phrases)
    {
        var c = new Choreography(name);
        int i = 0;
        while (c.LoopBeats < beats - 1e-9)
        {
            var p = phrases[i++ % phrases.Length];
            if (p.LoopBeats <= 0) throw new ArgumentException("A phrase must last at least one beat.", nameof(phrases));
            if (c.LoopBeats + p.LoopBeats > beats + 1e-9) throw new ArgumentException($"Phrases of {name} do not fill {beats} beats exactly.", nameof(phrases));
            c.Then(p);
        }
        return c.FaceCamera();
    }
}
