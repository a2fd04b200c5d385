namespace Quorvel.App.Hosting;

/// <summary>
/// The paths given on the command line, checked before the window opens: a file that is not there, or a data
/// folder that cannot be made, is one clear line each (the run then stops with exit code 2), not a crash later.
/// Relative paths are read from the folder the command was run in.
/// </summary>
public static class LaunchChecks
{
    public const int ExitCode = 2;

    /// <summary>One line per bad path; empty when every path is usable.</summary>
    public static IReadOnlyList<string> Problems(AppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var problems = new List<string>();
        File(problems, "--script", settings.Script, "a script file");
        File(problems, "--photo", settings.Photo, "a photo");
        File(problems, "--face1", settings.Face1, "a photo");
        File(problems, "--face2", settings.Face2, "a photo");
        File(problems, "--face3", settings.Face3, "a photo");
        File(problems, "--face4", settings.Face4, "a photo");
        File(problems, "--face5", settings.Face5, "a photo");
        if (IsPath(settings.FfmpegPath)) File(problems, "--ffmpeg", settings.FfmpegPath, "the ffmpeg program");
        if (IsPath(settings.ChromiumPath)) File(problems, "--chromium", settings.ChromiumPath, "the Chromium program");
        if (settings.FaceCascades is { } cascades && !Directory.Exists(Path.GetFullPath(cascades)))
            problems.Add($"--face-cascades: there is no folder {Path.GetFullPath(cascades)}");
        DataFolder(problems, settings.DataDir);
        return problems;
    }

    // A bare program name is looked up on PATH later, as without the option.
    private static bool IsPath(string? value) => value is not null && value.IndexOfAny(['/', '\\']) >= 0;

    private static void File(List<string> problems, string option, string? path, string what)
    {
        if (path is null) return;
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) problems.Add($"{option}: {full} is a folder; give {what}");
        else if (!System.IO.File.Exists(full))
            problems.Add(Directory.Exists(Path.GetDirectoryName(full)) ? $"{option}: there is no file {full}" : $"{option}: there is no folder {Path.GetDirectoryName(full)} (for {full})");
    }

    private static void DataFolder(List<string> problems, string folder)
    {
        var full = Path.GetFullPath(folder);
        if (System.IO.File.Exists(full))
        {
            problems.Add($"--data-dir: {full} is a file, not a folder");
            return;
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"--data-dir: {full} cannot be made ({e.Message})");
        }
    }
}
