/*
 * Samples points on the surfaces of meshes and asks FaceZone.Covers whether one of them lies over
 * the face. Hair and headwear are tested as built, already in head space; hand props are tested on
 * a posed dancer, with their points carried from prop to world to head space for each sampled
 * beat. Surface supplies the points for both. A separate test checks the face mesh itself, its
 * extent and its fade to transparent at the outline.
 */
using System.Numerics;
using Quorvel.App.Cast;
using Quorvel.App.Content;
using Quorvel.App.Content.Dances;
using Quorvel.App.Content.Figures;
using Quorvel.App.Content.Stages;
using Quorvel.App.Tests.Stage;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Tests.Content.Figures;

/// <summary>The face on the head: nothing of hair, hats, bands or props in front of it, in any costume or dance.</summary>
public sealed class FaceZoneTests
{
    /// <summary>Points spread over every triangle (corners, edges and inside), so a large triangle cannot span the face unseen.</summary>
    private static IEnumerable<Vector3> Surface(Mesh mesh, Matrix4x4? toHead = null)
    {
        var m = toHead ?? Matrix4x4.Identity;
        var p = mesh.Positions;
        var idx = mesh.Indices;
        const int n = 6;
        // Each triangle gives 28 points (7 + 6 + … + 1). The corners are transformed first, so the
        // points are spread in head space.
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            Vector3 a = Vector3.Transform(p[idx[t]], m), b = Vector3.Transform(p[idx[t + 1]], m), c = Vector3.Transform(p[idx[t + 2]], m);
            // The weights i/6 and j/6 never add up to more than 1, which keeps each point in the
            // triangle: i = 6, j = 0 is corner b, and i = j = 2 is the centroid.
            for (int i = 0; i <= n; i++)
                for (int j = 0; j <= n - i; j++)
                    yield return a + (b - a) * (i / (float)n) + (c - a) * (j / (float)n);
        }
    }

    public static TheoryData<string> HeadParts()
    {
        // The word before the space picks the branch in the test below, the one after it is parsed
        // back into the enum.
        var data = new TheoryData<string>();
        foreach (var style in Enum.GetValues<HairStyle>()) data.Add("hair " + style);
        foreach (var hw in Enum.GetValues<Headwear>()) if (hw != Headwear.None) data.Add("headwear " + hw);
        return data;
    }

    [Theory]
    [MemberData(nameof(HeadParts))]
    public void No_hair_hat_or_band_lies_in_front_of_the_face(string part)
    {
        var words = part.Split(' ');
        var meshes = new List<Mesh>();
        if (words[0] == "hair") meshes.Add(FigureMeshes.Hair(Enum.Parse<HairStyle>(words[1])));
        else
        {
            var (main, accent) = FigureMeshes.HeadwearParts(Enum.Parse<Headwear>(words[1]));
            meshes.Add(main);
            if (accent is not null) meshes.Add(accent);
        }
        foreach (var mesh in meshes)
        {
            // NaN stands for "no point found". The usual default, (0, 0, 0), could be mistaken for
            // a real point.
            var bad = Surface(mesh).FirstOrDefault(FaceZone.Covers, new Vector3(float.NaN));
            Assert.True(float.IsNaN(bad.X), $"{mesh.Name} covers the face at {bad}");
        }
    }

    [Fact]
    public void The_face_reaches_from_brow_to_chin_and_nearly_ear_to_ear_and_fades_out_at_its_edge()
    {
        var face = FigureMeshes.Face();
        var (min, max) = face.Bounds();
        var hc = Proportions.HeadCenter;
        var r = Proportions.HeadRadii;
        // Ear to ear: the ears sit at ±0.243 m from the skull's middle.
        Assert.True(max.X - min.X > 0.38f, $"face only {max.X - min.X:F3} m wide");
        Assert.True(min.Y < hc.Y - r.Y * 0.85f, "the face stops above the chin");
        Assert.True(max.Y > hc.Y + r.Y * 0.6f, "the face stops below the brow");
        // Opaque in the middle, nothing at the outline: no rim between photo and skin.
        Assert.Equal(255, face.Colors.Max(c => c.A));
        // Picks the vertices that a push of 1 % outward takes beyond the outline, so those on it
        // or just inside it.
        var rim = face.Positions.Select((p, i) => (p, face.Colors[i].A)).Where(v => FaceOutline.Contains(FaceZone.Unit(v.p) * 1.01f) is false);
        Assert.All(rim, v => Assert.Equal(0, v.A));
    }

    public static TheoryData<int> DancesWithProps() => new() { 2, 3, 6 };

    [Theory]
    [MemberData(nameof(DancesWithProps))]
    public void Through_the_whole_dance_no_prop_comes_in_front_of_the_face(int dance)
    {
        using var h = new StageHost();
        var stage = DanceCatalog.For(dance).MakeStage();
        foreach (var (kind, costume) in new[] { (FigureKind.Boy, stage.Boy), (FigureKind.Girl, stage.Girl) })
        {
            if (costume.Prop == HandProp.None) continue;
            var rig = FigureBuilder.Build(h.Game, "dancer", kind, costume, FaceSkinTone.Default, FaceHolders.CreateFaceMaterial(), "Prota1");
            var props = rig.Object.GetComponentsInChildren<MeshRenderer>().Where(r => r.Object.Name is "Fan" or "Maraca").ToArray();
            // Without this, a renamed prop object would leave the loops below nothing to check,
            // and the test would pass.
            Assert.NotEmpty(props);
            var c = DanceCatalog.For(dance).Choreography();
            var pose = new Pose();
            // Four poses to a beat. The end of the loop is left out, as it is beat 0 again.
            for (double beat = 0; beat < c.LoopBeats; beat += 0.25)
            {
                c.Sample(beat, pose);
                DanceAnimator.Apply(rig, pose);
                // Must follow Apply, since the head moves with the pose and the face zone is fixed
                // to the head.
                Matrix4x4.Invert(rig.Head.Transform.WorldMatrix, out var toHead);
                foreach (var prop in props)
                {
                    // System.Numerics applies the left matrix first: prop to world, then world to
                    // head.
                    var bad = Surface(prop.Mesh!, prop.Transform.WorldMatrix * toHead).FirstOrDefault(FaceZone.Covers, new Vector3(float.NaN));
                    Assert.True(float.IsNaN(bad.X), $"dance {dance}, {kind}: the {prop.Object.Name} covers the face on beat {beat} at {bad}");
                }
            }
            h.Game.DestroyImmediate(rig.Object);
        }
    }
}
