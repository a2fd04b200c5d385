namespace Quorvel.Platform.Video;

/// <summary>
/// Whether another process has a file open, read from /proc on Linux: an encoder whose app was killed may
/// still be writing its partial file, and deleting that file under it would let it finish into nothing or
/// start it again. Elsewhere (or where /proc cannot be read) nothing is known, and the answer is no.
/// </summary>
internal static class PartWriters
{
    public static bool AnyOther(string path)
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/proc")) return false;
        var full = Path.GetFullPath(path);
        var self = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string[] processes;
        try { processes = Directory.GetDirectories("/proc"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        foreach (var dir in processes)
        {
            var pid = Path.GetFileName(dir);
            if (pid == self || pid.Length == 0 || !char.IsAsciiDigit(pid[0])) continue;
            try
            {
                foreach (var fd in Directory.EnumerateFileSystemEntries(Path.Combine(dir, "fd")))
                    if (new FileInfo(fd).LinkTarget is { } target && target == full) return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* gone, or not ours to read */ }
        }
        return false;
    }
}
