using System.Buffers.Binary;
using System.Text;
using Quorvel.Platform.Imaging;
using SkiaSharp;

namespace Quorvel.Platform.Tests.Imaging;

/// <summary>Builds test pictures and image files byte by byte, so no fixture has to be downloaded.</summary>
internal static class TestImages
{
    public static RgbaImage Random(int width, int height, int seed)
    {
        var image = new RgbaImage(width, height);
        new Random(seed).NextBytes(image.Pixels);
        return image;
    }

    /// <summary>Packs a colour the way <see cref="RgbaImage.GetPixel"/> returns it.</summary>
    public static uint Rgba(byte r, byte g, byte b, byte a = 255) => r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;

    /// <summary>A Skia bitmap filled by a function of the top-down position (x, y).</summary>
    public static SKBitmap TopDownBitmap(int width, int height, Func<int, int, SKColor> color, SKAlphaType alphaType = SKAlphaType.Unpremul)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, alphaType));
        Span<byte> pixels = bitmap.GetPixelSpan();
        int rowBytes = bitmap.RowBytes;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                SKColor c = color(x, y);
                Span<byte> p = pixels.Slice(y * rowBytes + 4 * x, 4);
                (p[0], p[1], p[2], p[3]) = (c.Red, c.Green, c.Blue, c.Alpha);
            }
        }

        return bitmap;
    }

    public static byte[] Encode(SKBitmap bitmap, SKEncodedImageFormat format, int quality = 100)
    {
        using SKData data = bitmap.Encode(format, quality);
        return data.ToArray();
    }

    public static byte[] EncodeLosslessWebp(SKBitmap bitmap)
    {
        using SKPixmap pixmap = bitmap.PeekPixels();
        using SKData? data = pixmap.Encode(new SKWebpEncoderOptions(SKWebpEncoderCompression.Lossless, 100));
        return data?.ToArray() ?? throw new InvalidOperationException("WebP encoding failed");
    }

    /// <summary>
    /// Four flat quadrants, top-left red, top-right green, bottom-left blue, bottom-right white:
    /// every one of the eight EXIF orientations rearranges them differently.
    /// </summary>
    public static SKColor Quadrant(int x, int y, int width, int height) =>
        (x < width / 2, y < height / 2) switch
        {
            (true, true) => SKColors.Red,
            (false, true) => SKColors.Lime,
            (true, false) => SKColors.Blue,
            _ => SKColors.White,
        };

    /// <summary>Inserts an APP1 Exif segment holding only the orientation tag (0x0112), after the JFIF header.</summary>
    public static byte[] WithExifOrientation(byte[] jpeg, int orientation)
    {
        byte[] tiff =
        [
            (byte)'M', (byte)'M', 0, 42, 0, 0, 0, 8, // big-endian TIFF header, IFD0 at offset 8
            0, 1, // one entry
            0x01, 0x12, 0, 3, 0, 0, 0, 1, 0, (byte)orientation, 0, 0, // Orientation, SHORT, count 1
            0, 0, 0, 0, // no next IFD
        ];
        byte[] exifId = Encoding.ASCII.GetBytes("Exif\0\0");
        int segmentLength = 2 + exifId.Length + tiff.Length;
        var segment = new List<byte> { 0xFF, 0xE1, (byte)(segmentLength >> 8), (byte)segmentLength };
        segment.AddRange(exifId);
        segment.AddRange(tiff);

        int insertAt = 2; // after SOI
        if (jpeg[2] == 0xFF && jpeg[3] == 0xE0)
        {
            insertAt = 4 + (jpeg[4] << 8 | jpeg[5]);
        }

        return [.. jpeg[..insertAt], .. segment, .. jpeg[insertAt..]];
    }

    /// <summary>An uncompressed 24-bit BMP (rows bottom-up in the file, as BMP stores them).</summary>
    public static byte[] Bmp24(int width, int height, Func<int, int, SKColor> topDownColor)
    {
        int rowBytes = (3 * width + 3) & ~3;
        byte[] file = BmpHeader(width, height, 24, rowBytes * height);
        for (int row = 0; row < height; row++)
        {
            int y = height - 1 - row;
            for (int x = 0; x < width; x++)
            {
                SKColor c = topDownColor(x, y);
                int i = 54 + row * rowBytes + 3 * x;
                file[i] = c.Blue;
                file[i + 1] = c.Green;
                file[i + 2] = c.Red;
            }
        }

        return file;
    }

    /// <summary>A BMP header claiming <paramref name="width"/> × <paramref name="height"/>, with only a few bytes of pixels after it.</summary>
    public static byte[] BmpHeaderOnly(int width, int height)
    {
        byte[] header = BmpHeader(width, height, 24, 0);
        return [.. header[..54], .. new byte[64]];
    }

    /// <summary>A PNG whose IHDR claims <paramref name="width"/> × <paramref name="height"/> RGBA, followed by a tiny IDAT and IEND.</summary>
    public static byte[] PngHeaderOnly(int width, int height)
    {
        var png = new List<byte> { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        AddChunk(png, "IHDR", ihdr);
        AddChunk(png, "IDAT", [0x78, 0x9C, 0x63, 0x00, 0x00, 0x00, 0x01, 0x00, 0x01]);
        AddChunk(png, "IEND", []);
        return [.. png];
    }

    /// <summary>The colour type byte of a PNG's IHDR: 2 is RGB, 6 is RGBA.</summary>
    public static byte PngColorType(byte[] png) => png[8 + 8 + 9];

    private static byte[] BmpHeader(int width, int height, short bitsPerPixel, int imageBytes)
    {
        var file = new byte[54 + imageBytes];
        file[0] = (byte)'B';
        file[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(2), file.Length);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(18), width);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(22), height);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(28), bitsPerPixel);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(34), imageBytes);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(38), 2835);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(42), 2835);
        return file;
    }

    private static void AddChunk(List<byte> png, string type, byte[] data)
    {
        var lengthBytes = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(lengthBytes, data.Length);
        png.AddRange(lengthBytes);
        byte[] typeAndData = [.. Encoding.ASCII.GetBytes(type), .. data];
        png.AddRange(typeAndData);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typeAndData));
        png.AddRange(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        }

        return ~crc;
    }
}
