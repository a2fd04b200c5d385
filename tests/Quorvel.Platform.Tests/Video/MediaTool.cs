/*
 * Starts ffmpeg and ffprobe as child processes and turns what they print or write into values that
 * tests can compare. Everything goes through RunAsync, which returns the exit code and both output
 * streams; the measuring methods fail the test with the error text when the code is not 0. Stream
 * facts come from ffprobe's JSON, loudness from ffmpeg's log, and sound onset and grey levels from
 * raw temporary files that are deleted afterwards.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Quorvel.Platform.Tests.Video;

/// <summary>Runs the real ffmpeg and ffprobe to make fixtures and to check what was written.</summary>
internal static partial class MediaTool
{
    /// <summary>
    /// Does not judge the exit code, so callers must check it before using the output.
    /// </summary>
    internal static async Task<(int ExitCode, string Output, string Errors)> RunAsync(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Each list entry reaches the program as one argument, so a path with spaces needs no
        // quoting.
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        // Both reads start before the wait: a child that fills an unread pipe blocks and would
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
        return (process.ExitCode, await output, await errors);
    }

    /// <summary>ffprobe's view of a file, with frames counted by decoding.</summary>
    internal static async Task<JsonElement> ProbeAsync(string path)
    {
        var (code, output, errors) = await RunAsync("ffprobe", "-v", "error", "-count_frames", "-print_format", "json",
            "-show_streams", "-show_format", path);
        Assert.True(code == 0, errors);
        return JsonDocument.Parse(output).RootElement;
    }

    /// <summary>
    /// Single also asserts that exactly one stream of this type exists; none or two throws.
    /// </summary>
    internal static JsonElement Stream(JsonElement probe, string codecType) =>
        probe.GetProperty("streams").EnumerateArray().Single(s => s.GetProperty("codec_type").GetString() == codecType);

    /// <summary>
    /// For fields that ffprobe writes as JSON strings, such as duration; plain numbers like width
    /// are read with GetInt32 instead.
    /// </summary>
    internal static double Number(JsonElement element, string name) =>
        double.Parse(element.GetProperty(name).GetString()!, CultureInfo.InvariantCulture);

    /// <summary>Mean and peak loudness (dB) of the sound between two times.</summary>
    internal static async Task<(double Mean, double Max)> VolumeAsync(string path, double from, double length)
    {
        // The second atrim number is an end, not a length: from 1 for 2 seconds gives atrim=1:3.
        // The figures are read from the log, so the log level is not lowered here.
        var (code, _, errors) = await RunAsync("ffmpeg", "-hide_banner", "-nostats", "-i", path,
            "-af", $"atrim={from.ToString(CultureInfo.InvariantCulture)}:{(from + length).ToString(CultureInfo.InvariantCulture)},volumedetect",
            "-vn", "-f", "null", "-");
        Assert.True(code == 0, errors);
        return (Decibels(MeanVolume().Match(errors)), Decibels(MaxVolume().Match(errors)));
    }

    /// <summary>Second of the file at which the sound first passes a tenth of full scale (null if never).</summary>
    internal static async Task<double?> SoundOnsetAsync(string path)
    {
        var raw = Path.Combine(Path.GetTempPath(), "quorvel-sound-" + Guid.NewGuid().ToString("N") + ".f32");
        try
        {
            var (code, _, errors) = await RunAsync("ffmpeg", "-hide_banner", "-nostats", "-i", path, "-vn", "-ac", "1", "-ar", "48000", "-f", "f32le", "-y", raw);
            Assert.True(code == 0, errors);
            var bytes = await File.ReadAllBytesAsync(raw);
            // Four bytes make one mono sample at 48 kHz, so index 48,000 is second 1.0.
            var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(bytes);
            for (var i = 0; i < samples.Length; i++)
            {
                if (Math.Abs(samples[i]) > 0.1f)
                {
                    return i / 48_000.0;
                }
            }
            return null;
        }
        finally
        {
            File.Delete(raw);
        }
    }

    /// <summary>The mean grey level of a 16 × 16 block of every frame, in frame order.</summary>
    internal static async Task<byte[]> BlockLevelsAsync(string path, int x, int y)
    {
        var raw = Path.Combine(Path.GetTempPath(), "quorvel-levels-" + Guid.NewGuid().ToString("N") + ".gray");
        try
        {
            // Area scaling averages the block into one pixel of one byte, so the array length is
            // also the number of frames.
            var (code, _, errors) = await RunAsync("ffmpeg", "-hide_banner", "-nostats", "-i", path,
                "-vf", $"crop=16:16:{x.ToString(CultureInfo.InvariantCulture)}:{y.ToString(CultureInfo.InvariantCulture)},scale=1:1:flags=area,format=gray",
                "-f", "rawvideo", "-y", raw);
            Assert.True(code == 0, errors);
            return await File.ReadAllBytesAsync(raw);
        }
        finally
        {
            File.Delete(raw);
        }
    }

    private static double Decibels(Match match)
    {
        Assert.True(match.Success, "volumedetect printed no figure");
        // double.Parse does not accept "-inf", so it is mapped by hand and still compares as
        // quieter than any limit.
        return match.Groups[1].Value == "-inf" ? double.NegativeInfinity : double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"mean_volume: (-?[0-9.]+|-inf) dB")]
    private static partial Regex MeanVolume();

    [GeneratedRegex(@"max_volume: (-?[0-9.]+|-inf) dB")]
    private static partial Regex MaxVolume();
}
