using System.Diagnostics;

namespace Quorvel.Platform.Video;

/// <summary>
/// How the app's ffmpeg children allocate. ffmpeg takes and frees whole pictures (2 MB at 540 × 960, 8 MB at
/// 1080 × 1920) on several threads; glibc raises its mapping threshold past such a block once one is freed,
/// so later pictures come from per-thread arenas that keep the freed space. With the threshold fixed below a
/// picture, each one is mapped and given back when freed: measured on the HD export, the encoder's peak went
/// from about 325 MB to 255 MB, and the dance recording's from 138 MB to 117 MB, with the same output.
/// </summary>
internal static class FfmpegMemory
{
    internal const string ThresholdVariable = "MALLOC_MMAP_THRESHOLD_";
    internal const string Threshold = "262144";

    /// <summary>Sets the threshold in the child's environment, unless the user set one.</summary>
    public static void Apply(ProcessStartInfo info)
    {
        if (!info.Environment.ContainsKey(ThresholdVariable)) info.Environment[ThresholdVariable] = Threshold;
    }
}
