using System.Numerics;
using OpenCvSharp;
using Quorvel.Platform.Imaging;

namespace Quorvel.Platform.Faces;

/// <summary>
/// Finds faces with OpenCV's frontal-face cascade on a grey, downscaled copy of the photo, then the eyes
/// inside each face with the eye cascade. A photo without an upright face looking at the camera is looked at
/// again turned a quarter each way and upside down (a sideways photo without an orientation tag), then turned
/// a little each way (a tilted head). The classifiers are not thread-safe: one look at a time.
/// </summary>
public sealed class OpenCvFaceDetector : IFaceDetector, IDisposable
{
    /// <summary>Longest side of the copy looked at: faces worth framing stay large enough there.</summary>
    public const int WorkSize = 640;

    /// <summary>Side of the face crop the sharpness is measured on, so the measure doesn't depend on the photo's size.</summary>
    public const int QualitySize = 128;

    /// <summary>Small turns (degrees, counter-clockwise) tried when the upright copy shows no face looking at the camera.</summary>
    private static readonly double[] Tilts = [22, -22, 40, -40];

    /// <summary>Quarter turns tried for a photo taken sideways (or upside down) without an orientation tag.</summary>
    private static readonly RotateFlags[] Quarters = [RotateFlags.Rotate90Clockwise, RotateFlags.Rotate90Counterclockwise, RotateFlags.Rotate180];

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

    /// <summary>
    /// A turned copy of the work image: its grey and equalised pixels, how a point of it maps back to the work
    /// image (top-down), and the roll the photo needs for what stands upright in the copy to stand upright.
    /// </summary>
    private sealed class TurnedCopy(Mat grey, Mat equalised, Func<Point2f, Point2f> back, float roll) : IDisposable
    {
        public Mat Grey { get; } = grey;
        public Mat Equalised { get; } = equalised;
        public Func<Point2f, Point2f> Back { get; } = back;
        public float Roll { get; } = roll;

        public void Dispose()
        {
            Grey.Dispose();
            Equalised.Dispose();
        }
    }

    private sealed record Look(TurnedCopy Copy, Rect[] Boxes, (Point2f Left, Point2f Right)?[] Eyes)
    {
        public bool Found => Boxes.Length > 0;

        /// <summary>The largest face has both eyes: it looks at the camera the way up this copy stands.</summary>
        public bool Upright => Found && Eyes[Largest] is not null;

        public int Largest => Array.IndexOf(Boxes, Boxes.MaxBy(b => b.Width * b.Height));

        public double LargestArea => Found ? (double)Boxes[Largest].Width * Boxes[Largest].Height : 0;
    }

    /// <summary>
    /// Upright first; then the quarter turns, for a sideways photo; then small tilts. The first look whose largest
    /// face has both eyes wins; without one, the first look with any face (upright before the others).
    /// </summary>
    private FaceReport DetectCore(RgbaImage photo)
    {
        double k = Math.Min(1.0, (double)WorkSize / Math.Max(photo.Width, photo.Height));
        using var grey = GreyCopy(photo, k);
        using var equalised = new Mat();
        Cv2.EqualizeHist(grey, equalised);
        var looks = new List<Look>();
        try
        {
            var upright = LookAt(new TurnedCopy(grey.Clone(), equalised.Clone(), p => p, 0));
            looks.Add(upright);
            Look? chosen = upright.Upright ? upright : null;
            foreach (var flag in Quarters)
            {
                if (chosen is not null) break;
                var look = LookAt(Quarter(grey, equalised, flag));
                looks.Add(look);
                // A sideways answer must be at least as convincing as an upright face without eyes.
                if (look.Upright && look.LargestArea * 2 >= upright.LargestArea) chosen = look;
            }
            foreach (double tilt in Tilts)
            {
                if (chosen is not null) break;
                var look = LookAt(Tilt(grey, equalised, tilt));
                looks.Add(look);
                if (look.Upright) chosen = look;
            }
            chosen ??= looks.FirstOrDefault(l => l.Found);
            if (chosen is null)
            {
                var (s, b) = Quality(grey, new Rect(0, 0, grey.Width, grey.Height));
                return new FaceReport(photo.Width, photo.Height, [], s, b);
            }
            var faces = chosen.Boxes
                .Select((box, i) => ToPhoto(box, chosen.Eyes[i], chosen.Copy, k, photo.Height))
                .OrderByDescending(f => f.Area)
                .ToList();
            var (sharpness, brightness) = Quality(chosen.Copy.Grey, chosen.Boxes[chosen.Largest]);
            return new FaceReport(photo.Width, photo.Height, faces, sharpness, brightness);
        }
        finally
        {
            foreach (var l in looks) l.Copy.Dispose();
        }
    }

