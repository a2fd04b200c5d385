/*
 * Runs the OpenCV face detector on portraits drawn to known measurements, so that expected
 * positions can be calculated. The tests share one detector and cover eyes and tilt, the order of
 * several faces, an empty picture, and the sharpness and brightness measures. The last test builds
 * its own detector on an empty directory to check the fallback.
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
        // Repeats the proportions of DrawnFaces: height 1.3 times the width, eyes 0.06 of the
        // height above the centre. For width 300 without tilt that is 23.4 pixels up, so a face at
        // 420 of 960 has its eye middle at 563.4 from the bottom.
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
        // The eyes are drawn 0.2 of the width to each side, so 120 pixels apart here.
        Assert.InRange(Vector2.Distance(face.LeftEye!.Value, face.RightEye!.Value), 100, 140);
    }

    [Fact]
    public void Several_faces_come_largest_first()
    {
        // The smaller face is passed first, so keeping the drawing order would fail.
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
        // Each variant changes one thing: this one blurs at full light, the next darkens without
        // blur.
        var blurred = Detector.Detect(DrawnFaces.Portrait(720, 960, 5f, 1f, face));
        var dark = Detector.Detect(DrawnFaces.Portrait(720, 960, 0f, 0.3f, face));

        Assert.True(blurred.Sharpness < sharp.Sharpness / 4, $"blurred {blurred.Sharpness} vs sharp {sharp.Sharpness}");
        Assert.True(dark.Brightness < sharp.Brightness / 2, $"dark {dark.Brightness} vs {sharp.Brightness}");
        // Light scaled to 0.3 also scales raw contrast, so the measure has to allow for brightness
        // to stay in this range.
        Assert.InRange(dark.Sharpness, sharp.Sharpness * 0.7, sharp.Sharpness * 1.5);
    }

    [Fact]
    public void Without_cascades_the_detector_says_why_instead_of_failing()
    {
        var empty = Directory.CreateTempSubdirectory("quorvel-cascades-");
        try
        {
            var detector = OpenCvFaceDetector.Create(empty.FullName);
            var report = detector.Detect(DrawnFaces.Portrait(320, 480, new DrawnFaces.Face(160, 200, 150)));

            Assert.IsType<UnavailableFaceDetector>(detector);
            Assert.Empty(report.Faces);
            Assert.Contains("opencv-data", report.Failure);
        }
        finally
        {
            // Runs even when an assert fails, so the directory is not left behind.
            empty.Delete(true);
        }
    }
}
