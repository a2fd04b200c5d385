namespace Quorvel.Platform.Tests.Video;

/// <summary>Generated pictures and sound whose content can be recognised in the recorded file.</summary>
internal static class TestSignal
{
    internal const int Width = 270;
    internal const int Height = 480;
    internal const int SampleRate = 48_000;

    /// <summary>Grey level that marks source frame <paramref name="index"/>; neighbours differ by 100 or more.</summary>
    internal static byte MarkerLevel(int index) => (byte)(16 + (index * 7 % 12 * 20));

    /// <summary>
    /// An RGBA frame with bottom-up rows: a moving gradient, a marker block at the top left of the
    /// picture (last rows of the buffer) and a red block at the bottom left (first rows).
    /// </summary>
    internal static byte[] Frame(int index)
    {
        var pixels = new byte[Width * Height * 4];
        var shift = index * 3;
        for (var row = 0; row < Height; row++)
        {
            var pictureY = Height - 1 - row;
            for (var x = 0; x < Width; x++)
            {
                var p = ((row * Width) + x) * 4;
                byte r, g, b;
                if (x < 32 && pictureY < 32)
                {
                    r = g = b = MarkerLevel(index);
                }
                else if (x < 32 && pictureY >= Height - 32)
                {
                    (r, g, b) = ((byte)255, (byte)0, (byte)0);
                }
                else
                {
                    r = (byte)((x + shift) * 255 / (Width + shift));
                    g = (byte)(pictureY * 255 / Height);
                    b = (byte)((x + pictureY + shift) & 0xFF);
                }
                pixels[p] = r;
                pixels[p + 1] = g;
                pixels[p + 2] = b;
                pixels[p + 3] = 255;
            }
        }
        return pixels;
    }

    /// <summary>Stereo 440 Hz at half scale, for the samples [from, to).</summary>
    internal static float[] Tone(long from, long to)
    {
        var samples = new float[(to - from) * 2];
        for (var i = 0L; i < to - from; i++)
        {
            var v = (float)(0.5 * Math.Sin(2 * Math.PI * 440 * (from + i) / SampleRate));
            samples[i * 2] = v;
            samples[(i * 2) + 1] = v;
        }
        return samples;
    }
}
