/*
 * Writes PNG files from bottom-up pixels and reads a narrow set of them back into bottom-up RGBA
 * bytes. Encode lays out unfiltered rows, compresses them in one piece and frames the header, data
 * and end chunks through WriteChunk, which adds a checksum from the shared CRC table. TryDecode
 * walks the chunks, gathers the compressed data, inflates it, then reverses each row's filter with
 * Unfilter before expanding it to four channels. Both directions flip the row order, because PNG
 * stores the top row first.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Quorvel.Engine.Core;

namespace Quorvel.Engine.Rendering;

/// <summary>PNG writing, and reading of the 8-bit truecolour PNGs the app writes itself.</summary>
public static class PngCodec
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Encodes bottom-up pixels as a PNG (top row first, as the format wants).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels, bool withAlpha)
    {
        int bpp = withAlpha ? 4 : 3;
        // Each row starts with one filter byte, so two pixels with alpha take 2 * 4 + 1 = 9 bytes.
        int stride = width * bpp + 1;
        var raw = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            // Output row 0 takes the last source row: with height 3 it starts at pixel 2 * width.
            int src = (height - 1 - y) * width;
            int o = y * stride;
            raw[o++] = 0;
            for (int x = 0; x < width; x++)
            {
                var c = pixels[src + x];
                raw[o++] = c.R; raw[o++] = c.G; raw[o++] = c.B;
                if (withAlpha) raw[o++] = c.A;
            }
        }
        using var ms = new MemoryStream();
        ms.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;
        // Colour type 6 is RGBA and 2 is RGB, which must agree with the bytes per pixel chosen
        // above.
        ihdr[9] = (byte)(withAlpha ? 6 : 2);
        WriteChunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // The compressor has to be disposed before the buffer is read, since disposal writes
            // the final block and checksum.
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
            WriteChunk(ms, "IDAT", z.ToArray());
        }
        WriteChunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    /// <summary>Decodes 8-bit RGB/RGBA/grey non-interlaced PNGs into bottom-up RGBA; null for anything else.</summary>
    public static (int Width, int Height, byte[] Rgba)? TryDecode(ReadOnlySpan<byte> data)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) return null;
        int pos = 8, width = 0, height = 0, colorType = -1;
        using var idat = new MemoryStream();
        try
        {
            while (pos + 8 <= data.Length)
            {
                int len = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
                // A chunk's 12 extra bytes are its length, type and CRC, 4 each; a chunk running
                // past the data rejects the image.
                if (len < 0 || pos + 12 + len > data.Length) return null;
                var type = data.Slice(pos + 4, 4);
                var body = data.Slice(pos + 8, len);
                if (type.SequenceEqual("IHDR"u8))
                {
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    int depth = body[8];
                    colorType = body[9];
                    if (depth != 8 || body[12] != 0 || colorType is not (0 or 2 or 4 or 6)) return null;
                    // The cap of 67,108,864 pixels also keeps the int sizes below in range: at
                    // four bytes each that is 268,435,456.
                    if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024) return null;
                }
                else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
                else if (type.SequenceEqual("IEND"u8)) break;
                pos += 12 + len;
            }
            if (colorType < 0) return null;
            // Channels per pixel: grey 1, RGB 3, grey with alpha 2, RGBA 4.
            int ch = colorType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
            int stride = width * ch;
            var raw = new byte[(stride + 1) * height];
            idat.Position = 0;
            using (var zs = new ZLibStream(idat, CompressionMode.Decompress))
            {
                int read = 0;
                // A single read may return fewer bytes than asked for, so it repeats until full;
                // data that ends early gives null.
                while (read < raw.Length)
                {
                    int n = zs.Read(raw, read, raw.Length - read);
                    if (n == 0) return null;
                    read += n;
                }
            }
            // Starts as zeros, which is what the filters expect above the first row; the swap
            // after each row makes the decoded row the next one's reference.
            var prev = new byte[stride];
            var cur = new byte[stride];
            var rgba = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
            {
                int f = raw[y * (stride + 1)];
                Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
                Unfilter(f, cur, prev, ch);
                int dst = (height - 1 - y) * width * 4;
                for (int x = 0; x < width; x++, dst += 4)
                {
                    int s = x * ch;
                    switch (ch)
                    {
                        case 1: rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = cur[s]; rgba[dst + 3] = 255; break;
                        case 2: rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = cur[s]; rgba[dst + 3] = cur[s + 1]; break;
                        case 3: rgba[dst] = cur[s]; rgba[dst + 1] = cur[s + 1]; rgba[dst + 2] = cur[s + 2]; rgba[dst + 3] = 255; break;
                        default: rgba[dst] = cur[s]; rgba[dst + 1] = cur[s + 1]; rgba[dst + 2] = cur[s + 2]; rgba[dst + 3] = cur[s + 3]; break;
                    }
                }
                (prev, cur) = (cur, prev);
            }
            return (width, height, rgba);
        }
        catch (InvalidDataException) { return null; }
    }

    /// <summary>
    /// Restores one row in place by adding a prediction to each byte, wrapping modulo 256 (250 + 10
    /// gives 4). Going left to right matters, because filters 1, 3 and 4 read bytes of this row
    /// that are already restored, bpp positions back.
    /// </summary>
    private static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        int n = cur.Length;
        switch (filter)
        {
            case 0: break;
            case 1: for (int i = bpp; i < n; i++) cur[i] += cur[i - bpp]; break;
            case 2: for (int i = 0; i < n; i++) cur[i] += prev[i]; break;
            case 3:
                // Averages left and above as ints, rounding down: 10 and 13 give 11. Left counts
                // as 0 in the first pixel.
                for (int i = 0; i < n; i++) cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < n; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    // Paeth picks whichever neighbour is nearest to a + b - c, ties going to left,
                    // then above. With a = 50, b = 60, c = 50 the estimate is 60, so b is added.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            // TryDecode catches this and returns null.
            default: throw new InvalidDataException("Unknown PNG filter");
        }
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(body);
        uint crc = 0xFFFFFFFF;
        // The checksum covers type and body but not the length, and is inverted at both start and
        // end.
        crc = Crc(crc, head[4..]);
        crc = Crc(crc, body);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc ^ 0xFFFFFFFF);
        s.Write(tail);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Shifts one bit at a time with the reflected CRC-32 polynomial, so Crc can handle a
            // whole byte per lookup.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
