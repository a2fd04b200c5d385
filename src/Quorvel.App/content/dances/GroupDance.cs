using System.Numerics;

namespace Quorvel.App.Content.Dances;

/// <summary>How a group stands: a shallow arc, a V with the leader in front, two staggered rows, or a turning circle.</summary>
public enum Formation
{
    Line,
    Vee,
    Rows,
    Circle,
}

/// <summary>
/// A group dance of three to five dancers made from a dance's own choreography: where each dancer stands as the
/// formations change through the dance, and which beat of the choreography each dances (unison, a canon running
/// across the group, a ripple out from the middle dancer, who leads, and a final group pose held from the closing
/// close-up on). Dancers left of the middle dance the mirror image, so the group is symmetric. Dancer 1 stands in
/// the middle, 2 to its right, 3 to its left, 4 and 5 outside them.
/// </summary>
public static class GroupDance
{
    /// <summary>Beats each formation and each variation lasts.</summary>
    public const double SectionBeats = 16;

    /// <summary>Beats a change of formation or of variation takes.</summary>
    public const double ChangeBeats = 4;

    /// <summary>Beats between neighbours in a canon or a ripple.</summary>
    public const double CanonStep = 1;

    /// <summary>Side by side, centre to centre: the heads are half a metre wide and the arms reach as far again.</summary>
    public const float Spacing = 0.95f;

    /// <summary>How far a row or an arm of the V stands behind the one in front.</summary>
    public const float Depth = 0.7f;

    private static readonly Formation[] Cycle = [Formation.Line, Formation.Vee, Formation.Rows, Formation.Circle];

    /// <summary>Dancer <paramref name="dancer"/>'s place across the group (0 the middle, + to its right), for a group of <paramref name="count"/>.</summary>
    public static float Rank(int count, int dancer)
    {
        // Odd groups have a middle dancer; an even group's dancers 1 and 2 share the middle.
        float[] ranks = count % 2 == 1 ? [0, 1, -1, 2, -2] : [-0.5f, 0.5f, -1.5f, 1.5f, -2.5f];
        return ranks[Math.Clamp(dancer, 1, 5) - 1];
    }

    /// <summary>The formations of stage <paramref name="stage"/>, section by section (they repeat); each stage starts on another.</summary>
    public static Formation FormationAt(int stage, double beat)
    {
        int section = (int)Math.Floor(Math.Max(0, beat) / SectionBeats);
        return Cycle[(section + stage) % Cycle.Length];
    }

    /// <summary>
    /// Where dancer <paramref name="dancer"/> of <paramref name="count"/> stands in a formation; the circle stands turned
    /// by <paramref name="turn"/> (radians) from the turn at which it is walked into.
    /// </summary>
    public static Vector3 Spot(Formation formation, int count, int dancer, float turn = 0)
    {
        float r = Rank(count, dancer);
        float half = (count - 1) / 2f;
        switch (formation)
        {
            case Formation.Vee:
                return new Vector3(r * Spacing, 0, -MathF.Abs(r) * Depth + half * Depth * 0.5f);
            case Formation.Rows:
            {
                // Across the group the dancers alternate front and back, so no one stands behind anyone; three keep the middle in front.
                int slot = (int)MathF.Round(r + half);
                bool back = (slot % 2 == 1) ^ (count == 3);
                return new Vector3(r * Spacing, 0, back ? -Depth * 0.5f : Depth * 0.5f);
            }
            case Formation.Circle:
            {
                var ring = RingOf(count);
                float a = ring.In + turn + ring.Slots[Math.Clamp(dancer, 1, ring.Slots.Length) - 1] * 2 * MathF.PI / ring.Slots.Length;
                return new Vector3(MathF.Sin(a) * ring.Across, 0, MathF.Cos(a) * ring.Deep);
            }
            default:
                // A shallow arc: the ends a little forward, so every face turns a touch towards the middle of the frame.
                return new Vector3(r * Spacing, 0, -0.15f * r * r / MathF.Max(1, half * half) + 0.1f);
        }
    }

