/*
 * Measures a recorded file with two programs: ffprobe describes the streams as JSON, and ffmpeg's
 * volumedetect filter reports the peak level as text. ReadAsync joins both into one record. The
 * small readers turn a missing field into null, 0 or NaN, so a file that lacks a stream can still
 * give a record for the tests to judge.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Quorvel.Integration.Tests.Video;

/// <summary>What ffprobe and ffmpeg's level meter say about a recorded file.</summary>
internal sealed partial record MediaCheck(
    string? VideoCodec, int Width, int Height, string? FrameRate, int VideoFrames, double VideoSeconds,
    string? AudioCodec, int SampleRate, int Channels, double AudioSeconds, double MaxVolumeDb, double StartOffsetSeconds)
{
    public static async Task<MediaCheck> ReadAsync(string file)
    {
        // The option -count_frames makes ffprobe count the frames it reads, which fills
        // nb_read_frames. With -v error the banner stays out of the text, which must parse as JSON
        // although RunAsync appends standard error.
        var json = await RunAsync("ffprobe", "-v", "error", "-count_frames", "-show_streams", "-of", "json", file);
        using var doc = JsonDocument.Parse(json);
        JsonElement? video = null, audio = null;
        foreach (var s in doc.RootElement.GetProperty("streams").EnumerateArray())
        {
            var type = s.GetProperty("codec_type").GetString();
            // The first stream of each type wins; later ones are ignored.
            if (type == "video") video ??= s;
            else if (type == "audio") audio ??= s;
        }
        var meter = await RunAsync("ffmpeg", "-hide_banner", "-nostats", "-i", file, "-map", "0:a:0", "-af", "volumedetect", "-f", "null", "-");
        // "max_volume: -4.2 dB" gives -4.2; without a match the level becomes negative infinity,
        // which fails any minimum.
        var max = MaxVolume().Match(meter);
        double vStart = Number(video, "start_time"), aStart = Number(audio, "start_time");
        return new MediaCheck(
            Text(video, "codec_name"), Int(video, "width"), Int(video, "height"), Text(video, "r_frame_rate"), Int(video, "nb_read_frames"),
            Number(video, "duration"),
            Text(audio, "codec_name"), Int(audio, "sample_rate"), Int(audio, "channels"), Number(audio, "duration"),
            max.Success ? double.Parse(max.Groups[1].Value, CultureInfo.InvariantCulture) : double.NegativeInfinity,
            aStart - vStart);
    }

    /// <summary>
    /// ffprobe writes some numbers as JSON strings (duration) and others as plain numbers (width);
    /// both come out as text.
    /// </summary>
    private static string? Text(JsonElement? e, string name) =>
        e is { } s && s.TryGetProperty(name, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString() : v.ToString() : null;

    private static int Int(JsonElement? e, string name) =>
        int.TryParse(Text(e, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    private static double Number(JsonElement? e, string name) =>
        double.TryParse(Text(e, name), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : double.NaN;

    /// <summary>
    /// Standard error is part of the result because ffmpeg writes the volumedetect report there.
    /// </summary>
    private static async Task<string> RunAsync(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        return await stdout + await stderr;
    }

    [GeneratedRegex(@"max_volume:\s*(-?[0-9.]+) dB")]
    private static partial Regex MaxVolume();
}
