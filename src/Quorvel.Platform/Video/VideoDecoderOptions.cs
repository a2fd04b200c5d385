namespace Quorvel.Platform.Video;

/// <summary>How a <see cref="VideoDecoder"/> delivers pictures and sound.</summary>
public sealed record VideoDecoderOptions
{
    /// <summary>Width of the delivered frames; null (with <see cref="Height"/>) keeps the file's size.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Sample rate of the delivered sound (the mixer's).</summary>
    public int AudioSampleRate { get; init; } = 48_000;

    public int AudioChannels { get; init; } = 2;

    /// <summary>False leaves the sound out entirely.</summary>
    public bool DecodeAudio { get; init; } = true;

    /// <summary>Frames decoded ahead of the one shown.</summary>
    public int FramesAhead { get; init; } = 6;

    public string? FfmpegPath { get; init; }

    public string? FfprobePath { get; init; }

    /// <summary>Receives log lines (decoding failures); may be called on a background thread.</summary>
    public Action<string>? Log { get; init; }

    internal void Validate()
    {
        if (Width.HasValue != Height.HasValue)
        {
            throw new ArgumentException("Give both the width and the height, or neither.", nameof(Width));
        }
        if (Width is <= 0 or > 8192 || Height is <= 0 or > 8192)
        {
            throw new ArgumentOutOfRangeException(nameof(Width), "The frame size must be between 1 and 8192 pixels.");
        }
        if (AudioSampleRate is < 8_000 or > 192_000)
        {
            throw new ArgumentOutOfRangeException(nameof(AudioSampleRate), AudioSampleRate, "The sample rate must be between 8000 and 192000.");
        }
        if (AudioChannels is < 1 or > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(AudioChannels), AudioChannels, "The channel count must be between 1 and 8.");
        }
        if (FramesAhead is < 1 or > 120)
        {
            throw new ArgumentOutOfRangeException(nameof(FramesAhead), FramesAhead, "Between 1 and 120 frames may be decoded ahead.");
        }
    }
}