    /// <summary>Closest two neighbours round the circle ever come, centre to centre: arms swing forward and back as far as aside.</summary>
    public const float RingGap = 1.0f;

    /// <summary>
    /// The circle of a group: an ellipse drawn out across the stage (so those passing in front and behind stand well
    /// aside) and deep enough that neighbours keep <see cref="RingGap"/>; each dancer's slot round it; and the turns it
    /// is walked into and out of, chosen so that on those straight walks from and to the neighbouring formations no two
    /// dancers come close.
    /// </summary>
    private sealed record Ring(int[] Slots, float Across, float Deep, float In, float Sweep, float Home);

    private static readonly Ring?[] Rings = new Ring?[6];

    private static Ring RingOf(int count)
    {
        count = Math.Clamp(count, 2, 5);
        if (Rings[count] is { } known) return known;
        float chord = 2 * MathF.Sin(MathF.PI / count);
        float deep = RingGap / chord, across = MathF.Max(deep, 2.1f * Spacing / chord);
        // Slots so that, at the home turn, the dancers stand left to right in their ranks as in a line.
        float home = count % 2 == 1 ? 0 : MathF.PI / (2 * count);
        var order = Enumerable.Range(0, count).OrderBy(s => MathF.Sin(home + s * 2 * MathF.PI / count)).ToArray();
        var dancers = Enumerable.Range(1, count).OrderBy(d => Rank(count, d)).ToArray();
        var slots = new int[count];
        for (int i = 0; i < count; i++) slots[dancers[i] - 1] = order[i];
        var ring = new Ring(slots, across, deep, 0, 0, home);
        int at = Array.IndexOf(Cycle, Formation.Circle);
        var before = Cycle[(at + Cycle.Length - 1) % Cycle.Length];
        var after = Cycle[(at + 1) % Cycle.Length];
        float best = float.MinValue, bestIn = 0, bestOut = 0, bestOutScore = float.MinValue;
        for (int step = 0; step < 180; step++)
        {
            float turn = step * 2 * MathF.PI / 180;
            float walkIn = Closest(count, d => Spot(before, count, d), d => OnRing(ring, d, turn));
            // The group's final pose is a line, walked into from wherever the circle stands.
            float walkOut = MathF.Min(Closest(count, d => OnRing(ring, d, turn), d => Spot(after, count, d)),
                Closest(count, d => OnRing(ring, d, turn), d => Spot(Formation.Line, count, d)));
            if (walkIn > best) (best, bestIn) = (walkIn, turn);
            if (walkOut > bestOutScore) (bestOutScore, bestOut) = (walkOut, turn);
        }
        float sweep = bestOut - bestIn;
        while (sweep < 0) sweep += 2 * MathF.PI;
        ring = ring with { In = bestIn, Sweep = sweep };
        Rings[count] = ring;
        return ring;
    }

    private static Vector3 OnRing(Ring ring, int dancer, float turn)
    {
        float a = turn + ring.Slots[dancer - 1] * 2 * MathF.PI / ring.Slots.Length;
        return new Vector3(MathF.Sin(a) * ring.Across, 0, MathF.Cos(a) * ring.Deep);
    }

    /// <summary>How close two dancers come on the eased walk from one set of places to another.</summary>
    private static float Closest(int count, Func<int, Vector3> from, Func<int, Vector3> to)
    {
        float closest = float.MaxValue;
        for (int k = 0; k <= 20; k++)
        {
            float s = Smooth(k / 20f);
            for (int a = 1; a <= count; a++)
                for (int b = a + 1; b <= count; b++)
                    closest = MathF.Min(closest, Vector3.Distance(Vector3.Lerp(from(a), to(a), s), Vector3.Lerp(from(b), to(b), s)));
        }
        return closest;
    }

    /// <summary>
    /// Where dancer <paramref name="dancer"/> stands at <paramref name="beat"/> on stage <paramref name="stage"/>: each section's
    /// formation, walked into over its first beats, and from <paramref name="endingBeat"/> on the final line.
    /// </summary>
    public static Vector3 Place(int stage, int count, int dancer, double beat, double endingBeat) =>
        Formed(stage, count, dancer, beat, endingBeat) * new Vector3(Reach(stage), 1, Reach(stage));

