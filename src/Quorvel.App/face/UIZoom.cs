/*
 * Update polls touches each frame in two stages: a pinch rescales this object, then, only while
 * the pointer is held, touch moves turn or place imgrotacion. Wheel events arrive separately
 * through OnScroll and use the scale that Awake stored. The button operations act on this object's
 * own transform and share rotationActual, which RotateImage records, RestRotation zeroes and
 * RotationChangeCheck applies again.
 */
using System.Globalization;
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Face;

/// <summary>
/// Framing on a picture: a two-finger zoom of the own object inside a band of the screen, wheel zoom,
/// two fingers that turn <see cref="imgrotacion"/> and one finger that places it, and quarter-turn,
/// reset and restore operations for buttons.
/// </summary>
public sealed class UIZoom : Component, IScrollHandler
{
    /// <summary>
    /// Scale found at Awake; it is the wheel zoom's lower limit and, times maxZoom, its upper one.
    /// The pinch has its own limits.
    /// </summary>
    public Vector3 initialScale;
    public float zoomSpeed = 0.1f;
    public float maxZoom = 10f;
    public readonly float perspectiveZoomSpeed = 0.1f;
    public float rotationActual;
    public SceneObject? imgrotacion;
    public float baseAngle;
    public float speed = 50f;
    public bool isMousePressed;
    public Vector2 pos;

    public override void Awake() => initialScale = Transform.LocalScale;

    public override void Start() => isMousePressed = false;

    public override void Update()
    {
        var input = Game.Input;
        int h = Game.ScreenHeight;
        float py = input.PointerPosition.Y;
        // Integer division sets the band: at height 1000 the pointer must lie strictly between 200
        // and 875.
        if (py > h / 5 && py < h - h / 8 && input.TouchCount == 2)
        {
            var t0 = input.GetTouch(0);
            var t1 = input.GetTouch(1);
            float prev = ((t0.Position - t0.DeltaPosition) - (t1.Position - t1.DeltaPosition)).Length();
            float cur = (t0.Position - t1.Position).Length();
            // Spreading fingers make this negative, so the subtraction below enlarges. A gap
            // growing from 200 to 210 gives -1, clamped to -0.04, and scale 1 becomes 1.04.
            float c = Math.Clamp((prev - cur) * perspectiveZoomSpeed, -0.04f, 0.04f);
            var s = Transform.LocalScale - new Vector3(c, c, c);
            Transform.LocalScale = new Vector3(Math.Clamp(s.X, 0.5f, 5f), Math.Clamp(s.Y, 0.5f, 5f), Math.Clamp(s.Z, 0.5f, 5f));
        }

        // The pinch above runs before this gate, so it does not depend on the pressed flag.
        if (input.GetMouseButtonDown(0)) isMousePressed = true;
        else if (input.GetMouseButtonUp(0)) { isMousePressed = false; return; }
        else if (!isMousePressed) return;

        if (input.TouchCount >= 2)
        {
            var t0 = input.GetTouch(0);
            if (t0.Phase == TouchPhase.Began)
                Log(t0.Position.X.ToString(CultureInfo.InvariantCulture) + " y " + t0.Position.Y.ToString(CultureInfo.InvariantCulture));
            if (t0.Phase == TouchPhase.Moved && imgrotacion is not null)
            {
                var p = FaceMath.ScenePoint(Game, t0.Position.X, t0.Position.Y);
                pos = new Vector2(p.X, p.Y);
                // The angle is that of the first finger about the scene origin, not of the line
                // between the two fingers.
                baseAngle = MathF.Atan2(pos.Y, pos.X) * FaceMath.Rad2Deg;
                var target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, baseAngle * MathF.PI / 180f);
                // The clamp turns the default speed of 50 into 1, so the turn reaches its target
                // at once.
                imgrotacion.Transform.Rotation = Quaternion.Slerp(imgrotacion.Transform.Rotation, target, Math.Clamp(speed, 0f, 1f));
            }
        }
        if (input.TouchCount == 1 && input.GetTouch(0).Phase == TouchPhase.Moved && imgrotacion is not null)
        {
            var t = input.GetTouch(0);
            imgrotacion.Transform.Position = new Vector3(t.Position.X, t.Position.Y, 0);
        }
    }

    /// <summary>Wheel zoom, from <see cref="initialScale"/> up to <see cref="maxZoom"/> times it.</summary>
    public void OnScroll(PointerEvent eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var desired = Transform.LocalScale + Vector3.One * (eventData.ScrollDelta.Y * zoomSpeed);
        var top = initialScale * maxZoom;
        // After a pinch below initialScale, the next wheel event lifts the scale back to at least
        // that value.
        Transform.LocalScale = Vector3.Min(top, Vector3.Max(initialScale, desired));
    }

    public void RotateImage()
    {
        Transform.Rotate(new Vector3(0, 0, -90));
        rotationActual = Transform.LocalEulerAngles.Z;
    }

    public void RestRotation()
    {
        // Resets to scale one, whatever initialScale holds.
        Transform.LocalScale = Vector3.One;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        rotationActual = 0;
    }

    public void RotationChangeCheck() => Transform.LocalEulerAngles = new Vector3(0, 0, rotationActual);
}
