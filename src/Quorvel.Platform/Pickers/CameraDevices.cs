using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Quorvel.Platform.Pickers;

/// <summary>Finds the cameras of the machine: video nodes on Linux, ffmpeg's device lists on Windows and macOS.</summary>
public static partial class CameraDevices
{
    /// <summary>The V4L2 capture nodes in <paramref name="devFolder"/> (video0 first).</summary>
    public static IReadOnlyList<CameraDevice> ListVideoNodes(string devFolder = "/dev")
    {
        if (!Directory.Exists(devFolder)) return [];
        var nodes = new List<(int N, string Path)>();
        try
        {
            foreach (var path in Directory.EnumerateFileSystemEntries(devFolder, "video*"))
            {
                var name = Path.GetFileName(path);
                if (int.TryParse(name.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
                    nodes.Add((n, path));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
        return nodes.OrderBy(n => n.N).Select(n => new CameraDevice(Path.GetFileName(n.Path), "v4l2", n.Path)).ToList();
    }

    /// <summary>Video devices in the stderr of <c>ffmpeg -list_devices true -f dshow -i dummy</c>.</summary>
    public static IReadOnlyList<CameraDevice> ParseDirectShowList(string ffmpegOutput)
    {
        ArgumentNullException.ThrowIfNull(ffmpegOutput);
        var list = new List<CameraDevice>();
        bool inVideoSection = false;
        foreach (var raw in ffmpegOutput.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            // Newer ffmpeg tags each device "(video)"; older ones list them under a "DirectShow video devices" heading.
            if (line.Contains("DirectShow video devices", StringComparison.Ordinal)) { inVideoSection = true; continue; }
            if (line.Contains("DirectShow audio devices", StringComparison.Ordinal)) { inVideoSection = false; continue; }
            if (line.Contains("Alternative name", StringComparison.Ordinal)) continue;
            var m = QuotedName().Match(line);
            if (!m.Success) continue;
            bool video = line.Contains("(video)", StringComparison.Ordinal) || (inVideoSection && !line.Contains("(audio)", StringComparison.Ordinal));
            if (!video) continue;
            var name = m.Groups[1].Value;
            list.Add(new CameraDevice(name, "dshow", "video=" + name));
        }
        return list;
    }

    /// <summary>Video devices in the stderr of <c>ffmpeg -f avfoundation -list_devices true -i ""</c>.</summary>
    public static IReadOnlyList<CameraDevice> ParseAvFoundationList(string ffmpegOutput)
    {
        ArgumentNullException.ThrowIfNull(ffmpegOutput);
        var list = new List<CameraDevice>();
        bool inVideo = false;
        foreach (var raw in ffmpegOutput.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Contains("AVFoundation video devices", StringComparison.Ordinal)) { inVideo = true; continue; }
            if (line.Contains("AVFoundation audio devices", StringComparison.Ordinal)) { inVideo = false; continue; }
            if (!inVideo) continue;
            var m = IndexedName().Match(line);
            if (!m.Success) continue;
            var name = m.Groups[2].Value.Trim();
            // Screen capture shows up among the video devices; it is not a camera.
            if (name.StartsWith("Capture screen", StringComparison.OrdinalIgnoreCase)) continue;
            list.Add(new CameraDevice(name, "avfoundation", m.Groups[1].Value) { InputOptions = ["-framerate", "30"] });
        }
        return list;
    }

    /// <summary>
    /// ffmpeg's arguments that read <paramref name="device"/> and write BMP frames to standard output,
    /// at most <paramref name="framesPerSecond"/> a second.
    /// </summary>
    public static IReadOnlyList<string> CaptureArguments(CameraDevice device, int framesPerSecond = 15)
    {
        ArgumentNullException.ThrowIfNull(device);
        var args = new List<string> { "-hide_banner", "-loglevel", "error", "-nostdin", "-f", device.InputFormat };
        args.AddRange(device.InputOptions);
        args.AddRange(["-i", device.Input, "-an", "-r", framesPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-pix_fmt", "bgr24", "-c:v", "bmp", "-f", "image2pipe", "pipe:1"]);
        return args;
    }

    /// <summary>Asks ffmpeg for the cameras on Windows and macOS; on Linux reads /dev. Never throws.</summary>
    public static async Task<IReadOnlyList<CameraDevice>> DiscoverAsync(string? ffmpegPath, CancellationToken cancel = default)
    {
        if (OperatingSystem.IsLinux() || ffmpegPath is null)
            return OperatingSystem.IsLinux() ? ListVideoNodes() : [];
        string[] args = OperatingSystem.IsWindows()
            ? ["-hide_banner", "-list_devices", "true", "-f", "dshow", "-i", "dummy"]
            : ["-hide_banner", "-f", "avfoundation", "-list_devices", "true", "-i", ""];
        var info = new ProcessStartInfo(ffmpegPath)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info);
            if (p is null) return [];
            p.StandardInput.Close();
            var stderr = p.StandardError.ReadToEndAsync(cancel);
            _ = p.StandardOutput.ReadToEndAsync(cancel);
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            timeout.CancelAfter(TimeSpan.FromSeconds(10));
            await p.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
            var text = await stderr.ConfigureAwait(false);
            return OperatingSystem.IsWindows() ? ParseDirectShowList(text) : ParseAvFoundationList(text);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or OperationCanceledException)
        {
            return [];
        }
    }

    [GeneratedRegex("\"([^\"]+)\"")]
    private static partial Regex QuotedName();

    [GeneratedRegex(@"\]\s*\[(\d+)\]\s*(.+)$")]
    private static partial Regex IndexedName();
}
