/*
 * Checks where UserFolders finds the videos and pictures folders on Linux, by pointing HOME and
 * XDG_CONFIG_HOME at temporary folders. Each test writes a user-dirs.dirs file or leaves it out,
 * then calls UserFolders inside WithHome, which restores both variables afterwards. On other
 * systems the tests return early and count as passed.
 */
using Quorvel.Platform.Sharing;

namespace Quorvel.Platform.Tests.Sharing;

/// <summary>Changes HOME and XDG_CONFIG_HOME for the process, so it runs apart from the other tests.</summary>
[CollectionDefinition(nameof(UserFoldersTests), DisableParallelization = true)]
[Collection(nameof(UserFoldersTests))]
public sealed class UserFoldersTests
{
    [Fact]
    public void A_home_folder_that_does_not_exist_still_gives_an_absolute_videos_folder_under_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        var missing = Path.Combine(Path.GetTempPath(), "quorvel-no-home-" + Guid.NewGuid().ToString("N"));
        // The home folder is never created, so the result has to be built from the path alone; an
        // empty or relative one would fail the next check.
        WithHome(missing, null, () =>
        {
            var videos = UserFolders.Videos();
            Assert.True(Path.IsPathFullyQualified(videos), videos);
            Assert.Equal(Path.Combine(missing, "Videos"), videos);
        });
    }

    /// <summary>
    /// A missing file, a commented-out line or a file without the two keys falls back to Videos and
    /// Pictures under home. The non-ASCII names show that the file's text is decoded correctly.
    /// </summary>
    [Theory]
    // user-dirs.dirs (null: none), whether it is in XDG_CONFIG_HOME rather than ~/.config, videos and pictures below home
    [InlineData(null, false, "Videos", "Pictures")]
    [InlineData("XDG_VIDEOS_DIR=\"$HOME/Видео\"\nXDG_PICTURES_DIR=\"$HOME/Изображения\"\n", false, "Видео", "Изображения")]
    [InlineData("XDG_VIDEOS_DIR=\"$HOME/Βίντεο\"\nXDG_PICTURES_DIR=\"$HOME/写真\"\n", true, "Βίντεο", "写真")]
    [InlineData("# XDG_VIDEOS_DIR=\"$HOME/Commented\"\nXDG_MUSIC_DIR=\"$HOME/Music\"\n", false, "Videos", "Pictures")]
    public void The_videos_and_pictures_folders_are_the_desktops_user_dirs(string? userDirs, bool inConfigHome, string videos, string pictures)
    {
        if (!OperatingSystem.IsLinux()) return;
        var root = Directory.CreateTempSubdirectory("quorvel-userdirs-").FullName;
        try
        {
            var home = Path.Combine(root, "home");
            // In the XDG_CONFIG_HOME case the file lies outside home, so it is found only if that
            // variable is honoured; home itself is not even created then.
            var config = inConfigHome ? Path.Combine(root, "settings") : Path.Combine(home, ".config");
            Directory.CreateDirectory(config);
            if (userDirs is not null) File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), userDirs);
            WithHome(home, inConfigHome ? config : null, () =>
            {
                Assert.Equal(Path.Combine(home, videos), UserFolders.Videos());
                Assert.Equal(Path.Combine(home, pictures), UserFolders.Pictures());
            });
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void An_absolute_videos_folder_is_taken_as_it_stands()
    {
        if (!OperatingSystem.IsLinux()) return;
        var root = Directory.CreateTempSubdirectory("quorvel-userdirs-").FullName;
        try
        {
            var home = Path.Combine(root, "home");
            Directory.CreateDirectory(Path.Combine(home, ".config"));
            // With no $HOME prefix the value must come back unchanged, not joined to the home
            // folder.
            File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "XDG_VIDEOS_DIR=\"/srv/media/clips\"\n");
            WithHome(home, null, () => Assert.Equal("/srv/media/clips", UserFolders.Videos()));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// The variables belong to the whole process, so they are put back in a finally block even when
    /// an assertion throws. The action must be synchronous: work still running after it returns
    /// would see the restored values.
    /// </summary>
    private static void WithHome(string home, string? configHome, Action test)
    {
        var before = (Environment.GetEnvironmentVariable("HOME"), Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"));
        try
        {
            Environment.SetEnvironmentVariable("HOME", home);
            // Null removes the variable, so a setting on the test machine cannot leak into the
            // ~/.config cases; restoring a null below likewise leaves it unset.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", configHome);
            test();
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOME", before.Item1);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", before.Item2);
        }
    }
}
