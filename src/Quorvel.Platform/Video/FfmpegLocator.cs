namespace Quorvel.Platform.Video;

/// <summary>
/// Finds the ffmpeg and ffprobe programs: an explicit setting first (a file, or a folder
/// holding the program), then the folders of PATH. Returns null when the program is missing,
/// so each feature can fail its own way; <see cref="MissingMessage"/> tells the user what to install.
/// </summary>
public static class FfmpegLocator
{
    public const string Ffmpeg = "ffmpeg";
    public const string Ffprobe = "ffprobe";

    /// <summary>The ffmpeg program, or null when it is neither at the configured path nor on PATH.</summary>
    public static string? FindFfmpeg(string? configuredPath = null) =>
        Find(Ffmpeg, configuredPath, Environment.GetEnvironmentVariable("PATH"));

    /// <summary>
    /// The ffprobe program: the configured one, else the one beside a configured ffmpeg (both
    /// come from the same install), else the one on PATH.
    /// </summary>
    public static string? FindFfprobe(string? configuredPath = null, string? configuredFfmpegPath = null)
    {
        var pathVariable = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrWhiteSpace(configuredPath) && !string.IsNullOrWhiteSpace(configuredFfmpegPath))
        {
            var full = Path.GetFullPath(configuredFfmpegPath);
            var folder = Directory.Exists(full) ? full : Path.GetDirectoryName(full);
            var beside = string.IsNullOrEmpty(folder) ? null : Find(Ffprobe, folder, pathVariable: null);
            if (beside != null)
            {
                return beside;
            }
        }
        return Find(Ffprobe, configuredPath, pathVariable);
    }

    /// <summary>The log line that says what to install when <paramref name="program"/> is missing.</summary>
    public static string MissingMessage(string program)
    {
        var install = OperatingSystem.IsWindows() ? "winget install ffmpeg"
            : OperatingSystem.IsMacOS() ? "brew install ffmpeg"
            : "apt-get install ffmpeg";
        return $"{program} was not found: install it ({install}) or set the {program} path";
    }

    internal static string? Find(string program, string? configuredPath, string? pathVariable) =>
        ProgramLocator.Find(configuredPath, pathVariable, program);
}
