namespace Quorvel.Platform;

/// <summary>
/// Finds an outside program: an explicit setting first (a file, or a folder holding the program),
/// then the folders of PATH. Null when it is missing, so each feature can fail its own way.
/// </summary>
public static class ProgramLocator
{
    /// <summary>
    /// Looks for the first of <paramref name="names"/>. A configured path that names nothing usable
    /// is not replaced by PATH: the user asked for that program, and a silent fallback would hide the mistake.
    /// </summary>
    public static string? Find(string? configuredPath, string? pathVariable, params string[] names)
    {
        if (!string.IsNullOrWhiteSpace(configuredPath))
        {
            var full = Path.GetFullPath(configuredPath);
            if (Directory.Exists(full))
            {
                return names.SelectMany(n => Candidates(full, n)).FirstOrDefault(IsExecutable);
            }
            return IsExecutable(full) ? full : null;
        }
        if (string.IsNullOrEmpty(pathVariable))
        {
            return null;
        }
        var folders = pathVariable.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            // A relative PATH entry would depend on the current folder: skip it.
            .Where(Path.IsPathFullyQualified)
            .ToArray();
        foreach (var name in names)
        {
            foreach (var folder in folders)
            {
                var hit = Candidates(folder, name).FirstOrDefault(IsExecutable);
                if (hit != null)
                {
                    return hit;
                }
            }
        }
        return null;
    }

    private static IEnumerable<string> Candidates(string folder, string program)
    {
        if (OperatingSystem.IsWindows())
        {
            yield return Path.Combine(folder, program + ".exe");
        }
        yield return Path.Combine(folder, program);
    }

    private static bool IsExecutable(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }
        if (OperatingSystem.IsWindows())
        {
            return true;
        }
        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(path) & anyExecute) != 0;
    }
}
