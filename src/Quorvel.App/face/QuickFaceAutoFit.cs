using System.Numerics;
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
        // Zoomed in a little more (about the eyes) when the drag's bounds would keep the face from the frame.
        var eye = FaceFit.EyeTarget * f;
        var at = pose.Position * f;
        float k = pose.Scale * f / perPixel;
        float zoom = s / k;
        while (!WithinBounds(eye + (at - eye) * zoom, k * zoom) && k * zoom * 1.01f <= pinch.MAXSCALE) zoom *= 1.01f;
        s = k * zoom;
        var p = eye + (at - eye) * zoom;
        pivot.Transform.LocalScale = new Vector3(s, s, 1);
        float bx = pinch.ScreenSize.X * (s - 1), by = pinch.ScreenSize.Y * (s - 1);
        pinch.Transform.Position = new Vector3(PinchZoomImgSelector.Clamp(p.X, bx), PinchZoomImgSelector.Clamp(p.Y, by), pinch.Transform.Position.Z);
    }

    private bool WithinBounds(Vector2 p, float scale)
    {
        if (pinch is null) return true;
        float bx = pinch.ScreenSize.X * (scale - 1), by = pinch.ScreenSize.Y * (scale - 1);
        return MathF.Abs(p.X) <= bx && MathF.Abs(p.Y) <= by;
    }
}
