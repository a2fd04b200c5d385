/*
 * Runs ffmpeg on a recorded file and collects its raw standard output in memory. The two public
 * methods choose the conversion; RawAsync runs it and fails the test on a nonzero exit code.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quorvel.Integration.Tests.Video;

/// <summary>Decodes a recorded file with ffmpeg for measuring: one mean luma per frame, mono samples.</summary>
internal static class Media
{
    /// <summary>
    /// Each frame shrinks to one grey pixel of one byte, so the index is the frame number: at 30
    /// fps, byte 30 is the frame at 1 s.
    /// </summary>
    public static async Task<byte[]> FrameLumasAsync(string file) =>
        await RawAsync("-i", file, "-map", "0:v:0", "-vf", "scale=1:1:flags=area,format=gray", "-f", "rawvideo", "-");

    public static async Task<(float[] Samples, int Rate)> MonoSamplesAsync(string file, int rate = 48000)
    {
        var bytes = await RawAsync("-i", file, "-map", "0:a:0", "-ac", "1", "-ar", rate.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-f", "f32le", "-");
        // Four bytes make one sample, so 192000 bytes are 1 s at 48000 Hz.
        return (MemoryMarshal.Cast<byte, float>(bytes).ToArray(), rate);
    }

    private static async Task<byte[]> RawAsync(params string[] args)
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-nostdin" }.Concat(args)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var buffer = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(buffer);
        var errors = p.StandardError.ReadToEndAsync();
        await copy;
        await p.WaitForExitAsync();
        Assert.True(p.ExitCode == 0, "ffmpeg: " + await errors);
        return buffer.ToArray();
    }
}
