/*
 * Checks the arithmetic of FaceFit and the choice of hints in FramingJudge without opening a
 * scene: faces and reports are built by hand and passed straight in. The placement tests compute a
 * pose, then use Land to carry the eyes from photo pixels into the square, where they are compared
 * with FaceFit's own targets. Photo pixels are measured from a corner with y up, while positions
 * in the square are measured from its centre.
 */
using System.Numerics;
using Quorvel.App.Face;
using Quorvel.Platform.Faces;

namespace Quorvel.App.Tests.Face;

public sealed class FaceFitTests
{
    /// <summary>
    /// Photo size for the tests that don't bring their own; Ppu is the number of photo pixels in
    /// one unit at scale 1.
    /// </summary>
    private static readonly Vector2 Photo = new(900, 1200);
    private const float Ppu = 100f;

    /// <summary>Where a photo pixel lands in the square once the photo sits at <paramref name="pose"/>.</summary>
    private static Vector2 Land(Vector2 pixel, FramingPose pose) => Land(pixel, pose, Photo);

    private static Vector2 Land(Vector2 pixel, FramingPose pose, Vector2 photo)
    {
        // The order matters: centre the pixel, scale it, turn it, then move it, so the turn is
        // about the photo's middle. With scale 200 and a 90° turn, pixel (550, 600) of a 900 ×
        // 1200 photo is (100, 0) from the centre, becomes (200, 0), and lands at (0, 200) plus the
        // position.
        var local = (pixel - photo / 2) * (pose.Scale / Ppu);
        return Vector2.Transform(local, Matrix3x2.CreateRotation(pose.TurnDegrees * MathF.PI / 180f)) + pose.Position;
    }

    /// <summary>
    /// The rows differ in roll: level, about 27° up to the right, about 31° down to the right, and
    /// about 86°, where the eyes stand almost above each other.
    /// </summary>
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
        var face = new FoundFace(new Vector2((lx + rx) / 2, (ly + ry) / 2 - 40), new Vector2(300, 300), new Vector2(lx, ly), new Vector2(rx, ry));

        var pose = FaceFit.Compute(face, Photo, Ppu, out float unitsPerPixel);
        var left = Land(face.LeftEye!.Value, pose);
        var right = Land(face.RightEye!.Value, pose);

