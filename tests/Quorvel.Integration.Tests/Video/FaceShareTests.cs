using System.Diagnostics;
using System.Globalization;
using Quorvel.App.Recording;
using Quorvel.Engine.Hosting;
using Quorvel.Integration.Tests.Stage;
using Quorvel.Integration.Tests.Window;
using Xunit.Abstractions;

namespace Quorvel.Integration.Tests.Video;

/// <summary>
/// Faces that read, measured where it counts: a dance recorded in the real window with two magenta test
/// faces, and the share of magenta pixels in frames sampled every second of the MP4.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FaceShareTests(WindowFixture fx, ITestOutputHelper output)
{
    [VideoFact]
    public void Two_magenta_faces_cover_a_good_share_of_the_recorded_frames()
    {
        // Dance 0 plays dance 1 and stops after 10 s: the opening wide shot, a push-in, an orbit and the closing close-up.
        using var game = DanceScenes.Open(fx, dance: 0, dancers: 2, kind1: 1, kind2: 2, TestFaces.MagentaFace(), TestFaces.MagentaFace());
        var cam = game.FindFirst<ReplayCam>()!;
        cam.UseGameClock = true;
        var clock = Stopwatch.StartNew();
        while (cam.ruta is null && clock.Elapsed < TimeSpan.FromSeconds(120))
        {
            game.Step(1f / 30f);
            if (cam.Stopped) Thread.Sleep(5);
        }
        Assert.True(cam.ruta is not null, "no file: " + cam.FailureReason);

        var shares = FaceShares(cam.ruta!, cam.videoWidth, cam.videoHeight);
        output.WriteLine("face share per second (%): " + string.Join(" ", shares.Select(s => (s * 100).ToString("0.0", CultureInfo.InvariantCulture))));
        Assert.True(shares.Count >= 9, $"only {shares.Count} frames sampled");
        // Before: about 2 % with the faces small and still; a face hidden or off frame drops a sample to near 0.
        Assert.True(shares.Average() >= 0.035, $"faces cover {shares.Average():P1} of the frames on average");
        Assert.All(shares, s => Assert.True(s > 0.012, $"a sampled frame shows almost no face ({s:P1})"));
    }

    /// <summary>Share of magenta pixels in one frame per second of the video.</summary>
    private static List<double> FaceShares(string file, int width, int height)
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-nostdin", "-i", file, "-vf", "fps=1,format=rgb24", "-f", "rawvideo", "-" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var buffer = new MemoryStream();
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.BaseStream.CopyTo(buffer);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "ffmpeg: " + errors.GetAwaiter().GetResult());
        var bytes = buffer.ToArray();
        int frame = width * height * 3;
        var shares = new List<double>();
        for (int f = 0; f + frame <= bytes.Length; f += frame)
        {
            int count = 0;
            for (int i = f; i < f + frame; i += 3)
            {
                int r = bytes[i], g = bytes[i + 1], b = bytes[i + 2];
                // Face more than skin: the soft edge's outer half blends into the skin and is not counted.
                if (r > 150 && b > 150 && g < 100 && Math.Abs(r - b) < 90) count++;
            }
            shares.Add((double)count / (width * height));
        }
        return shares;
    }
}
