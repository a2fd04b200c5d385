namespace Quorvel.Platform.Video;

/// <summary>Layout of the raw pixels handed to <see cref="Mp4Recorder.CommitFrame"/>.</summary>
public enum RecorderPixelFormat
{
    /// <summary>4 bytes per pixel: red, green, blue, alpha (alpha is ignored).</summary>
    Rgba,

    /// <summary>3 bytes per pixel: red, green, blue.</summary>
    Rgb24,
}
