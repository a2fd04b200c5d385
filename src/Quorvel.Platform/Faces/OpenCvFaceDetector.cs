using System.Numerics;
using OpenCvSharp;
using Quorvel.Platform.Imaging;

namespace Quorvel.Platform.Faces;

/// <summary>
/// Finds faces with OpenCV's frontal-face cascade on a grey, downscaled copy of the photo, then the eyes
/// inside each face with the eye cascade. A face tilted too far for the cascade is looked for again in
/// copies turned a little each way. The classifiers are not thread-safe: one look at a time.
/// </summary>
public sealed class OpenCvFaceDetector : IFaceDetector, IDisposable
{
    /// <summary>Longest side of the copy looked at: faces worth framing stay large enough there.</summary>
    public const int WorkSize = 640;

    /// <summary>Side of the face crop the sharpness is measured on, so the measure doesn't depend on the photo's size.</summary>
    public const int QualitySize = 128;

    /// <summary>Turns tried, in degrees, when the upright copy shows no face.</summary>
    private static readonly double[] Turns = [0, 22, -22, 40, -40];

    private readonly CascadeClassifier _faces;
    private readonly CascadeClassifier _eyes;
    private readonly Lock _gate = new();

    private OpenCvFaceDetector(CascadeClassifier faces, CascadeClassifier eyes)
    {
        _faces = faces;
        _eyes = eyes;
    }

    /// <summary>
    /// A detector over the cascades in <paramref name="cascadeFolder"/> (or the system's), or one that
    /// reports why it can't look: no cascade files, or OpenCV's native library failing to load.
    /// </summary>
    public static IFaceDetector Create(string? cascadeFolder)
    {
        var dir = CascadeFolder.Find(cascadeFolder);
        if (dir is null)
            return new UnavailableFaceDetector("The face cascades were not found (install opencv-data, or set the cascade folder).");
        try
        {
            var faces = new CascadeClassifier(Path.Combine(dir, CascadeFolder.FaceCascade));
            var eyes = new CascadeClassifier(Path.Combine(dir, CascadeFolder.EyeCascade));
            if (faces.Empty() || eyes.Empty())
            {
                faces.Dispose();
                eyes.Dispose();
                return new UnavailableFaceDetector("The face cascades in " + dir + " could not be read.");
            }
            return new OpenCvFaceDetector(faces, eyes);
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or BadImageFormatException or EntryPointNotFoundException or OpenCvSharpException)
        {
            return new UnavailableFaceDetector("OpenCV could not be loaded: " + e.GetBaseException().Message);
        }
    }

    public FaceReport Detect(RgbaImage photo)
    {
        ArgumentNullException.ThrowIfNull(photo);
        lock (_gate)
        {
            try
            {
                return DetectCore(photo);
            }
            catch (OpenCvSharpException e)
            {
                return FaceReport.Failed(photo.Width, photo.Height, "Face detection failed: " + e.Message);
            }
        }
    }

    private FaceReport DetectCore(RgbaImage photo)
    {
        double k = Math.Min(1.0, (double)WorkSize / Math.Max(photo.Width, photo.Height));
        using var grey = GreyCopy(photo, k);
        using var equalised = new Mat();
        Cv2.EqualizeHist(grey, equalised);

        foreach (double turn in Turns)
        {
            using var turned = turn == 0 ? equalised.Clone() : Turn(equalised, turn);
            var boxes = FindFaces(turned);
            if (boxes.Length == 0) continue;
            var faces = boxes
                .Select(b => ToPhoto(b, FindEyes(turned, b), turn, grey.Size(), k, photo.Height))
                .OrderByDescending(f => f.Area)
                .ToList();
            var main = boxes.OrderByDescending(b => b.Width * b.Height).First();
            using var plainTurned = turn == 0 ? grey.Clone() : Turn(grey, turn);
            var (sharpness, brightness) = Quality(plainTurned, main);
            return new FaceReport(photo.Width, photo.Height, faces, sharpness, brightness);
        }
        using var all = grey.Clone();
        var (s, b) = Quality(all, new Rect(0, 0, all.Width, all.Height));
        return new FaceReport(photo.Width, photo.Height, [], s, b);
    }

    /// <summary>The photo as grey, top row first (OpenCV's order), scaled by <paramref name="k"/>.</summary>
    private static Mat GreyCopy(RgbaImage photo, double k)
    {
        using var rgba = Mat.FromPixelData(photo.Height, photo.Width, MatType.CV_8UC4, photo.Pixels);
        using var grey = new Mat();
        Cv2.CvtColor(rgba, grey, ColorConversionCodes.RGBA2GRAY);
        Cv2.Flip(grey, grey, FlipMode.X);
        if (k >= 1.0) return grey.Clone();
        var small = new Mat();
        Cv2.Resize(grey, small, new Size(Math.Max(1, (int)Math.Round(photo.Width * k)), Math.Max(1, (int)Math.Round(photo.Height * k))),
            interpolation: InterpolationFlags.Area);
        return small;
    }

