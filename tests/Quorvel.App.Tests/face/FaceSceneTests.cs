/*
 * Drives the face scene in a headless game from choosing a photo, through framing it by drag,
 * wheel, keys and buttons, to confirming it as a dancer's face. Open registers the settings and
 * pickers and then loads the scene; a photo named in the settings arrives some frames later, so
 * tests wait for HasPhoto before they touch it. Input comes from whichever source is set on the
 * game: the touch script at first, replaced by the host's input for the wheel, keys and dropped
 * files, or by a small scripted source for Ctrl and Shift. Results are read from the scene's
 * transforms, the stored keys and the face materials.
 */
using System.Numerics;
using Quorvel.App.Cast;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Face;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.App.Shell;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Platform.Pickers;

namespace Quorvel.App.Tests.Face;

/// <summary>The real face scene in a 540 × 960 headless window, with the photo given as --photo would give it.</summary>
public sealed class FaceSceneTests : IDisposable
{
    /// <summary>
    /// At 540 × 960 the face square is 540 pixels wide and centred on (270, 480), which is where
    /// most strokes and presses below begin.
    /// </summary>
    private readonly HeadlessHost _h = new(540, 960);
    private readonly TestFiles _files = new();
    private readonly TouchScript _touches = new();

    public void Dispose()
    {
        _h.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// A null photo leaves the scene on the choice of dancers. Otherwise this returns after a
    /// single frame, when the photo may not be loaded yet, so callers wait on HasPhoto. The touch
    /// script is made the input source before the scene loads; a test that needs other input swaps
    /// it afterwards.
    /// </summary>
    private FaceScreen Open(string? photo)
    {
        var settings = new AppSettings { DataDir = _h.DataFolder, Photo = photo };
        _h.Game.Services.Set(settings);
        // The pickers are real but their views never open here; --photo goes through the file route.
        FacePickers.Setup(_h.Game, settings);
        QuorvelApp.RegisterScenes(_h.Game);
        _h.Game.InputSource = _touches;
        _h.Game.Scenes.LoadSceneNow(SceneNames.FaceScene);
        _h.Step();
        return _h.Game.FindFirst<FaceScreen>()!;
    }

    /// <summary>
    /// Looked up anew on each use, so after a scene is reloaded it gives the new scene's object,
    /// not the one that went with the old scene.
    /// </summary>
    private SceneObject Photo => _h.Game.Find("Photo")!;

    /// <summary>
    /// Searches active buttons only and throws when none has the name, so a click through it also
    /// proves that the button is showing.
    /// </summary>
    private UIButton Button(string name) => _h.Game.AllActive<UIButton>().First(b => b.Object.Name == name);

    /// <summary>
    /// Runs until the queued touches are used up, then one frame more so that the last of them has
    /// taken effect before anything is checked.
    /// </summary>
    private void Play()
    {
        while (_touches.Busy) _h.Step();
        _h.Step();
    }

    [Fact]
    public void The_pickers_are_set_up_for_the_game()
    {
        Open(null);
        Assert.IsType<WebcamCameraPicker>(_h.Game.Services.Get<ICameraPicker>());
        Assert.IsType<DesktopGalleryPicker>(_h.Game.Services.Get<IGalleryPicker>());
    }

    [Fact]
    public void A_photo_given_at_start_opens_the_framing_and_covers_the_face_square()
    {
        var path = _files.Write("me.png", TestPortrait.Png(900, 1200));
        var screen = Open(path);
        // Loading takes a varying number of frames, so the test waits for the result and not for a
        // fixed count.
        Assert.True(_h.StepUntil(() => screen.HasPhoto));
        _h.Step();

        Assert.Equal(path, _h.Game.Store.GetString(StoredKeys.ImagesPath));
        Assert.Equal(1, _h.Game.Store.GetInt(StoredKeys.StopLoading, 0));
        Assert.True(screen.Parts!.FramingPanel.ActiveSelf);
        Assert.False(screen.Parts!.ChoicePanel.ActiveSelf);
        Assert.True(screen.Parts!.Confirm.Interactable);
        // 540 pixels of square: the 900-wide photo fills its width, in world units that are pixels.
        var sprite = Photo.GetComponent<SpriteRenderer>()!.Sprite!;
        // The three factors multiply because the photo hangs under PhotoRoot. For 540 units across
        // 900 pixels, one photo pixel must come out 0.6 units wide.
        float shownWidth = sprite.WorldSize.X * Photo.Transform.LocalScale.X * screen.Parts!.PhotoRoot.Transform.LocalScale.X;
        Assert.Equal(540f, shownWidth, 1);
    }

    [Fact]
    public void The_loading_line_shows_while_the_gallery_is_open_and_goes_when_the_gallery_answers()
    {
        var screen = Open(null);
        // Replaces the real gallery after the scene has opened, which works because the picker is
        // fetched when a photo is asked for. The fake keeps the callback, so the gallery stays
        // "open" until the test answers.
        var pickers = new FakePickers();
        _h.Game.Services.Set<IGalleryPicker>(pickers);
        var loading = screen.Parts.Loading;
        _h.Step();
        Assert.False(loading.ActiveSelf);

        screen.PickPhoto(camera: false);
        _h.Step();
        Assert.True(loading.ActiveSelf);
        // A cancelled pick answers too.
        pickers.GalleryCallback!(null);
        _h.Step();
        Assert.False(loading.ActiveSelf);
        // A cancelled pick must raise the same flag as a loaded photo, or the loading line would
        // never go away.
        Assert.Equal(1, _h.Game.Store.GetInt(StoredKeys.StopLoading, 0));
    }

    [Fact]
    public void A_photo_that_cannot_be_read_is_logged_and_the_scene_stays_on_the_choice()
    {
        // The file is never written, so loading fails. HasPhoto would never turn true here, and
        // the wait is on StopLoading, which is set after a failure too.
        var path = Path.Combine(_files.Folder, "gone.jpg");
        var screen = Open(path);
        Assert.True(_h.StepUntil(() => _h.Game.Store.GetInt(StoredKeys.StopLoading, 0) == 1));
        Assert.True(_h.Game.Log.Contains("Couldn't load texture from " + path));
        Assert.False(screen.HasPhoto);
        Assert.True(screen.Parts!.ChoicePanel.ActiveSelf);
    }

    [Fact]
    public void A_drag_moves_the_photo_with_the_pointer_and_the_wheel_zooms_about_it()
    {
        var screen = Open(_files.Write("me.png", TestPortrait.Png(900, 1200)));
        Assert.True(_h.StepUntil(() => screen.HasPhoto));
        _h.Step();
        var start = Photo.Transform.Position;

        // Eight frames of (10, -5) add up to (80, -40). World units are pixels in this scene, so
        // the photo must move by the same amounts.
        _touches.Stroke([new Vector2(270, 480)], new Vector2(10, -5), 8);
        Play();
        Assert.Equal(start.X + 80, Photo.Transform.Position.X, 2);
        Assert.Equal(start.Y - 40, Photo.Transform.Position.Y, 2);

        // The point of the photo under the cursor stays there while the wheel zooms.
        var cursor = new Vector2(350, 600);
        var under = FaceMath.ScenePoint(_h.Game, cursor.X, cursor.Y);
        // Fixes which point of the photo lies under the cursor by undoing the photo's transform.
        // It has to be taken before the wheel turns, since the same local point is carried through
        // the new matrix afterwards.
        var local = Vector3.Transform(new Vector3(under.X, under.Y, 0), Inverse(Photo.Transform.WorldMatrix));
        float before = Photo.Transform.LocalScale.X;
        // The touch script has no wheel, so the host's input takes over before the scroll is
        // queued.
        _h.Game.InputSource = _h.Input;
        _h.Input.Scroll(cursor, 2);
        _h.Steps(2);
        // Each wheel notch zooms by 1.1, so two give 1.1 × 1.1 = 1.21.
        Assert.Equal(before * 1.21f, Photo.Transform.LocalScale.X, 3);
        var after = Vector3.Transform(local, Photo.Transform.WorldMatrix);
        Assert.Equal(under.X, after.X, 1);
        Assert.Equal(under.Y, after.Y, 1);
    }

    /// <summary>
    /// The cases cover a quarter turn, a turn the other way and a sweep past 180°, which an angle
    /// measured only from start to end would take for -160°.
    /// </summary>
    [Theory]
    [InlineData(90f)]
    [InlineData(-60f)]
    [InlineData(200f)]
    public void Ctrl_drag_turns_the_photo_by_the_angle_swept_about_the_press_point_without_zooming_or_moving(float degrees)
    {
        var screen = Open(_files.Write("me.png", TestPortrait.Png(900, 1200)));
        Assert.True(_h.StepUntil(() => screen.HasPhoto));
        _h.Step();
        var (position, scale) = (Photo.Transform.Position, Photo.Transform.LocalScale);
        var mouse = new MouseScript();
        _h.Game.InputSource = mouse;
        // Press with Ctrl held, go out from the press point, then sweep round it.
        var press = new Vector2(270, 480);
        mouse.Add(press, true, true);
        // Six steps of 12 pixels end 72 pixels to the right of the press, which is angle 0 on the
        // circle swept next, so the sweep starts without a jump.
        for (int i = 1; i <= 6; i++) mouse.Add(press + new Vector2(12 * i, 0), true, true);
        // Splits the sweep into 30 frames, so that even 200° moves less than 7° a frame and its
        // direction stays clear.
        for (int i = 1; i <= 30; i++)
        {
            float a = degrees * i / 30 * MathF.PI / 180;
            mouse.Add(press + 72 * new Vector2(MathF.Cos(a), MathF.Sin(a)), true, true);
        }
        // Releases at the very end of the sweep, so letting go adds no turn of its own.
        mouse.Add(press + 72 * new Vector2(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180)), false, true);
        while (mouse.Busy) _h.Step();
        _h.Step();

        float turned = Photo.Transform.LocalEulerAngles.Z;
        // Brings the swept angle into 0 to 360, the range the Euler angle is compared in: -60
        // becomes 300.
        float want = ((degrees % 360) + 360) % 360;
        // The second test accepts angles on either side of the wrap, such as 359.6 against 0.2.
        Assert.True(MathF.Abs(turned - want) < 1f || MathF.Abs(turned - want) > 359f, $"turned {turned}°, swept {degrees}°");
        Assert.Equal(scale, Photo.Transform.LocalScale);
        Assert.Equal(position.X, Photo.Transform.Position.X, 1);
        Assert.Equal(position.Y, Photo.Transform.Position.Y, 1);
    }

