using System.Diagnostics;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Video;

namespace Quorvel.App.Recording;

/// <summary>One picture of a video file, decoded in the background, for the result panel's preview.</summary>
public static class ReplayStill
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(10);

    /// <summary>The frame at <paramref name="seconds"/> (clamped into the file) as a texture, or null when the file shows none.</summary>
    public static async Task<Texture2D?> LoadAsync(string path, double seconds, string? ffmpegPath, CancellationToken cancellationToken = default)
    {
        var decoder = await VideoDecoder.OpenAsync(path, new VideoDecoderOptions { DecodeAudio = false, FfmpegPath = ffmpegPath, FramesAhead = 2 },
            cancellationToken).ConfigureAwait(false);
        await using (decoder.ConfigureAwait(false))
        {
            double at = Math.Clamp(seconds, 0, Math.Max(0, decoder.Info.DurationSeconds - 0.2));
            if (at > 0) decoder.Seek(at);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < s_timeout)
            {
                if (decoder.TryGetFrame(decoder.StartTime, out var frame)) return ToTexture(frame);
                if (decoder.IsEnded) return null;
                await Task.Delay(10, cancellationToken).ConfigureAwait(false);
            }
            return null;
        }
    }

    /// <summary>A decoded frame (rows top first) as a texture (rows bottom first).</summary>
    public static Texture2D ToTexture(VideoFrame frame)
    {
        var texture = new Texture2D(frame.Width, frame.Height, TextureFormat.RGBA32, mipmaps: false);
        CopyFlipped(frame, texture);
        return texture;
    }

    /// <summary>Copies a frame into a texture of its size, turning the rows over.</summary>
    public static void CopyFlipped(VideoFrame frame, Texture2D texture)
    {
        int stride = frame.Width * 4, h = frame.Height;
        var src = frame.Pixels;
        var dst = texture.RawBytes;
        for (int y = 0; y < h; y++)
            src.Slice(y * stride, stride).CopyTo(dst.Slice((h - 1 - y) * stride, stride));
        texture.Apply(false);
    }
}
