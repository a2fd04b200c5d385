namespace Quorvel.Platform.Sharing;

/// <summary>
/// Where the user's own folders are, as the desktop names them: on Linux the runtime reads the XDG user-dirs
/// (XDG_VIDEOS_DIR, XDG_PICTURES_DIR in user-dirs.dirs), elsewhere the system's own folders.
/// </summary>
public static class UserFolders
{
    /// <summary>The user's videos folder (it may not exist yet).</summary>
    public static string Videos() => Special(Environment.SpecialFolder.MyVideos, OperatingSystem.IsMacOS() ? "Movies" : "Videos");

    /// <summary>The user's pictures folder (it may not exist yet).</summary>
    public static string Pictures() => Special(Environment.SpecialFolder.MyPictures, "Pictures");

    private static string Special(Environment.SpecialFolder folder, string belowHome)
    {
        // Not verified: a folder that does not exist yet must still give an absolute place, never a relative
        // name that would land in whatever folder the app was started from.
        var path = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        if (!string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path)) return path;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(home, belowHome);
    }
}