    [Fact]
    public void Ctrl_drag_away_from_the_photo_s_centre_turns_about_the_press_point_without_sliding()
    {
        var screen = Open(_files.Write("me.png", TestPortrait.Png(900, 1200)));
        Assert.True(_h.StepUntil(() => screen.HasPhoto));
        _h.Step();
        var mouse = new MouseScript();
        _h.Game.InputSource = mouse;
        // This press is 80 pixels left of the photo's centre and 120 above it. Turning about it
        // has to move the photo's position, so the test follows the photo point under the press
        // instead.
        var press = new Vector2(190, 600);
        var under = FaceMath.ScenePoint(_h.Game, press.X, press.Y);
        // The photo point under the press, in the photo's own coordinates and taken before the
        // turn.
        var local = Vector3.Transform(new Vector3(under.X, under.Y, 0), Inverse(Photo.Transform.WorldMatrix));
        mouse.Add(press, true, true);
        for (int i = 1; i <= 6; i++) mouse.Add(press + new Vector2(12 * i, 0), true, true);
        for (int i = 1; i <= 30; i++)
        {
            float a = 75f * i / 30 * MathF.PI / 180;
            mouse.Add(press + 72 * new Vector2(MathF.Cos(a), MathF.Sin(a)), true, true);
        }
        mouse.Add(press + 72 * new Vector2(MathF.Cos(75f * MathF.PI / 180), MathF.Sin(75f * MathF.PI / 180)), false, true);
        while (mouse.Busy) _h.Step();
        _h.Step();

        Assert.Equal(75f, Photo.Transform.LocalEulerAngles.Z, 0);
        // The photo point under the press is still there: it turned about it, and nothing slid.
        var after = Vector3.Transform(local, Photo.Transform.WorldMatrix);
        Assert.Equal(under.X, after.X, 0);
        Assert.Equal(under.Y, after.Y, 0);
    }

