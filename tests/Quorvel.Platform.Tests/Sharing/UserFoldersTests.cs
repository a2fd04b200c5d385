/*
 * Checks that the Videos folder is an absolute path below HOME even when HOME names a folder that
 * does not exist.
 */
using Quorvel.Platform.Sharing;

namespace Quorvel.Platform.Tests.Sharing;

/// <summary>Changes HOME for the process, so it runs apart from the other tests.</summary>
[CollectionDefinition(nameof(UserFoldersTests), DisableParallelization = true)]
[Collection(nameof(UserFoldersTests))]
public sealed class UserFoldersTests
{
    [Fact]
    public void A_home_folder_that_does_not_exist_still_gives_an_absolute_videos_folder_under_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        var before = Environment.GetEnvironmentVariable("HOME");
        var missing = Path.Combine(Path.GetTempPath(), "quorvel-no-home-" + Guid.NewGuid().ToString("N"));
        try
        {
            Environment.SetEnvironmentVariable("HOME", missing);

            var videos = UserFolders.Videos();

            // Passing the path as the message shows the actual value when it turns out to be
            // relative.
            Assert.True(Path.IsPathFullyQualified(videos), videos);
            Assert.Equal(Path.Combine(missing, "Videos"), videos);
        }
        finally
        {
            // Runs even when an assertion fails, so later tests see the old HOME; a null value
            // removes the variable again.
            Environment.SetEnvironmentVariable("HOME", before);
        }
    }
}
