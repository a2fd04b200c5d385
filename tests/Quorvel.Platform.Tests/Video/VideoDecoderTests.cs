/*
 * Runs VideoDecoder against real clips: most come from the DecoderFixture shared by the class, and
 * one test records its own through RecordingRun. Decoding goes on in its own time, so the tests
 * poll: FrameAtAsync repeats TryGetFrame for pictures and the sound test repeats ReadAudio, both
 * with a 30 second deadline. Pixel then reads single points of a frame, counted from the top left,
 * to tell which moment was shown and whether the picture is upright.
 */
using Quorvel.Platform.Video;

namespace Quorvel.Platform.Tests.Video;

public sealed class VideoDecoderTests(DecoderFixture files) : IClassFixture<DecoderFixture>
{
    [Fact]
    public async Task Probing_reports_size_length_rate_and_sound()
    {
        await using var decoder = await VideoDecoder.OpenAsync(files.WithSound);

        Assert.Equal(320, decoder.Info.Width);
        Assert.Equal(240, decoder.Info.Height);
        Assert.Equal(30, decoder.Info.FrameRate, 3);
        Assert.InRange(decoder.Info.DurationSeconds, 1.95, 2.1);
        Assert.True(decoder.Info.HasAudio);
        Assert.Equal(44_100, decoder.Info.AudioSampleRate);
        Assert.Equal(1, decoder.Info.AudioChannels);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData(160, 120)]
    [InlineData(100, 300)] // another shape: stretched, fitting is the player's job
    public async Task Frames_come_at_the_asked_size_the_right_way_up(int? width, int? height)
    {
        await using var decoder = await VideoDecoder.OpenAsync(files.WithSound, new VideoDecoderOptions { Width = width, Height = height });
        // With no size asked for, the frame keeps the clip's own 320 by 240.
        var w = width ?? 320;
        var h = height ?? 240;

        var frame = await FrameAtAsync(decoder, 0.5);

        Assert.Equal((w, h), (frame.Width, frame.Height));
        // Four bytes a pixel with no padding at the row ends: 160 by 120 gives 76,800.
        Assert.Equal(w * h * 4, frame.Pixels.Length);
        Assert.InRange(frame.Time, 0.5 - (1.0 / 30), 0.5);
        // Red above and blue below: a picture handed out upside down would swap the two. At 100 by
        // 300 the points are (50, 75) and (50, 225).
        AssertColour(frame, w / 2, h / 4, red: true);
        AssertColour(frame, w / 2, h * 3 / 4, red: false);
    }

    [Fact]
    public async Task Seeking_restarts_at_the_time_and_shows_that_moment()
    {
        await using var decoder = await VideoDecoder.OpenAsync(files.WithSound);
        var early = await FrameAtAsync(decoder, 0.2);
        Assert.True(Pixel(early, 10, 10).R > 200 && Pixel(early, 10, 10).G < 80, "no white square before second 1");

        decoder.Seek(1.5);
        // FrameAtAsync would accept a frame almost 1/30 s old; the 1 ms range below also demands
        // that the first frame after the seek carries the seek time itself.
        var late = await FrameAtAsync(decoder, 1.5);

        Assert.Equal(1.5, decoder.StartTime);
        Assert.InRange(late.Time, 1.5 - 1e-3, 1.5 + 1e-3);
        var (r, g, b) = Pixel(late, 10, 10);
        Assert.True(r > 200 && g > 200 && b > 200, $"white square expected after second 1, got {r},{g},{b}");
    }

    [Fact]
    public async Task Playing_through_hands_out_every_frame_once_then_ends()
    {
        await using var decoder = await VideoDecoder.OpenAsync(files.Silent);
        var seen = new List<double>();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        var time = 0.0;
        while (!decoder.IsEnded && DateTime.UtcNow < deadline)
        {
            // The same frame may be handed out again for an unchanged time, so only a later one
            // counts.
            if (decoder.TryGetFrame(time, out var frame) && (seen.Count == 0 || frame.Time > seen[^1]))
            {
                seen.Add(frame.Time);
                // The clock moves on only once a frame has been taken, so a slow decoder delays
                // the test but is not made to skip frames.
                time += 1.0 / 30;
            }
            else
            {
                await Task.Delay(2);
            }
        }

        Assert.True(decoder.IsEnded);
        Assert.InRange(seen.Count, 59, 61);
        Assert.Equal(0, seen[0]);
        // A dropped frame would leave a gap of 2/30 s and fail here, even if the count above still
        // fitted.
        Assert.All(seen.Zip(seen.Skip(1)), pair => Assert.Equal(1.0 / 30, pair.Second - pair.First, 6));
        Assert.False(decoder.Info.HasAudio);
        Assert.Equal(0, decoder.ReadAudio(new float[1024]));
    }