    /// <summary>
    /// How much wider than <see cref="Spacing"/> stage <paramref name="stage"/>'s group stands: the samba's maracas swing
    /// out past the other dances' hands.
    /// </summary>
    public static float Reach(int stage) => stage == 3 ? 1.15f : 1f;

    private static Vector3 Formed(int stage, int count, int dancer, double beat, double endingBeat)
    {
        int section = (int)Math.Floor(Math.Max(0, beat) / SectionBeats);
        var to = SpotIn(stage, section, count, dancer, beat, endingBeat);
        double into = Math.Max(0, beat) - section * SectionBeats;
        var here = section == 0 ? to : Vector3.Lerp(SpotIn(stage, section - 1, count, dancer, beat, endingBeat), to, Smooth((float)(into / ChangeBeats)));
        if (beat < endingBeat - ChangeBeats) return here;
        var final = Spot(Formation.Line, count, dancer);
        return Vector3.Lerp(here, final, Smooth((float)((beat - (endingBeat - ChangeBeats)) / ChangeBeats)));
    }

    /// <summary>
    /// Where dancer <paramref name="dancer"/> stands at <paramref name="beat"/> in the formation of section <paramref name="section"/>:
    /// the circle turns (a whole turn when there is time) from the turn it is walked into to the one it is left from,
    /// which comes early when the group's final pose cuts the section short.
    /// </summary>
    private static Vector3 SpotIn(int stage, int section, int count, int dancer, double beat, double endingBeat)
    {
        var formation = FormationAt(stage, section * SectionBeats);
        if (formation != Formation.Circle) return Spot(formation, count, dancer);
        var ring = RingOf(count);
        double leave = Math.Min((section + 1) * SectionBeats, endingBeat - ChangeBeats);
        if (section == 0)
        {
            // A circle that opens the dance has nothing to walk in from: it stands with the dancers left to right as in
            // a line, every face clear of the others for the opening shot, and only then turns to the turn it is left from.
            float home = ring.Home - ring.In, rest = ring.Sweep - home;
            while (rest < 0) rest += 2 * MathF.PI;
            double hold = SectionBeats / 2;
            float u = leave > hold ? Smooth((float)((beat - hold) / (leave - hold))) : 0;
            return Spot(Formation.Circle, count, dancer, home + rest * u);
        }
        double start = section * SectionBeats + ChangeBeats;
        float sweep = ring.Sweep + (leave - start >= SectionBeats / 2 ? 2 * MathF.PI : 0);
        float t = leave > start ? Smooth((float)((beat - start) / (leave - start))) : 0;
        return Spot(Formation.Circle, count, dancer, sweep * t);
    }

    /// <summary>The variation of a section: 0 unison, 1 a canon from left to right, 2 a ripple out from the middle, 3 unison.</summary>
    public static int VariationAt(double beat) => (int)(Math.Floor(Math.Max(0, beat) / SectionBeats) % 4);

    /// <summary>Beats dancer <paramref name="dancer"/> runs behind the music in variation <paramref name="variation"/>.</summary>
    public static double Delay(int variation, int count, int dancer)
    {
        float r = Rank(count, dancer);
        float left = -(count - 1) / 2f;
        return variation switch
        {
            1 => (r - left) * CanonStep,
            2 => MathF.Abs(r) * CanonStep,
            _ => 0,
        };
    }

    /// <summary>Whether dancer <paramref name="dancer"/> dances the mirror image (left of the middle).</summary>
    public static bool Mirrored(int count, int dancer) => Rank(count, dancer) < 0;

