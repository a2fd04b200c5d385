using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;

namespace Quorvel.App.Content.Dances;

/// <summary>
/// Drives a figure's joints every frame from the scene's dance time: samples the choreography at the
/// current beat, turns the joints, then sets the hips' height so the lowest foot stands on the floor
/// (plus the pose's hop). Skirts and ponytails follow with a little lag.
/// </summary>
public sealed class DanceAnimator : Component
{
    private readonly Pose _pose = new();
    private Quaternion _tailLag = Quaternion.Identity;
    private bool _tailInit;
    private float _skirtSway;

    public FigureRig? Rig { get; set; }
    public Choreography? Dance { get; set; }
    public DanceClock? Clock { get; set; }

    /// <summary>Dances the mirror image (the partner on the other side).</summary>
    public bool Mirror { get; set; }

    /// <summary>Beats added to the clock (0 keeps every dancer in step).</summary>
    public double BeatOffset { get; set; }

    /// <summary>A group dancer's own beat of the dance at the music's beat, when it has one (<see cref="GroupDance.BeatFor"/>).</summary>
    public Func<double, double>? GroupBeat { get; set; }

    /// <summary>The pose applied this frame.</summary>
    public Pose Current => _pose;

    public override void Awake() => Rig ??= Object.GetComponent<FigureRig>();

    public override void Update()
    {
        if (Rig is null || Dance is null) return;
        double beat = (Clock?.Beats ?? 0) + BeatOffset;
        if (GroupBeat is { } own) beat = own(beat);
        Dance.Sample(beat, _pose);
        if (Mirror)
        {
            var m = _pose.Mirrored();
            m.CopyTo(_pose);
        }
        double seconds = Clock?.Seconds ?? LeadInSeconds;
        LeadIn(_pose, seconds);
        if (FinalPoseAt is { } end) Finish(_pose, seconds, end);
        Apply(Rig, _pose);
        Secondary(Rig, Game.Time.DeltaTime);
    }

    /// <summary>How long the dancers take to step from standing easy into the dance as the scene starts.</summary>
    public const double LeadInSeconds = 1.0;

    private static readonly Pose Rest = Moves.Stand();

    /// <summary>
    /// Eases <paramref name="pose"/> from the rest pose during the lead-in, so the video starts on a dancer standing
    /// still rather than half way through a move.
    /// </summary>
    public static void LeadIn(Pose pose, double seconds)
    {
        if (seconds >= LeadInSeconds) return;
        float t = (float)Math.Clamp(seconds / LeadInSeconds, 0, 1);
        t = t * t * (3 - 2 * t);
        var dst = pose.AnglesSpan;
        var rest = Rest.Angles;
        for (int j = 0; j < dst.Length; j++) dst[j] = rest[j] + (dst[j] - rest[j]) * t;
        pose.HipShift *= t;
        pose.Lift *= t;
    }

    /// <summary>Dance time the video ends at: the dancers strike the final pose before it and hold it through the fade.</summary>
    public double? FinalPoseAt { get; set; }

    /// <summary>Arms up in a V, standing tall: the pose a video ends on.</summary>
    private static readonly Pose Final = Moves.ArmsUp(Moves.Stand(), 150).Head(-8);

    /// <summary>From the dance into the final pose over 0.6 s, held from 0.8 s before the end to 0.3 s after it, then back.</summary>
    public static void Finish(Pose pose, double seconds, double end)
    {
        double start = end - 1.4, held = end - 0.8, release = end + 0.3, done = release + 0.6;
        float t = seconds <= start || seconds >= done ? 0
            : seconds < held ? (float)((seconds - start) / 0.6)
            : seconds <= release ? 1
            : (float)(1 - (seconds - release) / 0.6);
        if (t <= 0) return;
        t = t * t * (3 - 2 * t);
        var dst = pose.AnglesSpan;
        var final = Final.Angles;
        for (int j = 0; j < dst.Length; j++) dst[j] += (final[j] - dst[j]) * t;
        pose.HipShift *= 1 - t;
        pose.Lift *= 1 - t;
    }

    /// <summary>Puts <paramref name="pose"/> on the rig and stands it on the floor.</summary>
    public static void Apply(FigureRig rig, Pose pose)
    {
        var angles = pose.Angles;
        for (int i = 0; i < FigureRig.JointCount; i++)
        {
            var j = (Joint)i;
            rig[j].Transform.LocalRotation = Rotation(angles[i]);
        }
        var hips = rig[Joint.Hips].Transform;
        var rest = rig.RestPosition(Joint.Hips);
        hips.LocalPosition = rest + pose.HipShift;
        float lowest = LowestSole(rig);
        hips.LocalPosition = rest + pose.HipShift + new Vector3(0, -lowest + pose.Lift, 0);
        KeepPropsOffFace(rig);
    }

