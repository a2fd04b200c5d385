/*
 * Runs the face scene in a headless window with a drawn portrait and checks where automatic
 * framing puts it. Each test opens the scene through Open, waits in WaitForReport for the
 * detector's answer, and only then reads the framing, the hints or the next-face button. The host
 * and the folder of files serve a single test, as xUnit builds a new instance for each, and
 * Dispose releases both.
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
    /// The settings and both Setup calls come before the scene is loaded, and one frame runs before
    /// the screen is looked up. The detector's report may still be missing on return, so callers
    /// wait for it.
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
        var clock = Stopwatch.StartNew();
        while (fit.Report is null && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            _h.Step();
            Thread.Sleep(2);
        }
        // The loop also ends after 30 seconds, so a detector that never answers fails here instead
        // of as a null report further on.
        Assert.NotNull(fit.Report);
    }

    private string Portrait(params DrawnFaces.Face[] faces) => _files.Write("me.png", DrawnFaces.Png(720, 960, faces));

    [Fact]
    public void A_portrait_is_placed_in_the_mask_and_a_reset_comes_back_to_that_placement()
    {
        var screen = Open(Portrait(new DrawnFaces.Face(360, 420, 300)));
        var fit = screen.Parts!.AutoFit;
        var framing = screen.Parts!.Framing;
        var cover = framing.FitScale.X;
        WaitForReport(fit);

        var face = Assert.Single(fit.Report!.Faces);
        var expected = FaceFit.Compute(face, new(720, 960), 100f, out _);
        Assert.Equal(expected, framing.Current);
        Assert.True(framing.Current.Scale > cover * 1.5f, "the face is zoomed in to the mask's width");

        // The zoom moves the framing off its placement first; without it the check after the reset
        // would pass even if the reset did nothing.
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
        fit.NextFace();

        Assert.Equal(1, fit.FaceIndex);
        Assert.NotEqual(first, screen.Parts!.Framing.Current);
        Assert.EndsWith("2/2", fit.nextFaceLabel.Text);
        // From the second of two faces the step wraps round to the first, and its framing must
        // come back exactly.
        fit.NextFace();
        Assert.Equal(first, screen.Parts!.Framing.Current);
    }

    [Fact]
    public void Without_cascades_the_photo_keeps_covering_the_square_and_the_hint_line_says_so()
    {
        // The folder exists but is empty, so the detector has no cascades to load. A report still
        // arrives, which is what lets the wait below end.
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