    private static Mat Turn(Mat source, double degrees)
    {
        var centre = new Point2f(source.Width / 2f, source.Height / 2f);
        using var m = Cv2.GetRotationMatrix2D(centre, degrees, 1.0);
        var turned = new Mat();
        Cv2.WarpAffine(source, turned, m, source.Size(), InterpolationFlags.Linear, BorderTypes.Replicate);
        return turned;
    }

    private Rect[] FindFaces(Mat grey)
    {
        int min = Math.Max(24, (int)(Math.Min(grey.Width, grey.Height) * 0.08));
        return _faces.DetectMultiScale(grey, 1.1, 5, HaarDetectionTypes.ScaleImage, new Size(min, min));
    }

    /// <summary>The two eyes in the upper part of <paramref name="face"/>, one each side of its middle, or none.</summary>
    private (Point2f Left, Point2f Right)? FindEyes(Mat grey, Rect face)
    {
        var band = new Rect(face.X, face.Y + face.Height / 8, face.Width, face.Height * 9 / 20);
        band = band.Intersect(new Rect(0, 0, grey.Width, grey.Height));
        if (band.Width < 8 || band.Height < 8) return null;
        using var roi = new Mat(grey, band);
        int min = Math.Max(6, face.Width / 9), max = Math.Max(min + 1, face.Width / 3);
        var found = _eyes.DetectMultiScale(roi, 1.1, 3, HaarDetectionTypes.ScaleImage, new Size(min, min), new Size(max, max));
        float middle = face.Width / 2f;
        Rect? left = null, right = null;
        foreach (var e in found.OrderByDescending(e => e.Width * e.Height))
        {
            float cx = e.X + e.Width / 2f + band.X - face.X;
            if (cx < middle) left ??= e;
            else right ??= e;
        }
        if (left is not { } l || right is not { } r) return null;
        return (Centre(l, band), Centre(r, band));

        static Point2f Centre(Rect e, Rect band) => new(band.X + e.X + e.Width / 2f, band.Y + e.Y + e.Height / 2f);
    }

    /// <summary>A face found in a turned, scaled, top-down copy, back in the photo's pixels, y up.</summary>
    private static FoundFace ToPhoto(Rect box, (Point2f Left, Point2f Right)? eyes, double turn, Size work, double k, int photoHeight)
    {
        var c = new Vector2(work.Width / 2f, work.Height / 2f);
        float a = (float)(turn * Math.PI / 180), cos = MathF.Cos(a), sin = MathF.Sin(a);
        Vector2 Back(float x, float y)
        {
            // Undoes the turn about the copy's centre, then the scale and the row order.
            var d = new Vector2(x, y) - c;
            var p = c + new Vector2(cos * d.X - sin * d.Y, sin * d.X + cos * d.Y);
            return new Vector2((float)(p.X / k), (float)(photoHeight - p.Y / k));
        }
        var centre = Back(box.X + box.Width / 2f, box.Y + box.Height / 2f);
        var size = new Vector2((float)(box.Width / k), (float)(box.Height / k));
        if (eyes is not { } e) return new FoundFace(centre, size, null, null);
        var one = Back(e.Left.X, e.Left.Y);
        var two = Back(e.Right.X, e.Right.Y);
        return one.X <= two.X ? new FoundFace(centre, size, one, two) : new FoundFace(centre, size, two, one);
    }

    private static (double Sharpness, double Brightness) Quality(Mat grey, Rect area)
    {
        area = area.Intersect(new Rect(0, 0, grey.Width, grey.Height));
        if (area.Width < 2 || area.Height < 2) return (0, 0);
        using var roi = new Mat(grey, area);
        using var fixedSize = new Mat();
        Cv2.Resize(roi, fixedSize, new Size(QualitySize, QualitySize), interpolation: InterpolationFlags.Area);
        var mean = Cv2.Mean(fixedSize);
        // Stretched to the full range first, so a dark photo does not read as a blurred one.
        using var stretched = new Mat();
        Cv2.Normalize(fixedSize, stretched, 0, 255, NormTypes.MinMax);
        using var lap = new Mat();
        Cv2.Laplacian(stretched, lap, MatType.CV_64F);
        Cv2.MeanStdDev(lap, out _, out var deviation);
        return (deviation.Val0 * deviation.Val0, mean.Val0);
    }

    public void Dispose()
    {
        _faces.Dispose();
        _eyes.Dispose();
    }
}
