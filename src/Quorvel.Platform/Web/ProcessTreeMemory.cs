using System.Globalization;

namespace Quorvel.Platform.Web;

/// <summary>
/// Memory of a process and all its descendants (the browser and its helpers), from /proc: each process's
/// proportional share (PSS), so libraries and memory the helpers share are counted once, not per process.
/// </summary>
internal static class ProcessTreeMemory
{
    /// <summary>The tree's memory in MB; 0 where /proc is not there.</summary>
    public static double ResidentMB(int rootPid)
    {
        if (!Directory.Exists("/proc")) return 0;
        var parents = new Dictionary<int, int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                // "pid (name) state ppid ...": the name may hold blanks, so read after its closing bracket.
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                parents[pid] = int.Parse(rest[1], CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentOutOfRangeException) { }
        }
        double kb = 0;
        foreach (var pid in parents.Keys)
        {
            if (!DescendsFrom(pid, rootPid, parents)) continue;
            kb += Kilobytes($"/proc/{pid}/smaps_rollup", "Pss:") ?? Kilobytes($"/proc/{pid}/status", "VmRSS:") ?? 0;
        }
        return kb / 1024;
    }

    private static double? Kilobytes(string file, string key)
    {
        try
        {
            var line = File.ReadLines(file).FirstOrDefault(l => l.StartsWith(key, StringComparison.Ordinal));
            return line is null ? null : double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return null; }
    }

    private static bool DescendsFrom(int pid, int root, Dictionary<int, int> parents)
    {
        for (int i = 0; i < 64; i++)
        {
            if (pid == root) return true;
            if (!parents.TryGetValue(pid, out pid) || pid <= 1) return false;
        }
        return false;
    }
}
