using System.Numerics;
using OpenCvSharp;
using Quorvel.Platform.Imaging;

namespace Quorvel.Platform.Faces;

/// <summary>
/// Finds the eyes, brows and mouth of a face framed in a captured square: the eye cascade in the band the
/// mask's eye guides stand in, then the smile cascade (or, failing it, the darkest row of lips) where the eyes
/// put the mouth, and the brows' darkest row over the eyes. Works on a small grey copy, so one face takes a few
/// milliseconds. The classifiers are not thread-safe: one look at a time.
/// </summary>
public sealed class OpenCvFeatureFinder : IFaceFeatureFinder, IDisposable
{
    /// <summary>Side of the grey copy looked at.</summary>
    public const int WorkSize = 256;

    private readonly CascadeClassifier _eyes;
    private readonly CascadeClassifier? _smiles;
    private readonly Lock _gate = new();

    private OpenCvFeatureFinder(CascadeClassifier eyes, CascadeClassifier? smiles)
    {
        _eyes = eyes;
        _smiles = smiles;
    }

    /// <summary>A finder over the cascades in <paramref name="cascadeFolder"/> (or the system's); the mask's proportions when OpenCV can't look.</summary>
    public static IFaceFeatureFinder Create(string? cascadeFolder)
    {
        var dir = CascadeFolder.Find(cascadeFolder);
        if (dir is null) return new ProportionFeatureFinder();
        try
        {
            var eyes = new CascadeClassifier(Path.Combine(dir, CascadeFolder.EyeCascade));
            if (eyes.Empty())
            {
                eyes.Dispose();
                return new ProportionFeatureFinder();
            }
            string smilePath = Path.Combine(dir, CascadeFolder.SmileCascade);
            CascadeClassifier? smiles = File.Exists(smilePath) ? new CascadeClassifier(smilePath) : null;
            if (smiles is not null && smiles.Empty())
            {
                smiles.Dispose();
                smiles = null;
            }
            return new OpenCvFeatureFinder(eyes, smiles);
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or BadImageFormatException or EntryPointNotFoundException or OpenCvSharpException)
        {
            return new ProportionFeatureFinder();
        }
    }

    public FaceFeatures Find(RgbaImage square)
    {
        ArgumentNullException.ThrowIfNull(square);
        lock (_gate)
        {
            try
            {
                return FindCore(square);
            }
            catch (OpenCvSharpException)
            {
                return FaceFeatures.Framed;
            }
        }
    }

    private FaceFeatures FindCore(RgbaImage square)
    {
        using var grey = GreyCopy(square);
        using var equalised = new Mat();
        Cv2.EqualizeHist(grey, equalised);
        var eyes = FindEyes(equalised) ?? FindEyes(grey);
        var features = eyes is { } e ? FaceFeatures.FromEyes(e.Left, e.Right, true) : FaceFeatures.Framed;

        using var smooth = new Mat();
        Cv2.GaussianBlur(grey, smooth, new Size(5, 5), 0);
        float d = features.EyeDistance;
        var mid = (features.LeftEye + features.RightEye) / 2;

        // Brows: the darkest row over each eye, within the band a brow can be in.
        float? browL = DarkestRow(smooth, features.LeftEye.X, features.EyeHalfWidth * 1.2f, features.LeftEye.Y + d * 0.2f, features.LeftEye.Y + d * 0.6f, 0.12f);
        float? browR = DarkestRow(smooth, features.RightEye.X, features.EyeHalfWidth * 1.2f, features.RightEye.Y + d * 0.2f, features.RightEye.Y + d * 0.6f, 0.12f);
        if (browL is { } bl && browR is { } br) features = features with { BrowY = (bl + br) / 2 };

        // Mouth: below the nose, above the chin.
        float top = mid.Y - d * 0.8f, bottom = mid.Y - d * 1.45f;
        var mouth = Smile(equalised, mid.X, d, top, bottom, smooth) ?? DarkMouth(smooth, mid.X, d, top, bottom);
        if (mouth is { } m) features = features.WithMouth(m.Centre, m.HalfWidth);
        return features;
    }

    /// <summary>The two eyes in the mask's eye band, one each side of its middle, about level and apart; or none.</summary>
    private (Vector2 Left, Vector2 Right)? FindEyes(Mat grey)
    {
        const int s = WorkSize;
        var band = new Rect((int)(s * 0.16f), (int)(s * 0.28f), (int)(s * 0.68f), (int)(s * 0.34f));
        using var roi = new Mat(grey, band);
        int min = (int)(s * 0.05f), max = (int)(s * 0.2f);
        var found = _eyes.DetectMultiScale(roi, 1.08, 3, HaarDetectionTypes.ScaleImage, new Size(min, min), new Size(max, max));
        Rect? left = null, right = null;
        foreach (var e in found.OrderByDescending(e => e.Width * e.Height))
        {
            float cx = band.X + e.X + e.Width / 2f;
            if (cx < s / 2f) left ??= e;
            else right ??= e;
        }
        if (left is not { } l || right is not { } r) return null;
        var one = Uv(band.X + l.X + l.Width / 2f, band.Y + l.Y + l.Height / 2f);
        var two = Uv(band.X + r.X + r.Width / 2f, band.Y + r.Y + r.Height / 2f);
        float dx = two.X - one.X, dy = MathF.Abs(two.Y - one.Y);
        if (dx < 0.12f || dx > 0.4f || dy > dx * 0.35f) return null;
        return (one, two);
    }

