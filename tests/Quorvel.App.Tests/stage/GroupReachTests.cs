using System.Numerics;
using Quorvel.App.Cast;
using Quorvel.App.Content;
using Quorvel.App.Content.Dances;
using Quorvel.App.Content.Figures;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.App.Stage;
using Quorvel.Engine.Rendering;
using Xunit.Abstractions;

namespace Quorvel.App.Tests.Stage;

/// <summary>
/// A group dance played through, a frame every 0.05 s: no dancer's hands or props ever come into another
/// dancer's head, through every formation, change of formation, close-up step and the final pose; and no one's head
/// comes between the camera and the face of a close-up, or the middle of any face in a wide shot, in a tall or a wide frame.
/// </summary>
public sealed class GroupReachTests(ITestOutputHelper output)
{
    /// <summary>Longest a face may pass behind another head in a wide shot (the circle turns the dancers past each other).</summary>
    private const double MomentBehind = 0.5;

    /// <summary>Room kept round a head beyond the skull, for the hand's own thickness and the hair.</summary>
    private const float Clearance = 0.05f;

    public static TheoryData<int, int, bool> DancesSizesAndShapes()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (var row in GroupDanceTests.DancesAndSizes())
            foreach (bool wide in new[] { false, true }) data.Add((int)row[0], (int)row[1], wide);
        return data;
    }

    [Theory]
    [MemberData(nameof(DancesSizesAndShapes))]
    public void No_hand_or_prop_reaches_into_another_dancers_head_and_no_head_hides_a_face_on_camera(int dance, int size, bool landscape)
    {
        using var h = landscape ? new StageHost(width: 960, height: 540) : new StageHost();
        // Boys and girls mixed, so both costumes' props and arms meet.
        var rigs = OpenGroup(h, dance, size, [dance % 2 + 1, 2 - dance % 2, 1, 2, 1]);
        var number = rigs.ToDictionary(r => r, r => r.Object.GetComponent<GroupSpot>()!.Dancer);
        float stop = DanceCatalog.RecordingTimes(dance).Stop;
        var clock = h.Game.FindFirst<DanceClock>()!;
        var camera = h.Game.FindFirst<DanceCamera>()!;
        var reach = new List<Vector3>();
        float closest = float.MaxValue;
        string worst = "";
        var hits = new List<string>();
        var hidden = new List<string>();
        // How long each face has been behind another head, in the settled shots.
        var behind = new double[6];
        double longest = 0;
        var view = h.Game.MainCamera!;
        bool opening = true;
        for (double t = 0.05; t < stop + 1; t += 0.05)
        {
            h.Host.Step(0.05f);
            // The opening shot, up to the first close-up, shows every face the whole time, settled or not.
            opening &= camera.FocusDancer == 0;
            if (opening)
                foreach (var star in rigs)
                {
                    var middle = star.Head.Transform.TransformPoint(Proportions.HeadCenter + new Vector3(0, Proportions.FaceCenterY, Proportions.HeadRadii.Z));
                    foreach (var other in rigs)
                        if (other != star && Crosses(other, view.Transform.Position, middle) && hidden.Count < 12)
                            hidden.Add($"dancer {number[other]}'s head hides dancer {number[star]}'s face in the opening shot at {t:F2} s, {GroupDance.FormationAt(dance, clock.Beats)}");
                }
            // A settled close-up keeps its whole face clear; a settled wide shot the middle of every face.
            if (camera.ShotWeight >= 1f && (camera.FocusDancer > 0 || camera.Shot == ShotKind.Wide))
                foreach (var star in rigs)
                {
                    if (camera.FocusDancer > 0 && number[star] != camera.FocusDancer) continue;
                    var middle = Proportions.HeadCenter + new Vector3(0, Proportions.FaceCenterY, Proportions.HeadRadii.Z);
                    float fx = Proportions.FaceHalfWidth / 2, fy = Proportions.FaceHalfHeight / 2;
                    var points = camera.FocusDancer > 0
                        ? new[] { middle, middle + new Vector3(fx, 0, 0), middle - new Vector3(fx, 0, 0), middle + new Vector3(0, fy, 0), middle - new Vector3(0, fy, 0) }
                        : new[] { middle };
                    var face = points.Select(star.Head.Transform.TransformPoint).ToArray();
                    bool covered = false;
                    foreach (var other in rigs)
                        if (other != star && face.Any(f => Crosses(other, view.Transform.Position, f)))
                        {
                            covered = true;
                            // A close-up's face is never covered; in a turning circle a face may pass behind another for a moment.
                            if (camera.FocusDancer > 0 && hidden.Count < 12)
                                hidden.Add($"dancer {number[other]}'s head hides dancer {number[star]}'s close-up at {t:F2} s, {GroupDance.FormationAt(dance, clock.Beats)}");
                        }
                    int n = number[star];
                    behind[n] = covered ? behind[n] + 0.05 : 0;
                    longest = Math.Max(longest, behind[n]);
                    if (behind[n] > MomentBehind && hidden.Count < 12)
                        hidden.Add($"dancer {n}'s face stays hidden in a {camera.Shot} shot at {t:F2} s, {GroupDance.FormationAt(dance, clock.Beats)}");
                }
            else Array.Clear(behind);
            foreach (var a in rigs)
            {
                Reach(a, reach);
                foreach (var b in rigs)
                {
                    if (b == a) continue;
                    Matrix4x4.Invert(b.Head.Transform.WorldMatrix, out var toHead);
                    foreach (var p in reach)
                    {
                        var q = (Vector3.Transform(p, toHead) - Proportions.HeadCenter) / (Proportions.HeadRadii + new Vector3(Clearance));
                        float d = q.Length();
                        if (d < closest)
                        {
                            closest = d;
                            worst = $"dancer {number[a]} near dancer {number[b]}'s head at {t:F2} s, beat {clock.Beats:F1}, {GroupDance.FormationAt(dance, clock.Beats)}, close-up on {camera.FocusDancer}";
                        }
                        if (d < 1 && hits.Count < 12) hits.Add($"dancer {number[a]} reaches into dancer {number[b]}'s head at {t:F2} s, beat {clock.Beats:F1}, {GroupDance.FormationAt(dance, clock.Beats)}, close-up on {camera.FocusDancer} ({d:F2})");
                    }
                }
            }
        }
        output.WriteLine($"closest: {closest:F2} head radii ({worst}); longest behind another head {longest:F2} s");
        Assert.True(hits.Count == 0, string.Join("\n", hits));
        Assert.True(hidden.Count == 0, string.Join("\n", hidden));
    }

    /// <summary>Closest two dancers' hips, chests or heads may come, centre to centre, before one stands inside the other.</summary>
    private const float BodyRoom = 0.45f;

    [Theory]
    [MemberData(nameof(DancesSizesAndShapes))]
    public void No_two_dancers_stand_inside_each_other_at_any_moment_of_the_dance(int dance, int size, bool landscape)
    {
        using var h = landscape ? new StageHost(width: 960, height: 540) : new StageHost();
        var rigs = OpenGroup(h, dance, size, [1, 1, 2, 1, 2]);
        var number = rigs.ToDictionary(r => r, r => r.Object.GetComponent<GroupSpot>()!.Dancer);
        float stop = DanceCatalog.RecordingTimes(dance).Stop;
        var clock = h.Game.FindFirst<DanceClock>()!;
        var camera = h.Game.FindFirst<DanceCamera>()!;
        var parts = new[] { Joint.Hips, Joint.Chest };
        var hits = new List<string>();
        float closest = float.MaxValue;
        string worst = "";
        // From the first frame: the walk out of the rest pose counts as much as the formations.
        for (double t = 0; t < stop + 1; t += 0.05)
        {
            if (t > 0) h.Host.Step(0.05f);
            foreach (var a in rigs)
                foreach (var b in rigs)
                {
                    if (number[b] <= number[a]) continue;
                    var pairs = parts.Select(j => (j.ToString(), a[j].Transform.Position, b[j].Transform.Position))
                        .Append(("heads", a.Head.Transform.TransformPoint(Proportions.HeadCenter), b.Head.Transform.TransformPoint(Proportions.HeadCenter)));
                    foreach (var (what, pa, pb) in pairs)
                    {
                        float d = Vector3.Distance(pa, pb);
                        string where = $"dancers {number[a]} and {number[b]} ({what}) {d:F2} m apart at {t:F2} s, beat {clock.Beats:F1}, {GroupDance.FormationAt(dance, clock.Beats)}, close-up on {camera.FocusDancer}";
                        if (d < closest) { closest = d; worst = where; }
                        if (d < BodyRoom && hits.Count < 12) hits.Add(where);
                    }
                }
        }
        output.WriteLine($"closest: {worst}");
        Assert.True(hits.Count == 0, string.Join("\n", hits));
    }

    /// <summary>Whether the line from the camera to a face passes through another dancer's head.</summary>
    /// <summary>Opens the dance with a group of <paramref name="size"/> of the given kinds; its dancers' rigs.</summary>
    private static List<FigureRig> OpenGroup(StageHost h, int dance, int size, int[] kinds)
    {
        h.Game.Services.Set(new AppSettings { DataDir = h.Host.DataFolder, FfmpegPath = "/nonexistent/ffmpeg" });
        h.Store.SetInt(StoredKeys.NumCharacters, 2);
        h.Store.SetInt(StoredKeys.GroupDancers, size);
        for (int n = 1; n <= 5; n++) h.Store.SetInt(FaceSlots.KindKey(n), kinds[n - 1]);
        h.Store.SetInt(StoredKeys.Baile, dance);
        h.Load(DanceCatalog.Scene(dance));
        var rigs = h.Game.AllActive<FigureRig>().ToList();
        Assert.Equal(size, rigs.Count);
        return rigs;
    }

    private static bool Crosses(FigureRig other, Vector3 from, Vector3 to)
    {
        Matrix4x4.Invert(other.Head.Transform.WorldMatrix, out var toHead);
        var a = (Vector3.Transform(from, toHead) - Proportions.HeadCenter) / Proportions.HeadRadii;
        var b = (Vector3.Transform(to, toHead) - Proportions.HeadCenter) / Proportions.HeadRadii;
        var d = b - a;
        float t = Math.Clamp(-Vector3.Dot(a, d) / d.LengthSquared(), 0f, 1f);
        return (a + d * t).Length() < 1f;
    }

    /// <summary>Fingertips, wrists and elbows, and every vertex of anything held.</summary>
    private static void Reach(FigureRig rig, List<Vector3> into)
    {
        into.Clear();
        foreach (var hand in new[] { Joint.HandL, Joint.HandR })
        {
            var t = rig[hand].Transform;
            into.Add(t.Position);
            into.Add(t.TransformPoint(new Vector3(0, -0.09f, 0)));
        }
        foreach (var elbow in new[] { Joint.ForearmL, Joint.ForearmR }) into.Add(rig[elbow].Transform.Position);
        foreach (var (_, prop) in rig.HandProps)
            if (prop.Mesh is { } mesh && prop.Object.ActiveInHierarchy)
                foreach (var v in mesh.Positions) into.Add(prop.Transform.TransformPoint(v));
    }
}
