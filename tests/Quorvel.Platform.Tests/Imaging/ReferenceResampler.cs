/*
 * Computes each target pixel as a bilinear sample of the source's centred crop. Results are
 * compared bit for bit, so the float types, the order of operations and the truncations belong to
 * the definition.
 */
using Quorvel.Platform.Imaging;

namespace Quorvel.Platform.Tests.Imaging;

/// <summary>
/// The crop-and-resample formula written out pixel by pixel with no shortcuts, as the yardstick
/// for the fast <see cref="ImageResampler"/>.
/// </summary>
internal static class ReferenceResampler
{
    public static RgbaImage ResampleAndCrop(RgbaImage source, int targetWidth, int targetHeight)
    {
        int sw = source.Width;
        int sh = source.Height;
        float sourceAspect = (float)sw / sh;
        float targetAspect = (float)targetWidth / targetHeight;
        float factor;
        int xOffset;
        int yOffset;
        // A source wider than the target is fitted by height and cut at the sides: 2000 x 1000 to
        // 500 x 500 gives factor 0.5 and xOffset 500. Otherwise the width decides: 1080 x 2341 to
        // a square gives 630.5 rows, truncated to 630.
        if (sourceAspect > targetAspect)
        {
            factor = (float)targetHeight / sh;
            xOffset = (int)((sw - targetAspect * sh) * 0.5f);
            yOffset = 0;
        }
        else
        {
            factor = (float)targetWidth / sw;
            yOffset = (int)((sh - sw / targetAspect) * 0.5f);
            xOffset = 0;
        }

        byte[] src = source.Pixels;
        var result = new RgbaImage(targetWidth, targetHeight);
        for (int y = 0; y < targetHeight; y++)
        {
            for (int x = 0; x < targetWidth; x++)
            {
                // When enlarging, the last pixels may ask for a point beyond the source, such as
                // 99.5 of 100 columns, and the clamp brings it back to 99.
                float px = Math.Clamp(xOffset + x / factor, 0, sw - 1);
                float py = Math.Clamp(yOffset + y / factor, 0, sh - 1);
                // On a whole coordinate floor and ceiling agree and the fraction is 0, so no
                // neighbour outside the image is read.
                int x1 = (int)MathF.Floor(px);
                int x2 = (int)MathF.Ceiling(px);
                int y1 = (int)MathF.Floor(py);
                int y2 = (int)MathF.Ceiling(py);
                float fx = px - MathF.Floor(px);
                float fy = py - MathF.Floor(py);
                for (int c = 0; c < 4; c++)
                {
                    float c11 = src[4 * (x1 + sw * y1) + c] / 255f;
                    float c12 = src[4 * (x1 + sw * y2) + c] / 255f;
                    float c21 = src[4 * (x2 + sw * y1) + c] / 255f;
                    float c22 = src[4 * (x2 + sw * y2) + c] / 255f;
                    // Blends along y first, then along x; the other order can round differently in
                    // the last bits.
                    float value = Lerp(Lerp(c11, c12, fy), Lerp(c21, c22, fy), fx);
                    // Truncates instead of rounding, so 127.5 becomes 127.
                    result.Pixels[4 * (x + targetWidth * y) + c] = (byte)(int)(Math.Clamp(value, 0f, 1f) * 255);
                }
            }
        }

        return result;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