    /// <summary>The smile cascade's mouth nearest the expected place, its seam on the darkest row inside it.</summary>
    private (Vector2 Centre, float HalfWidth)? Smile(Mat equalised, float midX, float d, float top, float bottom, Mat smooth)
    {
        if (_smiles is null) return null;
        var area = Pixels(midX - d * 0.9f, top, midX + d * 0.9f, bottom);
        if (area.Width < 12 || area.Height < 8) return null;
        using var roi = new Mat(equalised, area);
        int minW = Math.Max(10, (int)(d * WorkSize * 0.45f));
        var found = _smiles.DetectMultiScale(roi, 1.08, 12, HaarDetectionTypes.ScaleImage, new Size(minW, minW / 2));
        if (found.Length == 0) return null;
        float expectX = (midX * WorkSize) - area.X;
        var best = found.MinBy(b => MathF.Abs(b.X + b.Width / 2f - expectX));
        float cx = (area.X + best.X + best.Width / 2f) / WorkSize;
        float boxTop = 1f - (area.Y + best.Y) / (float)WorkSize, boxBottom = 1f - (area.Y + best.Y + best.Height) / (float)WorkSize;
        float seam = DarkestRow(smooth, cx, best.Width * 0.3f / WorkSize, boxBottom, boxTop, 0f) ?? (boxTop + boxBottom) / 2;
        float half = Math.Clamp(best.Width * 0.4f / WorkSize, d * 0.25f, d * 0.7f);
        return (new Vector2(cx, seam), half);
    }

    /// <summary>Lips seen as the darkest row under the nose, clearly darker than the skin round them; their width where the row stays dark.</summary>
    private static (Vector2 Centre, float HalfWidth)? DarkMouth(Mat smooth, float midX, float d, float top, float bottom)
    {
        float? row = DarkestRow(smooth, midX, d * 0.35f, bottom, top, 0.15f);
        if (row is not { } y) return null;
        int py = Math.Clamp((int)((1f - y) * WorkSize), 0, WorkSize - 1);
        int px = Math.Clamp((int)(midX * WorkSize), 0, WorkSize - 1);
        var skin = RowMean(smooth, Pixels(midX - d * 0.35f, top, midX + d * 0.35f, top - d * 0.08f));
        double dark = smooth.At<byte>(py, px);
        double threshold = dark + (skin - dark) * 0.5;
        int l = px, r = px, limit = (int)(d * WorkSize * 0.8f);
        while (l > 0 && px - l < limit && smooth.At<byte>(py, l - 1) < threshold) l--;
        while (r < WorkSize - 1 && r - px < limit && smooth.At<byte>(py, r + 1) < threshold) r++;
        float half = Math.Clamp((r - l) / 2f / WorkSize, d * 0.25f, d * 0.7f);
        return (new Vector2((l + r) / 2f / WorkSize, y), half);
    }

    /// <summary>
    /// The texture height (between <paramref name="low"/> and <paramref name="high"/>) of the darkest row of the
    /// band <paramref name="cx"/> ± <paramref name="halfWidth"/>; null when it is not darker than the band's middle
    /// row by <paramref name="contrast"/> of it (nothing there but skin).
    /// </summary>
    private static float? DarkestRow(Mat smooth, float cx, float halfWidth, float low, float high, float contrast)
    {
        var area = Pixels(cx - halfWidth, high, cx + halfWidth, low);
        if (area.Width < 2 || area.Height < 3) return null;
        using var roi = new Mat(smooth, area);
        using var rows = new Mat();
        Cv2.Reduce(roi, rows, ReduceDimension.Column, ReduceTypes.Avg, MatType.CV_32F);
        var values = new float[area.Height];
        for (int i = 0; i < values.Length; i++) values[i] = rows.At<float>(i, 0);
        int darkest = Array.IndexOf(values, values.Min());
        var sorted = values.Order().ToArray();
        float median = sorted[sorted.Length / 2];
        if (median <= 0 || (median - values[darkest]) / median < contrast) return null;
        // A feature is a valley: lighter rows both above and below it, not a shadow deepening towards the band's edge.
        int edge = Math.Max(1, values.Length / 8);
        if (contrast > 0 && (darkest < edge || darkest >= values.Length - edge)) return null;
        return 1f - (area.Y + darkest + 0.5f) / WorkSize;
    }

    private static double RowMean(Mat smooth, Rect area)
    {
        if (area.Width < 1 || area.Height < 1) return 0;
        using var roi = new Mat(smooth, area);
        return Cv2.Mean(roi).Val0;
    }

    /// <summary>The work copy's pixel rectangle between two texture-space corners (x0, yTop) and (x1, yBottom), clipped.</summary>
    private static Rect Pixels(float x0, float yTop, float x1, float yBottom)
    {
        const int s = WorkSize;
        int left = (int)MathF.Floor(x0 * s), right = (int)MathF.Ceiling(x1 * s);
        int topRow = (int)MathF.Floor((1f - yTop) * s), bottomRow = (int)MathF.Ceiling((1f - yBottom) * s);
        return new Rect(left, topRow, right - left, bottomRow - topRow).Intersect(new Rect(0, 0, s, s));
    }

    private static Vector2 Uv(float x, float row) => new(x / WorkSize, 1f - row / WorkSize);

    /// <summary>The square as grey, top row first (OpenCV's order), at <see cref="WorkSize"/>.</summary>
    private static Mat GreyCopy(RgbaImage square)
    {
        using var rgba = Mat.FromPixelData(square.Height, square.Width, MatType.CV_8UC4, square.Pixels);
        using var grey = new Mat();
        Cv2.CvtColor(rgba, grey, ColorConversionCodes.RGBA2GRAY);
        Cv2.Flip(grey, grey, FlipMode.X);
        var small = new Mat();
        Cv2.Resize(grey, small, new Size(WorkSize, WorkSize), interpolation: InterpolationFlags.Area);
        return small;
    }

    public void Dispose()
    {
        _eyes.Dispose();
        _smiles?.Dispose();
    }
}
