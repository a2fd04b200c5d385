namespace Quorvel.Platform.Video;

/// <summary>
/// What an <see cref="Mp4Recorder"/> writes. The defaults are those of a dance recording; the
/// caller sets the size, the mixer's sample rate and the recordings folder.
/// </summary>
public sealed record RecorderSettings
{
    public const int DanceVideoBitRate = 5_909_760;

    /// <summary>Video width in pixels; even, as yuv420p needs.</summary>
    public required int Width { get; init; }

    /// <summary>Video height in pixels; even.</summary>
    public required int Height { get; init; }

    /// <summary>Folder the finished file is written to (created when missing).</summary>
    public required string OutputFolder { get; init; }

    public int FrameRate { get; init; } = 30;

    /// <summary>Sample rate of the float samples handed to <see cref="Mp4Recorder.CommitSamples"/>.</summary>
    public int SampleRate { get; init; } = 48_000;

    public int Channels { get; init; } = 2;

    /// <summary>
    /// The video's bit rate: with <see cref="Crf"/> set, the most the encoder may spend over its buffer
    /// (<see cref="BufferSeconds"/>); without it, the constant rate aimed at.
    /// </summary>
    public int VideoBitRate { get; init; } = DanceVideoBitRate;

    /// <summary>
    /// x264's constant rate factor: the picture quality aimed at, lower is better (0–51). Null encodes at
    /// <see cref="VideoBitRate"/> instead.
    /// </summary>
    public int? Crf { get; init; }

    /// <summary>Seconds of <see cref="VideoBitRate"/> the rate cap's buffer holds (with <see cref="Crf"/>).</summary>
    public double BufferSeconds { get; init; } = 2;

    /// <summary>x264 tune (for example "animation"), or null for none.</summary>
    public string? Tune { get; init; }

    /// <summary>
    /// Encoder threads. Each one holds frames of its own, so a bounded number keeps ffmpeg's memory
    /// bounded whatever the machine's core count; 0 lets x264 choose (about 1.5 per core).
    /// </summary>
    public int EncoderThreads { get; init; } = 4;

    public int AudioBitRate { get; init; } = 128_000;

    /// <summary>Seconds between key frames (3 s at 30 fps gives a group of 90 frames).</summary>
    public double KeyFrameIntervalSeconds { get; init; } = 3;

    public RecorderPixelFormat PixelFormat { get; init; } = RecorderPixelFormat.Rgba;

    /// <summary>
    /// True when the first row of a frame is the bottom of the picture, as a GPU read-back gives
    /// it; ffmpeg then flips the picture.
    /// </summary>
    public bool BottomUp { get; init; } = true;

    /// <summary>x264 speed preset; the fast ones keep the encoder ahead of real time.</summary>
    public string Preset { get; init; } = "veryfast";

    /// <summary>Explicit ffmpeg program (or its folder); null searches PATH.</summary>
    public string? FfmpegPath { get; init; }

    /// <summary>
    /// Runs a callback where the caller wants it (the engine's main-thread queue). Null runs the
    /// completion, failure and log callbacks on the recorder's background thread.
    /// </summary>
    public Action<Action>? Post { get; init; }

    /// <summary>First part of the generated file names.</summary>
    public string FilePrefix { get; init; } = "dance";

    internal int BytesPerPixel => PixelFormat == RecorderPixelFormat.Rgb24 ? 3 : 4;

    internal int FrameBytes => Width * Height * BytesPerPixel;

    internal int KeyFrameInterval => Math.Max(1, (int)Math.Round(KeyFrameIntervalSeconds * FrameRate));

    internal void Validate()
    {
        if (Width <= 0 || Width % 2 != 0 || Width > 8192)
        {
            throw new ArgumentOutOfRangeException(nameof(Width), Width, "The width must be a positive even number of pixels.");
        }
        if (Height <= 0 || Height % 2 != 0 || Height > 8192)
        {
            throw new ArgumentOutOfRangeException(nameof(Height), Height, "The height must be a positive even number of pixels.");
        }
        if (FrameRate is <= 0 or > 240)
        {
            throw new ArgumentOutOfRangeException(nameof(FrameRate), FrameRate, "The frame rate must be between 1 and 240.");
        }
        if (SampleRate is < 8_000 or > 192_000)
        {
            throw new ArgumentOutOfRangeException(nameof(SampleRate), SampleRate, "The sample rate must be between 8000 and 192000.");
        }
        if (Channels is < 1 or > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(Channels), Channels, "The channel count must be between 1 and 8.");
        }
        if (VideoBitRate <= 0 || AudioBitRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(VideoBitRate), "Bit rates must be positive.");
        }
        if (!(KeyFrameIntervalSeconds > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(KeyFrameIntervalSeconds), KeyFrameIntervalSeconds, "The key frame interval must be positive.");
        }
        if (string.IsNullOrWhiteSpace(OutputFolder))
        {
            throw new ArgumentException("An output folder is required.", nameof(OutputFolder));
        }
        // The preset and prefix become an ffmpeg argument and part of a file name: letters only.
        if (string.IsNullOrEmpty(Preset) || !Preset.All(char.IsAsciiLetterLower))
        {
            throw new ArgumentException("The preset must be an x264 preset name.", nameof(Preset));
        }
        if (Tune is not null && (Tune.Length == 0 || !Tune.All(char.IsAsciiLetterLower)))
        {
            throw new ArgumentException("The tune must be an x264 tune name.", nameof(Tune));
        }
        if (Crf is < 0 or > 51)
        {
            throw new ArgumentOutOfRangeException(nameof(Crf), Crf, "The rate factor must be between 0 and 51.");
        }
        if (!(BufferSeconds > 0) || BufferSeconds > 60)
        {
            throw new ArgumentOutOfRangeException(nameof(BufferSeconds), BufferSeconds, "The rate buffer must be between 0 and 60 seconds.");
        }
        if (EncoderThreads is < 0 or > 64)
        {
            throw new ArgumentOutOfRangeException(nameof(EncoderThreads), EncoderThreads, "The encoder threads must be between 0 and 64.");
        }
        if (string.IsNullOrEmpty(FilePrefix) || FilePrefix.Length > 40 || !FilePrefix.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
        {
            throw new ArgumentException("The file prefix may hold letters, digits, '-' and '_' only.", nameof(FilePrefix));
        }
    }
}
