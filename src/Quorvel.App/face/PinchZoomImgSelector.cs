using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Face;

/// <summary>
/// Framing by touch on the photo object: one-finger drag, a two-finger zoom of one step per frame about
/// the point between the fingers, a double tap that resets, limits that keep the enlarged photo over
/// the screen, and a quarter turn. The zoom sits on a pivot object, "ParentObject", the photo's parent.
/// </summary>
public sealed class PinchZoomImgSelector : Component
{
    public readonly float scale_factor = 0.1f;
    public readonly float MAXSCALE = 20f;
    public readonly float MIN_SCALE = 0.3f;

    public bool isMousePressed;
    public Vector2 prevDist, curDist;
    public Vector2 midPoint;
    public Vector2 ScreenSize;
    public Vector3 originalPos;
    public SceneObject? parentObject;

    /// <summary>The last point zoomed about, shared by every instance for the whole run.</summary>
    public static Vector3 prevPos;

    private Transform Pivot => parentObject!.Transform;

    public override void Start()
    {
        parentObject = Game.CreateObject("ParentObject", Object.Parent);
        var p = Transform.Position;
        Pivot.Position = new Vector3(-p.X, -p.Y, p.Z);
        Object.SetParent(parentObject, keepWorldPosition: true);
        var corner = FaceMath.ScenePoint(Game, Game.ScreenWidth, Game.ScreenHeight);
        ScreenSize = new Vector2(corner.X, corner.Y);
        originalPos = Transform.Position;
        isMousePressed = false;
    }

    public override void Update()
    {
        if (parentObject is null) return;
        var input = Game.Input;
        bool drag;
        if (input.GetMouseButtonDown(0)) { isMousePressed = true; drag = true; }
        else if (input.GetMouseButtonUp(0)) { isMousePressed = false; drag = false; }
        else drag = isMousePressed;

        if (drag && input.TouchCount == 1)
        {
            var t = input.GetTouch(0);
            var s = Pivot.LocalScale;
            if (t.Phase == TouchPhase.Moved && (s.X > MIN_SCALE || s.Y > MIN_SCALE))
            {
                var pos = Transform.Position;
                var p = new Vector3(pos.X + t.DeltaPosition.X * 0.05f, pos.Y + t.DeltaPosition.Y * 0.05f, pos.Z);
                p.X = Clamp(p.X, BoundX);
                p.Y = Clamp(p.Y, BoundY);
                Transform.Position = p;
                checkForMultiTouch();
                return;
            }
        }

        if (input.TouchCount == 1)
        {
            var t = input.GetTouch(0);
            if (t.Phase == TouchPhase.Began && t.TapCount == 2) ResetFraming();
        }
        checkForMultiTouch();
    }

    private float BoundX => ScreenSize.X * (Pivot.LocalScale.X - 1);
    private float BoundY => ScreenSize.Y * (Pivot.LocalScale.Y - 1);

    /// <summary>v kept within ±b: first the upper test, then the lower, so a negative bound (scale below 1) ends at −b.</summary>
    internal static float Clamp(float v, float b)
    {
        if (v > b) v = b;
        if (v < -b) v = -b;
        return v;
    }

    /// <summary>The two-finger step: at most one zoom step per frame, or the end of a two-finger touch.</summary>
    public void checkForMultiTouch()
    {
        if (parentObject is null) return;
        var input = Game.Input;
        if (input.TouchCount != 2) return;
        var t0 = input.GetTouch(0);
        var t1 = input.GetTouch(1);
        if (t0.Phase == TouchPhase.Moved && t1.Phase == TouchPhase.Moved)
        {
            var mid = FaceMath.ScenePoint(Game, (t0.Position.X + t1.Position.X) / 2, (t0.Position.Y + t1.Position.Y) / 2);
            midPoint = new Vector2(mid.X, mid.Y);
            curDist = t0.Position - t1.Position;
            prevDist = (t0.Position - t0.DeltaPosition) - (t1.Position - t1.DeltaPosition);
            float d = curDist.Length() - prevDist.Length();
            var s = Pivot.LocalScale;
            var at = new Vector3(midPoint.X, midPoint.Y, 0);
            if (d > 0)
            {
                if (s.X < MAXSCALE && s.Y < MAXSCALE)
                    scaleFromPosition(new Vector3(MathF.Min(s.X + scale_factor, MAXSCALE), MathF.Min(s.Y + scale_factor, MAXSCALE), 1), at);
            }
            else if (d < 0)
            {
                if (s.X > MIN_SCALE && s.Y > MIN_SCALE)
                    scaleFromPosition(new Vector3(MathF.Max(s.X - scale_factor, MIN_SCALE), MathF.Max(s.Y - scale_factor, MIN_SCALE), 1), at);
            }
            return;
        }
        if (IsEnding(t0.Phase) || IsEnding(t1.Phase))
        {
            var s = Pivot.LocalScale;
            if (s.X < 1 || s.Y < 1)
            {
                ResetFraming();
                return;
            }
            var p = Transform.Position;
            Transform.Position = new Vector3(Clamp(p.X, BoundX), Clamp(p.Y, BoundY), p.Z);
        }
    }

    private static bool IsEnding(TouchPhase p) => p is TouchPhase.Ended or TouchPhase.Canceled;

    /// <summary>Zooms to <paramref name="scale"/> about <paramref name="fromPos"/>: the pivot moves there, the photo stays where it is.</summary>
    public void scaleFromPosition(Vector3 scale, Vector3 fromPos)
    {
        if (parentObject is null) return;
        if (fromPos != prevPos)
        {
            var before = Pivot.Position;
            var oldScale = Pivot.LocalScale;
            var sceneZ = Transform.Position.Z;
            Pivot.Position = fromPos;
            var delta = Pivot.Position - before;
            var lp = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(lp.X - delta.X / oldScale.X, lp.Y - delta.Y / oldScale.Y, sceneZ);
        }
        Pivot.LocalScale = scale;
        prevPos = fromPos;
    }

    /// <summary>Turns the photo a quarter turn clockwise.</summary>
    public void RotateImage() => Transform.Rotate(new Vector3(0, 0, -90));

    private void ResetFraming()
    {
        Pivot.LocalScale = Vector3.One;
        Pivot.Position = new Vector3(-originalPos.X, -originalPos.Y, originalPos.Z);
        Transform.Position = originalPos;
    }
}
