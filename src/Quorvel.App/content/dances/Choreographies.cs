namespace Quorvel.App.Content.Dances;

/// <summary>How the dances are put together from their phrases.</summary>
public static class Choreographies
{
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
