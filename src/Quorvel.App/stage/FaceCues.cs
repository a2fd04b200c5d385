using Quorvel.App.Content;
using Quorvel.App.Content.Dances;
using Quorvel.App.Content.Music;
using Quorvel.Synth;

namespace Quorvel.App.Stage;

/// <summary>
/// What a dancer's face does over one loop of a dance's track, per beat: how far the mouth is open (the
/// notes of the parts the score marks as sung, as syllables, wider on the dance's accents, shut on rests) and how high the brows are
/// (the bar's first beat a little, the dance's accents and hops more). Made from the score's notes and the
/// choreography's keys, never from the sound; the same for the live dance and the HD export.
/// </summary>
public sealed class FaceCues
{
    /// <summary>Envelope samples per beat.</summary>
    public const int StepsPerBeat = 16;

    /// <summary>Widest opening of an ordinary sung note (1 is the widest the face opens).</summary>
    public const float SungOpen = 0.72f;

    private readonly float[] _mouth;
    private readonly float[] _brows;

    private FaceCues(float[] mouth, float[] brows, double loopBeats)
    {
        _mouth = mouth;
        _brows = brows;
        LoopBeats = loopBeats;
    }

    /// <summary>Beats in one loop of the track (the envelopes repeat).</summary>
    public double LoopBeats { get; }

    /// <summary>No singing and no accents: a face that only blinks.</summary>
    public static readonly FaceCues Quiet = new(new float[1], new float[1], 1);

    private static readonly Dictionary<int, FaceCues> Cache = [];

    /// <summary>The cues of <paramref name="dance"/>'s track and choreography, made once per dance.</summary>
    public static FaceCues For(DanceInfo dance)
    {
        ArgumentNullException.ThrowIfNull(dance);
        lock (Cache)
        {
            if (!Cache.TryGetValue(dance.Number, out var cues))
                Cache[dance.Number] = cues = From(MusicLibrary.Compose(dance.Track), dance.Choreography());
            return cues;
        }
    }

    /// <summary>Mouth opening at <paramref name="beat"/> (any value; the loop repeats): 0 shut, 1 widest.</summary>
    public float MouthAt(double beat) => Sample(_mouth, beat);

    /// <summary>Brow lift at <paramref name="beat"/>: 0 at rest, 1 highest.</summary>
    public float BrowsAt(double beat) => Sample(_brows, beat);

    private float Sample(float[] table, double beat)
    {
        double b = beat % LoopBeats;
        if (b < 0) b += LoopBeats;
        double at = b * StepsPerBeat;
        int i = (int)at;
        float f = (float)(at - i);
        int n = table.Length;
        float a = table[i % n], c = table[(i + 1) % n];
        return a + (c - a) * f;
    }

    /// <summary>The cues of a score and a choreography.</summary>
    internal static FaceCues From(Song song, Choreography? dance)
    {
        ArgumentNullException.ThrowIfNull(song);
        double loop = song.TotalBeats;
        int steps = Math.Max(1, (int)Math.Ceiling(loop * StepsPerBeat));
        var mouth = new float[steps];
        var brows = new float[steps];
        var accents = dance?.Accents.ToArray() ?? [];
        double danceLoop = dance?.LoopBeats ?? 0;

        foreach (var part in SungParts(song))
        {
            double swing = part.Swing ?? song.Swing;
            foreach (var note in part.Events)
            {
                // Where the note sounds, in straight beats (the clock's), swing included.
                double start = song.SecondsAt(note.Beat, swing) * song.Bpm / 60.0;
                double end = song.SecondsAt(note.Beat + note.Length * part.Gate * note.GateScale, swing) * song.Bpm / 60.0;
                float peak = SungOpen * (0.8f + 0.3f * Math.Clamp(note.Velocity, 0f, 1f));
                float accent = AccentNear(accents, danceLoop, start);
                peak = MathF.Min(1f, peak * (1f + 0.45f * accent));
                Syllable(mouth, start, end, peak);
            }
        }

        // Brows: a small lift on each bar's first beat, more on the dance's accents, as a quick rise and a slower fall.
        for (int bar = 0; bar < song.Bars; bar++) Lift(brows, bar * (double)song.BeatsPerBar, 0.25f);
        if (danceLoop > 0)
            for (double from = 0; from < loop; from += danceLoop)
                foreach (var (beat, hit) in accents)
                    if (from + beat < loop) Lift(brows, from + beat, 0.45f + 0.55f * hit);
        return new FaceCues(mouth, brows, loop);
    }

    /// <summary>The parts the score marks as sung (<see cref="Part.Sung"/>); drums never sing, whatever the mark.</summary>
    internal static IReadOnlyList<Part> SungParts(Song song) =>
        song.Parts.Where(p => p.Sung && p.Instrument is not DrumInstrument).ToList();

    /// <summary>How hard the dance lands within a quarter beat of <paramref name="beat"/> (0 when it doesn't).</summary>
    private static float AccentNear((double Beat, float Hit)[] accents, double loop, double beat)
    {
        if (accents.Length == 0 || loop <= 0) return 0;
        double b = beat % loop;
        float best = 0;
        foreach (var (at, hit) in accents)
        {
            double d = Math.Abs(at - b);
            d = Math.Min(d, loop - d);
            if (d <= 0.25) best = MathF.Max(best, hit);
        }
        return best;
    }

    /// <summary>One sung note: the jaw drops quickly, eases back a little while held, and shuts as the note ends.</summary>
    private static void Syllable(float[] table, double start, double end, float peak)
    {
        double length = Math.Max(end - start, 0.05);
        double attack = Math.Min(0.12, length * 0.35), release = Math.Min(0.18, length * 0.4);
        int from = (int)Math.Floor(start * StepsPerBeat), to = (int)Math.Ceiling((start + length) * StepsPerBeat);
        for (int i = from; i <= to; i++)
        {
            if (i < 0 || i >= table.Length) continue;
            double t = (double)i / StepsPerBeat - start;
            float v;
            if (t < 0 || t > length) v = 0;
            else if (t < attack) v = (float)(t / attack);
            else if (t > length - release) v = (float)((length - t) / release) * 0.85f;
            else v = 1f - 0.15f * (float)((t - attack) / Math.Max(length - attack - release, 1e-6));
            table[i] = MathF.Max(table[i], Math.Clamp(v, 0f, 1f) * peak);
        }
    }

    private static void Lift(float[] table, double beat, float height)
    {
        int from = (int)Math.Floor((beat - 0.15) * StepsPerBeat), to = (int)Math.Ceiling((beat + 0.9) * StepsPerBeat);
        for (int i = from; i <= to; i++)
        {
            if (i < 0 || i >= table.Length) continue;
            double t = (double)i / StepsPerBeat - beat;
            float v = t < 0 ? (float)(1 + t / 0.15) : (float)Math.Max(0, 1 - t / 0.9);
            v = v * v * (3 - 2 * v);
            table[i] = MathF.Max(table[i], v * height);
        }
    }
}
