using System.Runtime.InteropServices;
using Quorvel.Engine.Core;

namespace Quorvel.Engine.Rendering;

/// <summary>A picture in memory: pixels with row 0 at the bottom, uploaded by <see cref="Apply"/>.</summary>
public sealed class Texture2D : Texture
{
    private Color32[]? _pixels;
    // Makes the pixels again (a picture drawn from vector art) once they were let go after an upload.
    private Func<Color32[]>? _restore;
    private readonly object _restoreGate = new();

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipmaps = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture sizes must be positive.");
        W = width;
        H = height;
        Format = format;
        HasMipmaps = mipmaps;
        _pixels = new Color32[width * height];
        if (format == TextureFormat.RGB24) _pixels.AsSpan().Fill(Color32.Black);
    }

    private int W, H;
    public override int Width => W;
    public override int Height => H;
    public TextureFormat Format { get; }
    public bool HasMipmaps { get; private set; }

    /// <summary>Whether code may read the pixels; the buffer itself is kept for re-uploads.</summary>
    public bool IsReadable { get; private set; } = true;

    /// <summary>Decoder used by <see cref="LoadImage"/> beyond the built-in PNG reader.</summary>
    public static ITextureCodec? Codec { get; set; }

    /// <summary>The pixel buffer, row 0 at the bottom; call <see cref="Apply"/> after writing to it.</summary>
    /// <remarks>Being writable, it keeps the buffer from then on (see <see cref="DropPixelsAfterUpload"/>).</remarks>
    public Span<Color32> Pixels => Writable();

    /// <summary>The pixels to read, row 0 at the bottom (made again first when they were let go).</summary>
    public ReadOnlySpan<Color32> PixelsToRead => Buffer();

    /// <summary>Whether the buffer is held now; false once let go after an upload, until read again.</summary>
    public bool HoldsPixels => Volatile.Read(ref _pixels) is not null;

    /// <summary>
    /// For a picture that never changes and can be made again (drawn art): the backend lets its buffer go once the
    /// GPU has a copy, and <paramref name="restore"/> makes the pixels again when they are read or sent again.
    /// Writing to the texture ends this.
    /// </summary>
    public void DropPixelsAfterUpload(Func<Color32[]> restore)
    {
        ArgumentNullException.ThrowIfNull(restore);
        lock (_restoreGate) _restore = restore;
    }

    /// <summary>Lets the buffer go when the pixels can be made again (called once they are uploaded).</summary>
    public void ReleasePixels()
    {
        lock (_restoreGate)
            if (_restore is not null) _pixels = null;
    }

    private Color32[] Buffer()
    {
        if (Volatile.Read(ref _pixels) is { } p) return p;
        lock (_restoreGate)
        {
            if (_pixels is null)
            {
                var made = _restore!();
                if (made.Length != W * H) throw new InvalidOperationException("The restored pixels do not match the texture size.");
                _pixels = made;
            }
            return _pixels;
        }
    }

    private Color32[] Writable()
    {
        // Once nothing can restore the pixels, nothing lets them go either.
        if (Volatile.Read(ref _restore) is null && Volatile.Read(ref _pixels) is { } p) return p;
        lock (_restoreGate)
        {
            var buffer = Buffer();
            _restore = null;
            return buffer;
        }
    }

    public Color32 GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, W - 1);
        y = Math.Clamp(y, 0, H - 1);
        return Buffer()[y * W + x];
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)W || (uint)y >= (uint)H) return;
        Writable()[y * W + x] = Format == TextureFormat.RGB24 ? c with { A = 255 } : c;
    }

    public Color32[] GetPixels32() => (Color32[])Buffer().Clone();

    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        var buffer = Writable();
        if (pixels.Length != buffer.Length) throw new ArgumentException("Pixel count does not match the texture size.");
        pixels.CopyTo(buffer);
        if (Format == TextureFormat.RGB24) ForceOpaque();
    }

    /// <summary>The pixels as bytes R, G, B, A per pixel, row 0 at the bottom.</summary>
    public Span<byte> RawBytes => MemoryMarshal.AsBytes(Writable().AsSpan());

    /// <summary>Marks the pixels changed so the next draw uploads them (mipmaps built on upload).</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        _ = updateMipmaps; // mipmaps follow HasMipmaps at every upload
        Version++;
        if (makeNoLongerReadable) IsReadable = false;
    }

    /// <summary>Copies a rectangle of the drawn screen into this texture at (destX, destY).</summary>
    /// <remarks>Only meaningful after the frame has been drawn: in a routine waiting for the end of the frame.</remarks>
    public void ReadPixels(Game game, RectInt rect, int destX, int destY)
    {
        // Clip the source to the screen and the destination to the texture; what falls outside stays as it was.
        int sx0 = Math.Max(rect.X, 0), sy0 = Math.Max(rect.Y, 0);
        int sx1 = Math.Min(rect.X + rect.Width, game.ScreenWidth), sy1 = Math.Min(rect.Y + rect.Height, game.ScreenHeight);
        int dx0 = destX + (sx0 - rect.X), dy0 = destY + (sy0 - rect.Y);
        int w = Math.Min(sx1 - sx0, W - dx0), h = Math.Min(sy1 - sy0, H - dy0);
        if (w <= 0 || h <= 0 || dx0 < 0 || dy0 < 0) return;
        var pixels = Writable();
        if (w == W && dx0 == 0)
        {
            game.Graphics.ReadScreen(new RectInt(sx0, sy0, w, h), pixels.AsSpan(dy0 * W, w * h));
        }
        else
        {
            var tmp = new Color32[w * h];
            game.Graphics.ReadScreen(new RectInt(sx0, sy0, w, h), tmp);
            for (int row = 0; row < h; row++)
                tmp.AsSpan(row * w, w).CopyTo(pixels.AsSpan((dy0 + row) * W + dx0, w));
        }
        if (Format == TextureFormat.RGB24) ForceOpaque();
    }

    public byte[] EncodeToPng() => PngCodec.Encode(W, H, Buffer(), Format == TextureFormat.RGBA32);

    /// <summary>Replaces size and pixels with a decoded PNG (or any format the codec reads).</summary>
    public bool LoadImage(ReadOnlySpan<byte> data)
    {
        var decoded = PngCodec.TryDecode(data) ?? Codec?.Decode(data);
        if (decoded is not { } d) return false;
        var pixels = new Color32[d.Width * d.Height];
        MemoryMarshal.Cast<byte, Color32>(d.Rgba.AsSpan()).CopyTo(pixels);
        lock (_restoreGate)
        {
            _restore = null;
            W = d.Width;
            H = d.Height;
            _pixels = pixels;
        }
        if (Format == TextureFormat.RGB24) ForceOpaque();
        Version++;
        return true;
    }

    /// <summary>Wraps bottom-up RGBA bytes.</summary>
    public static Texture2D FromRgba(int width, int height, ReadOnlySpan<byte> rgba, TextureFormat format = TextureFormat.RGBA32, bool mipmaps = true)
    {
        var t = new Texture2D(width, height, format, mipmaps);
        MemoryMarshal.Cast<byte, Color32>(rgba).CopyTo(t.Buffer());
        if (format == TextureFormat.RGB24) t.ForceOpaque();
        t.Version++;
        return t;
    }

    public static Texture2D Solid(Color32 c, int size = 2)
    {
        var t = new Texture2D(size, size);
        t.Buffer().AsSpan().Fill(c);
        t.Version++;
        return t;
    }

    private void ForceOpaque()
    {
        var b = MemoryMarshal.AsBytes(Buffer().AsSpan());
        for (int i = 3; i < b.Length; i += 4) b[i] = 255;
    }
}
