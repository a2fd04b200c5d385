/*
 * Feeds drawn portraits to the OpenCV face detector and checks the reported faces, eyes, angles,
 * order and photo quality. The portraits have known geometry, so expected positions come from the
 * drawing's own proportions and are compared within a tolerance. Drawing coordinates run down the
 * page while reports run up it, so heights and angle signs are flipped before comparing.
 */
using System.Numerics;
using Quorvel.Platform.Faces;

namespace Quorvel.Platform.Tests.Faces;

public sealed class FaceDetectorTests
{
    private static readonly IFaceDetector Detector = OpenCvFaceDetector.Create(null);

    /// <summary>Drawn at (cx, cy) top-down; the report speaks bottom-up, as the engine's textures.</summary>
    private static Vector2 EyeMiddle(float cx, float cy, float width, float tiltDegrees, int height)
    {
        // Repeats the drawing's proportions: head height 1.3 × width, eyes 0.06 of that above the
        // centre, turned about the centre. For width 300 at (360, 420) the offset is −23.4, so
        // untilted the result is (360, 960 − 396.6) = (360, 563.4).
        float h = width * 1.3f, a = tiltDegrees * MathF.PI / 180;
        var off = new Vector2(0, -h * 0.06f);
        var turned = new Vector2(off.X * MathF.Cos(a) - off.Y * MathF.Sin(a), off.X * MathF.Sin(a) + off.Y * MathF.Cos(a));
        return new Vector2(cx + turned.X, height - (cy + turned.Y));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-18f)]
    public void A_face_is_found_with_its_eyes_and_their_tilt(float tilt)
    {
        var report = Detector.Detect(DrawnFaces.Portrait(720, 960, new DrawnFaces.Face(360, 420, 300, tilt)));

        Assert.Null(report.Failure);
        var face = Assert.Single(report.Faces);
        Assert.True(face.HasEyes);
        // A clockwise tilt on the page is a clockwise (negative) eye-line angle with y up.
        Assert.InRange(face.EyeAngle * 180 / MathF.PI, -tilt - 6, -tilt + 6);
        var expected = EyeMiddle(360, 420, 300, tilt, 960);
        Assert.InRange(Vector2.Distance(face.EyeMiddle, expected), 0, 20);
        // The eyes are drawn 0.2 × width either side of the middle, so 120 pixels apart at width
        // 300.
        Assert.InRange(Vector2.Distance(face.LeftEye!.Value, face.RightEye!.Value), 100, 140);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_photo_turned_by_quarters_is_found_with_the_turn_that_stands_the_face_up(int quarters)
    {
        var upright = DrawnFaces.Portrait(720, 960, new DrawnFaces.Face(360, 420, 300));
        var report = Detector.Detect(DrawnFaces.Turned(upright, quarters));

        var face = Assert.Single(report.Faces);
        Assert.True(face.HasEyes);
        // Turned clockwise by q quarters, the eye line points −90° × q (y up).
        float expected = -90f * quarters;
        float angle = face.EyeAngle * 180 / MathF.PI;
        // Wraps the difference into −180 to 180, since equal directions may differ by a full turn.
        // With three quarters, expected is −270; an angle of 90 differs by 360 and wraps to 0.
        float off = ((angle - expected) % 360 + 540) % 360 - 180;
        Assert.InRange(off, -8, 8);
        float roll = face.Roll * 180 / MathF.PI;
        Assert.InRange(((roll - expected) % 360 + 540) % 360 - 180, -1, 1);
        Assert.InRange(Vector2.Distance(face.LeftEye!.Value, face.RightEye!.Value), 100, 140);
        // The eyes' middle turns with the photo: upright it is at (360, 960 − 420 + 0.078 × 300) in y-up pixels.
        var centre = new Vector2(report.PhotoWidth, report.PhotoHeight) / 2;
        var up = new Vector2(360, 960 - 420 + 300 * 1.3f * 0.06f) - new Vector2(360, 480);
        // A negative angle turns clockwise with y up. For one quarter, the offset (0, 83.4)
        // becomes (83.4, 0) from the centre.
        var rot = Vector2.Transform(up, System.Numerics.Matrix3x2.CreateRotation(-MathF.PI / 2 * quarters));
        Assert.InRange(Vector2.Distance(face.EyeMiddle, centre + rot), 0, 20);
    }

    [Fact]
    public void A_close_up_is_found_with_level_eyes()
    {
        // At width 600 the head is 780 high, so its top lies 60 pixels above the picture and is
        // cut off.
        var report = Detector.Detect(DrawnFaces.Portrait(720, 960, new DrawnFaces.Face(360, 330, 600)));

        var face = Assert.Single(report.Faces);
        Assert.True(face.HasEyes);
        Assert.InRange(face.EyeAngle * 180 / MathF.PI, -4, 4);
    }

    [Fact]
    public void Several_faces_come_largest_first()
    {
        // The smaller face is drawn first and stands on the left, so neither drawing order nor
        // left-to-right order could pass.
        var report = Detector.Detect(DrawnFaces.Portrait(720, 960, new DrawnFaces.Face(200, 420, 200), new DrawnFaces.Face(520, 460, 260)));

        Assert.Equal(2, report.Faces.Count);
        Assert.True(report.Faces[0].Center.X > 400, "the larger face on the right comes first");
        Assert.True(report.Faces[1].Center.X < 300);
    }

    [Fact]
    public void A_photo_without_a_face_reports_none()
    {
        var report = Detector.Detect(DrawnFaces.NoFace(720, 960));

        Assert.Null(report.Failure);
        Assert.Empty(report.Faces);
        Assert.Null(report.Main);
    }

    [Fact]
    public void Blur_lowers_the_sharpness_and_darkness_the_brightness_but_not_the_sharpness()
    {
        var face = new DrawnFaces.Face(360, 420, 300);
        var sharp = Detector.Detect(DrawnFaces.Portrait(720, 960, face));
        var blurred = Detector.Detect(DrawnFaces.Portrait(720, 960, 5f, 1f, face));
        var dark = Detector.Detect(DrawnFaces.Portrait(720, 960, 0f, 0.3f, face));

        Assert.True(blurred.Sharpness < sharp.Sharpness / 4, $"blurred {blurred.Sharpness} vs sharp {sharp.Sharpness}");
        Assert.True(dark.Brightness < sharp.Brightness / 2, $"dark {dark.Brightness} vs {sharp.Brightness}");
        // Darkening to 0.3 shrinks edge contrast equally, so a sharpness not adjusted for
        // brightness would fall below the 0.7 bound.
        Assert.InRange(dark.Sharpness, sharp.Sharpness * 0.7, sharp.Sharpness * 1.5);
    }

    [Fact]
    public void Without_cascades_the_detector_says_why_instead_of_failing()
    {
        var empty = Directory.CreateTempSubdirectory("quorvel-cascades-");
        try
        {
            // With an empty folder, Create returns a detector that still answers, with no faces
            // and the reason in Failure, instead of throwing.
            var detector = OpenCvFaceDetector.Create(empty.FullName);
            var report = detector.Detect(DrawnFaces.Portrait(320, 480, new DrawnFaces.Face(160, 200, 150)));

            Assert.IsType<UnavailableFaceDetector>(detector);
            Assert.Empty(report.Faces);
            Assert.Contains("opencv-data", report.Failure);
        }
        finally
        {
            empty.Delete(true);
        }
    }
}
