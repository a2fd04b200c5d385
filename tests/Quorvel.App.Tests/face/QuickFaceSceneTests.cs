using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.App.Face;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Platform.Notices;
using Quorvel.Platform.Tests.Faces;

namespace Quorvel.App.Tests.Face;

/// <summary>The quick face screen as the app builds it, reached from the menu, with a photo given as --photo would give it.</summary>
public sealed class QuickFaceSceneTests : IDisposable
{
    private readonly TestFiles _files = new();
    private readonly TouchScript _touches = new();
    private readonly Notices _notices = new();
    private HeadlessHost _h = null!;

    public void Dispose()
    {
        _h?.Dispose();
        _files.Dispose();
    }

    private sealed class Notices : INoticePresenter
    {
        public List<string> Shown { get; } = new();

        public void Show(string template, params string[] args) => Shown.Add(string.Format(template, args));
    }

    /// <summary>The menu, then its quick face button, with a drawn portrait handed over as --photo does.</summary>
    private QuickFaceScreen Open(int width = 540, int height = 960, bool photo = true, string? portrait = null)
    {
        _h = new HeadlessHost(width, height);
        var settings = new AppSettings { DataDir = _h.DataFolder, Photo = portrait ?? (photo ? _files.Write("me.png", TestPortrait.Png(900, 1200)) : null) };
        _h.Game.Services.Set(settings);
        _h.Game.Services.Set<INoticePresenter>(_notices);
        FacePickers.Setup(_h.Game, settings);
        // Only a drawn face the cascade finds is framed by itself; the plain portrait keeps the screen's own start.
        if (portrait is not null) FaceFinding.Setup(_h.Game, settings);
        QuorvelApp.RegisterScenes(_h.Game);
        _h.Game.Scenes.LoadSceneNow(SceneNames.Menu);
        _h.Step();
        Button("QuickFaceButton").Click();
        Assert.True(_h.RunUntil(() => _h.Game.Scenes.ActiveSceneName == SceneNames.QuickFace && !_h.Game.Scenes.HasPendingLoad, 2));
        var screen = _h.Game.FindFirst<QuickFaceScreen>()!;
        if (photo) Assert.True(_h.StepUntil(() => screen.HasPhoto), "the photo never arrived");
        _h.Step();
        return screen;
    }

    private UIButton Button(string name) => _h.Game.AllActive<UIButton>().First(b => b.Object.Name == name);

    private Transform Photo(QuickFaceScreen s) => s.pinch!.Transform;

    private Transform Pivot(QuickFaceScreen s) => s.pinch!.parentObject!.Transform;

