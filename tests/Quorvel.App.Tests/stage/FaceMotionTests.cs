using System.Numerics;
using Quorvel.App.Content;
using Quorvel.App.Content.Figures;
using Quorvel.App.Names;
using Quorvel.App.Stage;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Faces;

namespace Quorvel.App.Tests.Stage;

public sealed class FaceMotionTests
{
    public static TheoryData<string> Faces => new()
    {
        "framed",
        "low mouth",
        "wide mouth",
        "high eyes",
    };

    private static FaceFeatures Features(string name) => name switch
    {
        "low mouth" => FaceFeatures.Framed.WithMouth(new Vector2(0.5f, 0.22f), 0.09f),
        "wide mouth" => FaceFeatures.Framed.WithMouth(new Vector2(0.52f, 0.3f), 0.2f),
        "high eyes" => FaceFeatures.FromEyes(new Vector2(0.38f, 0.62f), new Vector2(0.62f, 0.6f), true),
        _ => FaceFeatures.Framed,
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void At_the_widest_opening_every_point_stays_on_the_face_and_no_triangle_turns_over(string face)
    {
        var rest = FigureMeshes.Face();
        var motion = new FaceMotion(rest, Features(face));
        motion.Pose(1f, 1f, 1f, 1f, FaceSkinToneDefault);
        var moved = motion.Face;
        Assert.NotEqual(rest.Positions, moved.Positions);
        Assert.Equal(rest.UVs, moved.UVs); // the photo moves with its points: nothing slides under them

        for (int i = 0; i < moved.VertexCount; i++)
        {
            var u = FaceZone.Unit(moved.Positions[i]);
            Assert.True(FaceOutline.Contains(u / 1.0005f), $"point {i} at {u} left the face");
            // On the skull's surface as the face at rest is (just over the skin).
            float gap = rest.Positions[i].Z - SkinZ(rest.Positions[i]);
            Assert.Equal(gap, moved.Positions[i].Z - SkinZ(moved.Positions[i]), 4);
        }
        int flipped = 0;
        for (int t = 0; t < rest.Indices.Length; t += 3)
        {
            float before = Area(rest.Positions, rest.Indices, t), after = Area(moved.Positions, moved.Indices, t);
            if (MathF.Abs(before) < 1e-9f) continue; // the pole's empty triangles
            if (MathF.Sign(before) != MathF.Sign(after) || MathF.Abs(after) < MathF.Abs(before) * 0.05f) flipped++;
        }
        Assert.Equal(0, flipped);

        // The mouth's inside and the lids sit on the face, inside it too.
        Assert.True(motion.MouthInside.VertexCount > 0 && motion.Lids.VertexCount > 0);
        foreach (var p in motion.MouthInside.Positions.Concat(motion.Lids.Positions))
            Assert.True(FaceOutline.Contains(FaceZone.Unit(p)), $"overlay point {p} off the face");
    }

    [Fact]
    public void The_jaw_opens_under_the_mouth_only_never_wider_than_the_limit_and_shuts_back_to_the_photo_at_rest()
    {
        var rest = FigureMeshes.Face();
        var f = FaceFeatures.Framed;
        var motion = new FaceMotion(rest, f);
        motion.Pose(1f, 0f, 0f, 0f, FaceSkinToneDefault);
        float seam = FaceMotion.ToUnit(f.Mouth).Y;
        float most = 0;
        for (int i = 0; i < rest.VertexCount; i++)
        {
            var a = FaceZone.Unit(rest.Positions[i]);
            var b = FaceZone.Unit(motion.Face.Positions[i]);
            float dy = a.Y - b.Y;
            Assert.True(dy >= -1e-5f, "nothing rises when the mouth opens");
            if (a.Y > seam + 1e-4f) Assert.Equal(0f, dy, 4);
            most = MathF.Max(most, dy);
        }
        Assert.InRange(most, FaceMotion.MaxDrop * 0.8f, FaceMotion.MaxDrop + 1e-4f);

        motion.Pose(2f, 0f, 0f, 0f, FaceSkinToneDefault); // asked past the widest: held at it
        float most2 = 0;
        for (int i = 0; i < rest.VertexCount; i++)
            most2 = MathF.Max(most2, FaceZone.Unit(rest.Positions[i]).Y - FaceZone.Unit(motion.Face.Positions[i]).Y);
        Assert.Equal(most, most2, 5);

        motion.Pose(0f, 0f, 0f, 0f, FaceSkinToneDefault);
        for (int i = 0; i < rest.VertexCount; i++) Assert.True(Vector3.Distance(rest.Positions[i], motion.Face.Positions[i]) < 1e-5f);
        Assert.Equal(0, motion.MouthInside.VertexCount);
        Assert.Equal(0, motion.Lids.VertexCount);
    }

    [Fact]
    public void A_dancer_sings_blinks_and_winks_in_the_dance_and_the_still_face_setting_keeps_the_photo_still()
    {
        using var h = new StageHost();
        h.Store.SetInt(StoredKeys.Baile, 1);
        h.Load(DanceCatalog.Scene(1));
        var head = h.Game.FindWithTag("Prota1")!;
        var face = head.GetComponent<MeshRenderer>()!;
        var performer = head.GetComponent<FacePerformer>()!;
        Assert.NotNull(performer);
        var shared = FigureMeshes.Face();
        bool moved = false;
        for (int i = 0; i < 240 && !moved; i++)
        {
            h.Host.Step();
            moved = !ReferenceEquals(face.Mesh, shared);
        }
        Assert.True(moved, "the face moves within eight seconds of dance");

        h.Store.SetInt(StoredKeys.StillFace, 1);
        for (int i = 0; i < 90; i++)
        {
            h.Host.Step();
            Assert.Same(shared, face.Mesh);
            Assert.All(head.GetComponentsInChildren<MeshRenderer>().Where(r => r.Object.Name is "MouthInside" or "Eyelids"), r => Assert.False(r.Visible));
        }
    }

    private static readonly ColorF FaceSkinToneDefault = Quorvel.App.Cast.FaceSkinTone.Default;

    private static float SkinZ(Vector3 p) =>
        Proportions.HeadCenter.Z + FigureMeshes.SkullDepth(p.X, p.Y - Proportions.HeadCenter.Y, Proportions.HeadRadii);

    /// <summary>Signed area of a triangle seen from the front (x, y).</summary>
    private static float Area(Vector3[] p, int[] idx, int t)
    {
        Vector3 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
        return (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
    }
}
