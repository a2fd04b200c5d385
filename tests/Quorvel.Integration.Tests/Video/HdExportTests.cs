/*
 * Drives the HD export from start to finished file in a real window. Start opens a dance scene and
 * builds an export that is not yet running. The test then hooks its events, starts it and steps
 * the game through StepUntil until Saved or Failed fires. The two finishing tests examine the file
 * through ffprobe's figures, each frame's brightness and the dancers' poses; the cancelling one
 * checks that both the recordings folder and the videos folder end up empty.
 */
using System.Diagnostics;
using Quorvel.App.Content.Dances;
using Quorvel.App.Recording;
using Quorvel.Engine.Hosting;
using Quorvel.Integration.Tests.Stage;
using Quorvel.Integration.Tests.Window;
using Quorvel.Platform.Sharing;

namespace Quorvel.Integration.Tests.Video;

/// <summary>"Save in HD" in the real window: a short dance made again off screen, checked with ffprobe; a cancel leaves no file.</summary>
[Collection(WindowCollection.Name)]
public sealed class HdExportTests(WindowFixture fx) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each has a folder of its own and finding it
    /// empty or filled speaks for that test alone.
    /// </summary>
    private readonly string _videos = Directory.CreateTempSubdirectory("quorvel-hd-videos-").FullName;

    public void Dispose()
    {
        // A folder that can't be deleted yet must not turn a passed test into a failed one.
        try { Directory.Delete(_videos, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The export comes back unstarted so that the caller can subscribe before the first frame is
    /// made. The caller also disposes the game.
    /// </summary>
    private (Quorvel.Engine.Core.Game Game, HdExport Export) Start(double seconds)
    {
        var game = DanceScenes.Open(fx, dance: 3, dancers: 2, kind1: 1, kind2: 2, TestFaces.Portrait(1), TestFaces.Portrait(2));
        game.Step(1f / 30f);
        var cam = game.FindFirst<ReplayCam>()!;
        var export = new HdExport(game, cam, new GalleryWriter(_videos), seconds);
        return (game, export);
    }

    private static bool StepUntil(Quorvel.Engine.Core.Game game, Func<bool> done, double realSeconds) =>
        HeadlessHost.StepUntil(game, done, realSeconds, 1f / 30f);

    [VideoFact]
    public void A_short_hd_export_is_a_1080_by_1920_30_fps_mp4_of_that_length_with_the_music_in_the_videos_folder()
    {
        var (game, export) = Start(2.0);
        using (game)
        using (export)
        {
            string? saved = null, failed = null;
            export.Saved += p => saved = p;
            export.Failed += r => failed = r;
            export.Start();
            // Waiting for either outcome lets a failed export end the wait at once, and the next
            // assertion then shows its reason.
            Assert.True(StepUntil(game, () => saved is not null || failed is not null, 120), $"no HD file after {export.FramesMade} frames");
            Assert.Null(failed);
            Assert.Equal(_videos, Path.GetDirectoryName(saved));
            // 2.0 s at 30 frames a second.
            Assert.Equal(60, export.FramesMade);

            var m = MediaCheck.ReadAsync(saved!).GetAwaiter().GetResult();
            Assert.Equal(("h264", "aac"), (m.VideoCodec, m.AudioCodec));
            Assert.Equal((1080, 1920), (m.Width, m.Height));
            Assert.Equal("30/1", m.FrameRate);
            Assert.Equal(60, m.VideoFrames);
            // One frame lasts 0.033 s, so the picture may be about a frame out. AAC packs sound in
            // blocks of 1024 samples, so the audio track gets a little more room.
            Assert.InRange(m.VideoSeconds, 2 - 0.04, 2 + 0.04);
            Assert.InRange(m.AudioSeconds, 2 - 0.06, 2 + 0.06);
            Assert.Equal(2, m.Channels);
            Assert.True(m.MaxVolumeDb > -30, $"the HD video is silent or nearly (max {m.MaxVolumeDb} dB)");
            // The recording's own copy was moved, not left behind.
            Assert.Empty(Directory.GetFiles(Path.Combine(game.DataFolder, "recordings"), "dance-hd*"));
        }
    }

    [VideoFact]
    public void An_hd_export_fades_in_and_ends_on_the_held_arms_up_pose_fading_out()
    {
        var (game, export) = Start(2.0);
        using (game)
        using (export)
        {
            string? saved = null, failed = null;
            export.Saved += p => saved = p;
            export.Failed += r => failed = r;
            // Each HD frame's dancers' arms, against the pose the live take holds over its last 0.8 s.
            var held = Moves.Stand();
            // Writes the pose into held. 1.5 s lies inside the hold of a 2.0 s take, which begins
            // at 2.0 - 0.8 = 1.2 s.
            DanceAnimator.Finish(held, 1.5, 2.0);
            var offBy = new Dictionary<int, float>();
            export.FrameMade += (hd, frame) =>
            {
                // Keeps the largest error over the joints of all active dancers, so a single joint
                // out of place on one dancer is enough to fail a frame.
                float worst = 0;
                foreach (var a in hd.AllActive<DanceAnimator>())
                    for (int j = 0; j < held.Angles.Length; j++)
                        worst = MathF.Max(worst, (a.Current.Angles[j] - held.Angles[j]).Length());
                offBy[frame] = worst;
            };
            export.Start();
            Assert.True(StepUntil(game, () => saved is not null || failed is not null, 120), $"no HD file after {export.FramesMade} frames");
            Assert.Null(failed);

            // From 1.2 s (frame 36) to the end the pose is held; half a second in, the dancers were elsewhere.
            foreach (var frame in Enumerable.Range(36, 24)) Assert.True(offBy[frame] < 0.01f, $"frame {frame} is {offBy[frame]:F1}° off the held pose");
            // Without this the check above would also pass for dancers who never moved. Frame 15
            // is 0.5 s in, well before the hold.
            Assert.True(offBy[15] > 20, "the dancers stood in the final pose from the start");

            var lumas = Media.FrameLumasAsync(saved!).GetAwaiter().GetResult();
            Assert.Equal(60, lumas.Length);
            // Measured against frame 30, at 1.0 s and clear of both fades, so the limit does not
            // depend on how bright the scene is.
            Assert.True(lumas[0] < lumas[30] / 4, $"the first frame is not faded in ({lumas[0]} against {lumas[30]})");
            Assert.True(lumas[^1] < lumas[30] / 4, $"the last frame is not faded out ({lumas[^1]} against {lumas[30]})");
        }
    }

    [VideoFact]
    public void Cancelling_an_hd_export_leaves_no_file()
    {
        // Ten seconds make 300 frames, so a cancel after about ten lands in the middle of the
        // work.
        var (game, export) = Start(10.0);
        using (game)
        {
            export.Start();
            Assert.True(StepUntil(game, () => export.FramesMade >= 10, 60), "the export made no frames");
            export.Cancel();
            // The export counts as stopped as soon as Cancel returns, though its partial file may
            // take longer to go; hence the wait below.
            Assert.False(export.IsRunning);
            // Let ffmpeg be stopped and the partial file go.
            var clock = Stopwatch.StartNew();
            var recordings = Path.Combine(game.DataFolder, "recordings");
            // Leaves as soon as the file is gone, or after 20 real seconds, when the assertion
            // below reports what remains. The sleep gives the ffmpeg process real time to end.
            while (clock.Elapsed.TotalSeconds < 20 && Directory.GetFiles(recordings, "dance-hd*").Length > 0)
            {
                game.Step(1f / 30f);
                Thread.Sleep(20);
            }
            Assert.Empty(Directory.GetFiles(recordings, "dance-hd*"));
            // The cancelled dance must not have reached the gallery's folder either.
            Assert.Empty(Directory.GetFiles(_videos));
        }
    }
}
