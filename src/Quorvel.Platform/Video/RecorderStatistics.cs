namespace Quorvel.Platform.Video;

/// <summary>What a recorder did with the frames and samples handed to it.</summary>
/// <param name="FramesQueued">Frames copied and queued for the encoder.</param>
/// <param name="FramesSkipped">Frames for a slot that was already filled (caller faster than the frame rate).</param>
/// <param name="FramesDropped">Frames lost because the encoder was behind.</param>
/// <param name="FramesRepeated">Slots filled by repeating the previous frame.</param>
/// <param name="FramesWritten">Frames handed to ffmpeg: the frame count of the file.</param>
/// <param name="SamplesDropped">Sample frames lost because the sound queue was full.</param>
public readonly record struct RecorderStatistics(
    long FramesQueued,
    long FramesSkipped,
    long FramesDropped,
    long FramesRepeated,
    long FramesWritten,
    long SamplesDropped);
