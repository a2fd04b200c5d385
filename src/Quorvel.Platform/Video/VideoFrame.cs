namespace Quorvel.Platform.Video;

/// <summary>
/// One decoded picture: RGBA, 4 bytes per pixel, rows top to bottom. It belongs to the decoder and
/// stays valid until the decoder moves on to another frame, seeks or is disposed; copy it (upload
/// it to a texture) before that.
/// </summary>
public sealed class VideoFrame
{
    internal VideoFrame(int width, int height, double time, byte[] buffer, int length)
    {
        Width = width;
        Height = height;
        Time = time;
        Buffer = buffer;
        Length = length;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Second of the file at which this frame is shown.</summary>
    public double Time { get; }

    public ReadOnlySpan<byte> Pixels => Buffer.AsSpan(0, Length);

    internal byte[] Buffer { get; }

    internal int Length { get; }
}
