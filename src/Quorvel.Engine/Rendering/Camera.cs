using System.Numerics;
using Quorvel.Engine.Core;

namespace Quorvel.Engine.Rendering;

/// <summary>A view of the scene, looking along its object's forward (−z), drawn to the screen or a render texture.</summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; }
    /// <summary>Half the view height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public ColorF ClearColor { get; set; } = new(0.1f, 0.1f, 0.15f);
    public bool ClearDepthOnly { get; set; }
    /// <summary>Cameras draw in increasing depth order.</summary>
    public int Depth { get; set; }
    /// <summary>Layers this camera draws (bit per layer); all by default.</summary>
    public int CullingMask { get; set; } = -1;
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Extra render textures this camera also draws into each frame (recorders, previews).</summary>
    public List<RenderTexture> ExtraTargets { get; } = new();

    public int PixelWidth => TargetTexture?.Width ?? Game.ScreenWidth;
    public int PixelHeight => TargetTexture?.Height ?? Game.ScreenHeight;
    public float Aspect => PixelHeight == 0 ? 1f : (float)PixelWidth / PixelHeight;

    /// <summary>World to view: the camera at the origin looking down −z.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAt(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2 * aspect, OrthographicSize * 2, NearClip, FarClip)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, aspect, NearClip, FarClip);

    public Matrix4x4 ProjectionMatrix() => ProjectionMatrix(Aspect);

    /// <summary>Screen pixels (bottom-left origin) and a depth in world units in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float w = PixelWidth, h = PixelHeight;
        float nx = screen.X / w * 2f - 1f, ny = screen.Y / h * 2f - 1f;
        var rot = Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        var pos = Transform.Position;
        if (Orthographic)
        {
            float halfH = OrthographicSize, halfW = OrthographicSize * Aspect;
            return pos + right * (nx * halfW) + up * (ny * halfH) + fwd * screen.Z;
        }
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = fwd + right * (nx * tan * Aspect) + up * (ny * tan);
        return pos + dir * screen.Z;
    }

    /// <summary>World point to screen pixels (bottom-left origin); z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rot = Transform.Rotation;
        var inv = Quaternion.Inverse(rot);
        var local = Vector3.Transform(world - Transform.Position, inv);
        float w = PixelWidth, h = PixelHeight;
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * Aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
            float z = Math.Abs(local.Z) < 1e-6f ? -1e-6f : -local.Z;
            nx = local.X / (z * tan * Aspect);
            ny = local.Y / (z * tan);
        }
        return new Vector3((nx + 1f) * 0.5f * w, (ny + 1f) * 0.5f * h, -local.Z);
    }
}