    /// <summary>Holds Shift through every frame, as a user holding it while clicking.</summary>
    private sealed class ShiftHeld : IInputSource
    {
        /// <summary>
        /// BeginFrame opens the new frame's state, and the key is then set down again on each poll.
        /// No pointer is reported, so the clicks come from the test calling Click itself.
        /// </summary>
        public void Poll(InputState state, Game game)
        {
            state.BeginFrame();
            state.SetKey(Key.LeftShift, true);
        }
    }

    [Fact]
    public void The_turn_button_turns_about_the_mask_s_centre_clockwise_and_with_Shift_back_the_other_way()
    {
        var screen = Open(_files.Write("me.png", TestPortrait.Png(900, 1200)));
        Assert.True(_h.StepUntil(() => screen.HasPhoto));
        _h.Step();
        var framing = screen.Parts!.Framing;
        // A face framed off the photo's centre, as the automatic framing leaves it.
        var framed = new FramingPose(new Vector2(140, -90), framing.Current.Scale * 1.8f, 0);
        // Puts the view at the off-centre pose and makes it the home. With the photo centred on
        // the mask, a turn about the wrong point might not show.
        framing.SetHome(framed, move: true);
        // The photo pixel under the mask's centre, which must be the same after each turn. The
        // last argument is 1 in all these calls, so its value does not affect the comparison.
        var atMask = FaceFit.PhotoPixel(DesktopFraming.MaskCentre, framing.Current, 1);

        Button("RotateButton").Click();
        // Angles grow counterclockwise, so one clockwise quarter from 0 reads as 270.
        Assert.Equal(270f, Photo.Transform.LocalEulerAngles.Z, 1);
        Assert.Equal(atMask.X, FaceFit.PhotoPixel(DesktopFraming.MaskCentre, framing.Current, 1).X, 1);
        Assert.Equal(atMask.Y, FaceFit.PhotoPixel(DesktopFraming.MaskCentre, framing.Current, 1).Y, 1);

        _h.Game.InputSource = new ShiftHeld();
        // The key is only seen once a frame has polled the new source, so this step must come
        // before the click. Two turns back then go from 270 through 360 to 90.
        _h.Step();
        Button("RotateButton").Click();
        Button("RotateButton").Click();
        Assert.Equal(90f, Photo.Transform.LocalEulerAngles.Z, 1);
        Assert.Equal(atMask.X, FaceFit.PhotoPixel(DesktopFraming.MaskCentre, framing.Current, 1).X, 1);
        Assert.Equal(atMask.Y, FaceFit.PhotoPixel(DesktopFraming.MaskCentre, framing.Current, 1).Y, 1);
        // The fourth turn undoes what is left, 90 back to 0, so the position must match the
        // starting pose and no drift may have built up.
        framing.TurnRight();
        Assert.Equal(framed.Position.X, framing.Current.Position.X, 2);
        Assert.Equal(framed.Position.Y, framing.Current.Position.Y, 2);
    }

