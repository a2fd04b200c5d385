using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Face;

/// <summary>
/// What a mouse user needs on top of the touch gestures: the wheel (and + / −) zooms the photo about
/// the cursor, R turns it a quarter (Shift+R the other way), a double click resets it, and the turn and reset
/// buttons. Quarter turns go about the mask's centre, so a framed face stays framed. Dragging and Ctrl-dragging
/// come from <see cref="MoverRotarEscalar"/>, which the mouse reaches as one and two touches; a turn there goes
/// about the point between the fingers (where Ctrl-drag pressed), without sliding the photo. Keeps the
/// zoom within a range of the size that first covered the face square.
/// </summary>
public sealed class DesktopFraming : Component
{
    /// <summary>The photo being framed (a scene sprite, world units = screen pixels).</summary>
    public SceneObject? photo;

    /// <summary>Zoom per wheel notch.</summary>
    public float wheelStep = 1.1f;

    /// <summary>Smallest and largest zoom, as multiples of <see cref="FitScale"/>.</summary>
    public float minZoom = 0.3f, maxZoom = 20f;

    /// <summary>The photo's scale when it had just been placed to cover the face square.</summary>
    public Vector3 FitScale { get; private set; } = Vector3.One;

    private bool Framing => photo is { ActiveInHierarchy: true };

    /// <summary>Where a reset puts the photo: centred and covering the square, or where the face was placed automatically.</summary>
    public FramingPose Home { get; private set; } = new(Vector2.Zero, 1, 0);

    /// <summary>Takes the photo's current scale as the covering one and centres it, upright.</summary>
    public void Fit()
    {
        if (photo is null) return;
        FitScale = photo.Transform.LocalScale;
        Home = new FramingPose(Vector2.Zero, FitScale.X, 0);
        Apply(Home);
    }

    /// <summary>Puts back a framing kept earlier: its covering scale, where a reset goes, and where the photo was.</summary>
    public void Restore(Vector3 fitScale, FramingPose home, FramingPose pose)
    {
        FitScale = fitScale;
        Home = home;
        Apply(pose);
    }

    /// <summary>Makes <paramref name="pose"/> the one a reset returns to, and puts the photo there when <paramref name="move"/>.</summary>
    public void SetHome(FramingPose pose, bool move)
    {
        Home = pose;
        if (move) Apply(pose);
    }

    /// <summary>Back to the automatic placement, or to how the photo was first placed.</summary>
    public void ResetFraming() => Apply(Home);

    /// <summary>Where the photo is now.</summary>
    public FramingPose Current
    {
        get
        {
            if (photo is null) return Home;
            var t = photo.Transform;
            var q = t.LocalRotation;
            float turn = 2 * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
            return new FramingPose(new Vector2(t.LocalPosition.X, t.LocalPosition.Y), t.LocalScale.X, turn);
        }
    }

