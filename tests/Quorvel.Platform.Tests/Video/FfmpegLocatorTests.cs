/*
 * Checks how FfmpegLocator picks a program from a configured path, a PATH string or a neighbouring
 * folder. Each test builds small stub files under its own random root with the Program helper,
 * passes their paths in and compares the answer. The root is created in the constructor and
 * deleted in Dispose. One test looks at the real machine instead, so ffmpeg and ffprobe must be
 * installed there.
 */
using Quorvel.Platform.Video;

namespace Quorvel.Platform.Tests.Video;

public sealed class FfmpegLocatorTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quorvel-locator-tests", Guid.NewGuid().ToString("N"));

    public FfmpegLocatorTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Path_search_skips_folders_without_a_runnable_program()
    {
        var plain = Program("plain", "ffmpeg", executable: false);
        var runnable = Program("bin", "ffmpeg", executable: true);
        // The good folder comes last, so the search must get past a folder that was never created,
        // one whose file lacks the execute bit and a relative entry.
        var pathVariable = string.Join(Path.PathSeparator, Path.Combine(_root, "empty"), Path.GetDirectoryName(plain), "relative/bin", Path.GetDirectoryName(runnable));

        Assert.Equal(runnable, FfmpegLocator.Find("ffmpeg", null, pathVariable));
        Assert.Null(FfmpegLocator.Find("ffmpeg", null, Path.GetDirectoryName(plain)));
        Assert.Null(FfmpegLocator.Find("ffmpeg", null, ""));
    }

    [Fact]
    public void A_configured_file_or_folder_wins_and_a_wrong_one_is_not_replaced_by_path()
    {
        var onPath = Program("bin", "ffmpeg", executable: true);
        var own = Program("own", "ffmpeg", executable: true);
        var pathVariable = Path.GetDirectoryName(onPath);

        Assert.Equal(own, FfmpegLocator.Find("ffmpeg", own, pathVariable));
        Assert.Equal(own, FfmpegLocator.Find("ffmpeg", Path.GetDirectoryName(own), pathVariable));
        // The result is null although PATH holds a runnable ffmpeg, so a mistyped setting shows up
        // instead of being hidden.
        Assert.Null(FfmpegLocator.Find("ffmpeg", Path.Combine(_root, "missing", "ffmpeg"), pathVariable));
    }

    [Fact]
    public void Ffprobe_is_found_beside_a_configured_ffmpeg()
    {
        var ffmpeg = Program("tools", "ffmpeg", executable: true);
        var ffprobe = Program("tools", "ffprobe", executable: true);

        // Only the ffmpeg path is configured, so the answer must come from its folder.
        Assert.Equal(ffprobe, FfmpegLocator.FindFfprobe(configuredPath: null, configuredFfmpegPath: ffmpeg));
    }

    [Fact]
    public void The_installed_programs_are_found_and_a_missing_one_says_what_to_install()
    {
        Assert.NotNull(FfmpegLocator.FindFfmpeg());
        Assert.NotNull(FfmpegLocator.FindFfprobe());
        Assert.Equal("ffmpeg was not found: install it (apt-get install ffmpeg) or set the ffmpeg path", FfmpegLocator.MissingMessage("ffmpeg"));
    }

    /// <summary>
    /// Writes a stub and returns its full path; on Windows the executable flag has no effect.
    /// </summary>
    private string Program(string folder, string name, bool executable)
    {
        var dir = Path.Combine(_root, folder);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, "#!/bin/sh\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, executable
                ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                : UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        return path;
    }
}
