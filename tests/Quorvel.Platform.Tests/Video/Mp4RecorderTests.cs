/*
 * Tests Mp4Recorder from committed frames and samples to the finished file, along with its
 * clean-up of leftovers and the slot arithmetic. Most recording tests feed TestSignal data through
 * a RecordingRun, await the outcome and, when a file is expected, measure it with MediaTool. The
 * others build a recorder directly where they need its folders, a second recorder or the post
 * hook. A null outcome means no file was completed, and those tests also check that nothing is
 * left in the folder. Stamps are nanoseconds from the start of the recording, and the output runs
 * at 30 frames per second.
 */
using Quorvel.Platform.Video;

namespace Quorvel.Platform.Tests.Video;

public sealed class Mp4RecorderTests
{
    /// <summary>
    /// Must equal the logged line to the letter, since the log is searched for a whole entry and
    /// not for a part of one.
    /// </summary>
    private const string InstallFfmpeg = "ffmpeg was not found: install it (apt-get install ffmpeg) or set the ffmpeg path";

    /// <summary>
    /// Feeds the same three seconds at each rate, then checks the container, the loudness and
    /// finally which source frame every output frame shows.
    /// </summary>
    [Theory]
    [InlineData(60)] // twice the video rate: every other frame is dropped
    [InlineData(20)] // below it: frames are repeated
    [InlineData(30)]
    public async Task Three_seconds_at_any_rate_give_90_frames_of_h264_and_aac_in_step(int callerFps)
    {
        await using var run = new RecordingRun();
        await run.FeedAsync(1.0 / callerFps, 3);

        var path = await run.OutcomeAsync();

        Assert.NotNull(path);
        Assert.Equal([path], run.Completed);
        Assert.Empty(run.Failed);
        Assert.Equal(run.Folder, Path.GetDirectoryName(path));
        Assert.EndsWith(".mp4", path, StringComparison.Ordinal);
        // The finished file is alone in the folder, so no partial file stays beside it.
        Assert.Equal([path], run.FilesInFolder);
        // Frames skipped because the caller is faster than 30 fps must not count as dropped; at 60
        // fps this is still 0.
        Assert.Equal(0, run.Recorder.Statistics.FramesDropped);

        var probe = await MediaTool.ProbeAsync(path);
        var video = MediaTool.Stream(probe, "video");
        var audio = MediaTool.Stream(probe, "audio");
        Assert.Equal("h264", video.GetProperty("codec_name").GetString());
        Assert.Equal("yuv420p", video.GetProperty("pix_fmt").GetString());
        Assert.Equal(TestSignal.Width, video.GetProperty("width").GetInt32());
        Assert.Equal(TestSignal.Height, video.GetProperty("height").GetInt32());
        Assert.Equal("30/1", video.GetProperty("r_frame_rate").GetString());
        Assert.Equal("30/1", video.GetProperty("avg_frame_rate").GetString());
        // One frame of slack either way, matching the 1/30 s allowed on the durations below.
        Assert.InRange(MediaTool.Number(video, "nb_read_frames"), 89, 91);
        Assert.Equal("aac", audio.GetProperty("codec_name").GetString());
        Assert.Equal("48000", audio.GetProperty("sample_rate").GetString());
        Assert.Equal(2, audio.GetProperty("channels").GetInt32());
        Assert.InRange(MediaTool.Number(probe.GetProperty("format"), "duration"), 3 - (1.0 / 30), 3 + (1.0 / 30));
        Assert.InRange(MediaTool.Number(audio, "duration"), 3 - (1.0 / 30), 3 + (1.0 / 30));
        // Measures 0.1 to 2.9 s, which keeps the edges of the track out of the mean.
        var (mean, _) = await MediaTool.VolumeAsync(path, 0.1, 2.8);
        Assert.InRange(mean, -12, -6); // a half-scale sine is about -9 dB

        // Each output frame shows the first source frame of the last filled slot at or before it;
        // a source frame goes to the slot nearest its time.
        var step = 1.0 / callerFps;
        // Works out the expected source frame per slot independently of the recorder. At 60 fps
        // slot 1 receives frames 1 and 2 and shows 1, and slot 2 shows 3. At 20 fps frame 0 goes
        // to slot 0 and frame 1 to slot 2, so slot 1 repeats frame 0.
        var expected = new int[90];
        var shown = -1;
        var nextSource = 0;
        for (var slot = 0; slot < 90; slot++)
        {
            int? first = null;
            // Takes in the source frames up to this slot. Adding 0.5 before Floor rounds to the
            // nearest slot, and 1e-6 keeps an exact half going up when the product lands a hair
            // below it.
            while (nextSource < 3 * callerFps && Math.Floor((nextSource * step * 30) + 0.5 + 1e-6) <= slot)
            {
                if (Math.Floor((nextSource * step * 30) + 0.5 + 1e-6) == slot)
                {
                    // Only the first frame of a slot counts; later ones in the same slot are
                    // passed over.
                    first ??= nextSource;
                }
                nextSource++;
            }
            // An empty slot keeps the previous picture. Frame 0 always fills slot 0, so the
            // starting -1 is never expected.
            shown = first ?? shown;
            expected[slot] = shown;
        }
        // The 16 × 16 block at (8, 8) lies well inside the 32 × 32 marker, away from edges blurred
        // by compression.
        var levels = await MediaTool.BlockLevelsAsync(path, 8, 8);
        Assert.Equal(90, levels.Length);
        for (var slot = 0; slot < 90; slot++)
        {
            // Marker levels are 20 apart at the least, so a tolerance of 8 absorbs encoding loss
            // without confusing two of them. They repeat every 12 source frames.
            Assert.True(Math.Abs(levels[slot] - TestSignal.MarkerLevel(expected[slot])) <= 8,
                $"frame {slot}: level {levels[slot]}, expected source frame {expected[slot]} ({TestSignal.MarkerLevel(expected[slot])})");
        }
        // Bottom-up rows come out the right way up: the red block is at the bottom left.
        var red = await MediaTool.BlockLevelsAsync(path, 8, TestSignal.Height - 24);
        Assert.All(red, level => Assert.InRange(level, 60, 90)); // luma of pure red is about 76
    }

