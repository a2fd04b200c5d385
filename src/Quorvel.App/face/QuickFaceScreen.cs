using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Face;

/// <summary>
/// Runs the square-frame face screen. The photo is a scene sprite framed by <see cref="PinchZoomImgSelector"/>
/// (drag, pinch, double tap) and <see cref="UIZoom"/> on the same pivot (the wheel, which reaches it through this
/// component's full-screen surface). The screen keeps the geometry those two are written for: a scene unit is
/// 20 screen pixels, so a drag of delta × 0.05 follows the finger, and at pivot scale 1 the photo covers the
/// whole screen, so their bounds keep the enlarged photo over it. The frame is the centred square of the
/// window, which is the square the confirm's crop takes.
/// </summary>
public sealed class QuickFaceScreen : Component, IScrollHandler
{
    /// <summary>Scene units per screen pixel: the drag step <see cref="PinchZoomImgSelector"/> takes for a pixel of touch movement.</summary>
    public const float UnitsPerPixel = 0.05f;

    /// <summary>
    /// The only layer the screen's camera draws: the photo's. The gallery route's preview quad, made for a 3D view,
    /// would show here as a thumbnail over the face, and end up in the screenshot.
    /// </summary>
    public const int PhotoLayer = 8;

    public Camera? sceneCamera;
    public Canvas? canvas;
    public OpenGalleryPlugin? gallery;
    public PinchZoomImgSelector? pinch;
    public SpriteRenderer? photo;
    public ImagesController? controller;
    /// <summary>The controller's own layout rectangle: a centred column as wide as the window's shorter side.</summary>
    public UIRect? column;
    public UIRect? frame;
    public UIRect? top;
    public UIRect? down;
    public SceneObject? controls;
    public FramingBars? bars;
    public UIButton? confirm;
    public SceneObject? emptyHint;

    /// <summary>Puts a new photo's face in the frame by itself.</summary>
    public QuickFaceAutoFit? autoFit;

    /// <summary>The wheel zoom on the pivot "ParentObject", placed once the pivot is there.</summary>
    public UIZoom? Zoom { get; private set; }

    /// <summary>True once a photo has been shown.</summary>
    public bool HasPhoto { get; private set; }

    /// <summary>True from a confirm until the scene changes or the screenshot turns out unreadable.</summary>
    public bool Confirming { get; private set; }

    private Vector2 _columnSize;

    public override void Start()
    {
        if (gallery is not null) gallery.PhotoShown += OnPhotoShown;
        if (controller is not null) controller.ReadBackFailed += OnReadBackFailed;
        // Before the controller starts: it measures the column when it does.
        Layout();
    }

    public override void OnDestroy()
    {
        if (gallery is not null) gallery.PhotoShown -= OnPhotoShown;
        if (controller is not null) controller.ReadBackFailed -= OnReadBackFailed;
    }

    public override void Update()
    {
        // A press on a control (or an open picker) is the control's: two quick turns are not a double tap that
        // resets the framing, and a press that slides off a button does not drag the photo. It runs before the
        // framing's own update, which then sees the release.
        if (pinch is not null) pinch.Enabled = Game.EventSystem.PressedObject is not { } pressed || pressed == Object;
        PlaceZoom();
        Layout();
        emptyHint?.SetActive(!HasPhoto);
        if (confirm is not null) confirm.Interactable = HasPhoto && !Confirming;
    }

    /// <summary>The wheel over the screen (anywhere but on a control) zooms the photo.</summary>
    public void OnScroll(PointerEvent e) => Zoom?.OnScroll(e);

    /// <summary>The photo buttons: the camera when <paramref name="camera"/> is true, else the gallery.</summary>
    public void PickPhoto(bool camera) => gallery?.OnClickOpenGalleryCamera(camera);

    /// <summary>
    /// The quarter-turn button: clockwise, or the other way with Shift held; about the frame's centre, so a face in
    /// the frame stays there.
    /// </summary>
    public void Turn() => Turn(!Game.Input.GetKey(Key.LeftShift) && !Game.Input.GetKey(Key.RightShift));

    public void Turn(bool clockwise)
    {
        if (pinch is null) return;
        pinch.RotateImage();
        if (!clockwise)
        {
            pinch.RotateImage();
            pinch.RotateImage();
        }
        // The photo turned about its own centre: carry that centre round the frame's (the scene's origin) as well.
        var p = pinch.Transform.Position;
        var turned = clockwise ? new Vector2(p.Y, -p.X) : new Vector2(-p.Y, p.X);
        // Turned sideways the photo covers the screen at another size; it grows about the frame's centre too.
        float before = pinch.Transform.LocalScale.X;
        CoverScreen();
        float grown = pinch.Transform.LocalScale.X / before;
        pinch.Transform.Position = new Vector3(turned * grown, p.Z);
    }

