using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quorvel.App.Recording;
using Quorvel.Integration.Tests.Flow;

namespace Quorvel.Integration.Tests.Video;

/// <summary>
/// A dance recorded by the app in the real window at a fixed time step (faster than real time),
/// and the MP4 checked with ffprobe: streams, size, rate, length and sound.
/// </summary>
public sealed partial class DanceRecordingTests : IDisposable
{
    private const double Step = 1.0 / 30;

    private readonly string _root = Directory.CreateTempSubdirectory("quorvel-video-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [VideoFact]
    public async Task A_recorded_dance_is_an_h264_and_aac_mp4_of_the_video_size_30_fps_and_the_stop_time_long_with_sound()
    {
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        // Dance 0 plays dance 1's track but stops the recording after 10 s: a short dance to film.
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "baile": { "i": 0 } }""");
        var script = Path.Combine(_root, "record.txt");
        File.WriteAllText(script, """
            expect-scene 0_Splash 20
            load 1-EEUU
            expect-scene 1-EEUU 10
            expect-log "Saved recording to: " 60
            wait 0.2
            quit 0
            """);

        var run = await AppProcess.RunAsync(data, TimeSpan.FromMinutes(3), "--window", "540x960",
            "--fixed-step", Step.ToString(CultureInfo.InvariantCulture), "--script", script, "--exit-after", "150");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}\n{run.Log}");

        var saved = SavedLine().Match(run.Log);
        Assert.True(saved.Success, "no recording was reported:\n" + run.Log);
        var file = saved.Groups[1].Value.Trim();
        Assert.True(File.Exists(file), file);
        Assert.StartsWith(Path.Combine(data, "recordings") + Path.DirectorySeparatorChar, file, StringComparison.Ordinal);

        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        int Stored(string key) => settings.RootElement.GetProperty(key).GetProperty("i").GetInt32();
        // Sized from the app's logical screen: the 540 × 960 window gives the same video as any other window.
        bool landscape = Stored("Landscape") == 1;
        var screen = ReplayCam.LogicalScreen(landscape);
        var (w, h) = ReplayCam.VideoSize(screen.Width, screen.Height, landscape, Stored("CalidadMaxima"));
        Assert.Equal(1, Stored("borrar"));

        var m = await MediaCheck.ReadAsync(file);
        Assert.Equal(("h264", "aac"), (m.VideoCodec, m.AudioCodec));
        Assert.Equal((w, h), (m.Width, m.Height));
        Assert.Equal("30/1", m.FrameRate);
        Assert.InRange(m.VideoSeconds, 10 - Step - 1e-3, 10 + Step + 1e-3);
        Assert.InRange(m.VideoFrames, 30 * m.VideoSeconds - 1, 30 * m.VideoSeconds + 1);
        Assert.Equal((48000, 2), (m.SampleRate, m.Channels));
        Assert.InRange(m.AudioSeconds, m.VideoSeconds - 0.05, m.VideoSeconds + 0.05);
        Assert.InRange(m.StartOffsetSeconds, -0.04, 0.04);
        Assert.True(m.MaxVolumeDb > -30, $"the sound is silent or nearly (max {m.MaxVolumeDb} dB)");

        // The sound fades out over the last half second instead of stopping at full volume.
        var (sound, rate) = await Media.MonoSamplesAsync(file);
        float Peak(double from, double to) =>
            sound.AsSpan((int)(from * rate), (int)((to - from) * rate)).ToArray().Max(Math.Abs);
        double end = sound.Length / (double)rate;
        float before = Peak(end - 1.5, end - 0.6), last = Peak(end - 0.06, end);
        Assert.True(before > 0.05f, $"no music before the fade (peak {before})");
        Assert.True(last < before * 0.1f, $"the last 60 ms peak at {last}, the second before the fade at {before}");
    }

    [GeneratedRegex(@"Saved recording to: (.+)")]
    private static partial Regex SavedLine();
}
