using System.Globalization;

namespace Quorvel.Integration.Tests.HouseAds;

/// <summary>The Chromium processes an app process started: those whose profile folder names the app's pid.</summary>
internal static class BrowserProcesses
{
    public static List<int> Of(int appPid)
    {
        var mark = "/chromium-" + appPid.ToString(CultureInfo.InvariantCulture) + "-";
        var found = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            string cmd;
            try { cmd = File.ReadAllText(Path.Combine(dir, "cmdline")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (cmd.Contains("--user-data-dir=", StringComparison.Ordinal) && cmd.Contains(mark, StringComparison.Ordinal)) found.Add(pid);
        }
        return found;
    }

    /// <summary>Waits up to <paramref name="seconds"/> for every browser process of the app to end; what is left.</summary>
    public static List<int> LeftAfter(int appPid, double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        List<int> left;
        while ((left = Of(appPid)).Count > 0 && DateTime.UtcNow < end) Thread.Sleep(100);
        return left;
    }

    /// <summary>Resident memory of the processes in MB (from /proc/PID/status).</summary>
    public static double ResidentMB(IEnumerable<int> pids)
    {
        double kb = 0;
        foreach (var pid in pids)
        {
            try
            {
                var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
                if (line is not null) kb += double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            }
            catch (IOException) { }
        }
        return kb / 1024;
    }
}
