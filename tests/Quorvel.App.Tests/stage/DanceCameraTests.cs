/*
 * Plays whole dances on a headless stage at 15 frames a second and judges the camera by projecting
 * points of the dancers onto the screen. Each test stores its dance and cast before loading the
 * scene, since the set-up reads them, then steps the host by hand until the recording stops.
 * FaceOutlineOf supplies points on a head, AssertInFrame holds points to the frame's edges, and
 * CloseUpFaces turns face outlines into sizes so that group close-ups can be measured against a
 * pair's.
 */
using System.Numerics;
using Quorvel.App.Content;
using Quorvel.App.Content.Dances;
using Quorvel.App.Content.Figures;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.App.Recording;
using Quorvel.App.Stage;
using Quorvel.Engine.Rendering;
using Xunit.Abstractions;

namespace Quorvel.App.Tests.Stage;

/// <summary>The camera through whole recorded dances: every face always in the frame, every dancer whole in wide shots, moving, ending close.</summary>
public sealed class DanceCameraTests(ITestOutputHelper output)
{
    /// <summary>
    /// Twelve cases: dances 1 to 10 with a pair, then dances 3 and 6 with a lone dancer, whose
    /// framing has one subject instead of two.
    /// </summary>
    public static TheoryData<int, int> Casts()
    {
        var data = new TheoryData<int, int>();
        for (int d = 1; d <= 10; d++) data.Add(d, 2);
        data.Add(3, 1);
        data.Add(6, 1);
        return data;
    }

    [Theory]
    [MemberData(nameof(Casts))]
    public void Faces_stay_in_frame_wide_shots_hold_every_dancer_whole_and_the_dance_ends_on_the_faces(int dance, int dancers)
    {
        using var h = new StageHost();
        // No encoder: this test watches the camera, not the file.
        h.Game.Services.Set(new AppSettings { DataDir = h.Host.DataFolder, FfmpegPath = "/nonexistent/ffmpeg" });
        h.Store.SetInt(StoredKeys.Baile, dance);
        h.Store.SetInt(StoredKeys.NumCharacters, dancers);
        // Even dances put kind 2 first and odd ones kind 1, so pairs are seen in both orders; of
        // the lone dancers, dance 3 gets kind 1 and dance 6 kind 2.
        h.Store.SetInt(StoredKeys.Personaje1, dance % 2 == 0 ? 2 : 1);
        h.Store.SetInt(StoredKeys.Personaje2, dance % 2 == 0 ? 1 : 2);
        h.Load(DanceCatalog.Scene(dance));
        var game = h.Game;
        var director = game.FindFirst<DanceCamera>()!;
        var camera = game.MainCamera!;
        float stop = ReplayCam.Times(dance).Stop;
        int wideFrames = 0;
        // Each extreme starts beyond any real reading, so the first measured frame replaces it;
        // farthest can start at 0 because a distance is not negative.
        float nearest = float.MaxValue, farthest = 0, leftmost = float.MaxValue, rightmost = float.MinValue;
        var points = new List<Vector3>();
        for (double t = 0; t < stop; t += 1.0 / 15)
        {
            h.Host.Step(1f / 15f);
            // The first five steps (t = 0 to about 0.27) run but are not measured, so the opening
            // frames count neither for framing nor for the camera's range.
            if (t < 0.3) continue;
            var rigs = game.AllActive<FigureRig>().ToList();
            Assert.Equal(dancers, rigs.Count);
            foreach (var rig in rigs)
            {
                AssertInFrame(camera, FaceOutlineOf(rig), $"dance {dance}: a face at {t:F1} s");
                // Whole bodies are demanded just when the wide shot is fully eased in; below a
                // weight of 1 the camera is still on its way from another shot, and the face check
                // alone applies.
                if (director.Shot == ShotKind.Wide && director.ShotWeight >= 1f)
                {
                    // One list serves all the rigs and frames, so it is emptied before Subject
                    // fills it for this dancer.
                    points.Clear();
                    director.Subject(rig, ShotKind.Wide, points);
                    AssertInFrame(camera, points, $"dance {dance}: a dancer in the wide shot at {t:F1} s");
                }
            }
            if (director.Shot == ShotKind.Wide && director.ShotWeight >= 1f) wideFrames++;
            var from = camera.Transform.Position - game.FindWithTag(Tags.Prota)!.Transform.Position;
            float d = from.Length();
            // Angle round the vertical axis in degrees: 0 with the camera straight along +z from
            // the target, 45 when it is as far along +x as along +z. The value jumps between 180
            // and -180 behind the target, so the spread taken below is a true arc for a camera
            // that stays in front.
            float yaw = MathF.Atan2(from.X, from.Z) * 180f / MathF.PI;
            leftmost = MathF.Min(leftmost, yaw);
            rightmost = MathF.Max(rightmost, yaw);
            nearest = MathF.Min(nearest, d);
            farthest = MathF.Max(farthest, d);
        }
        // Without this the whole-body check in the loop could pass by never having run.
        Assert.True(wideFrames > 0, "no wide shot");
        // Push-ins and pull-outs, and an orbit round the dancers.
        Assert.True(farthest > nearest * 1.2f, $"the camera hardly comes closer ({nearest:F2} to {farthest:F2} m)");
        Assert.True(rightmost - leftmost > 25f, $"the camera hardly goes round ({leftmost:F0}° to {rightmost:F0}°)");
        // The director still holds the state of the last step here, so this is the shot the video
        // ends on.
        Assert.Equal(ShotKind.Faces, director.Shot);
    }

