using System.Numerics;
using Quorvel.App.Content.Dances;
using Quorvel.App.Content.Figures;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Stage;

/// <summary>
/// The camera that dances: moves the camera (and the point it follows, tagged "Prota") through the dance's
/// camera moves on the bar, framing every dancer whole in wide shots, from the hips up in medium ones and the
/// faces in push-ins and the closing close-up. It only places things; <see cref="MirarAPj"/>, after it on the
/// same object, still does the turning. The framing fits the narrower of the window and the video, so every
/// dancer is inside both.
/// </summary>
public sealed class DanceCamera : Component
{
    /// <summary>Share of the frame kept clear at each edge (room for the follow's lag too); close-ups keep a little less.</summary>
    public const float EdgeMargin = 0.08f;

    private const float TransitionBeats = 3f;
    private const float NearestDistance = 0.9f;

    /// <summary>Centre to centre of the two dancers of a pair dance.</summary>
    private const float PairSpan = 0.72f;

    private readonly Dictionary<FigureRig, (Vector3 Min, Vector3 Max)> _heads = new();
    private readonly List<Vector3> _points = new();
    private readonly Dictionary<FigureRig, int> _spots = new();
    private Vector3 _look;
    private float _distance;
    private bool _placed;

    public IReadOnlyList<CameraMove> Moves { get; set; } = [CameraMove.Wide(0)];
    public DanceClock? Clock { get; set; }
    public int BeatsPerBar { get; set; } = 4;

    /// <summary>Beat the closing close-up starts on (never, by default).</summary>
    public double EndingBeat { get; set; } = double.PositiveInfinity;

    /// <summary>The scene's recording: once it runs, the framing fits its video too and its poster is chosen here. None in the HD export.</summary>
    public IDanceRecording? Recording { get; set; }

    /// <summary>The framing of this frame, for tests and the poster: what the move frames and how far it has eased in (0..1).</summary>
    public ShotKind Shot { get; private set; }

    /// <summary>The group dancer (1 to 5) this frame's move closes in on; 0 when it frames every dancer.</summary>
    public int FocusDancer { get; private set; }
    public float ShotWeight { get; private set; }

    public override void LateUpdate()
    {
        var camera = Object.GetComponent<Camera>();
        var rigs = Game.AllActive<FigureRig>().ToList();
        if (camera is null || rigs.Count == 0) return;
        if (_spots.Count != rigs.Count) _spots.Clear();
        double beat = Clock?.Beats ?? Game.Time.TimeSinceStart * 2;
        var (previous, current, weight, progress) = MovesAt(beat);
        Shot = current.Shot;
        FocusDancer = current.Dancer;
        ShotWeight = weight;

        float aspect = FramingAspect(camera);
        var (lookA, distA, dirA) = Fit(camera, aspect, rigs, previous, 1f);
        var (lookB, distB, dirB) = Fit(camera, aspect, rigs, current, progress);
        var look = Vector3.Lerp(lookA, lookB, weight);
        float distance = distA + (distB - distA) * weight;
        var dir = Vector3.Normalize(Vector3.Lerp(dirA, dirB, weight));

        float dt = Game.Time.DeltaTime;
        if (!_placed)
        {
            _look = look;
            _distance = distance;
        }
        else
        {
            _look = Vector3.Lerp(_look, look, Damp(dt, 0.1f));
            // Out fast when the dancers need more room, back in slowly: no pumping with every arm swing.
            _distance += (distance - _distance) * Damp(dt, distance > _distance ? 0.08f : 0.35f);
        }
        var position = _look + dir * _distance;
        position.Y = MathF.Max(position.Y, 0.2f);
        Transform.Position = position;
        if (Game.FindWithTag(Tags.Prota) is { } target) target.Transform.Position = _look;
        if (!_placed) Transform.LookAt(_look);
        _placed = true;
        OfferPoster(camera, rigs);
    }