    private void Apply(FramingPose pose)
    {
        if (photo is null) return;
        var t = photo.Transform;
        t.LocalScale = new Vector3(pose.Scale, pose.Scale, FitScale.Z);
        t.LocalPosition = new Vector3(pose.Position, t.LocalPosition.Z);
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pose.TurnDegrees * MathF.PI / 180f);
    }

    /// <summary>The mask's centre in the square's units: quarter turns go about it.</summary>
    public static Vector2 MaskCentre => (FaceOutline.UvCenter - new Vector2(0.5f)) * FaceScreen.SquareUnits;

    /// <summary>A quarter turn clockwise about the mask's centre.</summary>
    public void TurnRight() => Turn(-90);

    /// <summary>A quarter turn counter-clockwise about the mask's centre.</summary>
    public void TurnLeft() => Turn(90);

    /// <summary>The turn button: clockwise, or counter-clockwise with Shift held.</summary>
    public void TurnButton()
    {
        if (ShiftHeld) TurnLeft();
        else TurnRight();
    }

    private bool ShiftHeld => Game.Input.GetKey(Key.LeftShift) || Game.Input.GetKey(Key.RightShift);

    /// <summary>Turns the photo by <paramref name="degrees"/> (counter-clockwise) about the mask's centre.</summary>
    public void Turn(float degrees)
    {
        if (photo is null) return;
        var pose = Current;
        var about = MaskCentre;
        var moved = Vector2.Transform(pose.Position - about, Matrix3x2.CreateRotation(degrees * MathF.PI / 180f)) + about;
        Apply(pose with { Position = moved, TurnDegrees = pose.TurnDegrees + degrees });
    }

    /// <summary>Zooms by <paramref name="factor"/> keeping the scene point <paramref name="about"/> where it is.</summary>
    public void ZoomAbout(float factor, Vector2 about)
    {
        if (photo is null || factor <= 0) return;
        var t = photo.Transform;
        float current = t.LocalScale.X / FitScale.X;
        float target = Math.Clamp(current * factor, minZoom, maxZoom);
        float k = target / current;
        if (k == 1f) return;
        var p = t.Position;
        var c = new Vector3(about, p.Z);
        t.Position = c + (p - c) * k;
        t.LocalScale *= k;
    }

    public override void Update()
    {
        if (!Framing) return;
        var input = Game.Input;
        var pointer = input.PointerPosition;
        float wheel = input.Scroll.Y;
        // The wheel over a control or an open picker belongs to it.
        if (wheel != 0 && !Game.EventSystem.IsPointerOverUI(pointer))
            ZoomAbout(MathF.Pow(wheelStep, wheel), Scene(pointer));
        if (input.GetKeyDown(Key.Plus)) ZoomAbout(wheelStep, Scene(Centre));
        if (input.GetKeyDown(Key.Minus)) ZoomAbout(1f / wheelStep, Scene(Centre));
        if (input.GetKeyDown(Key.R)) TurnButton();
        // A double click on the photo puts it back; on a control (two quick turns) it is the control's.
        if (input.TouchCount == 1 && input.GetTouch(0) is { Phase: TouchPhase.Began, TapCount: 2 } tap
            && !Game.EventSystem.IsPointerOverUI(tap.Position))
            ResetFraming();
    }

    public override void LateUpdate()
    {
        if (!Framing)
        {
            _turning = null;
            return;
        }
        KeepTurnInPlace();
        // The pinch gesture knows no limits; a photo shrunk to nothing could not be caught again.
        var t = photo!.Transform;
        float z = t.LocalScale.X / FitScale.X;
        float clamped = Math.Clamp(z, minZoom, maxZoom);
        if (clamped != z) t.LocalScale *= clamped / z;
    }

    /// <summary>The framing and the fingers' middle point at the end of the last two-finger frame.</summary>
    private (FramingPose Pose, Vector2 Focus)? _turning;

    /// <summary>
    /// The rotate gesture turns the photo about its own centre, which swings a face off the mask. While two fingers
    /// turn about a point that stays put (Ctrl + drag does), the turn is made about that point instead, and any
    /// slide the pan adds is taken back.
    /// </summary>
    private void KeepTurnInPlace()
    {
        var input = Game.Input;
        if (input.TouchCount != 2)
        {
            _turning = null;
            return;
        }
        var focus = (input.GetTouch(0).Position + input.GetTouch(1).Position) / 2;
        var now = Current;
        if (_turning is { } last && Vector2.Distance(last.Focus, focus) < 0.5f && now.TurnDegrees != last.Pose.TurnDegrees)
        {
            float delta = ((now.TurnDegrees - last.Pose.TurnDegrees) % 360 + 540) % 360 - 180;
            var about = SquarePoint(focus);
            var moved = Vector2.Transform(last.Pose.Position - about, Matrix3x2.CreateRotation(delta * MathF.PI / 180f)) + about;
            Apply(now with { Position = moved });
            now = Current;
        }
        _turning = (now, focus);
    }

    /// <summary>A screen point in the square's units (the photo's parent's space).</summary>
    private Vector2 SquarePoint(Vector2 screen)
    {
        var world = FaceMath.ScenePoint(Game, screen.X, screen.Y);
        var local = photo?.Parent is { } parent ? parent.Transform.InverseTransformPoint(world) : world;
        return new Vector2(local.X, local.Y);
    }

    private Vector2 Centre => new(Game.ScreenWidth / 2f, Game.ScreenHeight / 2f);

    private Vector2 Scene(Vector2 screen)
    {
        var p = FaceMath.ScenePoint(Game, screen.X, screen.Y);
        return new Vector2(p.X, p.Y);
    }
}