        Assert.Equal(FaceFit.EyeTarget.X, (left.X + right.X) / 2, 2);
        Assert.Equal(FaceFit.EyeTarget.Y, (left.Y + right.Y) / 2, 2);
        Assert.Equal(left.Y, right.Y, 2);
        Assert.True(left.X < right.X);
        // The span must be that of the plain fit, so none of these rows may be zoomed in further
        // to cover the mask.
        Assert.Equal(FaceFit.MaskWidth * FaceFit.EyeSpanShare, Vector2.Distance(left, right), 1);
        Assert.Equal(pose.Scale / Ppu, unitsPerPixel, 4);
    }

    public static TheoryData<string, float, float, float, float, float, float, bool> Photos => new()
    {
        // case; photo width, height; eyes' middle x, y (y up); eye span (pixels); roll (degrees); the plain fit leaves the mask bare
        { "portrait", 720, 960, 360, 560, 126, 0, false },
        { "close-up", 720, 960, 360, 650, 250, 0, true },
        { "close-up near the top", 720, 960, 340, 760, 235, 0, true },
        { "landscape close-up", 960, 720, 480, 440, 240, 0, true },
        { "sideways close-up", 960, 720, 400, 360, 330, 90, true },
        { "upside-down portrait", 720, 960, 360, 400, 126, 180, false },
        { "face at the left edge", 720, 960, 90, 560, 126, 0, true },
    };

    [Theory]
    [MemberData(nameof(Photos))]
    public void The_fit_covers_the_whole_mask_with_photo_and_keeps_the_eyes_level_on_the_guides(string name, float w, float h, float ex, float ey,
        float span, float roll, bool bareBefore)
    {
        var photo = new Vector2(w, h);
        // Half the eye span, turned by the roll. For the sideways row (165, 0) becomes (0, 165),
        // which puts the eyes at (400, 195) and (400, 525).
        var across = Vector2.Transform(new Vector2(span / 2, 0), Matrix3x2.CreateRotation(roll * MathF.PI / 180));
        var middle = new Vector2(ex, ey);
        var face = new FoundFace(middle, new Vector2(span * 2.4f), middle - across, middle + across, roll * MathF.PI / 180);

        var pose = FaceFit.Compute(face, photo, Ppu, out _);
        // Asks how much more zoom about the eye target the finished pose would need to cover the
        // mask; 1 means none. Zooming by 1 first leaves the pose as it is.
        float zoom = FaceFit.CoverZoom(FaceFit.ZoomAbout(pose, 1, default), photo, Ppu, FaceFit.EyeTarget);

        Assert.True(FaceFit.CoversMask(pose, photo, Ppu), name + ": a bare edge inside the mask");
        Assert.Equal(1f, zoom, 2);
        // The right-hand side is the units per pixel that eye span alone would give. A larger
        // scale means the fit zoomed in to cover a bare edge, and the 0.1% margin absorbs float
        // rounding.
        Assert.Equal(bareBefore, pose.Scale / Ppu > FaceFit.MaskWidth * FaceFit.EyeSpanShare / span * 1.001f);
        var left = Land(face.LeftEye!.Value, pose, photo);
        var right = Land(face.RightEye!.Value, pose, photo);
        Assert.Equal(left.Y, right.Y, 1);
        Assert.True(left.X < right.X, name + ": the face stands upright");
        Assert.Equal(FaceFit.EyeTarget.X, (left.X + right.X) / 2, 1);
        Assert.Equal(FaceFit.EyeTarget.Y, (left.Y + right.Y) / 2, 1);
    }

    [Fact]
    public void Without_eyes_the_box_fills_the_mask_upright()
    {
        var face = new FoundFace(new Vector2(450, 700), new Vector2(400, 400), null, null);

        var pose = FaceFit.Compute(face, Photo, Ppu, out float unitsPerPixel);

        // Without eyes there is no roll to correct, so the turn is exactly 0 and the scale comes
        // from the box: the BoxShare part of its 400 pixels spans the mask.
        Assert.Equal(0, pose.TurnDegrees);
        Assert.Equal(FaceFit.MaskWidth, 400 * FaceFit.BoxShare * unitsPerPixel, 1);
        // The estimated eye line sits on the guides.
        Assert.Equal(FaceFit.EyeTarget.Y, Land(face.EyeMiddle, pose).Y, 2);
    }

    /// <summary>
    /// The rows also fix which hints win. A failure hides everything else, and a 48-pixel photo
    /// gives only TooSmall even at an upscale of 20. An upscale of 2.0 is still accepted while 2.5
    /// is not, and the last row fixes the order when several hints hold at once.
    /// </summary>
    public static TheoryData<string?, int, bool, bool, bool, float, double, double, FaceHint[]> HintCases => new()
    {
        // failure, photo side, a face in the photo, one in the mask, its eyes, upscale, sharpness, brightness → hints
        { "no cascades", 900, false, false, false, 1, 0, 0, [FaceHint.Unavailable] },
        { null, 900, false, false, false, 1, 300, 120, [FaceHint.NoFace] },
        { null, 900, true, false, false, 3, 300, 120, [FaceHint.NotInMask] },
        { null, 48, false, false, false, 1, 300, 120, [FaceHint.TooSmall] },
        { null, 48, true, true, false, 20, 300, 120, [FaceHint.TooSmall] },
        { null, 900, true, true, true, 1, 300, 120, [] },
        { null, 900, true, true, false, 1, 300, 120, [FaceHint.TurnedAway] },
        { null, 900, true, true, true, 2.5f, 300, 120, [FaceHint.Small] },
        { null, 900, true, true, true, 2.0f, 300, 120, [] },
        { null, 900, true, true, true, 1, 20, 120, [FaceHint.Blurred] },
        { null, 900, true, true, true, 1, 300, 30, [FaceHint.Dark] },
        { null, 900, true, true, false, 3, 10, 20, [FaceHint.TurnedAway, FaceHint.Small, FaceHint.Blurred, FaceHint.Dark] },
    };

    [Theory]
    [MemberData(nameof(HintCases))]
    public void Hints_say_only_what_is_true_of_the_framing(string? failure, int side, bool inPhoto, bool inMask, bool eyes, float upscale,
        double sharpness, double brightness, FaceHint[] expected)
    {
        var face = new FoundFace(new Vector2(side / 2f, side / 2f), new Vector2(side / 3f), null, null);
        var whole = new FaceReport(side, side * 4 / 3, inPhoto ? [face] : [], sharpness, brightness, failure);
        int crop = FramingJudge.CropSide;
        // In the square's picture the face is at the mask's middle, or in a corner outside it.
        var at = inMask ? new Vector2(crop / 2f, crop * 0.52f) : new Vector2(crop * 0.08f, crop * 0.9f);
        var shown = new FoundFace(at, new Vector2(crop * 0.5f), eyes ? at - new Vector2(40, 0) : null, eyes ? at + new Vector2(40, 0) : null);
        // A face outside the mask is still listed here, in a corner, so NotInMask has to be told
        // from its place and not from an empty list.
        var square = new FaceReport(crop, crop, inPhoto ? [shown] : [], sharpness, brightness);

        // After a failure there is no report on the square, so the judge gets null and must answer
        // from the whole photo's report alone.
        Assert.Equal(expected, FramingJudge.Hints(whole, failure is null ? square : null, upscale));
        foreach (var hint in expected)
        {
            Assert.False(string.IsNullOrWhiteSpace(FaceHints.Text(hint, spanish: false)));
            // Equal texts would mean that a hint has no translation of its own.
            Assert.NotEqual(FaceHints.Text(hint, false), FaceHints.Text(hint, true));
        }
    }
}
