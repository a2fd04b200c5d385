/*
 * Runs the app as a child process with its data folder on a small disk mounted inside a temporary
 * folder, and checks how it reports running out of space. The disk is mounted before the app
 * starts and filled only once a partial recording file exists, so the failure comes in the middle
 * of a recording. The app's output lines are gathered in a queue, which the test polls for the
 * error. The app is stopped before the disk is unmounted and the folder deleted.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Quorvel.Integration.Tests.Flow;

namespace Quorvel.Integration.Tests.Video;

/// <summary>The app's data folder on a small disk that fills up while a dance is recorded.</summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quorvel-fulldisk-").FullName;
    private string Disk => Path.Combine(_root, "disk");
    private string Data => Path.Combine(Disk, "data");
    private string Recordings => Path.Combine(Data, "recordings");
    private bool _mounted;

    public void Dispose()
    {
        // Unmounting comes before the delete because the mount point lies inside the folder being
        // deleted.
        if (_mounted) SmallDisk.Unmount(Disk);
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SmallDiskFact]
    public void A_disk_that_fills_during_a_recording_is_told_as_full_with_its_folder_and_the_music_cache_leaves_it_alone()
    {
        Directory.CreateDirectory(Disk);
        // The result is stored inside the assertion, so Dispose unmounts the disk even when a
        // later step throws.
        Assert.True(_mounted = SmallDisk.Mount(Disk, 48), "the small disk mounted");
        var tmp = Directory.CreateDirectory(Path.Combine(_root, "tmp")).FullName;
        var script = Path.Combine(_root, "dance.txt");
        // Dance number 0 records for 10 s.
        File.WriteAllText(script, "expect-scene 0_Splash 30\nset-int baile 0\nload 1-EEUU\nwait 120\n");

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { AppProcess.AppDll, "--data-dir", Data, "--window", "360x640", "--script", script }) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        // Temporary files go beside the small disk, not on it, so they take none of its space.
        psi.Environment["TMPDIR"] = tmp;
        // The log file is on the full disk too: the errors are read from the app's own output.
        var errors = new ConcurrentQueue<string>();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) errors.Enqueue(e.Data); };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) errors.Enqueue(e.Data); };
        // Both streams are drained in the background, since a full pipe would block the app.
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        try
        {
            var clock = Stopwatch.StartNew();
            // GetFiles throws on a missing folder, so Exists is asked first.
            while (!(Directory.Exists(Recordings) && Directory.GetFiles(Recordings, "*.part").Length > 0))
            {
                Assert.False(p.HasExited, "the app ended early: " + string.Join('\n', errors));
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), "no recording started");
                Thread.Sleep(100);
            }
            Thread.Sleep(500);
            Fill(Path.Combine(Disk, "filler"));

            clock.Restart();
            string? failure = null;
            // Each pass searches the whole queue again, so a line that arrived before this loop is
            // found too.
            while ((failure = errors.FirstOrDefault(l => l.Contains("aaa ReplayCam-10", StringComparison.Ordinal))) is null)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the recording did not fail on the full disk: " + string.Join('\n', errors.TakeLast(20)));
                Thread.Sleep(100);
            }
            Assert.Contains("the disk is full", failure, StringComparison.Ordinal);
            Assert.Contains(Path.GetFullPath(Recordings), failure, StringComparison.Ordinal);
            var cache = Path.Combine(Data, "cache", "music");
            Assert.False(Directory.Exists(cache) && Directory.GetFiles(cache, "*.pcm16").Length > 0, "the music cache was written to the small disk");
        }
        finally
        {
            // Also reached when an assertion fails, so no running app keeps files open on the disk
            // when Dispose unmounts it.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
    }

    /// <summary>Takes the disk's last free byte.</summary>
    private static void Fill(string path)
    {
        var chunk = new byte[256 * 1024];
        // A buffer size of 1 turns off FileStream's own buffering, so a full disk shows up in
        // Write itself.
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) f.Write(chunk);
        }
        catch (IOException) { /* full */ }
        // A 256 KiB write can fail with less than that still free; 512-byte writes then use up the
        // remainder.
        var small = new byte[512];
        try
        {
            while (true) f.Write(small);
        }
        catch (IOException) { }
    }
}
