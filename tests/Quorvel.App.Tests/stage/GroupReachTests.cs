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
/// comes between the camera and the face of a close-up.
/// </summary>
public sealed class GroupReachTests(ITestOutputHelper output)
{
    /// <summary>Room kept round a head beyond the skull, for the hand's own thickness and the hair.</summary>
    private const float Clearance = 0.05f;

    [Theory]
    [MemberData(nameof(GroupDanceTests.DancesAndSizes), MemberType = typeof(GroupDanceTests))]
    public void No_hand_or_prop_reaches_into_another_dancers_head_and_no_head_hides_a_close_up(int dance, int size)
    {
        using var h = new StageHost();
        h.Game.Services.Set(new AppSettings { DataDir = h.Host.DataFolder, FfmpegPath = "/nonexistent/ffmpeg" });
        h.Store.SetInt(StoredKeys.NumCharacters, 2);
        h.Store.SetInt(StoredKeys.GroupDancers, size);
        // Boys and girls mixed, so both costumes' props and arms meet.
        int[] kinds = [dance % 2 + 1, 2 - dance % 2, 1, 2, 1];
        for (int n = 1; n <= 5; n++) h.Store.SetInt(FaceSlots.KindKey(n), kinds[n - 1]);
        h.Store.SetInt(StoredKeys.Baile, dance);
        h.Load(DanceCatalog.Scene(dance));

        var rigs = h.Game.AllActive<FigureRig>().ToList();
        Assert.Equal(size, rigs.Count);
        var number = rigs.ToDictionary(r => r, r => r.Object.GetComponent<GroupSpot>()!.Dancer);
        float stop = DanceCatalog.RecordingTimes(dance).Stop;
        var clock = h.Game.FindFirst<DanceClock>()!;
        var camera = h.Game.FindFirst<DanceCamera>()!;
        var reach = new List<Vector3>();
        float closest = float.MaxValue;
        string worst = "";
        var hits = new List<string>();
        var hidden = new List<string>();
        var view = h.Game.MainCamera!;
        for (double t = 0.05; t < stop + 1; t += 0.05)
        {
            h.Host.Step(0.05f);
            if (camera.FocusDancer > 0 && camera.ShotWeight >= 1f && rigs.FirstOrDefault(r => number[r] == camera.FocusDancer) is { } star)
            {
                // The face's middle and four points half way to its edges.
                var middle = Proportions.HeadCenter + new Vector3(0, Proportions.FaceCenterY, Proportions.HeadRadii.Z);
                float fx = Proportions.FaceHalfWidth / 2, fy = Proportions.FaceHalfHeight / 2;
                var face = new[] { middle, middle + new Vector3(fx, 0, 0), middle - new Vector3(fx, 0, 0), middle + new Vector3(0, fy, 0), middle - new Vector3(0, fy, 0) }
                    .Select(star.Head.Transform.TransformPoint).ToArray();
                foreach (var other in rigs)
                    if (other != star && face.Any(f => Crosses(other, view.Transform.Position, f)) && hidden.Count < 12)
                        hidden.Add($"dancer {number[other]}'s head hides dancer {camera.FocusDancer}'s close-up at {t:F2} s, {GroupDance.FormationAt(dance, clock.Beats)}");
            }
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
        output.WriteLine($"closest: {closest:F2} head radii ({worst})");
        Assert.True(hits.Count == 0, string.Join("\n", hits));
        Assert.True(hidden.Count == 0, string.Join("\n", hidden));
    }

    /// <summary>Whether the line from the camera to a face passes through another dancer's head.</summary>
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
