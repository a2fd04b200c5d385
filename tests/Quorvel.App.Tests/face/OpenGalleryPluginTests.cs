/*
 * Plays a user's photo choices against OpenGalleryPlugin, with fake pickers standing in for the
 * device's camera and gallery. A test starts a route (camera, gallery, direct file or dropped
 * file), gives the answer through the callback the fake kept, then runs frames until the decoded
 * photo is shown or a refusal is logged. The routes share the image and the settings store but
 * differ in which keys they write and when, and the assertions pin those differences down.
 */
using System.Numerics;
using Quorvel.App.Face;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Platform.Pickers;

namespace Quorvel.App.Tests.Face;

public sealed class OpenGalleryPluginTests : IDisposable
{
    private readonly HeadlessHost _h = new(540, 960);
    private readonly TestFiles _files = new();
    private readonly FakePickers _pickers = new();
    private readonly OpenGalleryPlugin _plugin;
    private readonly UIImage _img;
    /// <summary>
    /// The photo shown before any pick. Tests compare by reference: the same object means the photo
    /// was kept, another one means a new photo arrived.
    /// </summary>
    private readonly Sprite _before;

    public OpenGalleryPluginTests()
    {
        // One fake serves both interfaces, and it is registered before the plugin is created, so
        // the plugin finds it whenever it looks.
        _h.Game.Services.Set<ICameraPicker>(_pickers);
        _h.Game.Services.Set<IGalleryPicker>(_pickers);
        // The gallery route places its preview quad relative to the main camera, so the scene
        // needs one.
        var cam = _h.Game.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var canvas = _h.Game.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var photo = _h.Game.CreateObject("Photo", canvas);
        photo.AddComponent<UIRect>();
        _img = photo.AddComponent<UIImage>();
        _before = Sprite.Create(Texture2D.Solid(new Color32(1, 2, 3, 255)), new Vector2(0.5f));
        _img.Sprite = _before;
        _plugin = _h.Game.CreateObject("OpenGalleryPlugin").AddComponent<OpenGalleryPlugin>();
        // Set before the first step, so the plugin already has its target image when its first
        // frame runs.
        _plugin.imgNueva = ImageControl.Of(_img);
        _h.Step();
    }

    /// <summary>
    /// The host goes before the temporary files, so the game is shut down by the time the folder it
    /// loads from is cleared.
    /// </summary>
    public void Dispose()
    {
        _h.Dispose();
        _files.Dispose();
    }

    private bool Logged(string s) => _h.Game.Log.Contains(s);

    /// <summary>Photos decode off the main thread: frames run until the shown photo changes.</summary>
    private void WaitForNewPhoto() =>
        Assert.True(_h.StepUntil(() => !ReferenceEquals(_img.Sprite, _before)), "no photo was shown");

    [Fact]
    public void A_cancelled_camera_pick_writes_the_path_key_stops_loading_at_once_and_keeps_the_photo()
    {
        // Reset to 0 so that the 1 read straight after the click must come from the click itself,
        // as no answer has been given yet.
        _h.Game.Store.SetInt(StoredKeys.StopLoading, 0);
        _plugin.OnClickOpenGalleryCamera(true);

        Assert.Equal(1, _h.Game.Store.GetInt(StoredKeys.StopLoading, 0)); // before any answer
        Assert.Equal(OpenGalleryPlugin.MaxSize, _pickers.CameraMaxSize);
        Assert.True(Logged("Permission result: Granted"));

        _pickers.CameraCallback!(null);
        _h.Step();

        // HasKey, together with the "unset" fallback, shows that a cancelled pick really writes an
        // empty path; a missing key would return the fallback.
        Assert.True(_h.Game.Store.HasKey(StoredKeys.ImagesPath));
        Assert.Equal("", _h.Game.Store.GetString(StoredKeys.ImagesPath, "unset"));
        // Compares the whole line, because a substring search would also accept a line that goes
        // on with a path.
        Assert.Contains(_h.Game.Log.Recent, l => l.Text == "Image path: ");
        Assert.Same(_before, _img.Sprite);
        Assert.Equal(0, _pickers.Loads);
    }

    [Fact]
    public void A_refused_camera_logs_denied_and_still_stops_loading()
    {
        // Set before the click, since the permission result is logged during it. No callback is
        // played: the loading flag must be set without one.
        _pickers.Permission = PermissionStatus.Denied;
        _plugin.OnClickOpenGalleryCamera(true);
        Assert.True(Logged("Permission result: Denied"));
        Assert.Equal(1, _h.Game.Store.GetInt(StoredKeys.StopLoading, 0));
    }

