using Quorvel.Engine.Core;

namespace Quorvel.Engine.Raylib;

/// <summary>A picture's mipmap levels, as GL sizes them (each half the last, rounded down, at least 1), one after another.</summary>
internal static class MipChain
{
    /// <summary>Level 0 (the picture) followed by every smaller level down to 1 × 1; <paramref name="count"/> is how many.</summary>
    public static Color32[] Build(ReadOnlySpan<Color32> pixels, int width, int height, out int count)
    {
        if (pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        count = 1;
        long total = (long)width * height;
        for (int w = width, h = height; w > 1 || h > 1; count++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h;
        }
        var all = new Color32[total];
        pixels.CopyTo(all);
        int src = 0, sw = width, sh = height;
        for (int level = 1; level < count; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int dst = src + sw * sh;
            Halve(all.AsSpan(src, sw * sh), sw, sh, all.AsSpan(dst, dw * dh), dw, dh);
            src = dst;
            sw = dw;
            sh = dh;
        }
        return all;
    }

    /// <summary>Each texel the average of the 2 × 2 block under it (a side of 1 averages along the other only).</summary>
    private static void Halve(ReadOnlySpan<Color32> s, int sw, int sh, Span<Color32> d, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(y * 2, sh - 1), y1 = Math.Min(y * 2 + 1, sh - 1);
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(x * 2, sw - 1), x1 = Math.Min(x * 2 + 1, sw - 1);
                Color32 a = s[y0 * sw + x0], b = s[y0 * sw + x1], c = s[y1 * sw + x0], e = s[y1 * sw + x1];
                d[y * dw + x] = new Color32(
                    (byte)((a.R + b.R + c.R + e.R + 2) >> 2),
                    (byte)((a.G + b.G + c.G + e.G + 2) >> 2),
                    (byte)((a.B + b.B + c.B + e.B + 2) >> 2),
                    (byte)((a.A + b.A + c.A + e.A + 2) >> 2));
            }
        }
    }
}
