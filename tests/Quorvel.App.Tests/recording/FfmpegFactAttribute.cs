using Quorvel.Platform.Video;

namespace Quorvel.App.Tests.Recording;

/// <summary>A test that runs the real ffmpeg: skipped, saying why, where there is none.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (FfmpegLocator.FindFfmpeg() is null || FfmpegLocator.FindFfprobe() is null) Skip = "ffmpeg and ffprobe are needed (apt-get install ffmpeg).";
    }
}
