/*
 * Runs ffprobe on one file and turns its JSON report into a VideoInfo. ReadAsync starts the child
 * process, drains its two pipes, checks the exit code and hands the text to Parse. Parse takes the
 * first video and first audio stream and reads their fields through small helpers that return 0
 * for a missing field, so the choice between failing and falling back is made in Parse.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Quorvel.Platform.Video;

/// <summary>Reads a file's streams with ffprobe.</summary>
internal static class VideoProbe
{
    internal static async Task<VideoInfo> ReadAsync(string ffprobe, string path, CancellationToken cancellationToken)
    {
        var info = new ProcessStartInfo(ffprobe)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Each entry reaches ffprobe as one argument, so spaces in the path need no quoting. The
        // "file:" prefix keeps a name with a leading dash or a colon from being taken for an
        // option or another protocol.
        foreach (var a in new[]
        {
            "-v", "error", "-protocol_whitelist", "file", "-print_format", "json",
            "-show_entries", "format=duration:stream=codec_type,width,height,avg_frame_rate,r_frame_rate,sample_rate,channels",
            "file:" + path,
        })
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info) ?? throw new IOException("ffprobe could not be started");
        // Both reads start before the wait: a child that fills an unread pipe blocks on its write
        // and would never exit.
        var output = process.StandardOutput.ReadToEndAsync(cancellationToken);
        var errors = process.StandardError.ReadToEndAsync(cancellationToken);
        try
        {
            await process.WaitForExitAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Cancelling the wait does not end the child, so it is killed here.
            process.Kill();
            throw;
        }
        var text = await output.ConfigureAwait(false);
        var problem = (await errors.ConfigureAwait(false)).Trim();
        if (process.ExitCode != 0)
        {
            throw new IOException($"ffprobe could not read the video (exit code {process.ExitCode}): {Last(problem)}");
        }
        return Parse(text);
    }

    internal static VideoInfo Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        JsonElement? video = null;
        JsonElement? audio = null;
        if (root.TryGetProperty("streams", out var streams))
        {
            foreach (var s in streams.EnumerateArray())
            {
                var type = s.TryGetProperty("codec_type", out var t) ? t.GetString() : null;
                if (type == "video" && video == null)
                {
                    video = s;
                }
                else if (type == "audio" && audio == null)
                {
                    audio = s;
                }
            }
        }
        // Int gives 0 for an absent field, so no video stream, a missing size and a zero size all
        // end in this exception.
        if (video is not { } v || Int(v, "width") <= 0 || Int(v, "height") <= 0)
        {
            throw new IOException("The file has no picture to play.");
        }
        var rate = Rate(v, "avg_frame_rate");
        // Falls from the average rate to r_frame_rate and then to 30. An average of "0/0" comes
        // back from Rate as 0 and takes this path; "30000/1001" gives about 29.97 and is kept.
        if (rate is <= 0 or > 240)
        {
            rate = Rate(v, "r_frame_rate");
        }
        if (rate is <= 0 or > 240)
        {
            rate = 30;
        }
        var duration = root.TryGetProperty("format", out var format) ? Double(format, "duration") : 0;
        return new VideoInfo(
            Int(v, "width"),
            Int(v, "height"),
            duration > 0 ? duration : 0,
            rate,
            audio != null,
            audio is { } a1 ? Int(a1, "sample_rate") : 0,
            audio is { } a2 ? Int(a2, "channels") : 0);
    }

    private static int Int(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var p))
        {
            return 0;
        }
        // Accepts both JSON forms, because ffprobe writes width as a number but sample_rate as a
        // string such as "48000".
        if (p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out var n))
        {
            return n;
        }
        return p.ValueKind == JsonValueKind.String && int.TryParse(p.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n) ? n : 0;
    }

    /// <summary>
    /// Reads string values only, with a decimal point whatever the user's locale; a JSON number,
    /// NaN or infinity yields 0.
    /// </summary>
    private static double Double(JsonElement e, string name) =>
        e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.String
            && double.TryParse(p.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : 0;

    /// <summary>A rate written as "num/den".</summary>
    private static double Rate(JsonElement e, string name)
    {
        var text = e.TryGetProperty(name, out var p) ? p.GetString() : null;
        var parts = text?.Split('/');
        if (parts is not { Length: 2 }
            || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var num)
            || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var den)
            || den == 0)
        {
            return 0;
        }
        return num / den;
    }

    private static string Last(string text)
    {
        // Trimming also removes the carriage return of Windows line ends.
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "no message" : lines[^1];
    }
}