    private Vector2 OnScreen(Vector3 world)
    {
        var p = _h.Game.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void Play()
    {
        while (_touches.Busy) _h.Step();
        _h.Step();
    }

    /// <summary>Half the photo's size in the scene as shown at the pivot's scale.</summary>
    private static Vector2 HalfShown(QuickFaceScreen s)
    {
        var world = s.photo!.Sprite!.WorldSize;
        var k = s.photo.Transform.LocalScale.X * s.pinch!.parentObject!.Transform.LocalScale.X;
        return world * k / 2;
    }

    [Fact]
    public void The_photo_covers_the_screen_under_a_camera_of_twenty_pixels_a_unit_with_the_wheel_zoom_on_the_pivot()
    {
        var s = Open();
        Assert.Equal(960 * 0.025f, _h.Game.MainCamera!.OrthographicSize, 4);
        Assert.Equal(new Vector2(13.5f, 24f), s.pinch!.ScreenSize);
        Assert.Equal("ParentObject", s.pinch.Object.Parent!.Name);
        Assert.Same(s.Zoom, s.pinch.Object.Parent!.GetComponent<UIZoom>());
        Assert.Null(s.Zoom!.imgrotacion);
        Assert.Equal(Vector3.One, s.Zoom.initialScale);

        // 900 × 1200 on 540 × 960: the height decides, the width runs over.
        var half = HalfShown(s);
        Assert.Equal(24f, half.Y, 3);
        Assert.True(half.X > 13.5f);
        Assert.Equal(Vector3.Zero, Photo(s).Position);
        Assert.True(s.confirm!.Interactable);
        Assert.False(s.emptyHint!.ActiveSelf);
    }

    [Fact]
    public void A_drag_follows_the_finger_pixel_for_pixel_and_stops_where_the_enlarged_photo_still_covers_the_screen()
    {
        var s = Open();
        _h.Game.InputSource = _touches;
        Pivot(s).LocalScale = new Vector3(2, 2, 1);
        var before = OnScreen(Photo(s).Position);
        _touches.Stroke([new Vector2(270, 480)], new Vector2(10, -5), 8);
        Play();
        var moved = OnScreen(Photo(s).Position) - before;
        Assert.Equal(80f, moved.X, 2);
        Assert.Equal(-40f, moved.Y, 2);

        // Far past the edge: held at ScreenSize × (scale − 1), the photo's edge still beyond the screen's.
        _touches.Stroke([new Vector2(100, 480)], new Vector2(-30, 30), 40);
        Play();
        var p = Photo(s).Position;
        Assert.Equal(-13.5f, p.X, 3);
        Assert.Equal(24f, p.Y, 3);
        var half = HalfShown(s);
        Assert.True(p.X + half.X >= 13.5f - 1e-3 && p.Y - half.Y <= -24f + 1e-3, $"the photo at {p} (half {half}) leaves the screen uncovered");
    }

    [Fact]
    public void A_pinch_and_the_wheel_zoom_the_same_pivot_that_bounds_the_drag_and_reset_puts_it_back()
    {
        var s = Open();
        _h.Game.InputSource = _touches;
        _touches.Pinch(new Vector2(270, 480), 100, 6, 5);
        Play();
        float pinched = Pivot(s).LocalScale.X;
        Assert.True(pinched > 1.4f, $"a pinch apart left the scale at {pinched}");

        s.ResetFraming();
        Assert.Equal(Vector3.One, Pivot(s).LocalScale);
        Assert.Equal(Vector3.Zero, Photo(s).Position);

        // The wheel goes through the UI, over the photo, as the mouse's does.
        _h.Game.InputSource = _h.Input;
        _h.Input.Scroll(new Vector2(270, 500), 3);
        _h.Steps(2);
        Assert.Equal(1.3f, Pivot(s).LocalScale.X, 4);
        // Over a control the wheel is the control's.
        var camera = Button("CameraButton").Object.GetComponent<UIRect>()!.ScreenRect().Center;
        _h.Input.Scroll(camera, 3);
        _h.Steps(2);
        Assert.Equal(1.3f, Pivot(s).LocalScale.X, 4);

        // The bound the drag keeps to is the wheel's scale: 0.3 of the half screen.
        _h.Game.InputSource = _touches;
        _touches.Stroke([new Vector2(270, 480)], new Vector2(40, 0), 20);
        Play();
        Assert.Equal(13.5f * 0.3f, Photo(s).Position.X, 3);

        // A double tap resets, as PinchZoomImgSelector does.
        _touches.Frame(true, TouchScript.T(0, 270, 480, 0, 0, TouchPhase.Began, taps: 2));
        _touches.Frame(false, TouchScript.T(0, 270, 480, 0, 0, TouchPhase.Ended, taps: 2));
        Play();
        Assert.Equal(Vector3.One, Pivot(s).LocalScale);
        Assert.Equal(Vector3.Zero, Photo(s).Position);
    }

    [Fact]
    public void A_photo_dropped_on_the_window_is_framed_here_and_the_galleries_preview_quad_is_not_drawn_over_it()
    {
        var s = Open(photo: false);
        _h.Input.Drop(_files.Write("dropped.png", TestPortrait.Png(600, 800)));
        Assert.True(_h.StepUntil(() => s.HasPhoto));
        _h.Step();
        Assert.Equal((600f, 800f), (s.photo!.Sprite!.Texture.Width, s.photo.Sprite.Texture.Height));
        Assert.Equal(24f, HalfShown(s).Y, 3);
        var quad = _h.Game.Find("GalleryPreview");
        Assert.NotNull(quad);
        var cam = _h.Game.MainCamera!;
        Assert.Equal(0, cam.CullingMask & (1 << quad!.Layer));
        Assert.NotEqual(0, cam.CullingMask & (1 << s.photo.Object.Layer));
    }

    [Fact]
    public void Two_quick_clicks_on_the_turn_button_turn_twice_and_keep_the_zoom()
    {
        var s = Open();
        _h.Game.InputSource = _touches;
        Pivot(s).LocalScale = new Vector3(1.5f, 1.5f, 1);
        var at = Button("RotateButton").Object.GetComponent<UIRect>()!.ScreenRect().Center;
        for (int taps = 1; taps <= 2; taps++)
        {
            _touches.Frame(true, TouchScript.T(0, at.X, at.Y, 0, 0, TouchPhase.Began, taps));
            _touches.Frame(true, TouchScript.T(0, at.X + 6, at.Y, 6, 0, TouchPhase.Moved, taps));
            _touches.Frame(false, TouchScript.T(0, at.X + 6, at.Y, 0, 0, TouchPhase.Ended, taps));
        }
        Play();
        Assert.Equal(180f, MathF.Abs(UIRect.ZAngleRadians(Photo(s).LocalRotation) * 180f / MathF.PI), 2);
        Assert.Equal(1.5f, Pivot(s).LocalScale.X, 4);
        Assert.Equal(Vector3.Zero, Photo(s).Position);
    }

    [Fact]
    public void A_quarter_turn_keeps_the_photo_covering_the_screen()
    {
        var s = Open();
        Button("RotateButton").Click();
        _h.Step();
        var world = s.photo!.Sprite!.WorldSize * s.photo.Transform.LocalScale.X;
        // Turned, the photo's width is what stands up the screen.
        Assert.True(world.X >= 48f - 1e-3 && world.Y >= 27f - 1e-3, $"turned, the photo shows {world}");
        Button("ResetButton").Click();
        _h.Step();
        Assert.Equal(Quaternion.Identity, Photo(s).LocalRotation);
    }

    [Fact]
    public void Confirm_saves_the_window_reads_it_back_and_the_quick_face_is_the_frames_width_then_main_scene_opens()
    {
        var s = Open();
        var material = QuickFaceMaterial.Of(_h.Game);
        Assert.False(material.HasFace);
        Assert.Equal(1080f, s.controller!.screenX);

        // A second press while the first runs changes nothing.
        var confirm = Button("QuickFaceConfirmButton");
        confirm.Click();
        s.Confirm();
        confirm.Click();
        Assert.True(_h.RunUntil(() => _h.Game.Scenes.ActiveSceneName == SceneNames.MainScene, 2));

        var path = _h.DataFolder + "/photoName.png";
        Assert.Single(_h.Game.Log.Recent, l => l.Text == "Screenshot (" + path + ") saved!");
        var shot = new Texture2D(2, 2);
        Assert.True(shot.LoadImage(File.ReadAllBytes(path)));
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.True(material.HasFace);
        var face = (Texture2D)material.Material.MainTexture!;
        Assert.Equal((1080, 1080), (face.Width, face.Height));
        // The centre of the face is the drawn skin, with no frame or bar over it.
        var c = face.GetPixel(753, 614);
        Assert.True(Math.Abs(c.R - TestPortrait.Skin.Red) < 30 && Math.Abs(c.G - TestPortrait.Skin.Green) < 30, $"the face's centre is {c}");
        Assert.Empty(_notices.Shown);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_or_read_keeps_the_screen_says_so_and_confirm_works_again()
    {
        var s = Open();
        var material = QuickFaceMaterial.Of(_h.Game);
        var before = material.Material.MainTexture;
        var path = _h.DataFolder + "/photoName.png";
        Directory.CreateDirectory(path);

        Button("QuickFaceConfirmButton").Click();
        Assert.True(_h.RunUntil(() => !s.Confirming, 2));
        _h.Steps(3);
        Assert.Equal(SceneNames.QuickFace, _h.Game.Scenes.ActiveSceneName);
        Assert.False(_h.Game.Scenes.HasPendingLoad);
        Assert.Same(before, material.Material.MainTexture);
        Assert.True(s.controller!.marcoCaraGO!.ActiveSelf);
        Assert.True(s.controls!.ActiveSelf);
        Assert.True(s.confirm!.Interactable);
        Assert.Equal(["The framed face could not be saved to “" + path + "”: check that the folder can be written, then confirm again"], _notices.Shown);
        Assert.False(_h.Game.Log.Contains("Screenshot (" + path + ") saved!"));

        Directory.Delete(path);
        Button("QuickFaceConfirmButton").Click();
        Assert.True(_h.RunUntil(() => _h.Game.Scenes.ActiveSceneName == SceneNames.MainScene, 2));
        Assert.True(material.HasFace);
    }

    [Fact]
    public void On_a_landscape_window_the_frame_is_the_centred_square_the_crop_keeps_and_the_controls_go_beside_it()
    {
        var s = Open(960, 540);
        var frame = s.frame!.ScreenRect();
        Assert.Equal(210f, frame.X, 1);
        Assert.Equal(0f, frame.Y, 1);
        Assert.Equal(540f, frame.Width, 1);
        Assert.Equal(540f, frame.Height, 1);
        Assert.Equal(0f, s.top!.Size.Y, 1);
        Assert.True(s.bars!.Side);
        foreach (var name in new[] { "CameraButton", "QuickFaceConfirmButton", "QuickFaceBack" })
        {
            var r = Button(name).Object.GetComponent<UIRect>()!.ScreenRect();
            Assert.True(r.XMax <= 210 + 1 || r.X >= 750 - 1, $"{name} at {r.X}..{r.XMax} is over the frame");
        }

        Button("QuickFaceConfirmButton").Click();
        Assert.True(_h.RunUntil(() => _h.Game.Scenes.ActiveSceneName == SceneNames.MainScene, 2));
        var face = (Texture2D)QuickFaceMaterial.Of(_h.Game).Material.MainTexture!;
        Assert.Equal(1920, face.Width);
    }

    [Fact]
    public void A_resized_window_keeps_the_camera_the_bounds_the_cover_and_the_frame_in_step()
    {
        var s = Open();
        _h.Graphics.Resize(720, 960);
        _h.Steps(2);
        Assert.Equal(24f, _h.Game.MainCamera!.OrthographicSize, 4);
        Assert.Equal(new Vector2(18f, 24f), s.pinch!.ScreenSize);
        Assert.True(HalfShown(s).X >= 18f - 1e-3);
        var frame = s.frame!.ScreenRect();
        Assert.Equal((720f, 720f), (frame.Width, frame.Height));
        Assert.Equal(120f, frame.Y, 1);
        // The controller measured its column again: the face follows the frame's new width.
        Assert.Equal(s.column!.Size.X, s.controller!.screenX);
        Assert.Equal(s.controller.screenY - s.frame.Size.Y, s.top!.Size.Y, 2);
    }

    [Fact]
    public void Escape_goes_back_to_the_menu_and_without_a_photo_confirm_waits()
    {
        var s = Open(photo: false);
        Assert.False(s.confirm!.Interactable);
        Assert.True(s.emptyHint!.ActiveSelf);
        _h.Input.Key(Key.Escape);
        Assert.True(_h.RunUntil(() => _h.Game.Scenes.ActiveSceneName == SceneNames.Menu, 2));
    }

    /// <summary>Where the photo pixel <paramref name="pixel"/> (y up) is on the screen.</summary>
    private Vector2 PixelOnScreen(QuickFaceScreen s, Vector2 pixel)
    {
        var sprite = s.photo!.Sprite!;
        var size = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        var local = (pixel - size / 2) / (size.X / sprite.WorldSize.X);
        return OnScreen(Photo(s).TransformPoint(new Vector3(local, 0)));
    }

    [Fact]
    public void A_portrait_is_framed_by_itself_eyes_level_on_the_frame_s_eye_line_and_the_turn_goes_both_ways_about_the_frame_s_centre()
    {
        var face = new DrawnFaces.Face(360, 420, 300);
        var screen = Open(portrait: _files.Write("drawn.png", DrawnFaces.Png(720, 960, face)));
        var fit = screen.autoFit!;
        Assert.True(_h.StepUntil(() => fit.Done), "the look at the photo came back");
        var found = fit.Face!;
        Assert.True(found.HasEyes);

        // The eyes on the frame's eye line (the mask's guides), level, the frame being the window's centred square.
        float side = 540, eyeLine = 480 + (0.52f - 0.5f) * side;
        var left = PixelOnScreen(screen, found.LeftEye!.Value);
        var right = PixelOnScreen(screen, found.RightEye!.Value);
        Assert.InRange((left.Y + right.Y) / 2, eyeLine - 1.5f, eyeLine + 1.5f);
        Assert.InRange((left.X + right.X) / 2, 270 - 1.5f, 270 + 1.5f);
        Assert.InRange(left.Y - right.Y, -1f, 1f);
        // As wide as the mask (the eyes as far apart as a mask-wide face has them), or a little more where the drag's
        // bounds ask for it.
        Assert.InRange(right.X - left.X, 0.6f * side * FaceFit.EyeSpanShare - 1, 0.6f * side * FaceFit.EyeSpanShare * 1.15f);
        // What a pinch and a drag could have done: the pivot at 1 or more, the photo within the drag's bounds.
        var s = Pivot(screen).LocalScale.X;
        Assert.True(s >= 1f);
        var p = Photo(screen).Position;
        Assert.InRange(MathF.Abs(p.X), 0, screen.pinch!.ScreenSize.X * (s - 1) + 1e-3f);
        Assert.InRange(MathF.Abs(p.Y), 0, screen.pinch!.ScreenSize.Y * (s - 1) + 1e-3f);

        // A quarter turn each way, about the frame's centre: the photo point there stays there, and two turns undo.
        var centre = Inverse(Photo(screen)).Invoke(new Vector3(0, 0, p.Z));
        float fitted = Photo(screen).LocalEulerAngles.Z;
        screen.Turn(clockwise: true);
        Assert.Equal((fitted + 270) % 360, Photo(screen).LocalEulerAngles.Z, 1);
        Assert.Equal(new Vector2(270, 480), OnScreen(Photo(screen).TransformPoint(centre)), new ToleranceComparer(0.5f));
        screen.Turn(clockwise: false);
        screen.Turn(clockwise: false);
        Assert.Equal((fitted + 90) % 360, Photo(screen).LocalEulerAngles.Z, 1);
        Assert.Equal(new Vector2(270, 480), OnScreen(Photo(screen).TransformPoint(centre)), new ToleranceComparer(0.5f));

        screen.ResetFraming();
        Assert.InRange((PixelOnScreen(screen, found.LeftEye!.Value).Y + PixelOnScreen(screen, found.RightEye!.Value).Y) / 2, eyeLine - 1.5f, eyeLine + 1.5f);
    }

    [Fact]
    public void A_face_high_in_the_photo_is_framed_brows_to_chin_though_the_drag_s_bounds_keep_it_off_the_eye_line()
    {
        // As in a studio portrait: the head in the photo's top fifth, the suit below. At the mask's width the photo
        // cannot come down far enough to put the eyes on the eye line and still cover the screen.
        var drawn = new DrawnFaces.Face(440, 240, 230);
        var screen = Open(portrait: _files.Write("studio.png", DrawnFaces.Png(1024, 1024, drawn)));
        var fit = screen.autoFit!;
        Assert.True(_h.StepUntil(() => fit.Done), "the look at the photo came back");
        Assert.NotNull(fit.Face);

        float side = 540, h = drawn.FaceWidth * 1.3f;
        Vector2 At(float x, float yDown) => PixelOnScreen(screen, new Vector2(x, 1024 - yDown));
        var chin = At(drawn.Cx, drawn.Cy + h * 0.5f);
        var brow = At(drawn.Cx, drawn.Cy - h * 0.16f);
        // The brows under the outline's top and the chin (the drawn face's is longer than the mask's) in the frame,
        // which the confirm keeps (screen y up); the face across the frame's middle.
        Assert.InRange(brow.Y, 480, 480 + FaceOutline.UvHalfHeight * side);
        Assert.InRange(chin.Y, 480 - side / 2, 480 - 0.2f * side);
        Assert.InRange(chin.X, 270 - 0.1f * side, 270 + 0.1f * side);
        // Still what a pinch and a drag could have done.
        var s = Pivot(screen).LocalScale.X;
        var p = Photo(screen).Position;
        Assert.InRange(MathF.Abs(p.X), 0, screen.pinch!.ScreenSize.X * (s - 1) + 1e-3f);
        Assert.InRange(MathF.Abs(p.Y), 0, screen.pinch!.ScreenSize.Y * (s - 1) + 1e-3f);
    }

    private static Func<Vector3, Vector3> Inverse(Transform t)
    {
        Matrix4x4.Invert(t.WorldMatrix, out var m);
        return v => Vector3.Transform(v, m);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector2 v) => 0;
    }
}
