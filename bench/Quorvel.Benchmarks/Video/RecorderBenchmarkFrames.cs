/*
 * Makes deterministic test pictures in memory, four bytes per pixel, row after row from the top.
 */
namespace Quorvel.Benchmarks.Video;

/// <summary>Generated RGBA pictures for the recorder benchmarks.</summary>
internal static class RecorderBenchmarkFrames
{
    internal static byte[] Gradient(int width, int height, int shift)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = ((y * width) + x) * 4;
                // The cast keeps the low eight bits, so x = 250 with shift 16 gives 266, stored as
                // 10.
                pixels[p] = (byte)(x + shift);
                pixels[p + 1] = (byte)(y + shift);
                pixels[p + 2] = (byte)(x + y);
                pixels[p + 3] = 255;
            }
        }
        return pixels;
    }
}