    /// <summary>Degrees an arm may be swung aside, a step at a time, to take its prop off the face.</summary>
    private const float PropStepDegrees = 6f;
    private const int PropSteps = 14;

    /// <summary>
    /// Swings an arm aside (about the body's front axis, whichever way clears it sooner) while its fan or
    /// maraca would pass in front of the face, so the face is never hidden by a prop.
    /// </summary>
    public static void KeepPropsOffFace(FigureRig rig)
    {
        foreach (var (arm, prop) in rig.HandProps)
        {
            if (prop.Mesh is not { } mesh || !PropCoversFace(rig, prop, mesh)) continue;
            var t = rig[arm].Transform;
            var posed = t.LocalRotation;
            bool clear = false;
            for (int step = 1; step <= PropSteps && !clear; step++)
                foreach (float sign in new[] { 1f, -1f })
                {
                    t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sign * step * PropStepDegrees * MathF.PI / 180f) * posed;
                    if (!PropCoversFace(rig, prop, mesh)) { clear = true; break; }
                }
            if (!clear) t.LocalRotation = posed;
        }
    }

    private static bool PropCoversFace(FigureRig rig, Engine.Rendering.MeshRenderer prop, Engine.Rendering.Mesh mesh)
    {
        Matrix4x4.Invert(rig.Head.Transform.WorldMatrix, out var toHead);
        var m = prop.Transform.WorldMatrix * toHead;
        // A wider margin than the head parts keep: vertices stand for the prop's whole surface.
        foreach (var p in mesh.Positions)
            if (FaceZone.Covers(Vector3.Transform(p, m), FaceZone.Margin * 2.5f)) return true;
        return false;
    }

    /// <summary>z, then the new x, then the new y: raise, swing, twist.</summary>
    public static Quaternion Rotation(Vector3 degrees)
    {
        const float r = MathF.PI / 180f;
        if (degrees == Vector3.Zero) return Quaternion.Identity;
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * r);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * r);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * r);
        // The right-hand factor acts first: qz * qx * qy turns by y, then x, then z about the parent's
        // axes, which is z, then the new x, then the new y about the joint's own.
        return Quaternion.Normalize(qz * qx * qy);
    }

    /// <summary>Height of the lowest point of either sole above the figure's root.</summary>
    public static float LowestSole(FigureRig rig)
    {
        var root = rig.Object.Transform;
        float lowest = float.MaxValue;
        Span<Vector3> sole =
        [
            new(0, -Proportions.SoleDepth, Proportions.ToeReach),
            new(0, -Proportions.SoleDepth, Proportions.HeelReach),
            new(0.03f, -Proportions.SoleDepth, 0.03f),
            new(-0.03f, -Proportions.SoleDepth, 0.03f),
        ];
        foreach (var foot in new[] { Joint.FootL, Joint.FootR })
        {
            var t = rig[foot].Transform;
            foreach (var p in sole)
            {
                var local = root.InverseTransformPoint(t.TransformPoint(p));
                lowest = MathF.Min(lowest, local.Y);
            }
        }
        return lowest;
    }

    private void Secondary(FigureRig rig, float dt)
    {
        if (rig.Skirt is { } skirt)
        {
            // The skirt follows the thighs half way, so kicks lift its front instead of poking through.
            var l = _pose[Joint.UpperLegL];
            var r = _pose[Joint.UpperLegR];
            float lift = -(MathF.Min(l.X, r.X)) * 0.55f;
            float side = (l.Z + r.Z) * 0.35f;
            _skirtSway += (side - _skirtSway) * Math.Clamp(dt * 10f, 0f, 1f);
            skirt.Transform.LocalRotation = Rotation(new Vector3(-Math.Max(lift, 0) * 0.6f, 0, _skirtSway));
        }
        if (rig.Ponytail is { } tail)
        {
            // Hangs towards the floor with a little lag behind the head's turns.
            var world = tail.Parent!.Transform.Rotation;
            if (!_tailInit) { _tailLag = world; _tailInit = true; }
            _tailLag = Quaternion.Slerp(_tailLag, world, Math.Clamp(dt * 7f, 0f, 1f));
            var hang = Quaternion.Slerp(_tailLag, Quaternion.Identity, 0.5f);
            tail.Transform.Rotation = hang;
        }
    }
}
