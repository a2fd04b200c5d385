using Quorvel.Engine.Core;

namespace Quorvel.App.Recording;

/// <summary>
/// The app's own folder for dance videos, under the data folder. Deletions that come from stored paths
/// go through here, so a path that points anywhere else is refused instead of deleted.
/// </summary>
public static class RecordingsFolder
{
    public const string FolderName = "recordings";

    /// <summary>The folder's full path (it may not exist yet).</summary>
    public static string Path(Game game) => System.IO.Path.GetFullPath(System.IO.Path.Combine(game.DataFolder, FolderName));

    /// <summary>Creates the folder when missing and gives its full path.</summary>
    public static string Ensure(Game game) => Directory.CreateDirectory(Path(game)).FullName;

    /// <summary>
    /// Whether <paramref name="path"/> names something strictly inside the folder: the path is resolved
    /// to a full path first, and no folder on the way down from the recordings folder may be a link.
    /// </summary>
    public static bool IsInside(Game game, string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0', StringComparison.Ordinal)) return false;
        string full, root = Path(game);
        try { full = System.IO.Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
        var rel = System.IO.Path.GetRelativePath(root, full);
        if (rel == "." || rel == ".." || rel.StartsWith(".." + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal)
            || System.IO.Path.IsPathRooted(rel)) return false;
        try
        {
            // The recordings folder itself or a folder inside it that is a link could lead outside.
            if (Directory.Exists(root) && new DirectoryInfo(root).LinkTarget is not null) return false;
            for (var dir = System.IO.Path.GetDirectoryName(full); dir is not null && dir.Length > root.Length; dir = System.IO.Path.GetDirectoryName(dir))
                if (Directory.Exists(dir) && new DirectoryInfo(dir).LinkTarget is not null) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        return true;
    }

    /// <summary>
    /// Deletes the file when it lies inside the folder. A path outside is refused and logged; a file
    /// system error is logged as "Error deleting " and its text; a missing file is not an error.
    /// </summary>
    /// <returns>True when the file is gone (deleted or never there).</returns>
    public static bool TryDelete(Game game, string? path)
    {
        if (!IsInside(game, path))
        {
            game.Log.Error($"aaa RecordingsFolder-1: refused to delete '{path}': it is not inside {Path(game)}");
            return false;
        }
        try
        {
            File.Delete(path!);
            return true;
        }
        catch (DirectoryNotFoundException)
        {
            // Nothing there to delete: not an error.
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            game.Log.Error("Error deleting " + e.Message);
            return false;
        }
    }
}
