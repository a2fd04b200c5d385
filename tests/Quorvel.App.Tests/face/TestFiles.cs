using System.Buffers.Binary;
using System.Text;
using SkiaSharp;

namespace Quorvel.App.Tests.Face;

/// <summary>Picture files for the photo routes, written into a folder of their own.</summary>
internal sealed class TestFiles : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "quorvel-face-" + Guid.NewGuid().ToString("N"));

    public TestFiles() => Directory.CreateDirectory(Folder);

    public string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(Folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A landscape JPEG of four quadrants (top-left red, top-right green, bottom-left blue, bottom-right white) tagged with an EXIF orientation.</summary>
    public static byte[] QuadrantJpeg(int width, int height, int orientation)
    {
        using var b = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                b.SetPixel(x, y, (x < width / 2, y < height / 2) switch
                {
                    (true, true) => SKColors.Red,
                    (false, true) => SKColors.Lime,
                    (true, false) => SKColors.Blue,
                    _ => SKColors.White,
                });
        using var data = b.Encode(SKEncodedImageFormat.Jpeg, 95);
        return WithExifOrientation(data.ToArray(), orientation);
    }

    /// <summary>Inserts an APP1 Exif segment holding only the orientation tag after the JFIF header.</summary>
    public static byte[] WithExifOrientation(byte[] jpeg, int orientation)
    {
        byte[] tiff =
        [
            (byte)'M', (byte)'M', 0, 42, 0, 0, 0, 8,
            0, 1,
            0x01, 0x12, 0, 3, 0, 0, 0, 1, 0, (byte)orientation, 0, 0,
            0, 0, 0, 0,
        ];
        byte[] exifId = Encoding.ASCII.GetBytes("Exif\0\0");
        int length = 2 + exifId.Length + tiff.Length;
        var segment = new List<byte> { 0xFF, 0xE1, (byte)(length >> 8), (byte)length };
        segment.AddRange(exifId);
        segment.AddRange(tiff);
        int at = jpeg[2] == 0xFF && jpeg[3] == 0xE0 ? 4 + (jpeg[4] << 8 | jpeg[5]) : 2;
        return [.. jpeg[..at], .. segment, .. jpeg[at..]];
    }

    /// <summary>The header of a 24-bit BMP claiming <paramref name="width"/> × <paramref name="height"/>, with almost no pixel data.</summary>
    public static byte[] HugeBmpHeader(int width, int height)
    {
        var file = new byte[54 + 64];
        file[0] = (byte)'B';
        file[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(2), file.Length);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(18), width);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(22), height);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(28), 24);
        return file;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