    private Look LookAt(TurnedCopy copy)
    {
        var boxes = FindFaces(copy.Equalised);
        var eyes = boxes.Select(b => FindEyes(copy.Equalised, b) ?? FindEyes(copy.Grey, b)).ToArray();
        return new Look(copy, boxes, eyes);
    }

    private static TurnedCopy Quarter(Mat grey, Mat equalised, RotateFlags flag)
    {
        float w = grey.Width, h = grey.Height;
        var g = new Mat();
        var e = new Mat();
        Cv2.Rotate(grey, g, flag);
        Cv2.Rotate(equalised, e, flag);
        // Where a point of the turned copy was in the work image, and how the photo must turn to stand the face up.
        return flag switch
        {
            RotateFlags.Rotate90Clockwise => new TurnedCopy(g, e, p => new Point2f(p.Y, h - p.X), MathF.PI / 2),
            RotateFlags.Rotate90Counterclockwise => new TurnedCopy(g, e, p => new Point2f(w - p.Y, p.X), -MathF.PI / 2),
            _ => new TurnedCopy(g, e, p => new Point2f(w - p.X, h - p.Y), MathF.PI),
        };
    }

    private static TurnedCopy Tilt(Mat grey, Mat equalised, double degrees)
    {
        var c = new Point2f(grey.Width / 2f, grey.Height / 2f);
        float a = (float)(degrees * Math.PI / 180), cos = MathF.Cos(a), sin = MathF.Sin(a);
        // Undoes the turn about the copy's centre (OpenCV turns counter-clockwise as seen, rows top-down).
        return new TurnedCopy(Turn(grey, degrees), Turn(equalised, degrees), p =>
        {
            float dx = p.X - c.X, dy = p.Y - c.Y;
            return new Point2f(c.X + cos * dx - sin * dy, c.Y + sin * dx + cos * dy);
        }, -a);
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
        var (one, two) = (Centre(l, band), Centre(r, band));
        // Two eyes of a face the cascade took upright stand about level and apart; a brow or a nostril taken for one does not.
        float dx = two.X - one.X, dy = MathF.Abs(two.Y - one.Y);
        if (dx < face.Width * 0.22f || dx > face.Width * 0.7f || dy > dx * 0.45f) return null;
        return (one, two);

        static Point2f Centre(Rect e, Rect band) => new(band.X + e.X + e.Width / 2f, band.Y + e.Y + e.Height / 2f);
    }

    /// <summary>A face found in a turned, scaled, top-down copy, back in the photo's pixels, y up; its eyes keep the copy's left and right.</summary>
    private static FoundFace ToPhoto(Rect box, (Point2f Left, Point2f Right)? eyes, TurnedCopy copy, double k, int photoHeight)
    {
        Vector2 Back(Point2f p)
        {
            var w = copy.Back(p);
            return new Vector2((float)(w.X / k), (float)(photoHeight - w.Y / k));
        }
        var centre = Back(new Point2f(box.X + box.Width / 2f, box.Y + box.Height / 2f));
        var size = new Vector2((float)(box.Width / k), (float)(box.Height / k));
        if (eyes is not { } e) return new FoundFace(centre, size, null, null, copy.Roll);
        return new FoundFace(centre, size, Back(e.Left), Back(e.Right), copy.Roll);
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
