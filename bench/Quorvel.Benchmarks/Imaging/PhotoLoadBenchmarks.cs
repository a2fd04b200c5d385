/*
 * Times ImageDecoder.Load on three files that hold the same generated picture: a JPEG, that JPEG
 * with an orientation tag, and a PNG. Setup draws the picture and writes the files to a temporary
 * directory, which Cleanup deletes, so each benchmark measures reading and decoding but no
 * encoding.
 */
using BenchmarkDotNet.Attributes;
using Quorvel.Platform.Imaging;
using SkiaSharp;

namespace Quorvel.Benchmarks.Imaging;

/// <summary>
/// Loading a 12-megapixel camera photo (4000 × 3000) to the 1080 size limit. The picture is a
/// gradient with grain so the JPEG is as costly to decode as a real one; the PNG shows the case
/// without JPEG's reduced-scale decoding.
/// </summary>
[MemoryDiagnoser]
public class PhotoLoadBenchmarks
{
    private const int Width = 4000;
    private const int Height = 3000;
    private const int SizeLimit = 1080;

    private string _dir = null!;
    private string _jpeg = null!;
    private string _jpegTurned = null!;
    private string _png = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("quorvel-bench-photo-").FullName;
        using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        Span<byte> pixels = bitmap.GetPixelSpan();
        // The fixed seed gives the same grain, and so the same picture to decode, in every run.
        var random = new Random(7);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = 4 * (x + Width * y);
                int grain = random.Next(-24, 25);
                // Clamping comes before the cast because a byte would wrap: at x = 0 a grain of
                // -24 gives -24, which becomes 0 and not 232.
                pixels[i] = (byte)Math.Clamp(x * 255 / Width + grain, 0, 255);
                pixels[i + 1] = (byte)Math.Clamp(y * 255 / Height + grain, 0, 255);
                pixels[i + 2] = (byte)Math.Clamp(128 + (int)(100 * Math.Sin(x * 0.01) * Math.Cos(y * 0.013)) + grain, 0, 255);
                pixels[i + 3] = 255;
            }
        }

        byte[] jpeg = Encode(bitmap, SKEncodedImageFormat.Jpeg, 90);
        _jpeg = Write("photo.jpg", jpeg);
        // Reuses the encoded bytes, so the two JPEG benchmarks differ only in the orientation
        // segment.
        _jpegTurned = Write("photo-exif6.jpg", WithOrientation6(jpeg));
        _png = Write("photo.png", Encode(bitmap, SKEncodedImageFormat.Png, 100));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark(Baseline = true)]
    public RgbaImage? Jpeg12Megapixel() => ImageDecoder.Load(_jpeg, SizeLimit, out _);

    [Benchmark]
    public RgbaImage? Jpeg12MegapixelExifOrientation6() => ImageDecoder.Load(_jpegTurned, SizeLimit, out _);

    [Benchmark]
    public RgbaImage? Png12Megapixel() => ImageDecoder.Load(_png, SizeLimit, out _);

    private static byte[] Encode(SKBitmap bitmap, SKEncodedImageFormat format, int quality)
    {
        using SKData data = bitmap.Encode(format, quality);
        // Copies the bytes out, since data is disposed on return.
        return data.ToArray();
    }

    private string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Adds an Exif APP1 segment whose only tag is Orientation = 6, right after SOI.</summary>
    private static byte[] WithOrientation6(byte[] jpeg)
    {
        // The length 34 counts itself and all that follows but not the two marker bytes, so it
        // must change with the array, which has 36 bytes. MM makes the numbers big-endian: one
        // directory entry at offset 8, tag 0x0112, type 3 (short), count 1, value 6.
        byte[] app1 =
        [
            0xFF, 0xE1, 0, 34, (byte)'E', (byte)'x', (byte)'i', (byte)'f', 0, 0,
            (byte)'M', (byte)'M', 0, 42, 0, 0, 0, 8, 0, 1,
            0x01, 0x12, 0, 3, 0, 0, 0, 1, 0, 6, 0, 0, 0, 0, 0, 0,
        ];
        return [.. jpeg[..2], .. app1, .. jpeg[2..]];
    }
}