    /// <summary>
    /// The beat of <paramref name="dance"/> dancer <paramref name="dancer"/> dances at music beat <paramref name="beat"/>: its
    /// delay eased in and out at each section's change, and from <paramref name="endingBeat"/> on, the group's pose: every
    /// dancer goes on to the next key and holds it.
    /// </summary>
    public static double BeatFor(Choreography dance, int count, int dancer, double beat, double endingBeat)
    {
        ArgumentNullException.ThrowIfNull(dance);
        double Delayed(double b)
        {
            int v = VariationAt(b);
            double into = b - Math.Floor(Math.Max(0, b) / SectionBeats) * SectionBeats;
            double prev = b >= SectionBeats ? Delay(VariationAt(b - SectionBeats), count, dancer) : Delay(v, count, dancer);
            double d = prev + (Delay(v, count, dancer) - prev) * Smooth((float)(into / ChangeBeats));
            return b - d;
        }
        double hold = PoseBeat(dance, endingBeat);
        if (beat < endingBeat - ChangeBeats) return Delayed(beat);
        // Into the pose: the delays fade out before the close-up, then every dancer arrives at the same key together.
        double w = Smooth((float)((beat - (endingBeat - ChangeBeats)) / ChangeBeats));
        double b0 = Delayed(beat) * (1 - w) + beat * w;
        // Held for two bars, then the group dances on together.
        return beat < hold + PoseHoldBeats ? Math.Min(b0, hold) : beat - PoseHoldBeats;
    }

    /// <summary>Beats the final pose is held.</summary>
    public const double PoseHoldBeats = 8;

    /// <summary>
    /// A group's camera moves from a dance's own: the wide moves hold the whole group as they are, and the push-ins and
    /// medium shots become close-ups of one dancer after another (from dancer 1), two bars each where there is room, so
    /// that each dancer is visited; the closing close-up (on its own) holds the whole group.
    /// </summary>
    public static IReadOnlyList<CameraMove> CameraPlan(IReadOnlyList<CameraMove> moves, int count, int lastBar)
    {
        ArgumentNullException.ThrowIfNull(moves);
        var spans = new List<(int Start, int End)>();
        for (int i = 0; i < moves.Count; i++)
        {
            if (moves[i].Shot == ShotKind.Wide) continue;
            int end = i + 1 < moves.Count ? moves[i + 1].Bar : Math.Max(lastBar, moves[i].Bar + 2);
            if (end > moves[i].Bar) spans.Add((moves[i].Bar, end));
        }
        int bars = spans.Sum(s => s.End - s.Start);
        int step = bars >= 2 * count ? 2 : 1;
        var plan = new List<CameraMove>();
        int dancer = 0;
        for (int i = 0; i < moves.Count; i++)
        {
            var m = moves[i];
            if (m.Shot == ShotKind.Wide)
            {
                plan.Add(m);
                continue;
            }
            int end = i + 1 < moves.Count ? moves[i + 1].Bar : Math.Max(lastBar, m.Bar + 2);
            for (int bar = m.Bar; bar < end; bar += step)
            {
                float t0 = (float)(bar - m.Bar) / Math.Max(1, end - m.Bar), t1 = (float)Math.Min(end - m.Bar, bar + step - m.Bar) / Math.Max(1, end - m.Bar);
                plan.Add(new CameraMove(bar, ShotKind.Faces, m.Yaw + (m.YawEnd - m.Yaw) * t0, m.Yaw + (m.YawEnd - m.Yaw) * t1,
                    m.Pitch + (m.PitchEnd - m.Pitch) * t0, m.Pitch + (m.PitchEnd - m.Pitch) * t1) { Dancer = dancer % count + 1 });
                dancer++;
            }
        }
        return plan;
    }

    /// <summary>The first key at or after <paramref name="endingBeat"/> (in music beats): the group's final pose.</summary>
    public static double PoseBeat(Choreography dance, double endingBeat)
    {
        ArgumentNullException.ThrowIfNull(dance);
        double loop = dance.LoopBeats;
        if (loop <= 0 || dance.KeyCount == 0) return endingBeat;
        double start = Math.Floor(endingBeat / loop) * loop;
        foreach (var round in new[] { 0.0, loop })
            foreach (var (b, _) in dance.Keys)
                if (start + round + b >= endingBeat + 0.5) return start + round + b;
        return endingBeat;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
