/*
 * Tests how FaceMotion bends the face mesh for an open jaw, a smile, a surprise and closed lids,
 * and how a dancer on stage uses it. The mesh tests follow one path: take the rest mesh from
 * FigureMeshes.Face, build a FaceMotion on it with a set of features, call Pose, then compare the
 * moved points with the rest mesh, which posing must leave unchanged. Points are mostly compared
 * in the face's own flat units, through FaceZone.Unit and FaceMotion.ToUnit. The last test runs a
 * whole scene and watches which mesh the head's renderer holds.
 */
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
    /// <summary>
    /// Features turns these names into features, and "framed" is met by its default case, so a
    /// misspelt name would quietly test the framed face again.
    /// </summary>
    private static readonly string[] FaceNames = ["framed", "low mouth", "wide mouth", "high eyes"];

    /// <summary>The extremes: the widest opening, the broadest smile, a full surprise, and everything at once.</summary>
    private static readonly Dictionary<string, FaceShape> Extremes = new()
    {
        ["widest"] = new FaceShape(1, 1, 1, 1),
        ["broadest smile"] = new FaceShape(0.3f, 0, 1, 0, Smile: 1),
        ["surprise"] = new FaceShape(1, 1, 0, 0, Surprise: 1),
        ["all at once"] = new FaceShape(1, 1, 1, 1, Smile: 1, Surprise: 1),
    };

    /// <summary>
    /// Pairs 4 faces with 4 extremes, 16 cases, passed as names that the test looks up again.
    /// </summary>
    public static TheoryData<string, string> FacesAndExtremes()
    {
        var data = new TheoryData<string, string>();
        foreach (var f in FaceNames)
            foreach (var e in Extremes.Keys) data.Add(f, e);
        return data;
    }

    /// <summary>
    /// Places are fractions of the photo with Y growing upwards: the eyes lie near 0.6 and the
    /// mouth between 0.22 and 0.3.
    /// </summary>
    private static FaceFeatures Features(string name) => name switch
    {
        "low mouth" => FaceFeatures.Framed.WithMouth(new Vector2(0.5f, 0.22f), 0.09f),
        "wide mouth" => FaceFeatures.Framed.WithMouth(new Vector2(0.52f, 0.3f), 0.2f),
        "high eyes" => FaceFeatures.FromEyes(new Vector2(0.38f, 0.62f), new Vector2(0.62f, 0.6f), true),
        _ => FaceFeatures.Framed,
    };

    [Theory]
    [MemberData(nameof(FacesAndExtremes))]
    public void At_the_extremes_every_point_stays_on_the_face_and_no_triangle_turns_over(string face, string extreme)
    {
        var rest = FigureMeshes.Face();
        var motion = new FaceMotion(rest, Features(face));
        motion.Pose(Extremes[extreme], FaceSkinToneDefault);
        var moved = motion.Face;
        // Guards the checks below, which a face that had not moved at all would also pass.
        Assert.NotEqual(rest.Positions, moved.Positions);
        Assert.Equal(rest.UVs, moved.UVs); // the photo moves with its points: nothing slides under them

        for (int i = 0; i < moved.VertexCount; i++)
        {
            var u = FaceZone.Unit(moved.Positions[i]);
            // Dividing pulls the point towards the face's centre by 0.05%, so a point on the very
            // rim does not fail through rounding.
            Assert.True(FaceOutline.Contains(u / 1.0005f), $"point {i} at {u} left the face");
            // On the skull's surface as the face at rest is (just over the skin).
            float gap = rest.Positions[i].Z - SkinZ(rest.Positions[i]);
            // A point that slides across the face must also follow the skull's curve in Z; with
            // its old depth it would sink into the skin or float off it.
            Assert.Equal(gap, moved.Positions[i].Z - SkinZ(moved.Positions[i]), 4);
        }
        int flipped = 0;
        for (int t = 0; t < rest.Indices.Length; t += 3)
        {
            float before = Area(rest.Positions, rest.Indices, t), after = Area(moved.Positions, moved.Indices, t);
            if (MathF.Abs(before) < 1e-9f) continue; // the pole's empty triangles
            // Counts a change of winding, and also a triangle squeezed below a twentieth of its
            // area: one of 0.0010 at rest fails under 0.00005.
            if (MathF.Sign(before) != MathF.Sign(after) || MathF.Abs(after) < MathF.Abs(before) * 0.05f) flipped++;
        }
        Assert.Equal(0, flipped);

        // The mouth's inside and the lids sit on the face, inside it too.
        Assert.True(motion.MouthInside.VertexCount > 0);
        // LidL alone is enough to look at, because no extreme shuts the right eye without the
        // left.
        Assert.Equal(Extremes[extreme].LidL > 0, motion.Lids.VertexCount > 0);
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
            // Rest minus moved, so a positive dy is a drop.
            float dy = a.Y - b.Y;
            Assert.True(dy >= -1e-5f, "nothing rises when the mouth opens");
            // Points above the line between the lips belong to the upper face and must hold still
            // while the jaw falls.
            if (a.Y > seam + 1e-4f) Assert.Equal(0f, dy, 4);
            most = MathF.Max(most, dy);
        }
        Assert.InRange(most, FaceMotion.MaxDrop * 0.8f, FaceMotion.MaxDrop + 1e-4f);

        motion.Pose(2f, 0f, 0f, 0f, FaceSkinToneDefault); // asked past the widest: held at it
        float most2 = 0;
        for (int i = 0; i < rest.VertexCount; i++)
            most2 = MathF.Max(most2, FaceZone.Unit(rest.Positions[i]).Y - FaceZone.Unit(motion.Face.Positions[i]).Y);
        Assert.Equal(most, most2, 5);

        // The same instance goes from wide open back to rest, so each pose has to start from the
        // rest mesh; movement that added up from pose to pose would show here.
        motion.Pose(0f, 0f, 0f, 0f, FaceSkinToneDefault);
        for (int i = 0; i < rest.VertexCount; i++) Assert.True(Vector3.Distance(rest.Positions[i], motion.Face.Positions[i]) < 1e-5f);
        Assert.Equal(0, motion.MouthInside.VertexCount);
        Assert.Equal(0, motion.Lids.VertexCount);
    }

    [Fact]
    public void A_smile_lifts_the_mouths_corners_a_surprise_widens_the_eyes_and_draws_the_mouth_in()
    {
        var rest = FigureMeshes.Face();
        var f = FaceFeatures.Framed;
        var mouth = FaceMotion.ToUnit(f.Mouth);
        var eye = FaceMotion.ToUnit(f.LeftEye);
        // The half width is a fraction of the photo; dividing by the outline's half width puts it
        // in the same units as the mouth's centre.
        float half = f.MouthHalfWidth / FaceOutline.UvHalfWidth;
        // The mesh need not have a point exactly at the place asked for, so the closest one stands
        // in.
        int Nearest(Vector2 at) => Enumerable.Range(0, rest.VertexCount).MinBy(i => Vector2.Distance(FaceZone.Unit(rest.Positions[i]), at));
        Vector2 Moved(FaceMotion m, int i) => FaceZone.Unit(m.Face.Positions[i]) - FaceZone.Unit(rest.Positions[i]);
        // This corner lies on the +X side, so a positive X movement draws the mouth out and a
        // negative one draws it in.
        int corner = Nearest(mouth + new Vector2(half, 0)), middle = Nearest(mouth + new Vector2(0, 0.02f));
        int overEye = Nearest(eye + new Vector2(0, 0.05f)), underEye = Nearest(eye - new Vector2(0, 0.05f));

        var smiling = new FaceMotion(rest, f);
        smiling.Pose(new FaceShape(0, 0, 0, 0, Smile: 1), FaceSkinToneDefault);
        Assert.True(Moved(smiling, corner).Y > 0.025f, "the corner rises");
        Assert.True(Moved(smiling, corner).X > 0, "and draws out");
        Assert.True(MathF.Abs(Moved(smiling, middle).Y) < 0.01f, "the middle of the upper lip stays");
        Assert.True(smiling.MouthInside.VertexCount > 0, "the broadest smile parts the lips over the teeth");

        var surprised = new FaceMotion(rest, f);
        surprised.Pose(new FaceShape(0, 0, 0, 0, Surprise: 1), FaceSkinToneDefault);
        Assert.True(Moved(surprised, overEye).Y > 0.005f && Moved(surprised, underEye).Y < -0.005f, "the eye opens up and down");
        Assert.True(Moved(surprised, corner).X < -0.01f, "the mouth draws in to an O");
    }

    [Fact]
    public void A_closed_lid_is_shaded_darker_at_its_crease_and_lash_line_in_the_photos_own_skin()
    {
        // A face square in one skin tone, with dark eyes and brows where the mask puts them.
        var skin = new Color32(196, 150, 122, 255);
        var picture = new Texture2D(128, 128);
        picture.Pixels.Fill(skin);
        var f = FaceFeatures.Framed;
        foreach (var eye in new[] { f.LeftEye, f.RightEye })
            for (int y = -4; y <= 4; y++)
                for (int x = -8; x <= 8; x++)
                {
                    picture.SetPixel((int)(eye.X * 128) + x, (int)(eye.Y * 128) + y, new Color32(30, 20, 20, 255));
                    // y / 3 is whole-number division, so y from -4 to 4 gives rows -1, 0 and 1: a
                    // brow 17 pixels wide and 3 high.
                    picture.SetPixel((int)(eye.X * 128) + x, (int)(f.BrowY * 128) + y / 3, new Color32(60, 40, 30, 255));
                }
        // A sample that took in the eye or brow pixels would come out darker than the skin, whose
        // red is 196 / 255, about 0.77, and fail the two-decimal match.
        var tone = FaceMotion.SkinNearEyes(picture, f);
        Assert.NotNull(tone);
        Assert.Equal(skin.R / 255f, tone.Value.R, 2);
        Assert.Equal(skin.G / 255f, tone.Value.G, 2);
        Assert.Equal(skin.B / 255f, tone.Value.B, 2);

        var motion = new FaceMotion(FigureMeshes.Face(), f);
        // With the left lid alone shut, the lid mesh holds one eye, and its middle column can be
        // picked by X.
        motion.Pose(new FaceShape(0, 0, 1, 0), tone.Value);
        var lid = motion.Lids;
        Assert.True(lid.VertexCount > 0);
        // Down the middle column, top to bottom: the crease darker than the lid's face, the lash line darkest.
        var middle = Enumerable.Range(0, lid.VertexCount).Where(i => MathF.Abs(FaceZone.Unit(lid.Positions[i]).X - FaceMotion.ToUnit(f.LeftEye).X) < 1e-3f)
            .OrderByDescending(i => lid.Positions[i].Y).Select(i => lid.Colors[i]).ToArray();
        // Brightness as the plain sum of the channels: the skin is 196 + 150 + 122 = 468, so the
        // brightest row must lie between 397 and 468.
        static int Light(Color32 c) => c.R + c.G + c.B;
        int brightest = middle.Max(Light);
        // Seven rows, top to bottom; index 1 is the crease and index 5 the lash line.
        Assert.Equal(7, middle.Length);
        Assert.True(Light(middle[1]) < brightest * 0.85, "the crease is in shadow");
        Assert.True(Light(middle[5]) < brightest * 0.5, "the lash line is dark");
        Assert.InRange(brightest, (int)(Light(skin) * 0.85), Light(skin)); // in the eye socket's shade, never lighter than the skin
        Assert.True(middle.Select(Light).Distinct().Count() >= 4, "the lid is shaded, not one flat colour");

        // Drawn with the photo, the lid is the skin over the eye brought down: it never shows the eye it covers,
        // and its top row is the photo just where it lies, so no edge shows there.
        motion.LidsFromPhoto = true;
        // The new setting is tested through a fresh Pose. The loop reads lid, fetched before it,
        // and so relies on FaceMotion refilling the same mesh.
        motion.Pose(new FaceShape(0, 0, 1, 0), tone.Value);
        for (int i = 0; i < lid.VertexCount; i++)
        {
            // The eye's opening: about 0.42 of its half width over and under its middle, narrowing to its corners.
            float across = (lid.UVs[i].X - f.LeftEye.X) / (f.EyeHalfWidth * 1.02f);
            // Half an ellipse: at the middle the opening reaches 0.42 of the half width up, at
            // across = 0.6 it reaches 0.8 of that, and past the corners Max keeps the root from
            // going negative.
            float eyeTop = f.LeftEye.Y + f.EyeHalfWidth * 0.42f * MathF.Sqrt(MathF.Max(0, 1 - across * across));
            // Fully transparent points show nothing, so they may lie over the eye.
            if (lid.Colors[i].A > 0) Assert.True(lid.UVs[i].Y >= eyeTop - 1e-4f, $"lid point {i} shows the eye ({lid.UVs[i]})");
            if (i <= 12)
            {
                // Turns the point's place on the face back into photo coordinates, the reverse of
                // ToUnit.
                var at = FaceOutline.UvCenter + FaceZone.Unit(lid.Positions[i]) * new Vector2(FaceOutline.UvHalfWidth, FaceOutline.UvHalfHeight);
                Assert.True(Vector2.Distance(at, lid.UVs[i]) < 1e-3f, $"top row point {i} is the photo where it lies");
            }
        }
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
            // A still face shows the shared mesh itself, so a different reference means the
            // performer has put its own moving mesh in place.
            moved = !ReferenceEquals(face.Mesh, shared);
        }
        Assert.True(moved, "the face moves within eight seconds of dance");

        // Switched on while the dance runs: the very next step must already show the shared mesh
        // again, with the mouth's inside and the lids hidden.
        h.Store.SetInt(StoredKeys.StillFace, 1);
        for (int i = 0; i < 90; i++)
        {
            h.Host.Step();
            Assert.Same(shared, face.Mesh);
            Assert.All(head.GetComponentsInChildren<MeshRenderer>().Where(r => r.Object.Name is "MouthInside" or "Eyelids"), r => Assert.False(r.Visible));
        }
    }

    private static readonly ColorF FaceSkinToneDefault = Quorvel.App.Cast.FaceSkinTone.Default;

    /// <summary>
    /// SkullDepth works relative to the head's centre, so Y is shifted before the call and the
    /// centre's Z added after it.
    /// </summary>
    private static float SkinZ(Vector3 p) =>
        Proportions.HeadCenter.Z + FigureMeshes.SkullDepth(p.X, p.Y - Proportions.HeadCenter.Y, Proportions.HeadRadii);

    /// <summary>Signed area of a triangle seen from the front (x, y).</summary>
    private static float Area(Vector3[] p, int[] idx, int t)
    {
        // The cross product is twice the triangle's area, positive when the corners run
        // anticlockwise: (0,0), (1,0), (0,1) gives 1. The factor cancels in the sign and ratio
        // checks.
        Vector3 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
        return (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
    }
}
