using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Platform.Faces;
using Quorvel.Platform.Imaging;

namespace Quorvel.App.Face;

/// <summary>
/// Judges the framing as it stands: what the face square shows of the photo is cut out at a fixed size and looked
/// at again, so the hints speak of the face in the mask (or its absence), not of the photo as it first arrived.
/// Pure and thread-safe: the screen runs it off the main thread.
/// </summary>
public static class FramingJudge
{
    /// <summary>Side of the square cut out for the look, in pixels.</summary>
    public const int CropSide = 320;

    /// <summary>A photo whose shorter side is below this many pixels is too small to make a face of, found or not.</summary>
    public const int TinySide = 100;

    /// <summary>
    /// The face square at <paramref name="pose"/> as a <see cref="CropSide"/>-pixel picture (rows bottom-up); what lies
    /// beyond the photo is mid grey, as nothing a face looks like.
    /// </summary>
    public static RgbaImage Crop(RgbaImage photo, FramingPose pose, float pixelsPerUnit, int side = CropSide)
    {
        ArgumentNullException.ThrowIfNull(photo);
        var crop = new RgbaImage(side, side);
        var src = photo.Pixels;
        var dst = crop.Pixels;
        float step = FaceScreen.SquareUnits / side;
        var half = new Vector2(photo.Width, photo.Height) / 2;
        var origin = FaceFit.PhotoPixel(new Vector2(-FaceScreen.SquareUnits / 2 + step / 2), pose, pixelsPerUnit);
        var dx = FaceFit.PhotoPixel(new Vector2(-FaceScreen.SquareUnits / 2 + step * 1.5f, -FaceScreen.SquareUnits / 2 + step / 2), pose, pixelsPerUnit) - origin;
        var dy = FaceFit.PhotoPixel(new Vector2(-FaceScreen.SquareUnits / 2 + step / 2, -FaceScreen.SquareUnits / 2 + step * 1.5f), pose, pixelsPerUnit) - origin;
        for (int y = 0; y < side; y++)
        {
            var row = origin + dy * y + half;
            for (int x = 0; x < side; x++)
            {
                var p = row + dx * x;
                int o = (y * side + x) * 4;
                int px = (int)MathF.Floor(p.X), py = (int)MathF.Floor(p.Y);
                if (px < 0 || py < 0 || px >= photo.Width || py >= photo.Height)
                {
                    dst[o] = dst[o + 1] = dst[o + 2] = 128;
                    dst[o + 3] = 255;
                    continue;
                }
                Array.Copy(src, (py * photo.Width + px) * 4, dst, o, 4);
            }
        }
        return crop;
    }

    /// <summary>The largest face of <paramref name="inSquare"/> (a look at <see cref="Crop"/>) whose middle lies inside the mask, or none.</summary>
    public static FoundFace? FaceInMask(FaceReport inSquare)
    {
        ArgumentNullException.ThrowIfNull(inSquare);
        float side = inSquare.PhotoWidth;
        foreach (var face in inSquare.Faces)
        {
            var uv = face.Center / side;
            var unit = (uv - FaceOutline.UvCenter) / new Vector2(FaceOutline.UvHalfWidth, FaceOutline.UvHalfHeight);
            if (FaceOutline.Contains(unit)) return face;
        }
        return null;
    }

    /// <summary>
    /// The hints for a photo of <paramref name="photo"/>'s size, first looked at in <paramref name="whole"/>, framed at a
    /// pose whose square was looked at in <paramref name="inSquare"/>; <paramref name="upscale"/> is how many captured
    /// pixels one photo pixel becomes there.
    /// </summary>
    public static IReadOnlyList<FaceHint> Hints(FaceReport whole, FaceReport? inSquare, float upscale)
    {
        ArgumentNullException.ThrowIfNull(whole);
        if (Math.Min(whole.PhotoWidth, whole.PhotoHeight) < TinySide) return [FaceHint.TooSmall];
        if (whole.Failure is not null || inSquare?.Failure is not null) return [FaceHint.Unavailable];
        if (inSquare is null) return [];
        var face = FaceInMask(inSquare);
        if (face is null) return [whole.Faces.Count == 0 ? FaceHint.NoFace : FaceHint.NotInMask];
        var hints = new List<FaceHint>();
        if (!face.HasEyes) hints.Add(FaceHint.TurnedAway);
        if (upscale > FaceHints.MaxUpscale) hints.Add(FaceHint.Small);
        if (inSquare.Sharpness < FaceHints.BlurThreshold) hints.Add(FaceHint.Blurred);
        if (inSquare.Brightness < FaceHints.DarkThreshold) hints.Add(FaceHint.Dark);
        return hints;
    }
}