    [Fact]
    public void A_camera_picture_is_shown_whole_at_100_pixels_per_unit_and_its_path_kept()
    {
        var path = _files.Write("cam.png", TestPortrait.Png(640, 480));
        _plugin.OnClickOpenGalleryCamera(true);
        // The callback only starts the load; decoding happens off the main thread, so the sprite
        // can be checked only after waiting.
        _pickers.CameraCallback!(path);
        WaitForNewPhoto();

        var s = _img.Sprite!;
        Assert.NotSame(_before, s);
        Assert.Equal(new RectF(0, 0, 640, 480), s.Rect);
        Assert.Equal(new Vector2(0.5f), s.Pivot);
        Assert.Equal(100f, s.PixelsPerUnit);
        Assert.Same(s.Texture, _plugin.texture);
        Assert.Equal(path, _h.Game.Store.GetString(StoredKeys.ImagesPath));
        Assert.True(Logged("Image path: " + path));
    }

    /// <summary>
    /// The longer side is brought to 1080 and the other follows: 1000 * 1080 / 2000 = 540. The quad
    /// is one unit wide, so its height is 540 / 1080 = 0.5.
    /// </summary>
    [Fact]
    public void A_2000_by_1000_gallery_pick_is_scaled_to_1080_previewed_on_a_half_height_quad_for_5_s_and_shown_whole()
    {
        var path = _files.Write("wide.png", TestPortrait.Png(2000, 1000));
        _plugin.OnClickOpenGalleryCamera(false);
        Assert.Equal(("Select a PNG image", "image/png"), _pickers.GalleryAsked);
        // Checked before the answer: merely asking for the gallery already makes the image active
        // and opaque white.
        Assert.True(_img.Object.ActiveSelf);
        Assert.Equal(new ColorF(1, 1, 1, 1), _img.Color);

        _pickers.GalleryCallback!(path);
        WaitForNewPhoto();

        var tex = _img.Sprite!.Texture;
        Assert.Equal((1080, 540), (tex.Width, tex.Height));
        Assert.Equal(new RectF(0, 0, 1080, 540), _img.Sprite.Rect);
        var quad = _h.Game.Find("GalleryPreview");
        Assert.NotNull(quad);
        Assert.Equal(new Vector3(1, 0.5f, 1), quad!.Transform.LocalScale);
        var cam = _h.Game.MainCamera!.Transform;
        // The quad sits 2.5 units straight ahead of the camera; the small tolerance absorbs
        // floating-point error.
        Assert.True(Vector3.Distance(cam.Position + 2.5f * cam.Forward, quad.Transform.Position) < 1e-4f);
        Assert.Same(tex, quad.GetComponent<MeshRenderer>()!.Material.MainTexture);

        // Brackets the five-second life of the preview: still there after 4.9 s, gone after 5.1 s.
        _h.Run(4.9);
        Assert.NotNull(_h.Game.Find("GalleryPreview"));
        _h.Run(0.2);
        Assert.Null(_h.Game.Find("GalleryPreview"));
        // Unlike the camera and file routes, a gallery pick leaves the path key unwritten.
        Assert.False(_h.Game.Store.HasKey(StoredKeys.ImagesPath));
    }

    [Fact]
    public void A_cancelled_gallery_pick_changes_nothing_but_the_log()
    {
        _plugin.OnClickOpenGalleryCamera(false);
        // No frame runs after this answer, so the log line has to be written within the callback
        // itself.
        _pickers.GalleryCallback!(null);
        Assert.Contains(_h.Game.Log.Recent, l => l.Text == "Image path: ");
        Assert.Same(_before, _img.Sprite);
        Assert.Null(_h.Game.Find("GalleryPreview"));
    }

