using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Hosting;

/// <summary>
/// Everything the renderers read for a frame, boiled down to one number: two frames with the same look draw
/// the same picture, so the second need not be drawn. It covers the screen's size, the cameras, lights and
/// render settings, every visible mesh and sprite (placement, mesh and texture versions, material), and the
/// UI (placement, colours, pictures, shapes, texts). What lies wholly under solid UI pictures cannot be seen,
/// so it does not count: a bounce behind a dialog card draws nothing.
/// </summary>
/// <remarks>Reads only; main thread. Texture and mesh contents count through their versions, as the GPU copies do.</remarks>
internal sealed class ScreenLook
{
    private readonly List<UIGraphic> _graphics = new();
    private ulong _h;

    public ulong Of(Game game)
    {
        int w = game.Graphics.ScreenWidth, h = game.Graphics.ScreenHeight;
        _h = 0x9E3779B97F4A7C15UL;
        Add(w);
        Add(h);
        bool sceneHidden = AddUi(game, w, h);
        if (!sceneHidden) AddScene(game);
        return _h;
    }

    private void AddScene(Game game)
    {
        foreach (var cam in game.AllActive<Camera>())
        {
            Add(cam.Transform.WorldMatrix);
            Add(cam.Orthographic ? 1 : 0);
            Add(cam.OrthographicSize);
            Add(cam.FieldOfView);
            Add(cam.NearClip);
            Add(cam.FarClip);
            Add(cam.ClearColor);
            Add(cam.ClearDepthOnly ? 1 : 0);
            Add(cam.Depth);
            Add(cam.CullingMask);
            Add(cam.TargetTexture?.Id ?? 0);
            foreach (var extra in cam.ExtraTargets) Add(extra?.Id ?? 0);
        }
        foreach (var light in game.AllActive<Light>())
        {
            Add(light.Transform.WorldMatrix);
            Add((int)light.Kind);
            Add(light.Color);
            Add(light.Intensity);
            Add(light.Range);
        }
        foreach (var s in game.AllActive<RenderSettings>())
        {
            Add(s.Ambient);
            Add(s.FogColor);
            Add(s.FogDensity);
        }
        foreach (var mr in game.AllActive<MeshRenderer>())
        {
            if (!mr.Visible || mr.Mesh is not { } mesh) continue;
            Add(mesh.Id);
            Add(mesh.Version);
            Add(mesh.VertexCount);
            AddRenderer(mr);
        }
        foreach (var sr in game.AllActive<SpriteRenderer>())
        {
            if (!sr.Visible || sr.Sprite is not { } sp) continue;
            Add(sp);
            Add(sr.Color);
            AddRenderer(sr);
        }
    }

    private void AddRenderer(Renderer r)
    {
        Add(r.Transform.WorldMatrix);
        Add(r.Object.Layer);
        Add(r.SortingOrder);
        Add(r.Blended ? 1 : 0);
        var m = r.Material;
        Add(RuntimeHelpers.GetHashCode(m));
        Add(m.Shader.GetHashCode(StringComparison.Ordinal));
        Add(m.Color);
        Add(m.Emission);
        Add(m.Lit ? 1 : 0);
        Add(m.Transparent ? 1 : 0);
        Add(m.AlphaCutoff);
        Add(m.MainTexture);
    }

    /// <summary>
    /// The UI from the top down: a picture wholly under solid pictures drawn after it cannot be seen, so it does
    /// not count. Says whether solid pictures cover the whole screen (the 3D under the UI is then hidden too).
    /// </summary>
    private bool AddUi(Game game, int w, int h)
    {
        game.EventSystem.GraphicsInDrawOrder(_graphics);
        _covers.Clear();
        bool screenCovered = false, showsTarget = false;
        var screen = new Box(0, 0, w, h);
        for (int i = _graphics.Count - 1; i >= 0; i--)
        {
            var g = _graphics[i];
            var rect = g.Rect;
            if (rect is null) continue;
            var m = rect.ScreenMatrix;
            var lr = rect.LocalRect;
            var tint = g.Object.GetComponentInParent<UIButton>()?.CurrentTint ?? ColorF.White;
            float scale = rect.Canvas?.ScaleFactor ?? 1f;
            // Soft edges reach half a pixel out; a text's glyphs may reach past its rectangle.
            float reach = g is UIText t ? t.FontSize * scale + 2 : 2;
            var bounds = Box.Around(m, lr, reach);
            if (screenCovered || Hidden(bounds)) continue;

            Add(RuntimeHelpers.GetHashCode(g));
            Add(m);
            Add(lr.X);
            Add(lr.Y);
            Add(lr.Width);
            Add(lr.Height);
            Add(g.Color);
            Add(tint);
            Add(scale);
            switch (g)
            {
                case UIImage img:
                    Add(img.Sprite);
                    if (img.Sprite?.Texture is RenderTexture) showsTarget = true;
                    Add(img.PreserveAspect ? 1 : 0);
                    Add((int)img.Shape);
                    Add(img.CornerRadius);
                    Add(img.GradientBottom ?? ColorF.Clear);
                    Add(img.GradientBottom is null ? 0 : 1);
                    Add(img.OutlineColor);
                    Add(img.OutlineWidth);
                    AddCover(img, m, lr, tint, scale);
                    break;
                case UIText text:
                    Add(text.Text.GetHashCode(StringComparison.Ordinal));
                    Add(text.Text.Length);
                    Add(text.Font.GetHashCode(StringComparison.Ordinal));
                    Add(text.FontSize);
                    Add((int)text.Alignment);
                    Add(text.WordWrap ? 1 : 0);
                    Add(text.ShrinkToFit ? 1 : 0);
                    Add(text.ShadowColor ?? ColorF.Clear);
                    break;
            }
            screenCovered = Hidden(screen);
        }
        _graphics.Clear();
        _covers.Clear();
        // A camera drawing into a texture that the UI shows still counts, covered screen or not.
        return screenCovered && !showsTarget;
    }

