namespace Quorvel.App.Hosting;

/// <summary>
/// Moves, at launch, what earlier versions kept inside the data folder to the places that hold it now: config.json,
/// the rendered music ("cache") and the logs ("logs"). A file already at its new place is never overwritten: the old
/// one stays where it was, so nothing is lost, and a later launch has nothing more to move.
/// </summary>
public static class OldPlaces
{
    /// <summary>Moves what is there; one line for the log per folder or file moved, left or failed.</summary>
    public static IReadOnlyList<string> Move(AppFolders folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        var report = new List<string>();
        var old = AppFolders.InOne(folders.Data);
        MoveTree(Path.Combine(old.Config, AppSettingsFile.FileName), Path.Combine(folders.Config, AppSettingsFile.FileName), report);
        MoveTree(old.Cache, folders.Cache, report);
        MoveTree(old.Logs, folders.Logs, report);
        return report;
    }

    // A file, or a folder whose files keep their places below it.
    private static void MoveTree(string from, string to, List<string> report)
    {
        from = Path.GetFullPath(from);
        to = Path.GetFullPath(to);
        // The same place, or one inside the other (XDG variables pointing into the data folder): nothing to move.
        if (Inside(from, to) || Inside(to, from)) return;
        bool isFile = File.Exists(from);
        if (!isFile && !Directory.Exists(from)) return;
        int moved = 0, left = 0;
        var failed = new List<string>();
        IEnumerable<string> files = isFile ? [from] : Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories).ToList();
        foreach (var file in files)
        {
            var target = isFile ? to : Path.Combine(to, Path.GetRelativePath(from, file));
            if (Path.Exists(target))
            {
                left++;
                continue;
            }
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                // File.Move copies across file systems; it refuses to overwrite, so a racing launch keeps its file.
                File.Move(file, target);
                moved++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed.Add($"{file} ({e.Message})");
            }
        }
        if (!isFile) RemoveEmptyFolders(from);
        if (moved > 0) report.Add($"Moved {Count(moved)} from {from} to {to}");
        if (left > 0) report.Add($"Left {Count(left)} in {from}: {to} already has {(left == 1 ? "it" : "them")}");
        foreach (var f in failed) report.Add("Could not move " + f);
    }

    private static string Count(int n) => n == 1 ? "1 file" : n + " files";

    private static bool Inside(string path, string folder)
    {
        var rel = Path.GetRelativePath(folder, path);
        return rel == "." || (!rel.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(rel));
    }

    private static void RemoveEmptyFolders(string folder)
    {
        try
        {
            foreach (var sub in Directory.GetDirectories(folder)) RemoveEmptyFolders(sub);
            if (Directory.EnumerateFileSystemEntries(folder).Any()) return;
            Directory.Delete(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
