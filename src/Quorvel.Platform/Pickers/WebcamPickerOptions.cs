namespace Quorvel.Platform.Pickers;

/// <summary>Settings of the webcam picker.</summary>
public sealed record WebcamPickerOptions
{
    /// <summary>The ffmpeg program; null when it is not installed.</summary>
    public string? FfmpegPath { get; init; }

    /// <summary>Folder the taken pictures are written to.</summary>
    public required string CaptureFolder { get; init; }

    public int FramesPerSecond { get; init; } = 15;

    /// <summary>Lists the cameras; null for the machine's own (video nodes on Linux, ffmpeg's list elsewhere).</summary>
    public Func<IReadOnlyList<CameraDevice>>? ListDevices { get; init; }
}
