using Quorvel.Platform.Video;

namespace Quorvel.Platform.Tests.Video;

/// <summary>A quality-targeted recording (rate factor with a cap) through the real ffmpeg: what it spends on easy and hard pictures.</summary>
public sealed class QualityTargetedRecordingTests
{
    private const int Width = 320, Height = 240, Seconds = 6, Cap = 400_000;

    [Theory]
    [InlineData(false)] // a still, flat picture: far below the cap, as a fixed rate would not be
    [InlineData(true)]  // noise, the hardest picture: held to the cap over its buffer
    public async Task The_video_spends_what_the_picture_needs_within_its_cap(bool noise)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-rec-tests", Guid.NewGuid().ToString("N"));
        var settings = new RecorderSettings
        {
            Width = Width, Height = Height, OutputFolder = folder, VideoBitRate = Cap, Crf = 23, BufferSeconds = 1, EncoderThreads = 2,
        };
        try
        {
            await using var recorder = new Mp4Recorder(settings, _ => { });
            var random = new Random(7);
            var pixels = new byte[Width * Height * 4];
            var clock = RecordingClock.Fixed(1.0 / 30);
            for (var i = 0; i < Seconds * 30; i++)
            {
                if (noise) random.NextBytes(pixels);
                else Array.Fill(pixels, (byte)120);
                recorder.CommitFrame(pixels, clock.TimestampNanos);
                clock.Tick();
                // The encoder keeps up: nothing is lost to a full queue.
                while (recorder.FramesWaiting >= recorder.FrameCapacity - 1) await Task.Delay(5);
            }
            recorder.Finish(clock.TimestampNanos);
            var path = await recorder.Completion.WaitAsync(TimeSpan.FromSeconds(90));
            Assert.NotNull(path);
            Assert.Equal(0, recorder.Statistics.FramesDropped);

            var video = MediaTool.Stream(await MediaTool.ProbeAsync(path), "video");
            var bitRate = MediaTool.Number(video, "bit_rate");
            Assert.InRange(MediaTool.Number(video, "nb_read_frames"), Seconds * 30 - 1, Seconds * 30 + 1);
            if (noise) Assert.InRange(bitRate, Cap * 0.5, Cap * (1 + (settings.BufferSeconds / Seconds)) * 1.1);
            else Assert.True(bitRate < Cap / 10.0, $"a still picture took {bitRate} bit/s");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
        }
    }
}