    private readonly List<Box> _covers = new();

    private bool Hidden(Box b)
    {
        foreach (var c in _covers)
            if (c.Contains(b)) return true;
        return false;
    }

    /// <summary>
    /// A solid upright rectangle (plain, or showing an opaque texture) hides what lies wholly under it (its edges
    /// are hard); a rounded one hides the cross its corners leave, pulled in a pixel for its soft fringe.
    /// </summary>
    private void AddCover(UIImage img, in Matrix3x2 m, RectF lr, ColorF tint, float scale)
    {
        if (!IsSolid(img, m, tint)) return;
        float r = img.CornerRadius * scale;
        if (IsSquare(img, r)) _covers.Add(Box.Around(m, lr, 0));
        else if (img.Shape == ImageShape.RoundedRectangle)
        {
            var b = Box.Around(m, lr, -1);
            _covers.Add(b with { Y0 = b.Y0 + r, Y1 = b.Y1 - r });
            _covers.Add(b with { X0 = b.X0 + r, X1 = b.X1 - r });
        }
    }

    /// <summary>Whether the picture alone hides the whole <paramref name="w"/> × <paramref name="h"/> screen: nothing drawn before it shows.</summary>
    internal static bool CoversScreen(UIImage img, int w, int h)
    {
        if (img.Rect is not { } rect) return false;
        var tint = img.Object.GetComponentInParent<UIButton>()?.CurrentTint ?? ColorF.White;
        var m = rect.ScreenMatrix;
        return IsSolid(img, m, tint) && IsSquare(img, img.CornerRadius * (rect.Canvas?.ScaleFactor ?? 1f))
            && Box.Around(m, rect.LocalRect, 0).Contains(new Box(0, 0, w, h));
    }

    /// <summary>Fully opaque everywhere it draws, and upright.</summary>
    private static bool IsSolid(UIImage img, in Matrix3x2 m, ColorF tint)
    {
        if (img.Sprite is { } sp && !(sp.Texture.Opaque && !img.PreserveAspect && !sp.Texture.IsDestroyed)) return false;
        if ((img.Color * tint).A < 0.999f) return false;
        if (img.GradientBottom is { } gb && (gb * tint).A < 0.999f) return false;
        return MathF.Abs(m.M12) <= 1e-4f && MathF.Abs(m.M21) <= 1e-4f && m.M11 > 0 && m.M22 > 0;
    }

    private static bool IsSquare(UIImage img, float radiusPx) =>
        img.Shape == ImageShape.Rectangle || (img.Shape == ImageShape.RoundedRectangle && radiusPx < 0.5f);

    /// <summary>An upright box on screen.</summary>
    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public bool Contains(Box b) => b.X0 >= X0 && b.Y0 >= Y0 && b.X1 <= X1 && b.Y1 <= Y1;

        /// <summary>The upright box around the rectangle's corners, grown by <paramref name="grow"/> pixels (shrunk when negative).</summary>
        public static Box Around(in Matrix3x2 m, RectF r, float grow)
        {
            var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
            var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            var d = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new Box(min.X - grow, min.Y - grow, max.X + grow, max.Y + grow);
        }
    }

    private void Add(Sprite? sp)
    {
        if (sp is null) { Add(0); return; }
        Add(RuntimeHelpers.GetHashCode(sp));
        Add(sp.Texture);
        Add(sp.Rect.X);
        Add(sp.Rect.Y);
        Add(sp.Rect.Width);
        Add(sp.Rect.Height);
    }

    private void Add(Texture? t)
    {
        if (t is null) { Add(0); return; }
        Add(t.Id);
        // A camera's texture is drawn anew with every drawn frame; what it shows counts through that camera's scene.
        if (t is not RenderTexture) Add(t.Version);
        Add(t.IsDestroyed ? 1 : 0);
        Add(t.Smooth ? 1 : 0);
        Add(t.Width);
        Add(t.Height);
    }

    private void Add(ColorF c)
    {
        Add(c.R);
        Add(c.G);
        Add(c.B);
        Add(c.A);
    }

    private void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }

    private void Add(in Matrix3x2 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M21); Add(m.M22); Add(m.M31); Add(m.M32);
    }

    private void Add(float f) => Add(BitConverter.SingleToInt32Bits(f));

    private void Add(int v)
    {
        // A 64-bit multiply-rotate mix: enough that two different frames never share a look in practice.
        _h = BitOperations.RotateLeft((_h ^ (uint)v) * 0x100000001B3UL, 29) * 0xC2B2AE3D27D4EB4FUL;
    }
}