    /// <summary>
    /// The sound is stamped from 1.0 s on. The quiet window ends at 0.9 s and the loud one starts
    /// at 1.15 s, so neither touches the change.
    /// </summary>
    [Fact]
    public async Task Sound_that_starts_late_is_placed_at_its_time_after_silence()
    {
        await using var run = new RecordingRun();
        await run.FeedAsync(1.0 / 30, 3, soundFrom: 1.0);

        var path = await run.OutcomeAsync();

        Assert.NotNull(path);
        var (_, quietPeak) = await MediaTool.VolumeAsync(path, 0.05, 0.85);
        var (loudMean, _) = await MediaTool.VolumeAsync(path, 1.15, 1.7);
        Assert.True(quietPeak < -60, $"the first second should be silent, peak {quietPeak} dB");
        Assert.InRange(loudMean, -12, -6);
        var probe = await MediaTool.ProbeAsync(path);
        var audio = MediaTool.Stream(probe, "audio");
        Assert.InRange(MediaTool.Number(audio, "duration"), 3 - (1.0 / 30), 3 + (1.0 / 30));
        // Picture and sound both start at 0, and the sound begins where its stamp says.
        Assert.InRange(MediaTool.Number(MediaTool.Stream(probe, "video"), "start_time"), -0.001, 0.001);
        Assert.InRange(MediaTool.Number(audio, "start_time"), -0.001, 0.001);
        // A file without sound gives null, which becomes -1 and fails the range. The tone passes
        // the onset threshold within a few samples, far inside the 10 ms allowed.
        Assert.InRange(await MediaTool.SoundOnsetAsync(path) ?? -1, 1.0 - 0.01, 1.0 + 0.01);
    }

    [Fact]
    public async Task Sound_that_comes_late_in_real_time_still_lands_at_its_time()
    {
        // For the first 1.5 s only pictures come: the recorder keeps ffmpeg going with silence.
        await using var run = new RecordingRun();
        await run.FeedRealtimeAsync(2.5, soundFrom: 1.5);

        var path = await run.OutcomeAsync();

        Assert.NotNull(path);
        var probe = await MediaTool.ProbeAsync(path);
        var video = MediaTool.Stream(probe, "video");
        var videoSeconds = MediaTool.Number(video, "duration");
        // Real time decides the exact length: the feed stops at the first stamp at or past 2.5 s,
        // and a slow machine may overshoot. Later checks therefore use the measured length.
        Assert.InRange(videoSeconds, 2.5, 3.5);
        Assert.InRange(MediaTool.Number(video, "nb_read_frames"), (videoSeconds * 30) - 1, (videoSeconds * 30) + 1);
        Assert.InRange(MediaTool.Number(MediaTool.Stream(probe, "audio"), "duration"), videoSeconds - (1.0 / 30), videoSeconds + (1.0 / 30));
        var (_, quietPeak) = await MediaTool.VolumeAsync(path, 0.05, 1.35);
        var (loudMean, _) = await MediaTool.VolumeAsync(path, 1.6, 0.8);
        Assert.True(quietPeak < -60, $"silence expected before 1.5 s, peak {quietPeak} dB");
        Assert.InRange(loudMean, -12, -6);
        // Compared with the stamp actually used for the first sample, not with 1.5, because the
        // feed loop reaches that time a little late.
        Assert.InRange(await MediaTool.SoundOnsetAsync(path) ?? -1, run.FirstSoundSeconds - 0.02, run.FirstSoundSeconds + 0.02);
    }