    [Fact]
    public void A_photo_given_with_photo_says_on_its_card_that_it_waits_for_a_confirm_then_that_it_can_be_changed()
    {
        var screen = Open(_files.Write("me.png", TestPortrait.Png(900, 1200)));
        Assert.True(_h.StepUntil(() => screen.HasPhoto));
        // Leaves the framing without confirming, which keeps the photo waiting.
        screen.CloseFraming();
        _h.Steps(2);
        // A local function, so the label is read afresh at each assertion; inactive objects are
        // included so that a hidden card is still found.
        string Label() => _h.Game.FindIncludingInactive("FaceCard1")!.GetComponentInChildren<FacePreview>(includeInactive: true)!.label!.Text;
        Assert.Equal(FaceTexts.ConfirmPhoto.English, Label());

        screen.EditFace(1);
        _h.Step();
        Button("ConfirmButton").Click();
        // Confirming takes some frames, because the square is captured first, so the test waits
        // until the slot reports a face.
        Assert.True(_h.StepUntil(() => FaceSlots.IsReady(_h.Game, 1)));
        screen.CloseFraming();
        _h.Steps(2);
        Assert.Equal(FaceTexts.ChangePhoto.English, Label());
    }

    /// <summary>The mouse as the window reports it, through the same touch emulation.</summary>
    private sealed class MouseScript : IInputSource
    {
        /// <summary>
        /// Turns mouse positions and the Ctrl state into touches. It keeps state from frame to
        /// frame, so one instance has to serve the whole script.
        /// </summary>
        private readonly PointerTouchEmulator _emulator = new();
        private readonly Queue<(Vector2 At, bool Down, bool Ctrl)> _frames = new();
        private double _now;

