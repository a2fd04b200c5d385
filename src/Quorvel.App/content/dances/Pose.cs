using System.Numerics;
using Quorvel.App.Content.Figures;

namespace Quorvel.App.Content.Dances;

/// <summary>
/// A body position: an angle triple (degrees) per joint and a shift of the hips. A joint's angles turn
/// its object about z, then the new x, then the new y (raise, swing, twist for an arm). The helpers speak
/// in body terms and handle the signs of each side: the figure faces +z, its left is +x.
/// </summary>
public sealed class Pose
{
    private readonly Vector3[] _angles = new Vector3[FigureRig.JointCount];

    /// <summary>Sideways and forward shift of the hips, in metres (feet go with them).</summary>
    public Vector3 HipShift { get; set; }

    /// <summary>Height above the floor of the lowest foot: a hop or a jump.</summary>
    public float Lift { get; set; }

    public Vector3 this[Joint j]
    {
        get => _angles[(int)j];
        set => _angles[(int)j] = value;
    }

    public ReadOnlySpan<Vector3> Angles => _angles;

    internal Span<Vector3> AnglesSpan => _angles;

    public Pose Clone()
    {
        var p = new Pose { HipShift = HipShift, Lift = Lift };
        _angles.CopyTo(p._angles, 0);
        return p;
    }

    public void CopyTo(Pose other)
    {
        _angles.CopyTo(other._angles, 0);
        other.HipShift = HipShift;
        other.Lift = Lift;
    }

    /// <summary>The same pose seen in a mirror: left and right swap, turns and leans change direction.</summary>
    public Pose Mirrored()
    {
        var m = new Pose { HipShift = HipShift with { X = -HipShift.X }, Lift = Lift };
        for (int i = 0; i < _angles.Length; i++)
        {
            var a = _angles[i];
            m._angles[(int)MirrorOf((Joint)i)] = new Vector3(a.X, -a.Y, -a.Z);
        }
        return m;
    }

    public static Joint MirrorOf(Joint j) => j switch
    {
        Joint.ShoulderL => Joint.ShoulderR, Joint.ShoulderR => Joint.ShoulderL,
        Joint.UpperArmL => Joint.UpperArmR, Joint.UpperArmR => Joint.UpperArmL,
        Joint.ForearmL => Joint.ForearmR, Joint.ForearmR => Joint.ForearmL,
        Joint.HandL => Joint.HandR, Joint.HandR => Joint.HandL,
        Joint.UpperLegL => Joint.UpperLegR, Joint.UpperLegR => Joint.UpperLegL,
        Joint.LowerLegL => Joint.LowerLegR, Joint.LowerLegR => Joint.LowerLegL,
        Joint.FootL => Joint.FootR, Joint.FootR => Joint.FootL,
        _ => j,
    };

    // ---- body-language helpers (all return this, so poses read as one line) ------------------------

    /// <summary>
    /// An arm: <paramref name="raise"/> lifts it sideways (90 = level, 180 = straight up), <paramref name="forward"/>
    /// swings it to the front (negative: behind), <paramref name="twist"/> turns it about itself (90 with a level
    /// arm makes the elbow bend upwards), <paramref name="elbow"/> bends the forearm, <paramref name="wrist"/> bends the hand.
    /// </summary>
    public Pose Arm(Side side, float raise, float forward = 0, float twist = 0, float elbow = 0, float wrist = 0)
    {
        float s = side == Side.Left ? 1 : -1;
        this[side == Side.Left ? Joint.UpperArmL : Joint.UpperArmR] = new Vector3(-forward, s * twist, s * raise);
        this[side == Side.Left ? Joint.ForearmL : Joint.ForearmR] = new Vector3(-elbow, 0, 0);
        this[side == Side.Left ? Joint.HandL : Joint.HandR] = new Vector3(-wrist, 0, 0);
        return this;
    }

