using System.Diagnostics;
using System.Globalization;
using Quorvel.App.Content.Dances;
using Quorvel.App.Recording;
using Quorvel.App.Stage;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Hosting;
using Quorvel.Integration.Tests.Stage;
using Quorvel.Integration.Tests.Window;
using Quorvel.Platform.Sharing;
using Xunit.Abstractions;

namespace Quorvel.Integration.Tests.Video;

/// <summary>
/// A five-dancer group recorded in the real window, each dancer wearing a face of its own colour: every face shows in
/// every wide frame of the MP4, and the HD export of the take keeps the five faces.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GroupRecordingTests(WindowFixture fx, ITestOutputHelper output) : IDisposable
{
    /// <summary>The Canadian stage: its reds, oranges and browns are far in hue from every test face.</summary>
    private const int Dance = 8;

    private readonly string _videos = Directory.CreateTempSubdirectory("quorvel-group-videos-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_videos, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static Texture2D[] Faces() => TestFaces.GroupColors.Select(c => TestFaces.FlatFace(c.Color)).ToArray();

    [VideoFact]
    public void Every_face_of_a_five_dancer_recording_shows_in_every_wide_frame()
    {
        using var game = DanceScenes.OpenGroup(fx, Dance, Faces());
        var cam = game.FindFirst<ReplayCam>()!;
        cam.UseGameClock = true;
        var director = game.FindFirst<DanceCamera>()!;
        // What the camera framed at each moment of the video.
        var shots = new List<(double At, ShotKind Shot, float Weight, int Focus)>();
        var clock = Stopwatch.StartNew();
        while (cam.ruta is null && clock.Elapsed < TimeSpan.FromSeconds(240))
        {
            game.Step(1f / 30f);
            if (cam.IsRecording) shots.Add((cam.Elapsed, director.Shot, director.ShotWeight, director.FocusDancer));
            if (cam.Stopped) Thread.Sleep(5);
        }
        Assert.True(cam.ruta is not null, "no file: " + cam.FailureReason);

        const double fps = 2;
        var frames = FaceShares(cam.ruta!, cam.videoWidth, cam.videoHeight, fps);
        var wide = new List<double[]>();
        var close = Enumerable.Range(0, 5).Select(_ => new List<double>()).ToArray();
        var final = new List<double[]>();
        for (int f = 0; f < frames.Count; f++)
        {
            double t = f / fps;
            // A frame counts when the whole of the half second round it was one settled shot.
            var near = shots.Where(s => Math.Abs(s.At - t) <= 0.25).ToList();
            if (near.Count == 0 || near.Any(s => s.Weight < 1f || s.Shot != near[0].Shot || s.Focus != near[0].Focus)) continue;
            if (near[0].Shot == ShotKind.Wide) wide.Add(frames[f]);
            else if (near[0].Focus > 0) close[near[0].Focus - 1].Add(frames[f][near[0].Focus - 1]);
            else if (t > cam.StopTime - 3 && t < cam.StopTime - 0.75) final.Add(frames[f]);
        }
        string Percent(IEnumerable<double> v) => string.Join(" ", v.Select(s => (s * 100).ToString("0.00", CultureInfo.InvariantCulture)));
        for (int n = 0; n < 5; n++)
            output.WriteLine($"face {n + 1}: wide {Percent(wide.Select(w => w[n]))} | close-up {Percent(close[n])} | final pose {Percent(final.Select(w => w[n]))} (% of the frame)");

        Assert.True(wide.Count >= 3, $"only {wide.Count} wide frames");
        // A face hidden behind another dancer or out of the frame drops to next to nothing; the stage shows none of these hues.
        foreach (var frame in wide)
            for (int n = 0; n < 5; n++)
                Assert.True(frame[n] > 0.0006, $"face {n + 1} is missing from a wide frame: {Percent(frame)}");
    }

    [VideoFact]
    public void The_hd_export_of_a_five_dancer_take_keeps_all_five_faces()
    {
        using var game = DanceScenes.OpenGroup(fx, Dance, Faces());
        game.Step(1f / 30f);
        var cam = game.FindFirst<ReplayCam>()!;
        using var export = new HdExport(game, cam, new GalleryWriter(_videos), 3.0);
        string? saved = null, failed = null;
        export.Saved += p => saved = p;
        export.Failed += r => failed = r;
        export.Start();
        Assert.True(HeadlessHost.StepUntil(game, () => saved is not null || failed is not null, 240, 1f / 30f), $"no HD file after {export.FramesMade} frames");
        Assert.Null(failed);

        var m = MediaCheck.ReadAsync(saved!).GetAwaiter().GetResult();
        // The opening wide shot, after the fade in: the five dancers in their formation, each with its own face.
        var frames = FacesIn(saved!, m.Width, m.Height, 1);
        Assert.True(frames.Count >= 3, $"only {frames.Count} frames");
        var last = frames[^1];
        Assert.All(Enumerable.Range(0, 5), n => Assert.True(last[n].Share > 0.0006, $"face {n + 1} is missing from the HD frame: {string.Join(" ", last.Select(s => s.Share.ToString("P2", CultureInfo.InvariantCulture)))}"));
        // The stage opens on a line: dancer 1 in the middle, 2 and 4 to its right, 3 and 5 to its left.
        Assert.Equal([5, 3, 1, 2, 4], Enumerable.Range(1, 5).OrderBy(n => last[n - 1].X));
    }

    /// <summary>For frames sampled <paramref name="fps"/> times a second: the share of the frame each test face's colour covers.</summary>
    private static List<double[]> FaceShares(string file, int width, int height, double fps) =>
        FacesIn(file, width, height, fps).Select(f => f.Select(x => x.Share).ToArray()).ToList();

    /// <summary>As <see cref="FaceShares"/>, with where across the frame (0 to 1) each face's pixels lie on average.</summary>
    private static List<(double Share, double X)[]> FacesIn(string file, int width, int height, double fps)
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-nostdin", "-i", file, "-vf", $"fps={fps.ToString(CultureInfo.InvariantCulture)},format=rgb24", "-f", "rawvideo", "-" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var buffer = new MemoryStream();
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.BaseStream.CopyTo(buffer);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "ffmpeg: " + errors.GetAwaiter().GetResult());
        var bytes = buffer.GetBuffer();
        long frame = (long)width * height * 3;
        var hues = TestFaces.GroupColors.Select(c => c.Hue).ToArray();
        var shares = new List<(double, double)[]>();
        for (long f = 0; f + frame <= buffer.Length; f += frame)
        {
            var counts = new int[hues.Length];
            var across = new double[hues.Length];
            for (long i = f; i < f + frame; i += 3)
            {
                int r = bytes[i], g = bytes[i + 1], b = bytes[i + 2];
                int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
                // Strongly coloured only: the soft edge's outer half blends into the skin and is not counted.
                if (max < 110 || max - min < 120) continue;
                float c = max - min;
                float hue = max == r ? 60 * ((g - b) / c) : max == g ? 60 * ((b - r) / c) + 120 : 60 * ((r - g) / c) + 240;
                if (hue < 0) hue += 360;
                for (int k = 0; k < hues.Length; k++)
                    if (MathF.Abs(hue - hues[k]) <= 18)
                    {
                        counts[k]++;
                        across[k] += (i - f) / 3 % width;
                    }
            }
            shares.Add(counts.Select((n, k) => ((double)n / ((long)width * height), n > 0 ? across[k] / n / width : double.NaN)).ToArray());
        }
        return shares;
    }
}
