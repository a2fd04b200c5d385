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

    /// <summary>The user's desktop folder (it may not exist).</summary>
    public static string Desktop() => Special(Environment.SpecialFolder.DesktopDirectory, "Desktop");

    /// <summary>
    /// The user's downloads folder (it may not exist): on Linux XDG_DOWNLOAD_DIR of the desktop's user-dirs.dirs, which the
    /// runtime has no name for; elsewhere "Downloads" in the home folder.
    /// </summary>
    public static string Downloads()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsLinux() && UserDir("XDG_DOWNLOAD_DIR", home) is { } fromDirs) return fromDirs;
        return Path.Combine(home, "Downloads");
    }

    /// <summary>One entry of user-dirs.dirs ("$HOME/Downloads" style), or null when it is not there.</summary>
    internal static string? UserDir(string name, string home)
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathFullyQualified(config)) config = Path.Combine(home, ".config");
        var file = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var line in File.ReadLines(file))
            {
                var t = line.Trim();
                if (!t.StartsWith(name + "=", StringComparison.Ordinal)) continue;
                var value = t[(name.Length + 1)..].Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
                return Path.IsPathFullyQualified(value) ? value : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable file leaves the usual place.
        }
        return null;
    }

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
