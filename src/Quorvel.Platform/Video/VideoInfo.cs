namespace Quorvel.Platform.Video;

/// <summary>What ffprobe tells about a video file.</summary>
/// <param name="Width">Picture width in pixels.</param>
/// <param name="Height">Picture height in pixels.</param>
/// <param name="DurationSeconds">Length of the file (0 when unknown).</param>
/// <param name="FrameRate">Frames per second of the picture.</param>
/// <param name="HasAudio">Whether the file has a sound stream.</param>
/// <param name="AudioSampleRate">The sound stream's own sample rate (0 without sound).</param>
/// <param name="AudioChannels">The sound stream's own channel count (0 without sound).</param>
public sealed record VideoInfo(
    int Width,
    int Height,
    double DurationSeconds,
    double FrameRate,
    bool HasAudio,
    int AudioSampleRate,
    int AudioChannels);
