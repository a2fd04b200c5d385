using System.Numerics;

namespace Quorvel.App.Content.Dances;

/// <summary>
/// A dance as a loop of key poses on beats. Between keys the joints follow a Catmull-Rom curve through
/// the neighbouring keys, so motion flows without stops; a key with <c>hit</c> = 1 eases in and out
/// (the pose lands and holds for an instant, on the beat).
/// </summary>
public sealed class Choreography
{
    private readonly List<(double Beat, Pose Pose, float Hit)> _keys = new();
    private double _cursor;

    public Choreography(string name) => Name = name;

    public string Name { get; }

    /// <summary>Beats in one loop (the last key flows into the first).</summary>
    public double LoopBeats => _cursor;

    public int KeyCount => _keys.Count;

    /// <summary>Adds a key at the cursor and moves the cursor on by <paramref name="beats"/>.</summary>
    public Choreography Key(Pose pose, double beats = 1, float hit = 0)
    {
        _keys.Add((_cursor, pose.Clone(), Math.Clamp(hit, 0f, 1f)));
        _cursor += beats;
        return this;
    }

    /// <summary>Adds every key of <paramref name="other"/> after the cursor, <paramref name="times"/> times.</summary>
    public Choreography Then(Choreography other, int times = 1, bool mirrored = false)
    {
        for (int t = 0; t < times; t++)
        {
            for (int i = 0; i < other._keys.Count; i++)
            {
                var k = other._keys[i];
                double next = i + 1 < other._keys.Count ? other._keys[i + 1].Beat : other.LoopBeats;
                Key(mirrored ? k.Pose.Mirrored() : k.Pose, next - k.Beat, k.Hit);
            }
        }
        return this;
    }

    /// <summary>
    /// Keeps the face towards the audience on every key: where the hips, spine, chest, neck and head together
    /// turn more than <paramref name="maxTurn"/> degrees, or bow more than <paramref name="maxBow"/>, the neck
    /// and head turn back (a dancer spotting the camera), so the face on the head is always seen.
    /// </summary>
    public Choreography FaceCamera(float maxTurn = 22, float maxBow = 16)
    {
        foreach (var (_, pose, _) in _keys)
        {
            float turn = 0, bow = 0;
            foreach (var j in new[] { Figures.Joint.Hips, Figures.Joint.Spine, Figures.Joint.Chest, Figures.Joint.Neck, Figures.Joint.Head })
            {
                turn += pose[j].Y;
                bow += pose[j].X;
            }
            float turnBack = turn - Math.Clamp(turn, -maxTurn, maxTurn);
            float bowBack = bow - Math.Min(bow, maxBow);
            pose[Figures.Joint.Neck] -= new Vector3(bowBack * 0.4f, turnBack * 0.4f, 0);
            pose[Figures.Joint.Head] -= new Vector3(bowBack * 0.6f, turnBack * 0.6f, 0);
        }
        return this;
    }

    /// <summary>
    /// Where the arms would stay as they are for more than <paramref name="maxBeats"/> (hands on the hips through a
    /// whole phrase of footwork, a long final pose), one arm lifts off in an accent and comes back, the sides taking
    /// turns; a key held that long by itself gets the accent half way through it, on the half beat.
    /// </summary>
    public Choreography BreakLongHolds(double maxBeats)
    {
        bool left = true;
        int run = 0;
        for (int i = 0; i < _keys.Count; i++)
        {
            double end = i + 1 < _keys.Count ? _keys[i + 1].Beat : LoopBeats;
            if (end - _keys[i].Beat > maxBeats)
            {
                double mid = Math.Floor((_keys[i].Beat + end) ) / 2;
                if (mid <= _keys[i].Beat) mid = _keys[i].Beat + 0.5;
                _keys.Insert(i + 1, (mid, Accented(_keys[i].Pose, left = !left), 0.3f));
                run = i + 1;
                continue;
            }
            if (!ArmsClose(_keys[run].Pose, _keys[i].Pose)) { run = i; continue; }
            if (_keys[i].Beat - _keys[run].Beat < maxBeats) continue;
            _keys[i] = (_keys[i].Beat, Accented(_keys[i].Pose, left = !left), _keys[i].Hit);
            run = i;
        }
        return this;
    }

