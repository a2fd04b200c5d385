namespace Quorvel.Platform.Pickers;

/// <summary>A camera ffmpeg can open: its shown name, ffmpeg's input format and the input to open.</summary>
public sealed record CameraDevice(string Name, string InputFormat, string Input)
{
    /// <summary>Extra ffmpeg options given before the input (frame rate, size).</summary>
    public IReadOnlyList<string> InputOptions { get; init; } = [];
}
