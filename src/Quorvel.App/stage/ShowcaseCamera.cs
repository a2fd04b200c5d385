using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Stage;

/// <summary>
/// The camera of a screen that shows a few things in 3D inside a part of its layout: it drifts slowly round
/// <see cref="center"/> and sets its lens every frame so that a box of <see cref="extent"/> about the centre
/// fills <see cref="area"/> whatever the window's shape. A backdrop, when given, is kept covering the view
/// behind the centre.
/// </summary>
public sealed class ShowcaseCamera : Component
{
    /// <summary>The layout rectangle the 3D is fitted into; the whole window when not set.</summary>
    public UIRect? area;

    public Vector3 center;

    /// <summary>World width and height that must fit in <see cref="area"/>.</summary>
    public Vector2 extent = new(1, 1);

    public float distance = 3.2f;

    /// <summary>How far the camera drifts either way round the centre, in degrees (side to side, up and down).</summary>
    public float driftDegrees = 9f, driftPitchDegrees = 4f;

    /// <summary>Seconds for one drift there and back.</summary>
    public float driftPeriod = 16f;

    /// <summary>A picture kept facing the camera and covering the view, this far behind the centre.</summary>
    public SceneObject? backdrop;

    public float backdropDistance = 6f;

    /// <summary>Width over height of the backdrop's picture, kept when it is scaled to cover.</summary>
    public float backdropAspect = 9f / 16f;

    private float _t;

    public override void Update()
    {
        // A long frame (a scene load) does not jump the motion ahead.
        _t += Math.Min(Game.Time.UnscaledDeltaTime, 0.1f);
        Place();
    }

    /// <summary>Puts the camera where the drift has it now, with the lens fitted to the area.</summary>
    public void Place()
    {
        if (Object.GetComponent<Camera>() is not { } cam) return;
        float w = Math.Max(1, Game.ScreenWidth), h = Math.Max(1, Game.ScreenHeight);
        var r = area is { } a ? a.ScreenRect() : new RectF(0, 0, w, h);
        if (r.Width < 1 || r.Height < 1) r = new RectF(0, 0, w, h);

        float phase = _t * 2 * MathF.PI / Math.Max(0.1f, driftPeriod);
        float yaw = driftDegrees * MathF.PI / 180f * MathF.Sin(phase);
        float pitch = driftPitchDegrees * MathF.PI / 180f * MathF.Sin(phase * 0.77f + 1f);
        var toCamera = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        var position = center + toCamera * distance;

        // World units per screen pixel at the centre's depth, so the box fits the area both ways.
        float perPixel = Math.Max(extent.Y / r.Height, extent.X / r.Width);
        float tan = h * perPixel / (2 * distance);
        cam.FieldOfView = Math.Clamp(2 * MathF.Atan(tan) * 180f / MathF.PI, 5f, 120f);

        // Aim off the centre so the centre lands in the middle of the area, not of the window.
        var forward = -toCamera;
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        float ox = r.X + r.Width / 2 - w / 2, oy = r.Y + r.Height / 2 - h / 2;
        Transform.Position = position;
        Transform.LookAt(center - (right * ox + up * oy) * perPixel, Vector3.UnitY);

        if (backdrop is not null) Cover(cam, backdrop, w / h);
    }

    private void Cover(Camera cam, SceneObject picture, float aspect)
    {
        float depth = distance + backdropDistance;
        var at = Transform.Position + Transform.Forward * depth;
        float viewH = 2 * depth * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float viewW = viewH * aspect;
        // A little over, so the drift never shows an edge.
        float height = Math.Max(viewH, viewW / backdropAspect) * 1.08f;
        picture.Transform.Position = at;
        picture.Transform.Rotation = Transform.Rotation;
        picture.Transform.LocalScale = new Vector3(height * backdropAspect, height, 1);
    }
}
