using Quorvel.App.Content;
using Quorvel.App.Content.Dances;
using Quorvel.App.Content.Figures;
using Quorvel.App.Content.Music;
using Quorvel.Synth;

namespace Quorvel.App.Stage;

/// <summary>
/// What a dancer's face does over one loop of a dance's track, per beat: how far the mouth is open (the
/// notes of the parts the score marks as sung, as syllables, wider on the dance's accents, shut on rests) and how high the brows are
/// (the bar's first beat a little, the dance's accents and hops more), and the dance's mood: its smile, and the
/// surprise its big moves bring when the mood has one. Made from the score's notes and the choreography's keys,
/// never from the sound; the same for the live dance and the HD export.
/// </summary>
public sealed class FaceCues
{
    /// <summary>Envelope samples per beat.</summary>
    public const int StepsPerBeat = 16;

    /// <summary>Widest opening of an ordinary sung note (1 is the widest the face opens).</summary>
    public const float SungOpen = 0.72f;

    /// <summary>Lowest a key's feet leave the floor to count as a jump.</summary>
    public const float JumpLift = 0.05f;

    /// <summary>How high both arms go (degrees; 180 straight up) to count as thrown up.</summary>
    public const float ArmsUpRaise = 140f;

    /// <summary>A big move no more than this many beats after the last one goes on the same run: it surprises no one again.</summary>
    public const double RunBeats = 4.0;

    private readonly float[] _mouth;
    private readonly float[] _brows;
    private readonly float[] _surprise;

    private FaceCues(float[] mouth, float[] brows, float[] surprise, double loopBeats, float smile)
    {
        _mouth = mouth;
        _brows = brows;
        _surprise = surprise;
        LoopBeats = loopBeats;
        Smile = smile;
    }

    /// <summary>The mood's smile, between the surprises.</summary>
    public float Smile { get; }

    /// <summary>Beats in one loop of the track (the envelopes repeat).</summary>
    public double LoopBeats { get; }

    /// <summary>No singing and no accents: a face that only blinks.</summary>
    public static readonly FaceCues Quiet = new(new float[1], new float[1], new float[1], 1, 0);

    private static readonly Dictionary<int, FaceCues> Cache = [];

    /// <summary>The cues of <paramref name="dance"/>'s track and choreography, made once per dance.</summary>
    public static FaceCues For(DanceInfo dance)
    {
        ArgumentNullException.ThrowIfNull(dance);
        lock (Cache)
        {
            if (!Cache.TryGetValue(dance.Number, out var cues))
                Cache[dance.Number] = cues = From(MusicLibrary.Compose(dance.Track), dance.Choreography(), dance.Mood);
            return cues;
        }
    }

    /// <summary>Mouth opening at <paramref name="beat"/> (any value; the loop repeats): 0 shut, 1 widest.</summary>
    public float MouthAt(double beat) => Sample(_mouth, beat);

    /// <summary>Brow lift at <paramref name="beat"/>: 0 at rest, 1 highest.</summary>
    public float BrowsAt(double beat) => Sample(_brows, beat);

    /// <summary>How surprised the face looks at <paramref name="beat"/>: 0 not at all, 1 brows up, eyes wide and the mouth an O.</summary>
    public float SurpriseAt(double beat) => Sample(_surprise, beat);

    /// <summary>The smile at <paramref name="beat"/>: the mood's, giving way to a surprise.</summary>
    public float SmileAt(double beat) => Smile * (1f - SurpriseAt(beat));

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

    /// <summary>The cues of a score and a choreography, in <paramref name="mood"/> (none: no smile and no surprise).</summary>
    internal static FaceCues From(Song song, Choreography? dance, FaceMood? mood = null)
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

        var surprise = new float[steps];
        if (dance is not null && mood is { Surprise: true } && danceLoop > 0)
            for (double from = 0; from < loop; from += danceLoop)
                foreach (double beat in BigMoves(dance))
                    if (from + beat < loop) Surprised(surprise, from + beat);
        return new FaceCues(mouth, brows, surprise, loop, Math.Clamp(mood?.Smile ?? 0, 0f, 1f));
    }

    /// <summary>
    /// The beats where a run of big moves starts: a key that leaves the floor (<see cref="JumpLift"/>) or throws both
    /// arms up (<see cref="ArmsUpRaise"/>), unless one came no more than <see cref="RunBeats"/> before it.
    /// </summary>
    internal static IReadOnlyList<double> BigMoves(Choreography dance)
    {
        ArgumentNullException.ThrowIfNull(dance);
        var starts = new List<double>();
        double last = double.NegativeInfinity;
        foreach (var (beat, pose) in dance.Keys)
        {
            bool big = pose.Lift >= JumpLift
                || (pose[Joint.UpperArmL].Z >= ArmsUpRaise && -pose[Joint.UpperArmR].Z >= ArmsUpRaise);
            if (!big) continue;
            if (beat - last > RunBeats) starts.Add(beat);
            last = beat;
        }
        return starts;
    }

    /// <summary>A surprise: up as the move comes in, held through it, eased off over the next beat.</summary>
    private static void Surprised(float[] table, double beat)
    {
        int from = (int)Math.Floor((beat - 0.4) * StepsPerBeat), to = (int)Math.Ceiling((beat + 1.8) * StepsPerBeat);
        for (int i = from; i <= to; i++)
        {
            int at = ((i % table.Length) + table.Length) % table.Length;
            double t = (double)i / StepsPerBeat - beat;
            double v = t < 0 ? 1 + t / 0.4 : t < 0.7 ? 1 : 1 - (t - 0.7) / 1.1;
            v = Math.Clamp(v, 0, 1);
            v = v * v * (3 - 2 * v);
            table[at] = MathF.Max(table[at], (float)v);
        }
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
