using System.Diagnostics;

namespace Quorvel.Integration.Tests.Shutdown;

/// <summary>xdotool, to do to the app's window what a user or the desktop does.</summary>
internal static class Xdotool
{
    public static bool Available => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    /// <summary>Runs xdotool and gives what it printed; fails the test when it fails.</summary>
    public static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
        return output;
    }

    /// <summary>The window of process <paramref name="pid"/>.</summary>
    public static string WindowOf(int pid) =>
        Run("search", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
}
