using System.Numerics;
using Quorvel.App.Cast;
using Quorvel.App.Content.Figures;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Face;

/// <summary>
/// A small 3D head of the character being framed, in a corner of the face square, wearing the framing
/// as it stands and turning slowly: the user sees how the face will sit on the dancer before confirming.
/// The face picture is cut from the photo on the CPU through the photo's pose (what the capture will
/// take, photo only), at most a few times a second; the head is drawn by a camera of its own into a
/// small target, far from the photo.
/// </summary>
public sealed class FaceLivePreview : Component
{
    /// <summary>Side of the preview's face picture: the head is small on screen.</summary>
    public const int FacePixels = 128;

    /// <summary>Side of the drawn preview.</summary>
    public const int ViewPixels = 256;

    /// <summary>Seconds between two face pictures while the photo moves.</summary>
    public const float RefreshSeconds = 0.25f;

    /// <summary>Where the head stands: far outside the photo's view.</summary>
    public static readonly Vector3 Origin = new(5000, 0, 0);

    public DesktopFraming? framing;
    public SpriteRenderer? photo;
    public FaceScreen? screen;

    /// <summary>The picture showing the drawn head.</summary>
    public UIImage? view;

    public Texture2D? FaceTexture { get; private set; }

    /// <summary>How many face pictures were cut (for tests and the stats).</summary>
    public int Refreshes { get; private set; }

    private SceneObject? _head;
    private MeshRenderer? _hair;
    private Camera? _camera;
    private RenderTexture? _target;
    private Material? _faceMaterial;
    private Material? _skin;
    private FramingPose _lastPose;
    private Sprite? _lastSprite;
    private float _lastRefresh = float.NegativeInfinity;
    private int _kind;

    public override void Start()
    {
        FaceTexture = new Texture2D(FacePixels, FacePixels, TextureFormat.RGB24, mipmaps: true) { Name = "FacePreview" };
        _faceMaterial = FaceHolders.CreateFaceMaterial(FaceTexture);
        var root = Game.CreateObject("FacePreviewStage", Object);
        root.Transform.Position = Origin;
        _head = Game.CreateObject("FacePreviewHead", root);
        Part(_head, "Face", FigureMeshes.Face(), _faceMaterial);
        _skin = new Material { Name = "Skin", Color = FaceSkinTone.Default };
        Part(_head, "Skull", FigureMeshes.Skull(), _skin);
        _hair = Part(_head, "Hair", FigureMeshes.Hair(HairStyle.Short), new Material { Name = "Hair", Color = ColorF.FromHex(0x3B2417) });

        var light = Game.CreateObject("FacePreviewLight", root).AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 0.9f;
        light.Transform.LookAt(light.Transform.Position + new Vector3(-0.3f, -0.4f, -1f));

        var camObj = Game.CreateObject("FacePreviewCamera", root);
        camObj.Transform.LocalPosition = Proportions.HeadCenter + new Vector3(0, 0.02f, 1.55f);
        camObj.Transform.LookAt(Origin + Proportions.HeadCenter + new Vector3(0, 0.02f, 0));
        _camera = camObj.AddComponent<Camera>();
        _camera.FieldOfView = 28f;
        _camera.NearClip = 0.1f;
        _camera.FarClip = 20f;
        _camera.Depth = -10;
        _camera.ClearColor = new ColorF(0.16f, 0.11f, 0.3f);
        _target = new RenderTexture(ViewPixels, ViewPixels) { Name = "FacePreview" };
        _camera.TargetTexture = _target;
        if (view is not null) view.Sprite = new Sprite(_target, new RectF(0, 0, ViewPixels, ViewPixels), new Vector2(0.5f));
    }

    private MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = Game.CreateObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    public override void Update()
    {
        var sprite = photo?.Sprite;
        bool shown = sprite is not null && screen is { HasPhoto: true, FramingOpen: true } && !screen.Parts.Bars.Corners;
        if (view is not null && view.Object.ActiveSelf != shown) view.Object.SetActive(shown);
        if (_camera is not null) _camera.Enabled = shown;
        if (!shown || _head is null) return;

        // Turns slowly either way, so the face is seen from the front and from both sides.
        float t = (float)Game.Time.UnscaledTimeSinceStart;
        _head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f * MathF.Sin(t * 0.9f));
        UpdateKind();