    /// <summary>The reset button: back to where the face was placed automatically, or as the photo arrived.</summary>
    public void ResetFraming()
    {
        ResetToArrival();
        autoFit?.Place();
    }

    /// <summary>The photo as it arrived: centred, upright and covering the screen.</summary>
    private void ResetToArrival()
    {
        if (pinch?.parentObject is not { } pivot) return;
        if (Zoom is not null) Zoom.RestRotation();
        else
        {
            pivot.Transform.LocalScale = Vector3.One;
            pivot.Transform.LocalPosition = Vector3.Zero;
        }
        pinch.Transform.LocalRotation = Quaternion.Identity;
        pinch.Transform.Position = pinch.originalPos;
    }

    /// <summary>The confirm button: the controller's screenshot, once; the controls stay out of the picture.</summary>
    public void Confirm()
    {
        if (Confirming || !HasPhoto || controller is null) return;
        Confirming = true;
        controls?.SetActive(false);
        controller.TakeScreenShot();
    }

    private void OnReadBackFailed()
    {
        Confirming = false;
        controls?.SetActive(true);
    }

    private void OnPhotoShown(Sprite sprite)
    {
        HasPhoto = true;
        ResetToArrival();
        CoverScreen();
        autoFit?.Begin(sprite);
    }

    private void PlaceZoom()
    {
        if (Zoom is not null || pinch?.parentObject is not { } pivot) return;
        // No second object is turned or placed by hand here: UIZoom places it at pixel coordinates in the scene.
        Zoom = pivot.AddComponent<UIZoom>();
        Zoom.imgrotacion = null;
    }

    /// <summary>Sizes the camera, the photo, the column with its frame and bars, and the controls for the current window.</summary>
    public void Layout()
    {
        int w = Game.ScreenWidth, h = Game.ScreenHeight;
        if (w <= 0 || h <= 0) return;
        if (sceneCamera is not null)
        {
            sceneCamera.Orthographic = true;
            sceneCamera.OrthographicSize = h * UnitsPerPixel / 2;
        }
        if (pinch is { parentObject: not null })
        {
            var corner = FaceMath.ScenePoint(Game, w, h);
            var screen = new Vector2(corner.X, corner.Y);
            if (pinch.ScreenSize != screen)
            {
                pinch.ScreenSize = screen;
                KeepPhotoInBounds();
            }
        }
        CoverScreen();

        if (canvas is null || column is null) return;
        var size = canvas.Size;
        float side = MathF.Min(size.X, size.Y);
        var columnSize = new Vector2(side, size.Y);
        column.Place(new Vector2(0.5f), Vector2.Zero, columnSize);
        // A resized window lays the frame and the bars out again, as the controller did when it started.
        if (columnSize != _columnSize && controller is { } c && _columnSize != Vector2.Zero) c.Start();
        _columnSize = columnSize;
        float half = (frame?.Size.Y ?? side) / 2;
        if (top is not null) top.AnchoredPosition = new Vector2(0, half);
        if (down is not null) down.AnchoredPosition = new Vector2(0, -half);
        bars?.Apply(size, side);
    }

    /// <summary>At pivot scale 1 the photo covers the screen, however it is turned, its aspect kept.</summary>
    public void CoverScreen()
    {
        if (photo?.Sprite is not { } sprite) return;
        var world = sprite.WorldSize;
        if (world.X <= 0 || world.Y <= 0) return;
        float angle = UIRect.ZAngleRadians(photo.Transform.LocalRotation);
        bool sideways = MathF.Abs(MathF.Sin(angle)) > 0.7f;
        var extent = sideways ? new Vector2(world.Y, world.X) : world;
        float k = MathF.Max(Game.ScreenWidth * UnitsPerPixel / extent.X, Game.ScreenHeight * UnitsPerPixel / extent.Y);
        var scale = new Vector3(k, k, 1);
        if (photo.Transform.LocalScale != scale) photo.Transform.LocalScale = scale;
    }

    /// <summary>After a resize the photo is pulled back within the new bounds, as the end of a pinch does.</summary>
    private void KeepPhotoInBounds()
    {
        if (pinch?.parentObject is not { } pivot) return;
        var s = pivot.Transform.LocalScale;
        var p = pinch.Transform.Position;
        float bx = pinch.ScreenSize.X * (s.X - 1), by = pinch.ScreenSize.Y * (s.Y - 1);
        pinch.Transform.Position = new Vector3(PinchZoomImgSelector.Clamp(p.X, bx), PinchZoomImgSelector.Clamp(p.Y, by), p.Z);
    }
}
