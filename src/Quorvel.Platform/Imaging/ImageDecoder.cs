using System.Runtime.InteropServices;
using Quorvel.Engine.IO;
using SkiaSharp;

namespace Quorvel.Platform.Imaging;

/// <summary>
/// Reads photos (JPEG, PNG, WebP, BMP) into upright <see cref="RgbaImage"/>s no larger than a size
/// limit, and encodes/decodes texture PNGs. Bad input never throws: the load methods return null
/// and say why. Files are checked against a byte cap and, from the header alone, a pixel budget
/// before anything is decoded, so a hostile file cannot make the process allocate gigabytes.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Largest file accepted, in bytes.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Largest picture accepted, in pixels (width × height as stored in the file).</summary>
    /// <remarks>A face photo needs far less: 40 MP takes the largest phone cameras (48 MP sensors save 12 MP by
    /// default, 8000 × 5000 at most) while a decoded PNG stays within 160 MB.</remarks>
    public const long MaxPixelCount = 40_000_000;

    /// <summary>
    /// Loads the image file at <paramref name="path"/>, upright (EXIF orientation applied), scaled
    /// down so that neither side exceeds <paramref name="maxSize"/> (0 or less: no limit).
    /// Returns null with <paramref name="error"/> set when the file is missing, too large, corrupt,
    /// truncated or not one of the supported formats.
    /// </summary>
    public static RgbaImage? Load(string path, int maxSize, out string? error)
    {
        if (string.IsNullOrEmpty(path))
        {
            error = "no path given";
            return null;
        }

        byte[] data;
        try
        {
            // Pipes and devices are refused unopened; the cap counts the bytes that really arrive.
            data = RegularFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or OutOfMemoryException)
        {
            error = e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : "file cannot be read: " + e.Message;
            return null;
        }

        return Decode(data, maxSize, out error);
    }

    /// <summary>As <see cref="Load"/>, for the bytes of an image file already in memory.</summary>
    public static RgbaImage? Decode(byte[] data, int maxSize) => Decode(data, maxSize, out _);

    /// <summary>As <see cref="Load"/>, for the bytes of an image file already in memory.</summary>
    public static RgbaImage? Decode(byte[] data, int maxSize, out string? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        using SKCodec? codec = OpenCodec(data, out error);
        if (codec is null)
        {
            return null;
        }

        SKEncodedOrigin origin = codec.EncodedOrigin;
        bool swapsSides = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop
            or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;

        // The size limit applies to the upright picture; the resize itself runs on the stored one.
        SKSizeI stored = codec.Info.Size;
        SKSizeI upright = swapsSides ? new SKSizeI(stored.Height, stored.Width) : stored;
        SKSizeI uprightTarget = FitWithin(upright, maxSize);
        SKSizeI target = swapsSides ? new SKSizeI(uprightTarget.Height, uprightTarget.Width) : uprightTarget;

        try
        {
            using SKBitmap? pixels = DecodeScaled(codec, target, out error);
            if (pixels is null)
            {
                return null;
            }

            return ToRgbaImage(pixels.PeekPixels(), origin);
        }
        catch (Exception e) when (e is OutOfMemoryException or InvalidOperationException or ArgumentException)
        {
            error = "image cannot be decoded: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// Encodes <paramref name="image"/> as PNG: 32-bit RGBA with <paramref name="withAlpha"/>,
    /// else 24-bit RGB (alpha dropped).
    /// </summary>
    public static byte[] EncodePng(RgbaImage image, bool withAlpha)
    {
        ArgumentNullException.ThrowIfNull(image);
        int width = image.Width;
        int height = image.Height;
        byte[] topDown = GC.AllocateUninitializedArray<byte>(image.Pixels.Length);
        FlipRows(image.Pixels, topDown, 4 * width, height);

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, withAlpha ? SKAlphaType.Unpremul : SKAlphaType.Opaque);
        GCHandle pin = GCHandle.Alloc(topDown, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, pin.AddrOfPinnedObject(), 4 * width);
            using SKData? encoded = pixmap.Encode(SKPngEncoderOptions.Default);
            return encoded?.ToArray() ?? throw new InvalidOperationException($"PNG encoding of a {width} x {height} image failed.");
        }
        finally
        {
            pin.Free();
        }
    }

    /// <summary>
    /// Decodes a PNG at its full size and as stored (no orientation, no colour conversion), alpha
    /// unpremultiplied, so that <see cref="EncodePng"/> then <see cref="DecodePng(byte[])"/> gives the
    /// same pixels back. Null for anything that is not a readable PNG within the limits.
    /// </summary>
    public static RgbaImage? DecodePng(byte[] data) => DecodePng(data, out _);

    /// <inheritdoc cref="DecodePng(byte[])"/>
    public static RgbaImage? DecodePng(byte[] data, out string? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        using SKCodec? codec = OpenCodec(data, out error);
        if (codec is null)
        {
            return null;
        }

        if (codec.EncodedFormat != SKEncodedImageFormat.Png)
        {
            error = $"not a PNG file ({codec.EncodedFormat})";
            return null;
        }

        try
        {
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using SKBitmap? bitmap = DecodeFull(codec, info, out error);
            return bitmap is null ? null : ToRgbaImage(bitmap.PeekPixels(), SKEncodedOrigin.TopLeft);
        }
        catch (Exception e) when (e is OutOfMemoryException or InvalidOperationException or ArgumentException)
        {
            error = "image cannot be decoded: " + e.Message;
            return null;
        }
    }

    /// <summary>The size <paramref name="size"/> takes when scaled down, keeping its aspect ratio, so neither side exceeds <paramref name="maxSize"/>.</summary>
    internal static SKSizeI FitWithin(SKSizeI size, int maxSize)
    {
        int longest = Math.Max(size.Width, size.Height);
        if (maxSize <= 0 || longest <= maxSize)
        {
            return size;
        }

        double scale = (double)maxSize / longest;
        return new SKSizeI(
            Math.Clamp((int)Math.Round(size.Width * scale), 1, maxSize),
            Math.Clamp((int)Math.Round(size.Height * scale), 1, maxSize));
    }

    /// <summary>Opens a codec after the byte cap, the format and the header's pixel budget have been checked.</summary>
    private static SKCodec? OpenCodec(byte[] data, out string? error)
    {
        if (data.LongLength > MaxFileBytes)
        {
            error = $"file is {data.LongLength} bytes, more than the {MaxFileBytes} allowed";
            return null;
        }

        if (data.Length == 0)
        {
            error = "file is empty";
            return null;
        }

        SKCodec? codec;
        using (SKData skData = SKData.CreateCopy(data))
        {
            codec = SKCodec.Create(skData);
        }

        if (codec is null)
        {
            error = "not a readable image (corrupt or unknown format)";
            return null;
        }

        SKEncodedImageFormat format = codec.EncodedFormat;
        if (format is not (SKEncodedImageFormat.Jpeg or SKEncodedImageFormat.Png or SKEncodedImageFormat.Webp or SKEncodedImageFormat.Bmp))
        {
            codec.Dispose();
            error = $"unsupported image format {format}";
            return null;
        }

        SKImageInfo info = codec.Info;
        long pixelCount = (long)info.Width * info.Height;
        if (info.Width <= 0 || info.Height <= 0 || pixelCount > MaxPixelCount)
        {
            codec.Dispose();
            error = $"image is {info.Width} x {info.Height}, over the budget of {MaxPixelCount} pixels";
            return null;
        }

        error = null;
        return codec;
    }

    /// <summary>
    /// Decodes at the smallest scale the codec offers that is still at least <paramref name="target"/>
    /// (JPEG's reduced-scale decoding makes a 12-megapixel photo cheap), then filters down to exactly
    /// <paramref name="target"/>. The result is RGBA, sRGB, unpremultiplied.
    /// </summary>
    private static SKBitmap? DecodeScaled(SKCodec codec, SKSizeI target, out string? error)
    {
        SKImageInfo stored = codec.Info;
        bool opaque = stored.AlphaType == SKAlphaType.Opaque;
        if (target == stored.Size)
        {
            var fullInfo = new SKImageInfo(stored.Width, stored.Height, SKColorType.Rgba8888,
                opaque ? SKAlphaType.Opaque : SKAlphaType.Unpremul, SKColorSpace.CreateSrgb());
            return DecodeFull(codec, fullInfo, out error);
        }

        SKSizeI decodeSize = SmallestDecodeSize(codec, target);

        // Filtering is done on premultiplied pixels so transparent areas do not bleed their colour.
        SKAlphaType working = opaque ? SKAlphaType.Opaque : SKAlphaType.Premul;
        var decodeInfo = new SKImageInfo(decodeSize.Width, decodeSize.Height, SKColorType.Rgba8888, working, SKColorSpace.CreateSrgb());
        using SKBitmap? decoded = DecodeFull(codec, decodeInfo, out error);
        if (decoded is null)
        {
            return null;
        }

        var resized = new SKBitmap(new SKImageInfo(target.Width, target.Height, SKColorType.Rgba8888, working, SKColorSpace.CreateSrgb()));
        try
        {
            if (resized.GetPixels() == IntPtr.Zero)
            {
                throw new InvalidOperationException($"no memory for a {target.Width} x {target.Height} image");
            }

            unsafe
            {
                QualityDownscaler.Resize(
                    (byte*)decoded.GetPixels(), decoded.Width, decoded.Height, decoded.RowBytes,
                    (byte*)resized.GetPixels(), target.Width, target.Height, resized.RowBytes);
            }

            if (opaque)
            {
                SKBitmap result = resized;
                resized = null;
                return result;
            }

            return ConvertAlpha(resized, SKAlphaType.Unpremul);
        }
        finally
        {
            resized?.Dispose();
        }
    }

    /// <summary>The smallest size the codec can decode to directly that still covers <paramref name="target"/>.</summary>
    private static SKSizeI SmallestDecodeSize(SKCodec codec, SKSizeI target)
    {
        SKSizeI stored = codec.Info.Size;
        SKSizeI best = stored;

        // JPEG decodes at k/8 and rounds the scale it is asked for; WebP takes any scale.
        float wanted = Math.Max((float)target.Width / stored.Width, (float)target.Height / stored.Height);
        for (int k = 0; k <= 8; k++)
        {
            SKSizeI size = codec.GetScaledDimensions(k == 0 ? wanted : k / 8f);
            if (size.Width >= target.Width && size.Height >= target.Height
                && (long)size.Width * size.Height < (long)best.Width * best.Height)
            {
                best = size;
            }
        }

        return best;
    }

    /// <summary>The same pixels with another alpha type, in a new bitmap.</summary>
    private static SKBitmap ConvertAlpha(SKBitmap source, SKAlphaType alphaType)
    {
        var info = new SKImageInfo(source.Width, source.Height, SKColorType.Rgba8888, alphaType, SKColorSpace.CreateSrgb());
        var result = new SKBitmap(info);
        try
        {
            using SKPixmap from = source.PeekPixels();
            using SKPixmap to = result.PeekPixels();
            if (result.GetPixels() == IntPtr.Zero || !from.ReadPixels(to))
            {
                throw new InvalidOperationException($"converting a {source.Width} x {source.Height} image failed");
            }

            return result;
        }
        catch
        {
            result.Dispose();
            throw;
        }
    }

    private static SKBitmap? DecodeFull(SKCodec codec, SKImageInfo info, out string? error)
    {
        var bitmap = new SKBitmap(info);
        IntPtr pixels = bitmap.GetPixels();
        if (pixels == IntPtr.Zero)
        {
            bitmap.Dispose();
            error = $"no memory for a {info.Width} x {info.Height} image";
            return null;
        }

        SKCodecResult result = codec.GetPixels(info, pixels);
        if (result != SKCodecResult.Success)
        {
            bitmap.Dispose();
            error = result == SKCodecResult.IncompleteInput ? "image data is truncated" : $"image cannot be decoded ({result})";
            return null;
        }

        error = null;
        return bitmap;
    }

    /// <summary>
    /// Copies Skia's top-down pixels into a bottom-up <see cref="RgbaImage"/>, turning the picture
    /// upright as <paramref name="origin"/> (the EXIF orientation) says.
    /// </summary>
    private static RgbaImage ToRgbaImage(SKPixmap pixmap, SKEncodedOrigin origin)
    {
        using (pixmap)
        {
            int sw = pixmap.Width;
            int sh = pixmap.Height;
            ReadOnlySpan<uint> src = pixmap.GetPixelSpan<uint>();
            int rowPixels = pixmap.RowBytes / 4;
            bool swap = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop
                or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
            int dw = swap ? sh : sw;
            int dh = swap ? sw : sh;
            RgbaImage image = RgbaImage.CreateUninitialized(dw, dh);
            Span<uint> dst = MemoryMarshal.Cast<byte, uint>(image.Pixels.AsSpan());

            // Upright top-down position (ux, uy) of stored pixel (sx, sy), written as a start and a
            // step per stored row; the bottom-up row of uy is dh − 1 − uy.
            for (int sy = 0; sy < sh; sy++)
            {
                ReadOnlySpan<uint> row = src.Slice(sy * rowPixels, sw);
                (int ux0, int uy0, int dux, int duy) = origin switch
                {
                    SKEncodedOrigin.TopRight => (sw - 1, sy, -1, 0),
                    SKEncodedOrigin.BottomRight => (sw - 1, sh - 1 - sy, -1, 0),
                    SKEncodedOrigin.BottomLeft => (0, sh - 1 - sy, 1, 0),
                    SKEncodedOrigin.LeftTop => (sy, 0, 0, 1),
                    SKEncodedOrigin.RightTop => (sh - 1 - sy, 0, 0, 1),
                    SKEncodedOrigin.RightBottom => (sh - 1 - sy, sw - 1, 0, -1),
                    SKEncodedOrigin.LeftBottom => (sy, sw - 1, 0, -1),
                    _ => (0, sy, 1, 0),
                };

                if (duy == 0)
                {
                    Span<uint> target = dst.Slice((dh - 1 - uy0) * dw, dw);
                    if (dux > 0)
                    {
                        row.CopyTo(target);
                    }
                    else
                    {
                        for (int sx = 0; sx < sw; sx++)
                        {
                            target[sw - 1 - sx] = row[sx];
                        }
                    }
                }
                else
                {
                    // One stored row becomes one upright column; bottom-up, upright row uy is
                    // dh − 1 − uy, so a downward step in uy is a step of −dw in the array.
                    int index = (dh - 1 - uy0) * dw + ux0;
                    int step = -duy * dw;
                    for (int sx = 0; sx < sw; sx++, index += step)
                    {
                        dst[index] = row[sx];
                    }
                }
            }

            return image;
        }
    }

    private static void FlipRows(byte[] from, byte[] to, int rowBytes, int rows)
    {
        for (int y = 0; y < rows; y++)
        {
            from.AsSpan(y * rowBytes, rowBytes).CopyTo(to.AsSpan((rows - 1 - y) * rowBytes, rowBytes));
        }
    }
}