        var pose = framing?.Current ?? default;
        if ((pose == _lastPose && ReferenceEquals(sprite, _lastSprite)) || t - _lastRefresh < RefreshSeconds) return;
        Refresh(sprite!, pose);
        _lastPose = pose;
        _lastSprite = sprite;
        _lastRefresh = t;
    }

    private void UpdateKind()
    {
        var store = Game.Store;
        int kind = FaceSlots.Kind(Game, FaceSlots.ActiveFace(Game));
        if (kind == _kind || _hair is null) return;
        _kind = kind;
        _hair.Mesh = FigureMeshes.Hair(kind == 1 ? HairStyle.Short : HairStyle.Long);
    }

    /// <summary>Cuts the face square out of the photo as it sits now.</summary>
    public void Refresh(Sprite sprite, FramingPose pose)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (FaceTexture is null || sprite.Texture is not Texture2D source) return;
        Cut(source, sprite, pose, FaceTexture);
        FaceTexture.Apply();
        // The skin round the face takes the face's tone, as the dancers' does.
        if (_skin is not null) _skin.Color = FaceSkinTone.Measure(FaceTexture);
        Refreshes++;
    }

    /// <summary>
    /// Fills <paramref name="target"/> with the face square's content: each of its pixels, as a point of the
    /// square, taken back through the photo's pose into the photo, sampled bilinearly; outside the photo, dark.
    /// </summary>
    public static void Cut(Texture2D source, Sprite sprite, FramingPose pose, Texture2D target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(sprite);
        ArgumentNullException.ThrowIfNull(target);
        var pixels = source.Pixels;
        int sw = source.Width, sh = source.Height, n = target.Width;
        float unitsPerPixel = pose.Scale / sprite.PixelsPerUnit;
        if (unitsPerPixel <= 0) return;
        var back = Matrix3x2.CreateRotation(-pose.TurnDegrees * MathF.PI / 180f);
        var half = new Vector2(sprite.Rect.Width, sprite.Rect.Height) / 2 + new Vector2(sprite.Rect.X, sprite.Rect.Y);
        var outside = new Color32(24, 18, 40);
        var dest = target.Pixels;
        for (int j = 0; j < n; j++)
        for (int i = 0; i < n; i++)
        {
            var q = new Vector2((i + 0.5f) / n - 0.5f, (j + 0.5f) / target.Height - 0.5f) * FaceScreen.SquareUnits;
            var p = Vector2.Transform(q - pose.Position, back) / unitsPerPixel + half - new Vector2(0.5f);
            dest[j * n + i] = Sample(pixels, sw, sh, p.X, p.Y, outside);
        }
    }

    private static Color32 Sample(ReadOnlySpan<Color32> px, int w, int h, float x, float y, Color32 outside)
    {
        if (x < -0.5f || y < -0.5f || x > w - 0.5f || y > h - 0.5f) return outside;
        int x0 = Math.Clamp((int)MathF.Floor(x), 0, w - 1), y0 = Math.Clamp((int)MathF.Floor(y), 0, h - 1);
        int x1 = Math.Min(x0 + 1, w - 1), y1 = Math.Min(y0 + 1, h - 1);
        float fx = Math.Clamp(x - x0, 0, 1), fy = Math.Clamp(y - y0, 0, 1);
        var a = px[y0 * w + x0];
        var b = px[y0 * w + x1];
        var c = px[y1 * w + x0];
        var d = px[y1 * w + x1];
        byte L(byte p, byte q, byte r, byte s) => (byte)MathF.Round((p + (q - p) * fx) * (1 - fy) + (r + (s - r) * fx) * fy);
        return new Color32(L(a.R, b.R, c.R, d.R), L(a.G, b.G, c.G, d.G), L(a.B, b.B, c.B, d.B));
    }

    public override void OnDestroy()
    {
        _target?.Destroy();
        FaceTexture?.Destroy();
    }
}
