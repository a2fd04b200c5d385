/*
 * Checks which files LeftoverRecordings.CleanUp removes from the recordings folder of a headless
 * game and which it leaves. A test fills the folder with files of chosen size and age, calls
 * CleanUp once, and compares the names that remain or the summary in the log. Partial files that
 * are still being written are handled later, while frames are stepped, so that test keeps running
 * the host after the call.
 */
using Quorvel.App.Recording;
using Quorvel.Engine.Hosting;

namespace Quorvel.App.Tests.Recording;

public sealed class LeftoverRecordingsTests : IDisposable
{
    private const long MB = 1024 * 1024;
    private readonly HeadlessHost _h = new(64, 64);
    private string Folder => RecordingsFolder.Ensure(_h.Game);

    public void Dispose() => _h.Dispose();

    /// <summary>A video of <paramref name="megabytes"/> (sparse, nothing is written) made <paramref name="hoursAgo"/>.</summary>
    private void Video(string name, double hoursAgo, long megabytes = 1)
    {
        var path = Path.Combine(Folder, name);
        using (var f = File.Create(path)) f.SetLength(megabytes * MB);
        // Set after the stream is closed, because changing the length also updates the write time
        // that the age order rests on.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(-hoursAgo));
    }

    private string[] Left() => Directory.GetFileSystemEntries(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void A_partial_file_still_written_at_launch_is_left_to_its_writer_and_cleared_once_it_has_ended()
    {
        if (!OperatingSystem.IsLinux()) return;
        var part = Path.Combine(Folder, "dance-1.mp4.part");
        File.WriteAllText(part, "half a video");
        // An encoder of a killed run, still writing: a process that holds the file open for a while.
        using var writer = System.Diagnostics.Process.Start("sh", ["-c", "exec 3>>\"$0\"; sleep 1.5", part])!;
        // The shell needs a moment to open the file. Cleaning up before it is seen as busy would
        // test an abandoned file instead, so this waits up to five seconds.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Quorvel.Platform.Video.Mp4Recorder.BusyUnfinished(Folder).Any() && clock.Elapsed.TotalSeconds < 5) Thread.Sleep(20);

        LeftoverRecordings.CleanUp(_h.Game);
        // On a slow machine the writer may already have ended, and then the deletion is allowed.
        Assert.True(File.Exists(part) || writer.HasExited, "not deleted under its writer");

        Assert.True(_h.StepUntil(() => !File.Exists(part), 20), "cleared once the writer ended");
        Assert.True(writer.HasExited);
        Assert.True(_h.StepUntil(() => _h.Game.Log.Contains("removed 1 unfinished recording(s) once their writer had ended"), 5));
    }

    [Fact]
    public void Only_the_newest_five_videos_are_kept()
    {
        // dance-1 is 7 hours old and dance-7 is 1 hour old, so the two lowest numbers are the ones
        // to go.
        for (int i = 1; i <= 7; i++) Video($"dance-{i}.mp4", hoursAgo: 8 - i);

        LeftoverRecordings.CleanUp(_h.Game);

        Assert.Equal(["dance-3.mp4", "dance-4.mp4", "dance-5.mp4", "dance-6.mp4", "dance-7.mp4"], Left());
        Assert.True(_h.Game.Log.Contains("removed 0 unfinished recording(s), 0 temporary folder(s) and 2 older video(s)"));
    }

    [Fact]
    public void Past_the_size_limit_the_newest_that_does_not_fit_and_every_older_one_go()
    {
        // 150 MB fits but 150 + 60 = 210 MB does not. The 10 MB video would fit beside the first,
        // yet goes because it is older than the one that didn't.
        Video("new-150.mp4", 1, 150);
        Video("mid-60.mp4", 2, 60);
        Video("old-10.mp4", 3, 10);

        LeftoverRecordings.CleanUp(_h.Game);

        Assert.Equal(["new-150.mp4"], Left());
    }

    [Fact]
    public void Unfinished_files_go_and_what_is_not_a_video_of_ours_stays_as_do_the_saved_copies()
    {
        Video("dance-1.mp4", 1);
        Video("dance-2.mp4.part", 0.5);
        File.WriteAllText(Path.Combine(Folder, "notes.txt"), "x");
        var videos = Directory.CreateDirectory(Path.Combine(_h.DataFolder, "Videos")).FullName;
        var saved = Path.Combine(videos, "dance-0.mp4");
        File.WriteAllText(saved, "the user's copy");
        File.SetLastWriteTimeUtc(saved, DateTime.UtcNow.AddDays(-30));
        // The link and the file it points to must both survive, although the link's name ends in
        // .mp4.
        File.CreateSymbolicLink(Path.Combine(Folder, "linked.mp4"), saved);
        // These are 13 to 18 hours old. With dance-1 that makes seven finished videos, so 7 and 8
        // go; the link takes none of the five places.
        for (int i = 3; i <= 8; i++) Video($"dance-{i}.mp4", 10 + i);

        LeftoverRecordings.CleanUp(_h.Game);

        Assert.Equal(["dance-1.mp4", "dance-3.mp4", "dance-4.mp4", "dance-5.mp4", "dance-6.mp4", "linked.mp4", "notes.txt"], Left());
        Assert.Equal("the user's copy", File.ReadAllText(saved));
    }
}