    private static readonly Figures.Joint[] ArmJoints =
    [
        Figures.Joint.UpperArmL, Figures.Joint.ForearmL, Figures.Joint.HandL,
        Figures.Joint.UpperArmR, Figures.Joint.ForearmR, Figures.Joint.HandR,
    ];

    private static bool ArmsClose(Pose a, Pose b, float degrees = 15)
    {
        foreach (var j in ArmJoints)
        {
            var d = Vector3.Abs(a[j] - b[j]);
            if (d.X > degrees || d.Y > degrees || d.Z > degrees) return false;
        }
        return true;
    }

    /// <summary>The pose with one arm lifted higher and its elbow opened: a flourish that reads in the picture.</summary>
    private static Pose Accented(Pose pose, bool left)
    {
        var p = pose.Clone();
        float s = left ? 1 : -1;
        var upper = left ? Figures.Joint.UpperArmL : Figures.Joint.UpperArmR;
        var fore = left ? Figures.Joint.ForearmL : Figures.Joint.ForearmR;
        p[upper] += new Vector3(-20, 0, s * 45);
        p[fore] = p[fore] with { X = p[fore].X * 0.5f };
        return p;
    }

    /// <summary>The pose at <paramref name="beat"/> (any value; the loop repeats), written into <paramref name="into"/>.</summary>
    public void Sample(double beat, Pose into)
    {
        int n = _keys.Count;
        if (n == 0) return;
        if (n == 1 || LoopBeats <= 0) { _keys[0].Pose.CopyTo(into); return; }
        double loop = LoopBeats;
        double b = beat % loop;
        if (b < 0) b += loop;
        int i = FindSegment(b);
        int i0 = (i - 1 + n) % n, i2 = (i + 1) % n, i3 = (i + 2) % n;
        double t1 = _keys[i].Beat, t2 = i + 1 < n ? _keys[i2].Beat : loop;
        double t0 = i > 0 ? _keys[i0].Beat : _keys[i0].Beat - loop;
        double t3 = i + 2 < n ? _keys[i3].Beat : _keys[i3].Beat + loop;
        if (i + 1 >= n) t3 = _keys[i3].Beat + loop;
        double dt = t2 - t1;
        float s = (float)((b - t1) / dt);

        var k0 = _keys[i0]; var k1 = _keys[i]; var k2 = _keys[i2]; var k3 = _keys[i3];
        // Tangents scaled to this segment's length; a hit flattens the tangent at its key.
        float m1 = (float)(dt / Math.Max(t2 - t0, 1e-6)) * (1 - k1.Hit);
        float m2 = (float)(dt / Math.Max(t3 - t1, 1e-6)) * (1 - k2.Hit);
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;

        var a0 = k0.Pose.Angles; var a1 = k1.Pose.Angles; var a2 = k2.Pose.Angles; var a3 = k3.Pose.Angles;
        var dst = into.AnglesSpan;
        for (int j = 0; j < dst.Length; j++)
            dst[j] = h00 * a1[j] + h10 * m1 * (a2[j] - a0[j]) + h01 * a2[j] + h11 * m2 * (a3[j] - a1[j]);
        into.HipShift = h00 * k1.Pose.HipShift + h10 * m1 * (k2.Pose.HipShift - k0.Pose.HipShift) + h01 * k2.Pose.HipShift
            + h11 * m2 * (k3.Pose.HipShift - k1.Pose.HipShift);
        // A hop never dips below the floor between keys.
        float lift = h00 * k1.Pose.Lift + h10 * m1 * (k2.Pose.Lift - k0.Pose.Lift) + h01 * k2.Pose.Lift + h11 * m2 * (k3.Pose.Lift - k1.Pose.Lift);
        into.Lift = MathF.Max(0f, lift);
    }

    private int FindSegment(double b)
    {
        int lo = 0, hi = _keys.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_keys[mid].Beat <= b) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>The keys that land as accents (a hit above 0), with their beats and how hard they land.</summary>
    public IEnumerable<(double Beat, float Hit)> Accents => _keys.Where(k => k.Hit > 0).Select(k => (k.Beat, k.Hit));

    /// <summary>The key poses in order, with their beats (tests, tools).</summary>
    public IEnumerable<(double Beat, Pose Pose)> Keys => _keys.Select(k => (k.Beat, k.Pose));

    internal static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}
