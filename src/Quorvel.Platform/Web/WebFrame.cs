using System.Collections.Concurrent;

namespace Quorvel.Platform.Web;

/// <summary>One decoded picture of a page: RGBA bytes, row 0 at the bottom as textures keep them.</summary>
public sealed class WebFrame
{
    private static readonly ConcurrentBag<byte[]> s_pool = new();

    private WebFrame(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>At least Width × Height × 4 bytes; only that many are meaningful.</summary>
    public byte[] Rgba { get; private set; }

    /// <summary>A frame whose buffer comes from a small pool, so streaming pages make no garbage.</summary>
    internal static WebFrame Rent(int width, int height)
    {
        int size = width * height * 4;
        byte[]? buffer = null;
        // A few buffers circulate; ones of another size (after a resize) are dropped.
        for (int i = 0; i < 4 && s_pool.TryTake(out var b); i++)
        {
            if (b.Length == size) { buffer = b; break; }
        }
        return new WebFrame(width, height, buffer ?? new byte[size]);
    }

    /// <summary>Hands the buffer back once its pixels were copied; the frame is empty afterwards.</summary>
    public void Release()
    {
        var b = Rgba;
        Rgba = Array.Empty<byte>();
        if (b.Length > 0 && s_pool.Count < 6) s_pool.Add(b);
    }
}
