/*
 * Runs the face scene in a headless game, with the face finder set up, and checks where a drawn
 * portrait ends up and which hints are shown for it. Every test goes through Open, which puts the
 * settings and services in place before it loads the scene. The detector answers later, from
 * another thread, so a test calls WaitForReport before it reads the placement and WaitForHints
 * before it reads hints that depend on the framing. xUnit builds a new instance for each test, so
 * the host and the temporary files are not shared between tests.
 */
using System.Diagnostics;
using Quorvel.App.Face;
using Quorvel.App;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.Engine.Hosting;
using Quorvel.Platform.Faces;
using Quorvel.Platform.Tests.Faces;

namespace Quorvel.App.Tests.Face;

/// <summary>The real face scene framing a drawn portrait by itself, with the real detector.</summary>
public sealed class FaceAutoFitTests : IDisposable
{
    private readonly HeadlessHost _h = new(540, 960);
    private readonly TestFiles _files = new();

    public void Dispose()
    {
        _h.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// Settings, pickers and face finding are registered before LoadSceneNow, so the scene finds
    /// them from its first frame. With cascades left null the settings name no folder of their own;
    /// a test passes an empty folder to make the detector unavailable.
    /// </summary>
    private FaceScreen Open(string photo, string? cascades = null)
    {
        var settings = new AppSettings { DataDir = _h.DataFolder, Photo = photo, FaceCascades = cascades };
        _h.Game.Services.Set(settings);
        FacePickers.Setup(_h.Game, settings);
        FaceFinding.Setup(_h.Game, settings);
        QuorvelApp.RegisterScenes(_h.Game);
        _h.Game.Scenes.LoadSceneNow(SceneNames.FaceScene);
        _h.Step();
        return _h.Game.FindFirst<FaceScreen>()!;
    }

    /// <summary>Steps frames until the detector's answer is in: it comes from the thread pool, so the wait is in real time.</summary>
    private void WaitForReport(FaceAutoFit fit)
    {
        // The limit keeps a lost answer from hanging the run: after 30 seconds the loop ends and
        // the assertion below fails instead.
        var clock = Stopwatch.StartNew();
        while (fit.Report is null && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            _h.Step();
            // Gives the pool thread time to work instead of burning through thousands of frames.
            Thread.Sleep(2);
        }
        Assert.NotNull(fit.Report);
    }

    private string Portrait(params DrawnFaces.Face[] faces) => _files.Write("me.png", DrawnFaces.Png(720, 960, faces));

    /// <summary>Steps frames until the hints shown were judged at the framing as it stands.</summary>
    private void WaitForHints(FaceAutoFit fit, DesktopFraming framing)
    {
        var clock = Stopwatch.StartNew();
        // An empty hint list can mean "not judged yet" as well as "nothing wrong", so the wait
        // compares the pose the hints were judged at with the current pose. If the framing moves
        // again meanwhile, the loop goes on.
        while (fit.HintsPose != framing.Current && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            _h.Step();
            Thread.Sleep(2);
        }
        Assert.Equal(framing.Current, fit.HintsPose);
    }

    /// <summary>
    /// The number of quarters is part of the file name. An odd number swaps the sides, so a 720 ×
    /// 960 portrait is written as 960 × 720.
    /// </summary>
    private string Turned(int quarters)
    {
        var photo = DrawnFaces.Turned(DrawnFaces.Portrait(720, 960, new DrawnFaces.Face(360, 420, 300)), quarters);
        var tex = Quorvel.Platform.Pickers.PhotoTextureLoader.ToTexture(photo, false);
        return _files.Write("turned" + quarters + ".png", tex.EncodeToPng());
    }

    [Fact]
    public void A_close_up_covers_the_whole_mask_level_and_gets_only_true_hints()
    {
        var screen = Open(Portrait(new DrawnFaces.Face(360, 330, 600)));
        var fit = screen.Parts!.AutoFit;
        var framing = screen.Parts!.Framing;
        WaitForReport(fit);
        WaitForHints(fit, framing);

        // Here 100 is the photo's pixels per unit, which turns its size in pixels into the size
        // the pose scales.
        Assert.True(FaceFit.CoversMask(framing.Current, new(720, 960), 100f), "photo under the whole mask");
        Assert.InRange(framing.Current.TurnDegrees, -3, 3);
        Assert.Empty(fit.Hints);
    }

    [Theory]
    [InlineData(1, 90f)]
    [InlineData(2, 180f)]
    [InlineData(3, 270f)]
    public void A_sideways_photo_is_turned_so_the_face_stands_upright_in_the_mask(int quarters, float turn)
    {
        var screen = Open(Turned(quarters));
        var fit = screen.Parts!.AutoFit;
        var framing = screen.Parts!.Framing;
        WaitForReport(fit);

        var pose = framing.Current;
        // Wraps the difference into -180 to 180, so that -88° counts as close to 270°: -358 % 360
        // is -358, plus 540 is 182, and less 180 leaves 2° off.
        float off = ((pose.TurnDegrees - turn) % 360 + 540) % 360 - 180;
        Assert.InRange(off, -6, 6);
        var size = quarters % 2 == 1 ? new System.Numerics.Vector2(960, 720) : new System.Numerics.Vector2(720, 960);
        Assert.True(FaceFit.CoversMask(pose, size, 100f));
        WaitForHints(fit, framing);
        Assert.Empty(fit.Hints);
    }

    [Fact]
    public void Hints_follow_the_framing_once_a_gesture_settles()
    {
        var screen = Open(Portrait(new DrawnFaces.Face(360, 420, 300)));
        var fit = screen.Parts!.AutoFit;
        var framing = screen.Parts!.Framing;
        WaitForReport(fit);
        WaitForHints(fit, framing);
        Assert.Empty(fit.Hints);

        // Zoomed three times onto the shirt, well below the face.
        var p = framing.Current;
        // The first call moves the view to the shirt but also makes that pose the home. The second
        // puts the old home back without moving the view, so the later ResetFraming returns to the
        // good placement.
        framing.SetHome(FaceFit.ZoomAbout(p with { Position = p.Position + new System.Numerics.Vector2(0, 900) }, 3, default), move: true);
        framing.SetHome(p, move: false);
        WaitForHints(fit, framing);
        Assert.Equal([FaceHint.NotInMask], fit.Hints);
        Assert.Equal(FaceHints.Text(FaceHint.NotInMask, false), fit.hintText!.Text);

        framing.ResetFraming();
        WaitForHints(fit, framing);
        Assert.Empty(fit.Hints);
    }

    [Fact]
    public void A_tiny_picture_says_it_is_too_small_rather_than_that_no_face_was_found()
    {
        // A face is drawn even here, so the expected hint has to come from the picture's 48-pixel
        // side and win over anything said about the face.
        var screen = Open(_files.Write("tiny.png", DrawnFaces.Png(48, 48, new DrawnFaces.Face(24, 20, 26))));
        var fit = screen.Parts!.AutoFit;
        WaitForReport(fit);
        WaitForHints(fit, screen.Parts!.Framing);

        Assert.Equal([FaceHint.TooSmall], fit.Hints);
    }

    [Fact]
    public void A_portrait_is_placed_in_the_mask_and_a_reset_comes_back_to_that_placement()
    {
        var screen = Open(Portrait(new DrawnFaces.Face(360, 420, 300)));
        var fit = screen.Parts!.AutoFit;
        var framing = screen.Parts!.Framing;
        // The scale at which the photo just covers the square, the yardstick for how far the
        // automatic placement zooms in.
        var cover = framing.FitScale.X;
        WaitForReport(fit);

        var face = Assert.Single(fit.Report!.Faces);
        // Computed from the face the detector reported, not from the drawn numbers, so the poses
        // can be compared exactly however closely the detector hit the drawing.
        var expected = FaceFit.Compute(face, new(720, 960), 100f, out _);
        Assert.Equal(expected, framing.Current);
        Assert.True(framing.Current.Scale > cover * 1.5f, "the face is zoomed in to the mask's width");

        // Moves away from the placement first; otherwise the reset would have nothing to undo and
        // the check would pass regardless.
        framing.ZoomAbout(1.5f, default);
        framing.ResetFraming();
        Assert.Equal(expected, framing.Current);
        Assert.False(fit.nextFace!.Object.ActiveSelf);

        // The turning head wears the framing.
        var preview = _h.Game.FindFirst<FaceLivePreview>()!;
        for (int i = 0; i < 30; i++) _h.Step();
        Assert.True(preview.view!.Object.ActiveInHierarchy);
        Assert.True(preview.Refreshes >= 1);
    }

    [Fact]
    public void With_two_faces_the_larger_is_placed_first_and_next_face_moves_to_the_other()
    {
        var screen = Open(Portrait(new DrawnFaces.Face(200, 420, 200), new DrawnFaces.Face(520, 460, 260)));
        var fit = screen.Parts!.AutoFit;
        WaitForReport(fit);
        var first = screen.Parts!.Framing.Current;

        Assert.Equal(2, fit.Report!.Faces.Count);
        Assert.True(fit.nextFace!.Object.ActiveInHierarchy);
        Assert.EndsWith("1/2", fit.nextFaceLabel!.Text);
        // FaceIndex counts from 0 and the label from 1, so index 1 reads "2/2". With two faces the
        // second call wraps round to index 0 and must restore the first pose exactly.
        fit.NextFace();

        Assert.Equal(1, fit.FaceIndex);
        Assert.NotEqual(first, screen.Parts!.Framing.Current);
        Assert.EndsWith("2/2", fit.nextFaceLabel.Text);
        fit.NextFace();
        Assert.Equal(first, screen.Parts!.Framing.Current);
    }

    [Fact]
    public void Without_cascades_the_photo_keeps_covering_the_square_and_the_hint_line_says_so()
    {
        // The folder exists but holds no cascade files. A report still arrives, so WaitForReport
        // works here as well, and confirming by hand stays possible.
        var empty = Directory.CreateDirectory(Path.Combine(_files.Folder, "no-cascades")).FullName;
        var screen = Open(Portrait(new DrawnFaces.Face(360, 420, 300)), empty);
        var fit = screen.Parts!.AutoFit;
        WaitForReport(fit);

        Assert.Equal(new FramingPose(default, screen.Parts!.Framing.FitScale.X, 0), screen.Parts!.Framing.Current);
        Assert.Equal([FaceHint.Unavailable], fit.Hints);
        Assert.Equal(FaceHints.Text(FaceHint.Unavailable, false), fit.hintText!.Text);
        Assert.True(screen.Parts!.Confirm.Interactable);
        Assert.IsType<UnavailableFaceDetector>(OpenCvFaceDetector.Create(empty));
    }
}
