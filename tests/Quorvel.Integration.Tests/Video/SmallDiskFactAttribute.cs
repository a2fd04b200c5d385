using System.Diagnostics;
using Quorvel.Platform.Video;

namespace Quorvel.Integration.Tests.Video;

/// <summary>
/// A recorded dance on a small disk of its own (a tmpfs mounted for the test): skipped, saying why, without a
/// display, without ffmpeg, or where this machine does not let the test mount one (not root, no mount rights).
/// </summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: the recording test needs DISPLAY (test.sh starts Xvfb).";
        else if (FfmpegLocator.FindFfmpeg() is null)
            Skip = "ffmpeg is needed (apt-get install ffmpeg).";
        else if (!CanMount())
            Skip = "A small disk can't be mounted here (the test mounts a tmpfs, which needs root and mount rights).";
    }

    private static bool CanMount()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) return false;
        var probe = Directory.CreateTempSubdirectory("quorvel-disk-probe-").FullName;
        try { return SmallDisk.Mount(probe, 1) && SmallDisk.Unmount(probe); }
        finally { try { Directory.Delete(probe); } catch (IOException) { } }
    }
}

/// <summary>Mounts and unmounts the tmpfs of a <see cref="SmallDiskFactAttribute"/> test.</summary>
public static class SmallDisk
{
    public static bool Mount(string folder, int megabytes) => Run("mount", "-t", "tmpfs", "-o", $"size={megabytes}m,mode=0755", "tmpfs", folder);

    public static bool Unmount(string folder) => Run("umount", "-l", folder);

    private static bool Run(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