        public bool Busy => _frames.Count > 0;

        public void Add(Vector2 at, bool down, bool ctrl) => _frames.Enqueue((at, down, ctrl));

        /// <summary>
        /// Uses one queued entry per frame and moves the clock on by a sixtieth of a second, so
        /// gesture timing does not depend on how fast the test runs. With the queue empty nothing
        /// is fed to the emulator, so a script has to end with a released entry.
        /// </summary>
        public void Poll(InputState state, Game game)
        {
            state.BeginFrame();
            if (!_frames.TryDequeue(out var f)) return;
            _emulator.Feed(state, f.At, f.Down, f.Ctrl, _now += 1 / 60.0);
        }
    }

    [Fact]
    public void Turn_and_reset_buttons_turn_the_photo_and_put_it_back()
    {
        var screen = Open(_files.Write("me.png", TestPortrait.Png(900, 1200)));
        Assert.True(_h.StepUntil(() => screen.HasPhoto));
        _h.Step();
        // Position and scale as first fitted. The reset must restore them exactly, which is why
        // they are compared without a tolerance.
        var fitted = (Photo.Transform.LocalPosition, Photo.Transform.LocalScale);
        Button("RotateButton").Click();
        Assert.Equal(270f, Photo.Transform.LocalEulerAngles.Z, 2);
        // Adds a move to the turn, so the reset has both to undo.
        _touches.Stroke([new Vector2(270, 480)], new Vector2(10, 0), 5);
        Play();
        Button("ResetButton").Click();
        Assert.Equal(fitted, (Photo.Transform.LocalPosition, Photo.Transform.LocalScale));
        Assert.Equal(Quaternion.Identity, Photo.Transform.LocalRotation);
    }

    [Fact]
    public void A_double_click_on_the_photo_puts_it_back_but_two_quick_clicks_on_turn_are_two_turns()
    {
        var screen = Open(_files.Write("me.png", TestPortrait.Png(900, 1200)));
        Assert.True(_h.StepUntil(() => screen.HasPhoto));
        _h.Step();
        var fitted = (Photo.Transform.LocalPosition, Photo.Transform.LocalScale);
        _touches.Stroke([new Vector2(270, 480)], new Vector2(10, -5), 6);
        Play();
        // Makes sure the drag took effect; otherwise the double click would have nothing to put
        // back.
        Assert.NotEqual(fitted.LocalPosition, Photo.Transform.LocalPosition);

        DoubleClick(new Vector2(300, 500));
        Assert.Equal(fitted, (Photo.Transform.LocalPosition, Photo.Transform.LocalScale));

        var turn = Button("RotateButton").Object.GetComponent<UIRect>()!.ScreenRect().Center;
        // The same double tap, now over the button. Two quarter turns read 180; had the photo also
        // taken it as a double click, the reset would have brought the angle back to 0.
        DoubleClick(turn);
        Assert.Equal(180f, Photo.Transform.LocalEulerAngles.Z, 2);
    }

    private void DoubleClick(Vector2 at)
    {
        // The second press carries a tap count of 2, which is what marks it as a double click.
        // Each click is a Began frame followed by an Ended frame at the same point, with no
        // movement that could count as a drag.
        foreach (int taps in new[] { 1, 2 })
        {
            _touches.Frame(true, TouchScript.T(0, at.X, at.Y, 0, 0, TouchPhase.Began, taps));
            _touches.Frame(false, TouchScript.T(0, at.X, at.Y, 0, 0, TouchPhase.Ended, taps));
        }
        Play();
    }

