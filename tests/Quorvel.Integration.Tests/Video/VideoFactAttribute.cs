using Quorvel.Platform.Video;

namespace Quorvel.Integration.Tests.Video;

/// <summary>A test of a recorded dance in the real window: skipped, saying why, without a display or without ffmpeg.</summary>
public sealed class VideoFactAttribute : FactAttribute
{
    public VideoFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display: the recording test needs DISPLAY (test.sh starts Xvfb).";
        else if (FfmpegLocator.FindFfmpeg() is null || FfmpegLocator.FindFfprobe() is null)
            Skip = "ffmpeg and ffprobe are needed (apt-get install ffmpeg).";
    }
}