    /// <summary>
    /// Scores this frame as the video's poster: the least front-facing face decides (each face's turn towards
    /// the camera times its height in the frame), so a poster shows every face from the front.
    /// </summary>
    private void OfferPoster(Camera camera, List<FigureRig> rigs)
    {
        if (Recording is not { Stopped: false, StartedAt: >= 0 } cam) return;
        float score = float.MaxValue;
        float x0 = 1, y0 = 1, x1 = 0, y1 = 0;
        var camPos = Transform.Position;
        foreach (var rig in rigs)
        {
            var head = rig.Head.Transform;
            var c = head.TransformPoint(Proportions.HeadCenter + new Vector3(0, Proportions.FaceCenterY, Proportions.HeadRadii.Z));
            float facing = Vector3.Dot(Vector3.Transform(Vector3.UnitZ, head.Rotation), Vector3.Normalize(camPos - c));
            var top = camera.WorldToScreenPoint(head.TransformPoint(Proportions.HeadCenter + new Vector3(0, Proportions.FaceCenterY + Proportions.FaceHalfHeight, 0)));
            var bottom = camera.WorldToScreenPoint(head.TransformPoint(Proportions.HeadCenter + new Vector3(0, Proportions.FaceCenterY - Proportions.FaceHalfHeight, 0)));
            float w = camera.PixelWidth, h = camera.PixelHeight;
            float size = MathF.Abs(top.Y - bottom.Y) / h;
            score = MathF.Min(score, MathF.Max(0, facing) * facing * size);
            float half = size * 0.5f * Proportions.FaceHalfWidth / Proportions.FaceHalfHeight * h / w;
            var mid = (top + bottom) * 0.5f;
            x0 = MathF.Min(x0, mid.X / w - half);
            x1 = MathF.Max(x1, mid.X / w + half);
            y0 = MathF.Min(y0, bottom.Y / h);
            y1 = MathF.Max(y1, top.Y / h);
        }
        cam.OfferPoster(score, new RectF(x0, y0, x1 - x0, y1 - y0));
    }

    private static float Damp(float dt, float seconds) => seconds <= 0 ? 1f : 1f - MathF.Exp(-dt / seconds);

