using System.Text;

namespace Quorvel.Platform.Sharing;

/// <summary>Where the user's own folders are: on Linux the XDG user directories, elsewhere the system's.</summary>
public static class UserFolders
{
    private const string VideosKey = "XDG_VIDEOS_DIR";

    /// <summary>The user's videos folder (it may not exist yet).</summary>
    public static string Videos()
    {
        // Not verified: a home folder that does not exist yet must still give an absolute place, never a
        // relative "Videos" that would land in whatever folder the app was started from.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsWindows())
        {
            var videos = Environment.GetFolderPath(Environment.SpecialFolder.MyVideos, Environment.SpecialFolderOption.DoNotVerify);
            return string.IsNullOrEmpty(videos) ? Path.Combine(home, "Videos") : videos;
        }
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Movies");
        }
        return XdgVideos(home, Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"));
    }

    /// <summary>
    /// XDG_VIDEOS_DIR from user-dirs.dirs in the config folder, else ~/Videos. Only the two forms
    /// xdg-user-dirs writes are taken: "$HOME/…" and an absolute path; a folder set to the home
    /// folder itself means "disabled".
    /// </summary>
    internal static string XdgVideos(string home, string? configHome)
    {
        var fallback = Path.Combine(home, "Videos");
        var config = !string.IsNullOrEmpty(configHome) && Path.IsPathFullyQualified(configHome)
            ? configHome
            : Path.Combine(home, ".config");
        string[] lines;
        try
        {
            var file = Path.Combine(config, "user-dirs.dirs");
            if (!File.Exists(file))
            {
                return fallback;
            }
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return fallback;
        }
        string? found = null;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith(VideosKey, StringComparison.Ordinal))
            {
                continue;
            }
            var rest = line[VideosKey.Length..].TrimStart();
            if (!rest.StartsWith('='))
            {
                continue;
            }
            // The last assignment wins, as when the file is sourced by a shell.
            found = Resolve(Unquote(rest[1..].Trim()), home) ?? found;
        }
        return found ?? fallback;
    }

    private static string? Resolve(string? value, string home)
    {
        if (string.IsNullOrEmpty(value))
        {
            return null;
        }
        string path;
        if (value == "$HOME" || value == "$HOME/")
        {
            return null;
        }
        if (value.StartsWith("$HOME/", StringComparison.Ordinal))
        {
            path = Path.Combine(home, value["$HOME/".Length..]);
        }
        else if (value.StartsWith('/'))
        {
            path = value;
        }
        else
        {
            return null;
        }
        var full = Path.GetFullPath(path);
        return string.Equals(full.TrimEnd('/'), Path.GetFullPath(home).TrimEnd('/'), StringComparison.Ordinal) ? null : full;
    }

    /// <summary>A double-quoted value with backslash escapes, or null when it is not one.</summary>
    private static string? Unquote(string text)
    {
        if (text.Length < 2 || text[0] != '"')
        {
            return null;
        }
        var sb = new StringBuilder();
        for (var i = 1; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\\' && i + 1 < text.Length)
            {
                sb.Append(text[++i]);
            }
            else if (c == '"')
            {
                return sb.ToString();
            }
            else
            {
                sb.Append(c);
            }
        }
        return null;
    }
}
