namespace Quorvel.Platform.Imaging;

/// <summary>
/// A plain 8-bit RGBA picture, 4 bytes per pixel, rows stored bottom-up: row 0 is the
/// bottom row of the picture, as in the engine's textures and the screen read-back.
/// Pixel (x, y) starts at byte 4 × (x + Width × y).
/// </summary>
public sealed class RgbaImage
{
    public const int BytesPerPixel = 4;

    public RgbaImage(int width, int height)
        : this(width, height, new byte[CheckedLength(width, height)])
    {
    }

    /// <summary>Wraps <paramref name="pixels"/> without copying.</summary>
    public RgbaImage(int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        long length = CheckedLength(width, height);
        if (pixels.LongLength != length)
        {
            throw new ArgumentException(
                $"A {width} x {height} RGBA image needs {length} bytes, got {pixels.LongLength}.", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, bottom row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>The pixel at (x, y), y counted from the bottom, packed as R | G &lt;&lt; 8 | B &lt;&lt; 16 | A &lt;&lt; 24.</summary>
    public uint GetPixel(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        int i = BytesPerPixel * (x + Width * y);
        return Pixels[i] | (uint)Pixels[i + 1] << 8 | (uint)Pixels[i + 2] << 16 | (uint)Pixels[i + 3] << 24;
    }

    /// <summary>Creates an image whose byte array is not cleared; every byte must be written by the caller.</summary>
    internal static RgbaImage CreateUninitialized(int width, int height) =>
        new(width, height, GC.AllocateUninitializedArray<byte>(CheckedLength(width, height)));

    private static int CheckedLength(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        long length = (long)width * height * BytesPerPixel;
        if (length > Array.MaxLength)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A {width} x {height} image does not fit in one array.");
        }

        return (int)length;
    }
}