    [Fact]
    public void The_dance_camera_picks_the_recordings_poster_while_it_records()
    {
        using var h = new StageHost();
        h.Game.Services.Set(new AppSettings { DataDir = h.Host.DataFolder, FfmpegPath = "/nonexistent/ffmpeg" });
        h.Store.SetInt(StoredKeys.Baile, 3);
        h.Store.SetInt(StoredKeys.NumCharacters, 2);
        h.Load(DanceCatalog.Scene(3));
        var cam = h.Game.FindFirst<ReplayCam>()!;
        // Must be the very same object: the poster read from cam below is the one chosen by the
        // camera that directs this recording.
        Assert.Same(cam, h.Game.FindFirst<DanceCamera>()!.Recording);
        while (!cam.Stopped) h.Host.Step(1f / 15f);

        Assert.NotNull(cam.PosterSeconds);
        // Half a second from either end keeps the poster clear of the picture's 0.3 s fade-in and
        // its half-second fade-out.
        Assert.InRange(cam.PosterSeconds!.Value, 0.5, cam.StopTime - 0.5);
        // The box is in shares of the frame, not pixels, so its far edges, X + Width and Y +
        // Height, may reach 1 at most.
        var faces = cam.PosterFaces;
        Assert.True(faces.Width > 0 && faces.Height > 0 && faces.X >= 0 && faces.Y >= 0 && faces.X + faces.Width <= 1 && faces.Y + faces.Height <= 1,
            $"the faces' box {faces} is not inside the frame");
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(3, 3)]
    public void A_group_close_up_in_a_wide_frame_shows_head_and_shoulders_with_the_face_as_large_as_a_pairs(int dance, int size)
    {
        // The pair's close-ups in the tall video are the measure.
        var pair = CloseUpFaces(dance, 0, 540, 960);
        var tall = CloseUpFaces(dance, size, 540, 960);
        var wide = CloseUpFaces(dance, size, 960, 540);
        Assert.All(new[] { pair, tall, wide }, f => Assert.NotEmpty(f));
        // Takes the element at index count / 2 of the sorted values, so of four values the third.
        // An empty list would throw, which is why the lists are checked for content first.
        double Median(IEnumerable<double> v) => v.Order().ElementAt(v.Count() / 2);
        double pairShare = Median(pair.Select(f => f.Share));
        output.WriteLine($"median face: pair {pairShare:P2} of a tall frame; group {Median(tall.Select(f => f.Share)):P2} tall, {Median(wide.Select(f => f.Share)):P2} wide, {Median(wide.Select(f => f.Height)):P0} of a wide frame's height");
        // Before: framed by width alone, the face took well over half a wide frame's height.
        Assert.True(Median(wide.Select(f => f.Height)) <= 0.5, $"a wide close-up's face takes {Median(wide.Select(f => f.Height)):P0} of the frame's height");
        // A group's face may be up to a tenth smaller than a pair's: if the pair's median covers
        // 5% of the frame, 4.5% still passes.
        foreach (var (shape, faces) in new[] { ("tall", tall), ("wide", wide) })
            Assert.True(Median(faces.Select(f => f.Share)) >= pairShare * 0.9,
                $"a {shape} group close-up's face covers {Median(faces.Select(f => f.Share)):P2} of the frame, a pair's {pairShare:P2}");
    }

