using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Faces;
using Quorvel.Platform.Imaging;

namespace Quorvel.App.Face;

/// <summary>
/// The automatic framing of the square-frame screen: the face found in a new photo (off the main thread) is put
/// in the frame as the main face screen puts it in its mask, eyes level on the same line, as wide as the mask, by
/// setting what the gestures set: the pivot's scale (a pinch), the photo's position (a drag) and its turn. The
/// pivot scale stays at 1 or more, where the photo covers the screen and the frame, and the position within the
/// gestures' bounds.
/// </summary>
public sealed class QuickFaceAutoFit : Component
{
    public QuickFaceScreen? screen;
    public PinchZoomImgSelector? pinch;
    public SpriteRenderer? photo;

    /// <summary>The face placed last, kept for the reset button.</summary>
    public FoundFace? Face { get; private set; }

    /// <summary>True once the look at the photo shown last has come back (with a face or not).</summary>
    public bool Done { get; private set; }

    private int _generation;
    private Vector2 _pixels;

    public override void Start()
    {
        if (Game.Services.Get<IFaceDetector>() is LazyFaceDetector lazy) lazy.Warm();
    }

    /// <summary>Looks for faces in the photo <paramref name="sprite"/> shows; an answer for an older photo is dropped.</summary>
    public void Begin(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        int generation = ++_generation;
        (Face, Done) = (null, false);
        if (sprite.Texture is not Texture2D tex || Game.Services.Get<IFaceDetector>() is not { } detector)
        {
            Done = true;
            return;
        }
        var image = new RgbaImage(tex.Width, tex.Height, tex.RawBytes.ToArray());
        _pixels = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        var main = Game.MainThread;
        _ = Task.Run(() =>
        {
            FaceReport report;
            try
            {
                report = detector.Detect(image);
            }
            catch (Exception e)
            {
                report = FaceReport.Failed(image.Width, image.Height, e.Message);
            }
            main.Post(() =>
            {
                if (IsDestroyed || generation != _generation) return;
                Done = true;
                if (report.Failure is not null) Log("Automatic framing unavailable: " + report.Failure);
                if (report.Main is not { } face) return;
                Face = face;
                Place();
            });
        });
    }

    /// <summary>Puts the face found last in the frame (nothing without one).</summary>
    public void Place()
    {
        if (Face is not { } face || pinch?.parentObject is not { } pivot || photo?.Sprite is not { } sprite || screen is null) return;
        var pose = FaceFit.Compute(face, _pixels, 1f, out _);
        // The turn first: the photo's covering size depends on it.
        pinch.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pose.TurnDegrees * MathF.PI / 180f);
        screen.CoverScreen();
        float perPixel = photo.Transform.LocalScale.X * sprite.WorldSize.X / MathF.Max(1f, _pixels.X);
        float frame = Math.Min(Game.ScreenWidth, Game.ScreenHeight) * QuickFaceScreen.UnitsPerPixel;
        float f = frame / FaceScreen.SquareUnits;
        float s = Math.Clamp(pose.Scale * f / perPixel, 1f, pinch.MAXSCALE);
        // The drag's bounds keep the photo over the whole screen, so a face near the photo's edge may not reach
        // the eye line: zoomed in about the eyes towards it, a little freely, and beyond that only while brows
        // and chin stay in the outline (or leave it no further than they already had).
        var eye = FaceFit.EyeTarget * f;
        var at = pose.Position * f;
        float k = pose.Scale * f / perPixel;
        float zoom = s / k, free = zoom * FreeZoom;
        while (!WithinBounds(eye + (at - eye) * zoom, k * zoom) && k * zoom * 1.01f <= pinch.MAXSCALE
            && (zoom * 1.01f <= free || Overflow(eye, at, k, zoom * 1.01f, f) <= Overflow(eye, at, k, zoom, f) + 1e-4f)) zoom *= 1.01f;
        s = k * zoom;
        var p = eye + (at - eye) * zoom;
        pivot.Transform.LocalScale = new Vector3(s, s, 1);
        float bx = pinch.ScreenSize.X * (s - 1), by = pinch.ScreenSize.Y * (s - 1);
        pinch.Transform.Position = new Vector3(PinchZoomImgSelector.Clamp(p.X, bx), PinchZoomImgSelector.Clamp(p.Y, by), pinch.Transform.Position.Z);
    }

    /// <summary>How much the bounds may enlarge a face past the mask's width before its brows and chin are watched.</summary>
    private const float FreeZoom = 1.1f;

    /// <summary>Where the mask has the chin, and the brows: above the eye line by half the eyes' height over the mouth (square units).</summary>
    private static readonly float ChinY = (FaceOutline.UvCenter.Y - FaceOutline.UvHalfHeight - 0.5f) * FaceScreen.SquareUnits;
    private static readonly float BrowY = (FaceOutline.UvEyeLine * 1.5f - FaceOutline.UvMouthLine * 0.5f - 0.5f) * FaceScreen.SquareUnits;

    /// <summary>
    /// How far (scene units) the face's chin and brows, where the mask has them before the zoom, fall outside the
    /// outline's bottom and top once zoomed by <paramref name="zoom"/> about the eyes and pulled back within the drag's bounds.
    /// </summary>
    private float Overflow(Vector2 eye, Vector2 at, float k, float zoom, float f)
    {
        if (pinch is null) return 0;
        var p = eye + (at - eye) * zoom;
        float shift = PinchZoomImgSelector.Clamp(p.Y, pinch.ScreenSize.Y * (k * zoom - 1)) - p.Y;
        float chin = eye.Y + (ChinY * f - eye.Y) * zoom + shift;
        float brow = eye.Y + (BrowY * f - eye.Y) * zoom + shift;
        float half = FaceOutline.UvHalfHeight * FaceScreen.SquareUnits * f;
        return MathF.Max(0, -half - chin) + MathF.Max(0, brow - half);
    }

    private bool WithinBounds(Vector2 p, float scale)
    {
        if (pinch is null) return true;
        float bx = pinch.ScreenSize.X * (scale - 1), by = pinch.ScreenSize.Y * (scale - 1);
        return MathF.Abs(p.X) <= bx && MathF.Abs(p.Y) <= by;
    }
}