    /// <summary>
    /// Four ways to fail: no file at all, broken data under a picture name, a header claiming 20000
    /// by 20000 pixels, and plain text. The empty array marks the missing file.
    /// </summary>
    public static TheoryData<string, byte[]> Unloadable => new()
    {
        { "missing.png", [] },
        { "corrupt.jpg", [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3, 4, 5, 6, 7, 8, 9] },
        { "huge.bmp", TestFiles.HugeBmpHeader(20000, 20000) },
        { "notes.png", "not a picture"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Unloadable))]
    public void A_file_route_to_an_unloadable_file_logs_it_keeps_the_photo_and_still_stops_loading(string name, byte[] bytes)
    {
        var path = Path.Combine(_files.Folder, name);
        // An empty array writes nothing, so the path points to a file that does not exist.
        if (bytes.Length > 0) File.WriteAllBytes(path, bytes);
        _h.Game.Store.SetInt(StoredKeys.StopLoading, 0);

        _plugin.OnPhotoPick(path);
        // The path is stored at once, before the load is known to fail, whereas the loading flag
        // is set only once the load has ended, hence the wait on the next line.
        Assert.Equal(path, _h.Game.Store.GetString(StoredKeys.ImagesPath));
        Assert.True(_h.StepUntil(() => _h.Game.Store.GetInt(StoredKeys.StopLoading, 0) == 1));

        Assert.True(Logged("Couldn't load texture from " + path));
        Assert.Same(_before, _img.Sprite);
    }

    [Fact]
    public void A_file_route_jpeg_turned_by_exif_6_is_shown_upright()
    {
        // A 64 x 48 landscape whose tag says "turn 90° clockwise to view".
        var path = _files.Write("turned.jpg", TestFiles.QuadrantJpeg(64, 48, 6));
        _plugin.OnPhotoPick(path);
        Assert.True(_h.StepUntil(() => !ReferenceEquals(_img.Sprite, _before)));

        // Turning 64 x 48 upright swaps the sides to 48 x 64, which makes each quadrant 24 x 32.
        // The sampled points lie well inside the quadrants, away from the borders where JPEG blurs
        // colours together.
        var tex = (Texture2D)_img.Sprite!.Texture;
        Assert.Equal((48, 64), (tex.Width, tex.Height));
        Assert.Equal(new RectF(0, 0, 48, 64), _img.Sprite.Rect);
        // Upright the quadrants read blue, red over white, green; texture rows start at the bottom.
        AssertNear(new Color32(0, 0, 255, 255), tex.GetPixel(8, 56));
        AssertNear(new Color32(255, 0, 0, 255), tex.GetPixel(40, 56));
        AssertNear(new Color32(255, 255, 255, 255), tex.GetPixel(8, 8));
        AssertNear(new Color32(0, 255, 0, 255), tex.GetPixel(40, 8));
        Assert.Equal(1, _h.Game.Store.GetInt(StoredKeys.StopLoading, 0));
    }

    [Fact]
    public void A_dropped_picture_is_taken_as_a_gallery_pick()
    {
        var path = _files.Write("dropped.png", TestPortrait.Png(300, 400));
        Sprite? shown = null;
        // Subscribed before the drop, so the event cannot be missed; it must hand over the very
        // sprite that the image shows.
        _plugin.PhotoShown += s => shown = s;
        _h.Input.Drop(path);
        WaitForNewPhoto();
        Assert.NotNull(shown);
        Assert.Same(shown, _img.Sprite);
        Assert.Equal((300, 400), (shown!.Texture.Width, shown.Texture.Height));
    }

    [Fact]
    public void The_answer_that_arrives_last_decides_the_photo_however_long_each_takes_to_decode()
    {
        var slow = _files.Write("slow.png", TestPortrait.Png(4000, 3000));
        var quick = _files.Write("quick.png", TestPortrait.Png(30, 40));
        _plugin.OnClickOpenGalleryCamera(false);
        _pickers.GalleryCallback!(slow);
        _pickers.GalleryCallback!(quick);

        // Waits for both loads to end rather than for the first new photo. The small picture may
        // well appear first, and stopping there would miss the large one overwriting it later.
        Assert.True(_h.StepUntil(() => _h.Game.Routines.Count == 0), "the loads never finished");

        Assert.Equal((30, 40), (_img.Sprite!.Texture.Width, _img.Sprite.Texture.Height));
    }

    /// <summary>
    /// Each pair is a route into the plugin and a kind of special file. Opening a pipe nobody
    /// writes to blocks, and a read of /dev/zero never reaches an end, so either could hang a
    /// careless loader.
    /// </summary>
    public static TheoryData<string, string> SpecialFiles => new()
    {
        { "file", "fifo" }, { "file", "zero" },
        { "gallery", "fifo" }, { "gallery", "zero" },
        { "camera", "fifo" },
        { "drop", "fifo" }, { "drop", "zero" },
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void A_pipe_or_device_given_as_a_photo_is_refused_without_stopping_the_frames(string route, string kind)
    {
        // Other systems lack mkfifo or /dev/zero, so there the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(_files.Folder, kind + ".png");
        // Waiting for the command to exit ensures the pipe exists before a route is given its
        // path. The device is reached through a symbolic link, so judging the link alone would not
        // reveal it.
        if (kind == "fifo") System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
        else File.CreateSymbolicLink(path, "/dev/zero");

        switch (route)
        {
            case "file": _plugin.OnPhotoPick(path); break;
            case "gallery": _plugin.OnClickOpenGalleryCamera(false); _pickers.GalleryCallback!(path); break;
            case "camera": _plugin.OnClickOpenGalleryCamera(true); _pickers.CameraCallback!(path); break;
            case "drop": _h.Input.Drop(path); break;
        }

        // Were anything to open the file on the main thread, this would never return.
        Assert.True(_h.StepUntil(() => Logged("Couldn't load texture from " + path)), "the refusal was never logged");
        // Tells a refusal by file type apart from a failed decode, which logs the same "Couldn't
        // load texture" opening.
        Assert.True(Logged("not a regular file"));
        Assert.Same(_before, _img.Sprite);
    }

    /// <summary>
    /// JPEG is lossy, so each colour channel may be off by up to 39; alpha is not compared.
    /// </summary>
    private static void AssertNear(Color32 expected, Color32 actual)
    {
        Assert.True(Math.Abs(expected.R - actual.R) < 40 && Math.Abs(expected.G - actual.G) < 40 && Math.Abs(expected.B - actual.B) < 40,
            $"expected about {expected}, got {actual}");
    }
}