    /// <summary>
    /// The faces the close-ups hold, once eased in: each one's height as a share of the frame's and the share of the
    /// frame its box covers. A group's close-up measures its one dancer, a pair's both faces.
    /// </summary>
    private static List<(double Height, double Share)> CloseUpFaces(int dance, int group, int width, int height)
    {
        using var h = new StageHost(width: width, height: height);
        h.Game.Services.Set(new AppSettings { DataDir = h.Host.DataFolder, FfmpegPath = "/nonexistent/ffmpeg" });
        h.Store.SetInt(StoredKeys.Baile, dance);
        h.Store.SetInt(StoredKeys.NumCharacters, 2);
        // The pair's run stores 0 here and a group's run its size, such as 5, while the number of
        // chosen characters stays 2 in both.
        h.Store.SetInt(StoredKeys.GroupDancers, group);
        h.Load(DanceCatalog.Scene(dance));
        var director = h.Game.FindFirst<DanceCamera>()!;
        var camera = h.Game.MainCamera!;
        var faces = new List<(double, double)>();
        float stop = ReplayCam.Times(dance).Stop;
        for (double t = 0; t < stop; t += 1.0 / 15)
        {
            h.Host.Step(1f / 15f);
            // Keeps frames of a fully eased-in close-up from before the ending. EndingBeat is
            // turned into seconds by 60 / Bpm, so beat 60 at 120 beats a minute falls at 30 s; the
            // closing shot is on the faces too and would otherwise mix into the measure.
            if (director.Shot != ShotKind.Faces || director.ShotWeight < 1f || t >= director.EndingBeat * 60 / h.Game.FindFirst<DanceClock>()!.Bpm) continue;
            foreach (var rig in h.Game.AllActive<FigureRig>())
            {
                // With a focus dancer set, the others are passed over; with 0 each rig is
                // measured, so a pair adds two entries a frame. The test for 0 comes first, so
                // GroupSpot is looked up for a focused dancer alone.
                if (director.FocusDancer > 0 && rig.Object.GetComponent<GroupSpot>()!.Dancer != director.FocusDancer) continue;
                var outline = FaceOutlineOf(rig).Select(camera.WorldToScreenPoint).ToList();
                // Sizes come from the outline's bounding box. A face 108 by 192 pixels in a 540 by
                // 960 frame has a width and height of 0.2 each, hence a share of 0.04.
                double w = (outline.Max(p => p.X) - outline.Min(p => p.X)) / camera.PixelWidth;
                double fh = (outline.Max(p => p.Y) - outline.Min(p => p.Y)) / camera.PixelHeight;
                faces.Add((fh, w * fh));
            }
        }
        return faces;
    }

    /// <summary>Points round the face's outline on the head, in the world.</summary>
    private static List<Vector3> FaceOutlineOf(FigureRig rig)
    {
        var list = new List<Vector3>();
        var hc = Proportions.HeadCenter;
        for (int i = 0; i < 16; i++)
        {
            // i / 16 runs from 0 to 15/16, once round the outline without repeating the starting
            // point.
            var xy = FaceZone.HeadXY(FaceOutline.Point(i / 16f));
            // SkullDepth works from the head's centre, so the centre's height is taken off before
            // the call and its depth added to the result; the point then lies on the skull and not
            // on a flat plane.
            float z = hc.Z + FigureMeshes.SkullDepth(xy.X, xy.Y - hc.Y, Proportions.HeadRadii);
            list.Add(rig.Head.Transform.TransformPoint(new Vector3(xy.X, xy.Y, z)));
        }
        return list;
    }

    private static void AssertInFrame(Camera camera, List<Vector3> points, string what)
    {
        foreach (var p in points)
        {
            var s = camera.WorldToScreenPoint(p);
            // Z must be positive because a point behind the camera can still project to
            // coordinates inside the frame. Points exactly on an edge count as inside.
            Assert.True(s.Z > 0 && s.X >= 0 && s.X <= camera.PixelWidth && s.Y >= 0 && s.Y <= camera.PixelHeight,
                $"{what} leaves the frame: {p} at ({s.X:F0}, {s.Y:F0}) of {camera.PixelWidth} x {camera.PixelHeight}");
        }
    }
}
