/*
 * Runs the camera and gallery pickers against a headless game, with their real views and no
 * window. Each test starts a pick with `_answers.Add` as the callback, steps the game so that the
 * view is built, then finds views by type and buttons by object name and clicks them. The answers
 * list is the common measure: a path for a picture, null for a pick that ended without one. xUnit
 * makes a new instance for each test, so host, folder and answers start fresh and `Dispose` ends
 * them.
 */
using Quorvel.App.Widgets;
using Quorvel.App.Face;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.UI;
using Quorvel.Platform.Pickers;

namespace Quorvel.App.Tests.Face;

public sealed class PickerViewTests : IDisposable
{
    private readonly HeadlessHost _h = new(540, 960);
    private readonly TestFiles _files = new();
    /// <summary>
    /// Holds one item per callback, so comparing the whole list with `[null]` checks both that the
    /// pick was answered and that it was answered just once.
    /// </summary>
    private readonly List<string?> _answers = new();

    public void Dispose()
    {
        _h.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// Searches active buttons only and gives null when none has the name. Callers that expect the
    /// button use `!`, so a missing one ends the test there.
    /// </summary>
    private UIButton? Button(string name) => _h.Game.AllActive<UIButton>().FirstOrDefault(b => b.Object.Name == name);

    /// <summary>
    /// The device list and the ffmpeg path are passed in, so a test decides what the machine seems
    /// to have. The default path is just text; the live test looks up a real ffmpeg instead.
    /// Captures go below the test's own folder, which lets that test check where the picture
    /// landed.
    /// </summary>
    private WebcamCameraPicker Camera(Func<IReadOnlyList<CameraDevice>> devices, string? ffmpeg = "/usr/bin/ffmpeg") =>
        new(_h.Game, new PickerOverlays(_h.Game), new WebcamPickerOptions
        {
            ListDevices = devices,
            FfmpegPath = ffmpeg,
            CaptureFolder = Path.Combine(_files.Folder, "camera"),
        });

    [Fact]
    public void Without_a_camera_the_view_says_so_the_pick_answers_no_path_and_close_removes_the_view()
    {
        var camera = Camera(() => []);
        Assert.Equal(PermissionStatus.Denied, camera.TakePicture(_answers.Add, 1080));
        _h.Steps(3);

        var view = _h.Game.FindFirst<CameraPreviewView>();
        Assert.NotNull(view);
        Assert.Equal(CameraTexts.NoCamera, view!.message!.Text);
        Assert.False(view.captureButton!.Object.ActiveSelf);
        // The null is in the list before Cancel is clicked, so it comes from the missing camera
        // and not from closing the view.
        Assert.Equal([null], _answers);

        Button("CameraCancel")!.Click();
        _h.Steps(2);
        Assert.Null(_h.Game.FindFirst<CameraPreviewView>());
    }

    [Fact]
    public void A_live_camera_shows_its_frames_and_capture_answers_with_a_picture_file()
    {
        // Without ffmpeg on the machine this test fails with the message below; it is not skipped.
        var ffmpeg = Quorvel.Platform.Video.FfmpegLocator.FindFfmpeg();
        Assert.True(ffmpeg is not null, "the camera picker needs ffmpeg on this machine");
        // ffmpeg's own test pattern stands in for a webcam.
        var camera = Camera(() => [new CameraDevice("Test pattern", "lavfi", "testsrc2=size=320x240:rate=15")], ffmpeg);
        camera.TakePicture(_answers.Add, 1080);
        var view = _h.Game.FindFirst<CameraPreviewView>()!;
        // Both conditions are needed: the session must be ready to capture and a frame must have
        // reached the preview. The message argument is evaluated after the wait, so a failure
        // reports what the view said at the end.
        Assert.True(_h.StepUntil(() => view.session!.CanCapture && view.preview!.Sprite is not null, 15), view.message!.Text);
        Assert.Equal("Test pattern", view.message!.Text);
        Assert.True(Button("CameraCapture")!.Interactable);

        Button("CameraCapture")!.Click();
        Assert.True(_h.StepUntil(() => _answers.Count == 1, 10));
        var path = _answers[0]!;
        Assert.StartsWith(Path.Combine(_files.Folder, "camera"), path, StringComparison.Ordinal);
        var image = Quorvel.Platform.Imaging.ImageDecoder.Load(path, 0, out var error);
        Assert.True(image is not null, error);
        // The size matches the 320x240 asked of the test pattern, so the file holds a whole frame
        // at the source's size.
        Assert.Equal((320, 240), (image!.Width, image.Height));
        _h.Steps(2);
        Assert.Null(_h.Game.FindFirst<CameraPreviewView>());
    }

    [Fact]
    public void A_camera_without_ffmpeg_tells_what_is_missing()
    {
        // A device is listed here, so the missing ffmpeg is the only obstacle and the text must
        // differ from the case without a camera.
        var camera = Camera(() => [new CameraDevice("Test camera", "v4l2", "/dev/video0")], ffmpeg: null);
        camera.TakePicture(_answers.Add, 1080);
        _h.Steps(3);
        Assert.Equal(CameraTexts.NoFfmpeg, _h.Game.FindFirst<CameraPreviewView>()!.message!.Text);
        Assert.Equal([null], _answers);
    }

    [Fact]
    public void Leaving_the_scene_with_the_camera_view_open_ends_the_pick_without_a_picture()
    {
        var session = (CameraSession?)null;
        // This presenter opens no view and only hands the session out, so the test can open the
        // view itself and destroy it.
        var presenter = new CapturingPresenter(s => session = s);
        var camera = new WebcamCameraPicker(_h.Game, presenter, new WebcamPickerOptions
        {
            // Still looking for cameras: the pick stays open until something ends it.
            ListDevices = () => null!,
            FfmpegPath = "/usr/bin/ffmpeg",
            CaptureFolder = _files.Folder,
        });
        camera.TakePicture(_answers.Add, 1080);
        // No step is taken since `TakePicture`, so the session must have been presented during
        // that call.
        var view = CameraPreviewView.Open(_h.Game, session!);
        // Destroying the object takes the view away as a scene change would, with no click on
        // Cancel. The session must still answer, or the caller would wait for good.
        _h.Game.Destroy(view.Object);
        _h.Steps(3);
        Assert.True(session!.IsAnswered);
        Assert.Equal([null], _answers);
    }

    private sealed class CapturingPresenter(Action<CameraSession> seen) : ICameraPreviewPresenter
    {
        public void Present(CameraSession session) => seen(session);
    }

    /// <summary>
    /// With the native dialog off the pick opens the in-game browser, which a headless test can
    /// click. The single root is the test's folder, so the entries are just what the test wrote.
    /// </summary>
    private DesktopGalleryPicker Gallery() =>
        new(_h.Game, new PickerOverlays(_h.Game), new GalleryPickerOptions
        {
            UseNativeDialog = false,
            Roots = () => [new BrowseRoot("Pictures", _files.Folder)],
            ThumbnailSize = 64,
        });

    [Fact]
    public void The_gallery_view_lists_folders_then_pictures_of_the_asked_kind_and_a_click_picks_one()
    {
        Directory.CreateDirectory(Path.Combine(_files.Folder, "Trips"));
        var png = _files.Write("me.png", TestPortrait.Png(90, 120));
        _files.Write("other.jpg", TestPortrait.Jpeg(90, 120));
        _files.Write("notes.txt", "x"u8.ToArray());

        Gallery().GetImageFromGallery(_answers.Add, "Select a PNG image", "image/png");
        _h.Step();
        var view = _h.Game.FindFirst<GalleryBrowserView>()!;
        // The folder comes first, then the pictures by name. The JPEG is listed although PNG was
        // asked for, since the view starts on all images; the text file is left out even so.
        Assert.Equal(["Trips", "me.png", "other.jpg"], view.session!.Browser.Entries.Select(e => e.Name));
        // Two is the number of pictures: the folder entry loads no thumbnail.
        Assert.True(_h.StepUntil(() => view.session.Thumbnails.Loaded == 2));
        _h.Step();
        // Entry buttons are numbered from 0 in list order, so Entry0 is the folder Trips and
        // Entry1 is me.png, both before and after the filter.
        var thumb = Button("Entry1")!.Object.Find("Face/Thumb")!.GetComponent<UIImage>()!;
        Assert.NotNull(thumb.Sprite);

        Button("GalleryFilterRequested")!.Click();
        _h.Step();
        Assert.Equal(["Trips", "me.png"], view.session.Browser.Entries.Select(e => e.Name));

        Button("Entry1")!.Click();
        _h.Steps(3);
        Assert.Equal([Path.GetFullPath(png)], _answers);
        Assert.Null(_h.Game.FindFirst<GalleryBrowserView>());
    }

    [Fact]
    public void All_images_come_first_so_a_JPEG_shows_on_first_open_and_the_filter_chosen_last_is_where_the_next_pick_starts()
    {
        _files.Write("me.png", TestPortrait.Png(40, 40));
        _files.Write("holiday.jpg", TestPortrait.Jpeg(40, 40));
        var picker = Gallery();
        picker.GetImageFromGallery(_answers.Add, "Select a PNG image", "image/png");
        _h.Step();
        var view = _h.Game.FindFirst<GalleryBrowserView>()!;
        var all = Ui.LabelOf(view.allFilterButton!)!;
        var png = Ui.LabelOf(view.requestedFilterButton!)!;
        Assert.Equal("All images", all.Text);
        Assert.Equal("PNG images", png.Text);
        Assert.True(view.allFilterButton!.Object.GetComponent<UIRect>()!.AnchoredPosition.X < view.requestedFilterButton!.Object.GetComponent<UIRect>()!.AnchoredPosition.X);
        // One size for both labels, never shrunk to their own widths.
        Assert.Equal(all.FontSize, png.FontSize);
        Assert.False(all.ShrinkToFit || png.ShrinkToFit);
        Assert.Equal(["holiday.jpg", "me.png"], view.session!.Browser.Entries.Select(e => e.Name));
        // The title follows the filter: the caller's own title appears only once the requested
        // kind is chosen.
        Assert.Equal("Select an image", view.title!.Text);

        Button("GalleryFilterRequested")!.Click();
        _h.Step();
        Assert.Equal("Select a PNG image", view.title!.Text);
        Assert.Equal(["me.png"], view.session!.Browser.Entries.Select(e => e.Name));
        // The pick is cancelled on purpose: the filter must be remembered even when no picture was
        // taken.
        Button("GalleryCancel")!.Click();
        _h.Steps(3);
        // Remembered across picks and runs: it is in the stored settings.
        picker.GetImageFromGallery(_answers.Add, "Select a PNG image", "image/png");
        _h.Step();
        view = _h.Game.FindFirst<GalleryBrowserView>()!;
        Assert.Equal(["me.png"], view.session!.Browser.Entries.Select(e => e.Name));
        // The requested filter is stored as 2. The default of 0 is what a missing key would give,
        // so this shows that something was written.
        Assert.Equal(2, _h.Game.Store.GetInt("galleryFilter", 0));

        Button("GalleryFilterAll")!.Click();
        Button("Entry0")!.Click();
        _h.Steps(3);
        picker.GetImageFromGallery(_answers.Add, "Select a PNG image", "image/png");
        _h.Step();
        Assert.Equal(["holiday.jpg", "me.png"], _h.Game.FindFirst<GalleryBrowserView>()!.session!.Browser.Entries.Select(e => e.Name));
    }

    [Fact]
    public void Folders_open_and_up_leads_back_and_on_above_the_place()
    {
        var trips = Directory.CreateDirectory(Path.Combine(_files.Folder, "Trips")).FullName;
        _files.Write(Path.Combine("Trips", "beach.png"), TestPortrait.Png(40, 40));
        Gallery().GetImageFromGallery(_answers.Add, "Pick", "image/png");
        _h.Step();
        var browser = _h.Game.FindFirst<GalleryBrowserView>()!.session!.Browser;
        Assert.True(Button("GalleryUp")!.Interactable);

        Button("Entry0")!.Click();
        _h.Step();
        Assert.Equal(trips, browser.CurrentFolder);
        Assert.Equal(["beach.png"], browser.Entries.Select(e => e.Name));

        Button("GalleryUp")!.Click();
        _h.Step();
        // Trailing separators are trimmed on both sides, so that the same folder written in two
        // ways still compares equal.
        var place = Path.TrimEndingDirectorySeparator(Path.GetFullPath(_files.Folder));
        Assert.Equal(place, Path.TrimEndingDirectorySeparator(browser.CurrentFolder));
        Button("GalleryUp")!.Click();
        _h.Step();
        // The root is a starting place and not a limit: a second Up leads to its parent folder.
        Assert.Equal(Path.GetDirectoryName(place), Path.TrimEndingDirectorySeparator(browser.CurrentFolder));
        Assert.True(Button("GalleryUp")!.Interactable);
    }

    [Fact]
    public void Many_pictures_come_a_page_at_a_time_and_the_wheel_turns_pages()
    {
        // Two digits keep name order and number order the same. With 20 pictures and full pages of
        // 9 the split is 9 + 9 + 2, which gives the three pages and the two entries on the last
        // one.
        for (int i = 0; i < 20; i++) _files.Write($"p{i:00}.png", TestPortrait.Png(16, 16));
        Gallery().GetImageFromGallery(_answers.Add, "Pick", "image/png");
        _h.Step();
        var view = _h.Game.FindFirst<GalleryBrowserView>()!;
        Assert.Equal(3, view.PageCount);
        Assert.Equal(GalleryBrowserView.PageSize, _h.Game.AllActive<UIButton>().Count(b => b.Object.Name.StartsWith("Entry", StringComparison.Ordinal)));

        // The point is the middle of the 540 × 960 screen, over the view. One notch of -1 moves
        // from page 0 to page 1, as pages count from 0.
        _h.Input.Scroll(new System.Numerics.Vector2(270, 480), -1);
        _h.Steps(2);
        Assert.Equal(1, view.page);
        Button("GalleryNext")!.Click();
        _h.Step();
        Assert.Equal(2, view.page);
        Assert.Equal(2, _h.Game.AllActive<UIButton>().Count(b => b.Object.Name.StartsWith("Entry", StringComparison.Ordinal)));
        Assert.False(Button("GalleryNext")!.Interactable);
    }

    [Fact]
    public void Cancel_and_a_drop_both_answer_the_open_pick()
    {
        // One picker serves both picks, so the second also shows that a cancelled pick leaves it
        // ready for another.
        var gallery = Gallery();
        gallery.GetImageFromGallery(_answers.Add, "Pick", "image/png");
        _h.Step();
        Button("GalleryCancel")!.Click();
        _h.Steps(2);
        Assert.Equal([null], _answers);
        Assert.Null(_h.Game.FindFirst<GalleryBrowserView>());

        // Three bytes are no real picture and the type is not the PNG asked for, so the drop must
        // be answered with its path without decoding it or holding it to the requested kind.
        var dropped = _files.Write("dropped.webp", [1, 2, 3]);
        gallery.GetImageFromGallery(_answers.Add, "Pick", "image/png");
        _h.Step();
        Assert.True(gallery.OfferDroppedFile(dropped));
        _h.Steps(2);
        Assert.Equal([null, dropped], _answers);
        Assert.Null(_h.Game.FindFirst<GalleryBrowserView>());
    }
}