    [Fact]
    public void Confirm_makes_the_framed_face_the_face_of_character_1_with_its_skin_tone_and_preview()
    {
        var screen = Open(_files.Write("me.png", TestPortrait.Png(900, 1200)));
        Assert.True(_h.StepUntil(() => screen.HasPhoto));
        _h.Step();

        Button("ConfirmButton").Click();
        Assert.False(screen.Parts!.Controls.ActiveSelf); // out of the captured frame
        // The controls are hidden only while the square is captured and must be back after two
        // frames.
        _h.Steps(2);
        Assert.True(screen.Parts!.Controls.ActiveSelf);

        var face = (Texture2D)MaterialMaster.instance!.getMaterial()!.MainTexture!;
        // The face is a capture of the square at its size on screen, not the 900 × 1200 photo.
        Assert.Equal((540, 540), (face.Width, face.Height));
        // The drawn face's flat skin fills the middle of the square; the guides are not in it.
        var skin = TestPortrait.Skin;
        // Two points lie 80 pixels either side of the middle column and one lies on it. An exact
        // match shows that no guide or tint was blended into the capture there.
        foreach (var (x, y) in new[] { (190, 300), (350, 300), (270, 380) })
            Assert.Equal(new Color32(skin.Red, skin.Green, skin.Blue, 255), face.GetPixel(x, y));
        Assert.Equal(1, _h.Game.Store.GetInt(StoredKeys.MaterialCaraInicializada1, 0));
        var tone = FaceSkinTone.Of(_h.Game).Face1!.Value;
        Assert.True(tone.R > tone.G && tone.G > tone.B, $"tone {tone}");

        Assert.False(screen.Parts!.FramingPanel.ActiveSelf);
        Assert.True(screen.Parts!.ChoicePanel.ActiveSelf);
        var preview = _h.Game.FindWithTag("FotoPj")!.GetComponent<UIImage>()!;
        // The card must show the very texture that the face material uses, not a second picture
        // made for the card.
        Assert.Same(face, preview.Sprite!.Texture);
        // The card shows the face alone in a circle: nothing of the framing screen's mask is drawn over it.
        Assert.Equal(ImageShape.Ellipse, preview.Shape);
        Assert.DoesNotContain(preview.Object.Children, c => c.ActiveInHierarchy && c.GetComponent<UIImage>() is not null);
        Assert.True(_h.RunUntil(() => _h.Game.AllActive<UIButton>().Any(b => b.Object.Name == "NextButton"), 1));
    }

    [Fact]
    public void Change_photo_on_a_confirmed_face_reopens_the_framing_with_its_photo_where_it_was_confirmed_even_after_leaving_the_scene()
    {
        var screen = Open(_files.Write("me.png", TestPortrait.Png(900, 1200)));
        Assert.True(_h.RunUntil(() => screen.HasPhoto, 5));
        _h.Step();
        // Moves and turns the photo before confirming, so the confirmed framing differs from the
        // first placement and the two can be told apart later.
        _touches.Stroke([new Vector2(270, 480)], new Vector2(6, 4), 5);
        Play();
        Button("RotateButton").Click();
        var photo = Photo.GetComponent<SpriteRenderer>()!.Sprite!.Texture;
        var framed = (Photo.Transform.LocalPosition, Photo.Transform.LocalScale, Photo.Transform.LocalRotation);
        Button("ConfirmButton").Click();
        _h.Steps(3);
        Assert.True(screen.Parts!.ChoicePanel.ActiveSelf);

        _h.Game.Scenes.LoadSceneNow(SceneNames.Menu);
        _h.Step();
        _h.Game.Scenes.LoadSceneNow(SceneNames.FaceScene);
        _h.Step();
        // The old screen went with its scene, so the variable has to point at the new one before
        // anything is checked.
        screen = _h.Game.FindFirst<FaceScreen>()!;
        // The settings still name the start photo, yet the reopened scene begins without one; the
        // photo comes back only through the click on the card.
        Assert.False(screen.HasPhoto);
        Button("FaceCard1").Click();
        _h.Steps(2);

        Assert.True(screen.Parts!.FramingPanel.ActiveSelf);
        Assert.True(screen.HasPhoto);
        Assert.True(screen.Parts!.Confirm.Interactable);
        // The same texture object, so the photo was kept in memory and not read from its file
        // again.
        Assert.Same(photo, Photo.GetComponent<SpriteRenderer>()!.Sprite!.Texture);
        Assert.Equal(framed.LocalPosition.X, Photo.Transform.LocalPosition.X, 2);
        Assert.Equal(framed.LocalPosition.Y, Photo.Transform.LocalPosition.Y, 2);
        Assert.Equal(framed.LocalScale.X, Photo.Transform.LocalScale.X, 3);
        // The dot product of two equal rotations is 1, and 0.9999 allows a difference of about
        // 1.6°.
        Assert.True(Quaternion.Dot(framed.LocalRotation, Photo.Transform.LocalRotation) > 0.9999f, "the turn is kept");
        // A reset still goes back to how the photo was first placed, not to the confirmed framing.
        Button("ResetButton").Click();
        Assert.Equal(Quaternion.Identity, Photo.Transform.LocalRotation);
    }

