/*
 * Decodes a JPEG into a rented scratch buffer, then copies its rows in reverse order into a pooled
 * WebFrame, which the receiver must release; null means no usable picture.
 */
using SkiaSharp;

namespace Quorvel.Platform.Web;

/// <summary>Turns the browser's JPEG frames into bottom-up RGBA pictures.</summary>
internal static class FrameDecoder
{
    public static WebFrame? Decode(ReadOnlySpan<byte> jpeg)
    {
        using var data = SKData.CreateCopy(jpeg);
        using var codec = SKCodec.Create(data);
        if (codec is null) return null;
        int w = codec.Info.Width, h = codec.Info.Height;
        // At most 16,000,000 pixels keeps w * h * 4 within int (64,000,000 bytes); the long cast
        // stops the check itself from overflowing.
        if (w <= 0 || h <= 0 || (long)w * h > 16_000_000) return null;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var topDown = System.Buffers.ArrayPool<byte>.Shared.Rent(w * h * 4);
        try
        {
            unsafe
            {
                fixed (byte* p = topDown)
                {
                    var result = codec.GetPixels(info, (IntPtr)p);
                    if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return null;
                }
            }
            var frame = WebFrame.Rent(w, h);
            int stride = w * 4;
            // With h = 3, row 0 goes to row 2, row 1 stays and row 2 goes to row 0.
            for (int y = 0; y < h; y++)
                Buffer.BlockCopy(topDown, y * stride, frame.Rgba, (h - 1 - y) * stride, stride);
            return frame;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(topDown);
        }
    }
}
