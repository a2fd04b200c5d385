using System.Numerics;
using Quorvel.Engine.Core;

namespace Quorvel.Engine.UI;

/// <summary>
/// Layout rectangle of a UI object: anchors in its parent's rectangle, size, anchored position and pivot,
/// all in layout units with y up. The object's transform adds rotation (z) and scale about the pivot;
/// its local position is not used by the layout.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size beyond the anchors' span (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Fills the parent: anchors at the corners, no size delta.</summary>
    public UIRect Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (0..1 each), at an offset, with a size.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    public Canvas? Canvas => Object.GetComponentInParent<Canvas>();

    /// <summary>The rectangle of the parent this one lays out in, in the parent's local units.</summary>
    private RectF ParentRect()
    {
        var parent = Object.Parent;
        if (parent is null) return new RectF(0, 0, 0, 0);
        var pr = parent.GetComponent<UIRect>();
        if (pr is not null) return pr.LocalRect;
        var canvas = parent.GetComponent<Canvas>();
        if (canvas is not null) { var s = canvas.Size; return new RectF(0, 0, s.X, s.Y); }
        return new RectF(0, 0, 0, 0);
    }

    /// <summary>Size in layout units.</summary>
    public Vector2 Size
    {
        get
        {
            var p = ParentRect();
            return new Vector2((AnchorMax.X - AnchorMin.X) * p.Width, (AnchorMax.Y - AnchorMin.Y) * p.Height) + SizeDelta;
        }
        set
        {
            var p = ParentRect();
            SizeDelta = value - new Vector2((AnchorMax.X - AnchorMin.X) * p.Width, (AnchorMax.Y - AnchorMin.Y) * p.Height);
        }
    }

    /// <summary>The rectangle relative to its own pivot, in its own units.</summary>
    public RectF LocalRect
    {
        get
        {
            var s = Size;
            return new RectF(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Where the pivot sits in the parent's local units.</summary>
    public Vector2 PivotInParent
    {
        get
        {
            var p = ParentRect();
            var aMin = new Vector2(p.X + AnchorMin.X * p.Width, p.Y + AnchorMin.Y * p.Height);
            var aMax = new Vector2(p.X + AnchorMax.X * p.Width, p.Y + AnchorMax.Y * p.Height);
            return aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        }
    }

    /// <summary>Own units to the parent's units: scale, turn about the pivot, then place the pivot.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var t = Transform;
            var s = t.LocalScale;
            float angle = ZAngleRadians(t.LocalRotation);
            var p = PivotInParent;
            return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(p);
        }
    }

    /// <summary>Own units to canvas units.</summary>
    public Matrix3x2 CanvasMatrix
    {
        get
        {
            var m = LocalMatrix;
            var parent = Object.Parent?.GetComponent<UIRect>();
            return parent is null ? m : m * parent.CanvasMatrix;
        }
    }

    /// <summary>Own units to screen pixels (bottom-left origin).</summary>
    public Matrix3x2 ScreenMatrix
    {
        get
        {
            float scale = Canvas?.ScaleFactor ?? 1f;
            return CanvasMatrix * Matrix3x2.CreateScale(scale);
        }
    }

    /// <summary>The four corners in screen pixels: bottom-left, bottom-right, top-right, top-left.</summary>
    public Vector2[] ScreenCorners()
    {
        var r = LocalRect;
        var m = ScreenMatrix;
        return
        [
            Vector2.Transform(new Vector2(r.X, r.Y), m),
            Vector2.Transform(new Vector2(r.XMax, r.Y), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
            Vector2.Transform(new Vector2(r.X, r.YMax), m),
        ];
    }

    /// <summary>The axis-aligned screen rectangle around the corners.</summary>
    public RectF ScreenRect()
    {
        var c = ScreenCorners();
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Whether a screen point (pixels, bottom-left origin) falls inside the turned rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix3x2.Invert(ScreenMatrix, out var inv)) return false;
        return LocalRect.Contains(Vector2.Transform(screen, inv));
    }

    public static float ZAngleRadians(Quaternion q) =>
        MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
}
