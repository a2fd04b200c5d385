/*
 * Checks the arithmetic of automatic framing without a scene: FaceFit.Compute turns a found face
 * into a pose, and FaceHints.For turns a report into hints. The pose tests send photo pixels
 * through Land, which applies a pose by its own arithmetic, so the eyes are checked where they end
 * up in the square. The hint test runs a table of cases and compares the hints in order.
 */
using System.Numerics;
using Quorvel.App.Face;
using Quorvel.Platform.Faces;

namespace Quorvel.App.Tests.Face;

public sealed class FaceFitTests
{
    private static readonly Vector2 Photo = new(900, 1200);
    private const float Ppu = 100f;

    /// <summary>Where a photo pixel lands in the square once the photo sits at <paramref name="pose"/>.</summary>
    private static Vector2 Land(Vector2 pixel, FramingPose pose)
    {
        // The photo scales and turns about its centre, (450, 600), and is moved last. With scale
        // 200, a turn of 90 degrees and no shift, pixel (550, 600) is 100 right of the centre,
        // becomes (200, 0) and lands at (0, 200).
        var local = (pixel - Photo / 2) * (pose.Scale / Ppu);
        return Vector2.Transform(local, Matrix3x2.CreateRotation(pose.TurnDegrees * MathF.PI / 180f)) + pose.Position;
    }

    public static TheoryData<float, float, float, float> Eyes => new()
    {
        // left eye x, y; right eye x, y (photo pixels, y up)
        { 380, 700, 520, 700 },
        { 100, 1000, 180, 1040 },
        { 600, 300, 700, 240 },
        { 420, 610, 430, 760 },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void The_eyes_land_level_on_the_eye_line_as_far_apart_as_a_mask_wide_face_has_them(float lx, float ly, float rx, float ry)
    {
        // The box stays 300 wide while the eyes are from about 89 to 150 pixels apart, so a scale
        // taken from the box would fail the distance check below.
        var face = new FoundFace(new Vector2((lx + rx) / 2, (ly + ry) / 2 - 40), new Vector2(300, 300), new Vector2(lx, ly), new Vector2(rx, ry));

        var pose = FaceFit.Compute(face, Photo, Ppu, out float unitsPerPixel);
        var left = Land(face.LeftEye!.Value, pose);
        var right = Land(face.RightEye!.Value, pose);

        Assert.Equal(FaceFit.EyeTarget.X, (left.X + right.X) / 2, 2);
        Assert.Equal(FaceFit.EyeTarget.Y, (left.Y + right.Y) / 2, 2);
        Assert.Equal(left.Y, right.Y, 2);
        // Level eyes would also fit a photo turned upside down; keeping the left eye on the left
        // rules that out.
        Assert.True(left.X < right.X);
        Assert.Equal(FaceFit.MaskWidth * FaceFit.EyeSpanShare, Vector2.Distance(left, right), 1);
        Assert.Equal(pose.Scale / Ppu, unitsPerPixel, 4);
    }

    [Fact]
    public void Without_eyes_the_box_fills_the_mask_upright()
    {
        var face = new FoundFace(new Vector2(450, 700), new Vector2(400, 400), null, null);

        var pose = FaceFit.Compute(face, Photo, Ppu, out float unitsPerPixel);

        Assert.Equal(0, pose.TurnDegrees);
        Assert.Equal(FaceFit.MaskWidth, 400 * FaceFit.BoxShare * unitsPerPixel, 1);
        // The estimated eye line sits on the guides.
        Assert.Equal(FaceFit.EyeTarget.Y, Land(face.EyeMiddle, pose).Y, 2);
    }

    /// <summary>
    /// An upscale of 2.0 gives no hint and 2.5 does. In the first row sharpness and brightness are
    /// 0, yet a failure yields Unavailable alone; the last row fixes the order when several hints
    /// hold at once.
    /// </summary>
    public static TheoryData<string?, bool, bool, float, double, double, FaceHint[]> HintCases => new()
    {
        // failure, face found, eyes, upscale, sharpness, brightness → hints
        { "no cascades", false, false, 1, 0, 0, [FaceHint.Unavailable] },
        { null, false, false, 1, 300, 120, [FaceHint.NoFace] },
        { null, true, true, 1, 300, 120, [] },
        { null, true, false, 1, 300, 120, [FaceHint.TurnedAway] },
        { null, true, true, 2.5f, 300, 120, [FaceHint.Small] },
        { null, true, true, 2.0f, 300, 120, [] },
        { null, true, true, 1, 20, 120, [FaceHint.Blurred] },
        { null, true, true, 1, 300, 30, [FaceHint.Dark] },
        { null, true, false, 3, 10, 20, [FaceHint.TurnedAway, FaceHint.Small, FaceHint.Blurred, FaceHint.Dark] },
    };

    [Theory]
    [MemberData(nameof(HintCases))]
    public void Hints_say_only_what_is_true(string? failure, bool found, bool eyes, float upscale, double sharpness, double brightness, FaceHint[] expected)
    {
        var face = found ? new FoundFace(new Vector2(450, 700), new Vector2(300, 300), eyes ? new Vector2(390, 720) : null, eyes ? new Vector2(510, 720) : null) : null;
        var report = new FaceReport(900, 1200, face is null ? [] : [face], sharpness, brightness, failure);

        Assert.Equal(expected, FaceHints.For(report, face, upscale));
        foreach (var hint in expected)
        {
            Assert.False(string.IsNullOrWhiteSpace(FaceHints.Text(hint, spanish: false)));
            Assert.NotEqual(FaceHints.Text(hint, false), FaceHints.Text(hint, true));
        }
    }
}