    /// <summary>
    /// Only names ending in .mp4.part count as leftovers: one of the three files goes, and a .part
    /// file of another kind stays. A missing folder gives 0 and no exception.
    /// </summary>
    [Fact]
    public void Partial_files_left_by_a_crash_are_deleted_and_finished_ones_kept()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-rec-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string[] names = ["dance-1.mp4", "dance-2.mp4.part", "notes.txt.part"];
        foreach (var name in names)
        {
            File.WriteAllText(Path.Combine(folder, name), "x");
        }

        Assert.Equal(1, Mp4Recorder.DeleteUnfinished(folder));
        Assert.Equal(["dance-1.mp4", "notes.txt.part"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        Assert.Equal(0, Mp4Recorder.DeleteUnfinished(Path.Combine(folder, "missing")));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Null for soundFrom means no samples are ever committed, yet the file must still carry an aac
    /// track.
    /// </summary>
    [Fact]
    public async Task A_recording_without_any_sound_still_completes_with_a_silent_track()
    {
        await using var run = new RecordingRun();
        await run.FeedAsync(1.0 / 30, 2, soundFrom: null);

        var path = await run.OutcomeAsync();

        Assert.NotNull(path);
        var probe = await MediaTool.ProbeAsync(path);
        Assert.InRange(MediaTool.Number(MediaTool.Stream(probe, "video"), "nb_read_frames"), 59, 61);
        Assert.Equal("aac", MediaTool.Stream(probe, "audio").GetProperty("codec_name").GetString());
    }

    /// <summary>
    /// The failure must surface through the null outcome, one failure callback and the log, not as
    /// an exception from the feeding calls.
    /// </summary>
    [Fact]
    public async Task Missing_ffmpeg_gives_no_completion_and_says_what_to_install()
    {
        await using var run = new RecordingRun(ffmpegPath: Path.Combine(Path.GetTempPath(), "no-such-folder", "ffmpeg"));
        await run.FeedAsync(1.0 / 30, 0.2);

        Assert.Null(await run.OutcomeAsync());
        Assert.Empty(run.Completed);
        Assert.Contains(InstallFfmpeg, run.Log);
        Assert.Single(run.Failed);
        Assert.False(run.Recorder.IsRecording);
        Assert.Empty(run.FilesInFolder);
    }

    /// <summary>
    /// Exit code 0 alone is not success: the second case exits normally but leaves no output file,
    /// and must fail like the first.
    /// </summary>
    [Theory]
    [InlineData(3, "exit code 3")]
    [InlineData(0, "wrote no file")]
    public async Task An_ffmpeg_that_fails_gives_no_completion_and_logs_its_last_lines(int exitCode, string reason)
    {
        // Stands in for ffmpeg: reads the pictures to the end, complains, exits.
        var fake = Path.Combine(Path.GetTempPath(), "quorvel-fake-ffmpeg-" + Guid.NewGuid().ToString("N"));
        // Reading standard input to its end lets the recorder deliver its pictures before the
        // script complains on standard error and exits.
        await File.WriteAllTextAsync(fake, $"#!/bin/sh\ncat >/dev/null\necho 'fake encoder: out of luck' >&2\nexit {exitCode}\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        try
        {
            await using var run = new RecordingRun(ffmpegPath: fake);
            await run.FeedAsync(1.0 / 30, 0.5);

            Assert.Null(await run.OutcomeAsync());
            Assert.Empty(run.Completed);
            Assert.Contains(run.Log, line => line.Contains(reason, StringComparison.Ordinal));
            Assert.Contains("ffmpeg: fake encoder: out of luck", run.Log);
            Assert.Empty(run.FilesInFolder);
        }
        finally
        {
            File.Delete(fake);
        }
    }

    [Fact]
    public async Task Disposing_before_the_end_cancels_without_a_file()
    {
        await using var run = new RecordingRun();
        run.Recorder.CommitFrame(TestSignal.Frame(0), 0);
        run.Recorder.CommitFrame(TestSignal.Frame(1), 40_000_000);
        // Gives the recorder time to start its work, so that disposal interrupts a recording under
        // way.
        await Task.Delay(300);

        await run.Recorder.DisposeAsync();
        // Finish after disposal must neither throw nor turn the cancelled recording into a
        // completed one. The run disposes the recorder a second time on leaving, so that has to be
        // harmless too.
        run.Recorder.Finish();

        Assert.Null(await run.OutcomeAsync());
        Assert.Empty(run.Completed);
        Assert.Empty(run.FilesInFolder);
    }

    [Fact]
    public async Task A_live_recording_keeps_its_partial_file_and_temporary_folder_through_a_clean_up_and_stopping_for_exit_removes_both()
    {
        // Without ffmpeg, or on Windows, the test returns early and passes without checking
        // anything.
        if (FfmpegLocator.FindFfmpeg() is null || OperatingSystem.IsWindows())
        {
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-rec-tests", Guid.NewGuid().ToString("N"));
        await using var recorder = new Mp4Recorder(new RecorderSettings { Width = 64, Height = 64, OutputFolder = folder }, _ => { });
        var frame = new byte[64 * 64 * 4];
        for (var i = 0; i < 5; i++)
        {
            // 33,333,334 ns is 1/30 s rounded up, so the five frames fall into slots 0 to 4.
            // Finish is not called, which keeps the recording live.
            recorder.CommitFrame(frame, i * 33_333_334L);
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The recorder claims its file and sound folder in the background, so the test polls for
        // both before it tries the clean-ups.
        while (!Directory.Exists(folder) || Directory.GetFiles(folder, "*.part").Length == 0 || recorder.SoundFolder is null)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the recording never claimed its file");
            await Task.Delay(20);
        }
        var temp = recorder.SoundFolder!;
        Assert.True(Directory.Exists(temp));

        // Another instance of the app starting meanwhile must leave a recording that is going on alone.
        Assert.Equal(0, Mp4Recorder.DeleteUnfinished(folder));
        Mp4Recorder.DeleteAbandonedTempFolders();
        Assert.Single(Directory.GetFiles(folder, "*.part"));
        Assert.True(Directory.Exists(temp));

        // Must remove the partial file and the temporary folder by the time it completes, and
        // leave no finished file either.
        await recorder.StopForExitAsync(CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Empty(Directory.GetFiles(folder));
        Assert.False(Directory.Exists(temp));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each row names a folder state and whether the clean-up should delete it. A lock file decides
    /// by whether it is held; without one, age decides. A foreign name or a symbolic link is left
    /// alone in either case.
    /// </summary>
    public static TheoryData<string, bool> TempFolderCases => new()
    {
        { "lock held", false },
        { "lock free", true },
        { "no lock, old", true },
        { "no lock, new", false },
        { "other name", false },
        { "link", false },
    };

    [Theory]
    [MemberData(nameof(TempFolderCases))]
    public void Only_temporary_folders_of_recorders_that_are_gone_are_deleted(string kind, bool deleted)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var root = Directory.CreateTempSubdirectory("quorvel-temp-root-").FullName;
        // The other name gets no lock and is made an hour old like a deletable folder, so only its
        // name can save it.
        var name = kind == "other name" ? "quorvel-rec-notours" : "quorvel-rec-0123456789abcdef";
        var folder = Path.Combine(root, name);
        FileStream? held = null;
        if (kind == "link")
        {
            var target = Directory.CreateDirectory(Path.Combine(root, "elsewhere")).FullName;
            File.WriteAllText(Path.Combine(target, "keep"), "x");
            // The link has a matching name but points to a folder with a file in it; following it
            // would delete that file.
            Directory.CreateSymbolicLink(folder, target);
        }
        else
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "audio.sock"), "");
            if (kind.StartsWith("lock", StringComparison.Ordinal))
            {
                var lockPath = Path.Combine(folder, "owner.lock");
                File.WriteAllText(lockPath, "");
                // Plays the living owner: the handle is open without sharing and must stay so
                // until the clean-up has returned.
                if (kind == "lock held") held = new FileStream(lockPath, FileMode.Open, FileAccess.Write, FileShare.None);
            }
            // Ages the held folder as well, which shows that a held lock outweighs age.
            if (kind != "no lock, new") Directory.SetCreationTimeUtc(folder, DateTime.UtcNow.AddHours(-1));
        }

        // Passing the root limits the sweep to this test's folder instead of the machine's real
        // temporary folders.
        int count = Mp4Recorder.DeleteAbandonedTempFolders([root]);

        held?.Dispose();
        Assert.Equal(deleted ? 1 : 0, count);
        // Path.Exists also sees the link itself, so a removed link would be noticed even with its
        // target intact.
        Assert.Equal(!deleted, Path.Exists(folder));
        if (kind == "link") Assert.True(File.Exists(Path.Combine(root, "elsewhere", "keep")));
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Both recorders have the same settings and are fed in turn, so their files are claimed at
    /// nearly the same time and the names must still differ.
    /// </summary>
    [Fact]
    public async Task Recorders_sharing_a_folder_write_different_files()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-rec-tests", Guid.NewGuid().ToString("N"));
        await using var a = new Mp4Recorder(new RecorderSettings { Width = 64, Height = 64, OutputFolder = folder }, _ => { });
        await using var b = new Mp4Recorder(new RecorderSettings { Width = 64, Height = 64, OutputFolder = folder }, _ => { });
        var frame = new byte[64 * 64 * 4];
        for (var i = 0; i < 15; i++)
        {
            a.CommitFrame(frame, i * 33_333_334L);
            b.CommitFrame(frame, i * 33_333_334L);
        }
        a.Finish();
        b.Finish();

        var pathA = await a.Completion.WaitAsync(TimeSpan.FromSeconds(90));
        var pathB = await b.Completion.WaitAsync(TimeSpan.FromSeconds(90));

        Assert.NotNull(pathA);
        Assert.NotNull(pathB);
        Assert.NotEqual(pathA, pathB);
        Assert.True(File.Exists(pathA) && File.Exists(pathB));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Callbacks_go_through_the_post_hook()
    {
        var posted = new List<Action>();
        var completed = new List<string>();
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-rec-tests", Guid.NewGuid().ToString("N"));
        // The hook only stores the actions, under a lock because it may be called from another
        // thread.
        await using var recorder = new Mp4Recorder(
            new RecorderSettings { Width = 64, Height = 64, OutputFolder = folder, Post = a => { lock (posted) { posted.Add(a); } } },
            completed.Add);
        recorder.CommitFrame(new byte[64 * 64 * 4], 0);
        recorder.Finish(1_000_000_000);

        var path = await recorder.Completion.WaitAsync(TimeSpan.FromSeconds(90));

        Assert.NotNull(path);
        // Completion has ended but the callback has not run: it waits in the queue until the test
        // invokes it. It must already be queued by now, as the test does not wait again.
        Assert.Empty(completed);
        Action[] queued;
        lock (posted)
        {
            queued = [.. posted];
        }
        foreach (var action in queued)
        {
            action();
        }
        Assert.Equal([path], completed);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each row breaks one setting: an odd width, which yuv420p's halved colour planes cannot hold,
    /// a zero height, a prefix that leaves the folder and one with a space. The constructor itself
    /// must throw.
    /// </summary>
    [Theory]
    [InlineData(271, 480, "dance")]
    [InlineData(270, 0, "dance")]
    [InlineData(270, 480, "../outside")]
    [InlineData(270, 480, "a b")]
    public void Settings_that_cannot_be_recorded_are_refused(int width, int height, string prefix)
    {
        var settings = new RecorderSettings { Width = width, Height = height, OutputFolder = Path.GetTempPath(), FilePrefix = prefix };

        Assert.ThrowsAny<ArgumentException>(() => new Mp4Recorder(settings, _ => { }));
    }

    /// <summary>
    /// SlotOf rounds down: 50 ms is 1.5 slots and gives 1. 33,333,332 ns is 0.99999996 slots, so a
    /// small tolerance has to lift it to 1. Negative stamps give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(16_666_666, 0)]
    [InlineData(33_333_332, 1)] // two 1/60 s steps in whole nanoseconds
    [InlineData(50_000_000, 1)]
    [InlineData(99_999_999, 3)]
    [InlineData(-5_000_000, 0)]
    public void End_stamps_count_the_whole_slots_before_them(long nanos, long slot) =>
        Assert.Equal(slot, FrameSlots.SlotOf(nanos, 30));

    /// <summary>
    /// FrameSlotOf rounds to the nearest slot: 49 ms is 1.47 slots and gives 1, while 50 ms is 1.5
    /// and gives 2. 16,666,666 ns is just under half a slot and still goes up, through the same
    /// kind of tolerance.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(15_000_000, 0)] // under half a slot (less the boundary tolerance)
    [InlineData(16_666_666, 1)] // one 1/60 s step in whole nanoseconds: the half-way point goes up
    [InlineData(33_333_332, 1)]
    [InlineData(49_000_000, 1)]
    [InlineData(50_000_000, 2)]
    [InlineData(-5_000_000, 0)]
    public void Frames_go_to_the_nearest_slot(long nanos, long slot) =>
        Assert.Equal(slot, FrameSlots.FrameSlotOf(nanos, 30));
}
