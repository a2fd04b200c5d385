/*
 * Cuts a byte stream into pictures, one per ReadFrame call, and copies each into a new RgbaImage.
 * A call reads the 14-byte file header, whose size field tells how many more bytes belong to this
 * picture, then checks the info header and converts the rows. Taking exactly that many bytes
 * leaves the stream at the next picture, so calls must follow one another and share the stream
 * with no other reader.
 */
using System.Buffers.Binary;
using Quorvel.Platform.Imaging;

namespace Quorvel.Platform.Pickers;

/// <summary>
/// Reads the back-to-back BMP pictures ffmpeg writes to a pipe (24- or 32-bit, uncompressed) into
/// bottom-up RGBA images, which is the order BMP rows come in when the height is positive.
/// </summary>
public sealed class BmpFrameReader
{
    /// <summary>Largest frame accepted, in pixels; a camera frame is far smaller.</summary>
    public const int MaxPixels = 16_000_000;

    private readonly Stream _stream;
    /// <summary>
    /// Reused between pictures and grown when one needs more, so only the first bytes, up to the
    /// current picture's size, are valid.
    /// </summary>
    private byte[] _buffer = [];

    public BmpFrameReader(Stream stream) => _stream = stream ?? throw new ArgumentNullException(nameof(stream));

    /// <summary>The next picture; null at the end of the stream. Throws <see cref="InvalidDataException"/> on a malformed one.</summary>
    public RgbaImage? ReadFrame()
    {
        Span<byte> fileHeader = stackalloc byte[14];
        if (!Fill(fileHeader)) return null;
        if (fileHeader[0] != 'B' || fileHeader[1] != 'M') throw new InvalidDataException("Not a BMP frame.");
        long fileSize = BinaryPrimitives.ReadUInt32LittleEndian(fileHeader[2..]);
        long dataOffset = BinaryPrimitives.ReadUInt32LittleEndian(fileHeader[10..]);
        // The minimum of 54 keeps the fixed-offset header reads below inside the body; the maximum
        // bounds the buffer and lets the size fit an int.
        if (fileSize < 54 || dataOffset < 54 || dataOffset > fileSize || fileSize > 4L * MaxPixels + 4096)
            throw new InvalidDataException("BMP frame sizes out of range.");
        int rest = (int)(fileSize - 14);
        if (_buffer.Length < rest) _buffer = new byte[rest];
        var body = _buffer.AsSpan(0, rest);
        if (!Fill(body)) throw new InvalidDataException("BMP frame is truncated.");

        int width = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
        int height = BinaryPrimitives.ReadInt32LittleEndian(body[8..]);
        int bpp = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
        int compression = BinaryPrimitives.ReadInt32LittleEndian(body[16..]);
        bool topDown = height < 0;
        height = Math.Abs(height);
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels) throw new InvalidDataException("BMP frame size out of range.");
        if ((bpp != 24 && bpp != 32) || (compression != 0 && compression != 3)) throw new InvalidDataException("Unsupported BMP frame format.");
        int bytesPerPixel = bpp / 8;
        // Rows are padded to a multiple of 4 bytes: 3 pixels at 24 bits take 9 bytes, stored as
        // 12.
        int stride = (width * bytesPerPixel + 3) & ~3;
        int pixelStart = (int)(dataOffset - 14);
        if ((long)pixelStart + (long)stride * height > rest) throw new InvalidDataException("BMP frame is shorter than its pixels.");

        var image = new RgbaImage(width, height);
        var dst = image.Pixels;
        for (int row = 0; row < height; row++)
        {
            var src = body.Slice(pixelStart + row * stride, width * bytesPerPixel);
            // Image row 0 is the bottom one, so the first stored row of a top-down picture 4 high
            // goes to y = 3.
            int y = topDown ? height - 1 - row : row;
            int o = 4 * width * y;
            for (int x = 0, s = 0; x < width; x++, s += bytesPerPixel, o += 4)
            {
                dst[o] = src[s + 2];
                dst[o + 1] = src[s + 1];
                dst[o + 2] = src[s];
                dst[o + 3] = 255;
            }
        }
        return image;
    }

    /// <summary>
    /// Loops because a read may return fewer bytes than asked; false means the stream ended before
    /// the first byte.
    /// </summary>
    private bool Fill(Span<byte> target)
    {
        int read = 0;
        while (read < target.Length)
        {
            int n = _stream.Read(target[read..]);
            if (n == 0)
            {
                if (read == 0) return false;
                throw new InvalidDataException("BMP frame is truncated.");
            }
            read += n;
        }
        return true;
    }
}