    /// <summary>Both arms alike.</summary>
    public Pose Arms(float raise, float forward = 0, float twist = 0, float elbow = 0, float wrist = 0) =>
        Arm(Side.Left, raise, forward, twist, elbow, wrist).Arm(Side.Right, raise, forward, twist, elbow, wrist);

    /// <summary>Turns a hand about the forearm (fans, light-bulb twists).</summary>
    public Pose HandTurn(Side side, float turn)
    {
        var j = side == Side.Left ? Joint.HandL : Joint.HandR;
        float s = side == Side.Left ? 1 : -1;
        this[j] = this[j] with { Y = s * turn };
        return this;
    }

    /// <summary>Lifts one shoulder (a shrug).</summary>
    public Pose Shrug(Side side, float amount)
    {
        this[side == Side.Left ? Joint.ShoulderL : Joint.ShoulderR] = new Vector3(0, 0, side == Side.Left ? amount : -amount);
        return this;
    }

    public Pose Shrugs(float amount) => Shrug(Side.Left, amount).Shrug(Side.Right, amount);

    /// <summary>
    /// A leg: <paramref name="lift"/> raises the thigh forwards (negative: behind), <paramref name="spread"/> opens it
    /// sideways, <paramref name="knee"/> bends the shin back, <paramref name="point"/> points the toes (negative: heel down).
    /// </summary>
    public Pose Leg(Side side, float lift, float spread = 0, float knee = 0, float point = 0, float turn = 0)
    {
        float s = side == Side.Left ? 1 : -1;
        this[side == Side.Left ? Joint.UpperLegL : Joint.UpperLegR] = new Vector3(-lift, s * turn, s * spread);
        this[side == Side.Left ? Joint.LowerLegL : Joint.LowerLegR] = new Vector3(knee, 0, 0);
        this[side == Side.Left ? Joint.FootL : Joint.FootR] = new Vector3(point, 0, 0);
        return this;
    }

    /// <summary>A bent standing leg with the foot flat: the body sinks by the depth (degrees at the hip).</summary>
    public Pose Bend(Side side, float depth, float spread = 0, float turn = 0) =>
        Leg(side, depth, spread, depth * 2, -depth, turn);

    /// <summary>Both legs bent alike, feet flat: a bounce or a squat.</summary>
    public Pose Knees(float depth, float spread = 0) => Bend(Side.Left, depth, spread).Bend(Side.Right, depth, spread);

    /// <summary>
    /// The upper body: <paramref name="bend"/> leans forwards (negative: arches back), <paramref name="lean"/>
    /// tips it to the dancer's left, <paramref name="turn"/> turns the chest to the dancer's left. Shared by spine and chest.
    /// </summary>
    public Pose Torso(float bend, float lean = 0, float turn = 0)
    {
        this[Joint.Spine] = new Vector3(bend * 0.45f, turn * 0.4f, -lean * 0.5f);
        this[Joint.Chest] = new Vector3(bend * 0.55f, turn * 0.6f, -lean * 0.5f);
        return this;
    }

    /// <summary>The head: nod down, tilt to the dancer's left, turn to the dancer's left.</summary>
    public Pose Head(float nod, float tilt = 0, float turn = 0)
    {
        this[Joint.Neck] = new Vector3(nod * 0.4f, turn * 0.4f, -tilt * 0.4f);
        this[Joint.Head] = new Vector3(nod * 0.6f, turn * 0.6f, -tilt * 0.6f);
        return this;
    }

    /// <summary>The hips: turn the whole body (to the dancer's left), tip them (left hip up), rock them forwards.</summary>
    public Pose Hips(float turn, float tip = 0, float rock = 0)
    {
        this[Joint.Hips] = new Vector3(rock, turn, tip);
        return this;
    }

    public Pose Shift(float sideways, float forwards = 0)
    {
        HipShift = new Vector3(sideways, 0, forwards);
        return this;
    }

    public Pose Hop(float height)
    {
        Lift = height;
        return this;
    }
}