    [Fact]
    public async Task Sound_comes_resampled_to_the_mixer_rate_and_not_silent()
    {
        await using var decoder = await VideoDecoder.OpenAsync(files.WithSound, new VideoDecoderOptions { AudioSampleRate = 48_000, AudioChannels = 2 });
        var samples = new float[48_000]; // half a second of stereo
        var filled = 0;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (filled < samples.Length && DateTime.UtcNow < deadline)
        {
            // A read may give fewer samples than asked for, so each one continues where the last
            // ended; zero means waiting and trying again.
            var n = decoder.ReadAudio(samples.AsSpan(filled));
            filled += n;
            if (n == 0)
            {
                await Task.Delay(5);
            }
        }

        Assert.Equal(samples.Length, filled);
        // Mono spread over both channels; ffmpeg's sine is 1/8 of full scale (RMS about 0.088).
        var rms = Math.Sqrt(samples.Skip(4000).Average(s => (double)s * s));
        // The first 4000 samples, about 42 ms, are left out of the average. Silence would give 0
        // and a full-scale sine 0.707, both outside the range.
        Assert.InRange(rms, 0.05, 0.13);
        for (var i = 0; i < samples.Length; i += 2)
        {
            Assert.Equal(samples[i], samples[i + 1]);
        }
    }

    [Fact]
    public async Task A_recorded_dance_video_reads_back_with_its_size_and_colours()
    {
        await using var run = new RecordingRun();
        await run.FeedAsync(1.0 / 30, 1);
        var path = await run.OutcomeAsync();
        Assert.NotNull(path);

        await using var decoder = await VideoDecoder.OpenAsync(path);
        var frame = await FrameAtAsync(decoder, 0.5);

        Assert.Equal((TestSignal.Width, TestSignal.Height), (frame.Width, frame.Height));
        var (r, g, b) = Pixel(frame, 16, TestSignal.Height - 16);
        Assert.True(r > 200 && g < 60 && b < 60, $"red block expected at the bottom left, got {r},{g},{b}");
        // At 30 frames a second, 0.5 s is frame 15. The marker's grey differs by frame number, so
        // it shows that the right frame came back, not just any frame of the recording.
        var marker = TestSignal.MarkerLevel(15);
        var (mr, mg, mb) = Pixel(frame, 16, 16);
        Assert.True(Math.Abs(mr - marker) <= 8 && Math.Abs(mg - marker) <= 8 && Math.Abs(mb - marker) <= 8,
            $"marker of frame 15 ({marker}) expected at the top left, got {mr},{mg},{mb}");
    }

    [Fact]
    public async Task Files_that_cannot_be_played_are_refused_clearly()
    {
        // The name ends like a video but the content is text, so the refusal has to come from
        // reading the file.
        var text = Path.Combine(files.Folder, "notes.mp4");
        await File.WriteAllTextAsync(text, "not a video");

        await Assert.ThrowsAsync<FileNotFoundException>(() => VideoDecoder.OpenAsync(Path.Combine(files.Folder, "missing.mp4")));
        // ThrowsAsync wants the exact type: a FileNotFoundException, though derived from
        // IOException, would fail here.
        await Assert.ThrowsAsync<IOException>(() => VideoDecoder.OpenAsync(text));
        var missing = await Assert.ThrowsAsync<IOException>(() =>
            VideoDecoder.OpenAsync(files.WithSound, new VideoDecoderOptions { FfmpegPath = Path.Combine(files.Folder, "nowhere", "ffmpeg") }));
        Assert.Equal("ffmpeg was not found: install it (apt-get install ffmpeg) or set the ffmpeg path", missing.Message);
    }

    /// <summary>
    /// Polls every 5 ms until the frame covering the time is out. For 0.5 s a frame at 0.433 is
    /// passed over, since the next one is already due by then, while the one at 0.5 is taken. Once
    /// the decoder has ended no later frame can come, so the last one is accepted.
    /// </summary>
    private static async Task<VideoFrame> FrameAtAsync(VideoDecoder decoder, double time)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            // Wait until the decoder has got past the time, so the frame is the one for it.
            if (decoder.TryGetFrame(time, out var frame) && (frame.Time + (1.0 / 30) > time || decoder.IsEnded))
            {
                return frame;
            }
            await Task.Delay(5);
        }
        throw new TimeoutException($"no frame for {time} s");
    }

    /// <summary>
    /// Rows run from the top without padding, red first: (10, 10) in a 320 wide frame starts at
    /// byte 12,840.
    /// </summary>
    private static (byte R, byte G, byte B) Pixel(VideoFrame frame, int x, int y)
    {
        var p = ((y * frame.Width) + x) * 4;
        return (frame.Pixels[p], frame.Pixels[p + 1], frame.Pixels[p + 2]);
    }

    private static void AssertColour(VideoFrame frame, int x, int y, bool red)
    {
        var (r, g, b) = Pixel(frame, x, y);
        Assert.True(red ? r > 200 && b < 60 : b > 200 && r < 60, $"pixel {x},{y} is {r},{g},{b}");
    }
}
