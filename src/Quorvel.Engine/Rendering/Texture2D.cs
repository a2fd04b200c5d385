using System.Runtime.InteropServices;
using Quorvel.Engine.Core;

namespace Quorvel.Engine.Rendering;

/// <summary>A picture in memory: pixels with row 0 at the bottom, uploaded by <see cref="Apply"/>.</summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;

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
    public Span<Color32> Pixels => _pixels;

    public Color32 GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, W - 1);
        y = Math.Clamp(y, 0, H - 1);
        return _pixels[y * W + x];
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)W || (uint)y >= (uint)H) return;
        _pixels[y * W + x] = Format == TextureFormat.RGB24 ? c with { A = 255 } : c;
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException("Pixel count does not match the texture size.");
        pixels.CopyTo(_pixels);
        if (Format == TextureFormat.RGB24) ForceOpaque();
    }

    /// <summary>The pixels as bytes R, G, B, A per pixel, row 0 at the bottom.</summary>
    public Span<byte> RawBytes => MemoryMarshal.AsBytes(_pixels.AsSpan());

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
        if (w == W && dx0 == 0)
        {
            game.Graphics.ReadScreen(new RectInt(sx0, sy0, w, h), _pixels.AsSpan(dy0 * W, w * h));
        }
        else
        {
            var tmp = new Color32[w * h];
            game.Graphics.ReadScreen(new RectInt(sx0, sy0, w, h), tmp);
            for (int row = 0; row < h; row++)
                tmp.AsSpan(row * w, w).CopyTo(_pixels.AsSpan((dy0 + row) * W + dx0, w));
        }
        if (Format == TextureFormat.RGB24) ForceOpaque();
    }

    public byte[] EncodeToPng() => PngCodec.Encode(W, H, _pixels, Format == TextureFormat.RGBA32);

    /// <summary>Replaces size and pixels with a decoded PNG (or any format the codec reads).</summary>
    public bool LoadImage(ReadOnlySpan<byte> data)
    {
        var decoded = PngCodec.TryDecode(data) ?? Codec?.Decode(data);
        if (decoded is not { } d) return false;
        W = d.Width;
        H = d.Height;
        _pixels = new Color32[W * H];
        MemoryMarshal.Cast<byte, Color32>(d.Rgba.AsSpan()).CopyTo(_pixels);
        if (Format == TextureFormat.RGB24) ForceOpaque();
        Version++;
        return true;
    }

    /// <summary>Wraps bottom-up RGBA bytes.</summary>
    public static Texture2D FromRgba(int width, int height, ReadOnlySpan<byte> rgba, TextureFormat format = TextureFormat.RGBA32, bool mipmaps = true)
    {
        var t = new Texture2D(width, height, format, mipmaps);
        MemoryMarshal.Cast<byte, Color32>(rgba).CopyTo(t._pixels);
        if (format == TextureFormat.RGB24) t.ForceOpaque();
        t.Version++;
        return t;
    }

    public static Texture2D Solid(Color32 c, int size = 2)
    {
        var t = new Texture2D(size, size);
        t._pixels.AsSpan().Fill(c);
        t.Version++;
        return t;
    }

    private void ForceOpaque()
    {
        var b = MemoryMarshal.AsBytes(_pixels.AsSpan());
        for (int i = 3; i < b.Length; i += 4) b[i] = 255;
    }
}