    /// <summary>The move eased out of, the move eased into, how far in (0..1), and how far through the current move (0..1).</summary>
    private (CameraMove Previous, CameraMove Current, float Weight, float Progress) MovesAt(double beat)
    {
        var moves = Moves;
        int i = 0;
        while (i + 1 < moves.Count && moves[i + 1].Bar * BeatsPerBar <= beat) i++;
        double start = moves[i].Bar * BeatsPerBar;
        double end = i + 1 < moves.Count ? moves[i + 1].Bar * BeatsPerBar : start + 8 * BeatsPerBar;
        var current = moves[i];
        var previous = i > 0 ? moves[i - 1] : current;
        if (beat >= EndingBeat)
        {
            previous = current;
            current = CameraMoves.Ending;
            start = EndingBeat;
            end = EndingBeat + 4 * BeatsPerBar;
        }
        float weight = Smooth((float)((beat - start) / TransitionBeats));
        float progress = (float)Math.Clamp((beat - start) / Math.Max(1e-6, end - start), 0, 1);
        return (previous, current, weight, progress);
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The narrower of the camera's own shape and the video's, so what fits one fits both.</summary>
    private float FramingAspect(Camera camera)
    {
        float aspect = camera.Aspect;
        if (Recording is { VideoSize: { Width: > 0, Height: > 0 } size, StartedAt: >= 0 })
            aspect = MathF.Min(aspect, (float)size.Width / size.Height);
        return aspect;
    }

    /// <summary>Where to look, how far away to stand and from which direction, to fit the move's framing at its point <paramref name="t"/>.</summary>
    private (Vector3 Look, float Distance, Vector3 Direction) Fit(Camera camera, float aspect, List<FigureRig> rigs, CameraMove move, float t)
    {
        float yaw = (move.Yaw + (move.YawEnd - move.Yaw) * t) * MathF.PI / 180f;
        float pitch = (move.Pitch + (move.PitchEnd - move.Pitch) * t) * MathF.PI / 180f;
        var dir = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        _points.Clear();
        foreach (var rig in rigs)
            if (move.Dancer == 0 || DancerOf(rig) == move.Dancer) Subject(rig, move.Shot, _points);
        // A move on a dancer who is not there frames everyone.
        if (_points.Count == 0) foreach (var rig in rigs) Subject(rig, move.Shot, _points);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in _points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var look = (min + max) * 0.5f;

        var forward = -dir;
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        if (move.Dancer > 0)
        {
            // One dancer's close-up frames a square as wide as a pair's faces take across: in a tall frame its width
            // decides, in a wide one its height, so the face is as large as in a two-dancer close-up in the tall
            // video and a wide frame shows the head and shoulders rather than a face filling it.
            float half = (PairSpan + (max.X - min.X)) * 0.5f;
            _points.Add(look + right * half);
            _points.Add(look - right * half);
            _points.Add(look + up * half);
            _points.Add(look - up * half);
        }
        float keep = 1f - 2f * move.Shot switch { ShotKind.Faces => EdgeMargin * 0.5f, ShotKind.Medium => EdgeMargin * 0.5f, _ => EdgeMargin };
        float tanV = MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * keep;
        float tanH = tanV * aspect;
        float distance = NearestDistance;
        foreach (var p in _points)
        {
            var q = p - look;
            float along = Vector3.Dot(q, dir);
            distance = MathF.Max(distance, MathF.Abs(Vector3.Dot(q, right)) / tanH + along);
            distance = MathF.Max(distance, MathF.Abs(Vector3.Dot(q, up)) / tanV + along);
        }
        return (look, distance, dir);
    }

    /// <summary>The group number of a dancer (0 outside a group).</summary>
    private int DancerOf(FigureRig rig)
    {
        if (!_spots.TryGetValue(rig, out int n)) _spots[rig] = n = rig.Object.GetComponent<GroupSpot>()?.Dancer ?? 0;
        return n;
    }

    /// <summary>The points of a dancer that a framing must hold.</summary>
    public void Subject(FigureRig rig, ShotKind shot, List<Vector3> into)
    {
        var head = rig.Head.Transform;
        // A two-shot holds the heads themselves and may cut brims and tall headwear; a wide shot never does.
        var (hmin, hmax) = shot switch { ShotKind.Faces => FaceBox, ShotKind.Medium => SkullBox, _ => HeadBox(rig) };
        for (int c = 0; c < 8; c++)
            into.Add(head.TransformPoint(new Vector3((c & 1) == 0 ? hmin.X : hmax.X, (c & 2) == 0 ? hmin.Y : hmax.Y, (c & 4) == 0 ? hmin.Z : hmax.Z)));
        if (shot == ShotKind.Faces) return;
        if (shot == ShotKind.Medium)
        {
            foreach (var shoulder in new[] { Joint.UpperArmL, Joint.UpperArmR }) into.Add(rig[shoulder].Transform.Position);
            into.Add(rig[Joint.Chest].Transform.Position);
            return;
        }
        foreach (var hand in new[] { Joint.HandL, Joint.HandR }) into.Add(rig[hand].Transform.Position);
        foreach (var (_, prop) in rig.HandProps)
            if (prop.Mesh is { } mesh)
            {
                var (pmin, pmax) = mesh.Bounds();
                var t = prop.Transform;
                into.Add(t.TransformPoint(pmin));
                into.Add(t.TransformPoint(pmax));
                into.Add(t.TransformPoint(new Vector3(pmin.X, pmax.Y, pmin.Z)));
                into.Add(t.TransformPoint(new Vector3(pmax.X, pmin.Y, pmax.Z)));
            }
        foreach (var elbow in new[] { Joint.ForearmL, Joint.ForearmR }) into.Add(rig[elbow].Transform.Position);
        foreach (var foot in new[] { Joint.FootL, Joint.FootR })
        {
            var f = rig[foot].Transform;
            into.Add(f.TransformPoint(new Vector3(0, -Proportions.SoleDepth, Proportions.ToeReach)));
            into.Add(f.TransformPoint(new Vector3(0, -Proportions.SoleDepth, Proportions.HeelReach)));
        }
    }

    /// <summary>The face and a little round it, in head space.</summary>
    private static (Vector3 Min, Vector3 Max) FaceBox
    {
        get
        {
            var hc = Proportions.HeadCenter;
            float w = Proportions.FaceHalfWidth + 0.04f, h = Proportions.FaceHalfHeight + 0.04f;
            var c = hc + new Vector3(0, Proportions.FaceCenterY, 0);
            return (c + new Vector3(-w, -h, 0), c + new Vector3(w, h, Proportions.HeadRadii.Z + 0.01f));
        }
    }

    /// <summary>The skull, in head space.</summary>
    private static (Vector3 Min, Vector3 Max) SkullBox
    {
        get
        {
            var hc = Proportions.HeadCenter;
            var r = Proportions.HeadRadii + new Vector3(0.02f);
            return (hc - r, hc + r);
        }
    }

    /// <summary>The head with everything on it (hair, hats, feathers), in head space, measured once per dancer.</summary>
    private (Vector3 Min, Vector3 Max) HeadBox(FigureRig rig)
    {
        if (_heads.TryGetValue(rig, out var box)) return box;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Matrix4x4.Invert(rig.Head.Transform.WorldMatrix, out var toHead);
        foreach (var r in rig.Head.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is not { } mesh || r.Object.Name is "PonytailHair") continue;
            var m = r.Transform.WorldMatrix * toHead;
            foreach (var p in mesh.Positions)
            {
                var q = Vector3.Transform(p, m);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
        }
        box = (min, max);
        _heads[rig] = box;
        return box;
    }
}