    /// <summary>
    /// The cases are a file of another kind, one with only the first two bytes of a JPEG, a PNG cut
    /// off part way and a file that is missing. Each has to give its own line, with the file's name
    /// in it.
    /// </summary>
    [Theory]
    [InlineData("notes.txt", "not a photo", "“notes.txt” is not a photo Quorvel can open: pick a JPEG, PNG, WebP or BMP file")]
    [InlineData("broken.jpg", "\xFF\xD8 cut short", "“broken.jpg” is damaged and can't be opened: pick another photo")]
    [InlineData("cut.png", "half", "“cut.png” is damaged and can't be opened: pick another photo")]
    [InlineData("gone.png", null, "“gone.png” is not there any more: pick the photo again")]
    public void A_dropped_file_that_is_no_photo_says_so_in_one_line_and_the_photo_stays(string name, string? content, string line)
    {
        var screen = Open(_files.Write("me.png", TestPortrait.Png(300, 400)));
        // Open does not set up the presenter of notices, so it is created here, before the drop
        // that needs it.
        NoticeToast.Ensure(_h.Game);
        Assert.True(_h.RunUntil(() => screen.HasPhoto, 5));
        var shown = Photo.GetComponent<SpriteRenderer>()!.Sprite;
        // "half" stands for the first 2000 bytes of a real PNG. Other text is written as Latin-1,
        // which maps each character to one byte, so \xFF\xD8 reaches the file as exactly those two
        // bytes; UTF-8 would make four of them.
        var bytes = content == "half" ? TestPortrait.Png(300, 400)[..2000] : System.Text.Encoding.Latin1.GetBytes(content ?? "");
        // With null content nothing is written, and the path points at a file that does not exist.
        var path = content is null ? Path.Combine(_files.Folder, name) : _files.Write(name, bytes);
        _h.Game.InputSource = _h.Input;
        _h.Input.Drop(path);
        var notices = (NoticeToast)_h.Game.Services.Get<Quorvel.Platform.Notices.INoticePresenter>()!;
        Assert.True(_h.StepUntil(() => notices.Last is not null), "a notice came");
        Assert.Equal(line, notices.Last);
        _h.Step();
        // Checks the text on screen as well as the presenter's record, since a line could be
        // recorded without being drawn.
        Assert.Equal(line, _h.Game.Find("Notices")?.Find("NoticeToast/Text")?.GetComponent<UIText>()?.Text);
        Assert.Same(shown, Photo.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void A_photo_dropped_on_the_splash_opens_the_face_screen_framing_that_photo()
    {
        // Does not use Open, because this test starts on the splash and names no photo in the
        // settings; the dropped file is the only source of one.
        var settings = new AppSettings { DataDir = _h.DataFolder };
        _h.Game.Services.Set(settings);
        FacePickers.Setup(_h.Game, settings);
        QuorvelApp.RegisterScenes(_h.Game);
        _h.Game.InputSource = _h.Input;
        _h.Game.Scenes.LoadSceneNow(SceneNames.Splash);
        _h.Step();
        var path = _files.Write("me.png", TestPortrait.Png(900, 1200));

        _h.Input.Drop(path);
        Assert.True(_h.RunUntil(() => _h.Game.Scenes.ActiveSceneName == SceneNames.FaceScene, 3));
        var screen = _h.Game.FindFirst<FaceScreen>()!;
        Assert.True(_h.RunUntil(() => screen.HasPhoto, 5));
        _h.Step();
        Assert.True(screen.FramingOpen);
        // The dropped file's path is stored just as that of a photo given at the start is.
        Assert.Equal(path, _h.Game.Store.GetString(StoredKeys.ImagesPath));
    }

    [Fact]
    public void The_line_under_the_cards_asks_for_one_photo_with_one_dancer_and_for_each_with_two()
    {
        Open(null);
        _h.Step();
        var line = _h.Game.Find("NextWaiting")!.GetComponent<UIText>()!;
        Assert.Equal("Add a photo to the face to go on", line.Text);
        Button("TwoDancers").Click();
        _h.Step();
        Assert.Equal("Add a photo to each face to go on", line.Text);
    }

    [Fact]
    public void With_two_dancers_the_second_card_frames_and_fills_face_2_and_the_next_button_waits_for_both()
    {
        var screen = Open(null);
        Button("TwoDancers").Click();
        // Chooses the pair once two dancers are on; the second card only matters with two.
        Button("BoyGirl").Click();
        _h.Steps(2);
        var preview2 = _h.Game.FindWithTag("FotoPj2")!.GetComponent<UIImage>()!;
        // Before a photo is confirmed the second card shows the drawn avatar.
        Assert.Same(Quorvel.App.Content.Pictures.Art.Avatar(2), preview2.Sprite);
        Button("FaceCard2").Click();
        _h.Step();
        Assert.Equal(2, _h.Game.Store.GetInt(StoredKeys.PjActivo, 1));
        Assert.True(screen.Parts!.FramingPanel.ActiveSelf);
        Assert.Contains("2", screen.Parts!.FramingTitle.Text, StringComparison.Ordinal);

        // Hands the path straight to the gallery's answer, so no file dialog opens. The photo goes
        // to face 2 because the click on its card made that the active one.
        _h.Game.FindFirst<OpenGalleryPlugin>()!.OnPhotoPick(_files.Write("me.png", TestPortrait.Png(600, 800)));
        Assert.True(_h.StepUntil(() => screen.HasPhoto));
        Button("ConfirmButton").Click();
        _h.Steps(3);

        Assert.Equal(1, _h.Game.Store.GetInt(StoredKeys.MaterialCaraInicializada2, 0));
        // Only the second face may be marked as ready; a confirm that ignored the active dancer
        // would set the first flag instead.
        Assert.Equal(0, _h.Game.Store.GetInt(StoredKeys.MaterialCaraInicializada1, 0));
        Assert.IsType<Texture2D>(MaterialMaster2.instance!.getMaterial()!.MainTexture);
        // Gives a button that appears with a delay time to show up, so its absence afterwards
        // means something.
        _h.Run(0.5);
        Assert.DoesNotContain(_h.Game.AllActive<UIButton>(), b => b.Object.Name.StartsWith("NextButton", StringComparison.Ordinal));
    }

    [Fact]
    public void Escape_while_framing_goes_back_to_the_choice_of_dancers_and_from_there_to_the_menu()
    {
        var screen = Open(_files.Write("me.png", TestPortrait.Png(900, 1200)));
        Assert.True(_h.StepUntil(() => screen.HasPhoto));
        _h.Step();
        Assert.True(screen.Parts!.FramingPanel.ActiveSelf);
        _h.Game.InputSource = _h.Input;

        _h.Input.Key(Engine.Input.Key.Escape);
        _h.Steps(3);
        Assert.Equal(SceneNames.FaceScene, _h.Game.Scenes.ActiveSceneName);
        // Rules out a change of scene that was asked for but has not happened yet: the first
        // Escape may close the framing only.
        Assert.False(_h.Game.Scenes.HasPendingLoad);
        Assert.False(screen.Parts!.FramingPanel.ActiveSelf);
        Assert.True(screen.Parts!.ChoicePanel.ActiveSelf);

        _h.Input.Key(Engine.Input.Key.Escape);
        Assert.True(_h.RunUntil(() => _h.Game.Scenes.ActiveSceneName == SceneNames.Menu, 2));
    }

    /// <summary>
    /// Throws when the matrix cannot be inverted, as with a zero scale, so a test stops there and
    /// does not compare meaningless numbers.
    /// </summary>
    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : throw new InvalidOperationException();
}
