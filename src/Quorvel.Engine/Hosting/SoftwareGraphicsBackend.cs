/*
 * Draws frames on the processor into one pixel array, bottom row first, from which screen reads
 * copy. Render clears the array, paints sprites camera by camera, then UI images over them. Both
 * kinds of picture are reduced to four screen corners and an inverse map to the unit square, then
 * go through one shared rasteriser that samples, tints and blends. There is no depth test, so
 * later draws cover earlier ones. ScreenWidth is also the row stride, so the size and the array
 * have to change together.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Hosting;

/// <summary>
/// A framebuffer in memory: the main camera's clear colour, sprites seen by orthographic cameras and
/// the UI's pictures and colours are drawn, so end-of-frame reads return real pixels. No 3D meshes, no text.
/// </summary>
public sealed class SoftwareGraphicsBackend : IGraphicsBackend
{
    private Color32[] _frame;

    public SoftwareGraphicsBackend(int width = 1080, int height = 1920)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        _frame = new Color32[width * height];
    }

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public int GraphicsMemoryMB => 0;
    public int FramesRendered { get; private set; }

    /// <summary>The last drawn frame, rows bottom-up.</summary>
    public ReadOnlySpan<Color32> Frame => _frame;

    /// <summary>
    /// Drops the drawn picture: the new array starts zeroed until the next Render, and a span taken
    /// earlier from Frame still views the old array.
    /// </summary>
    public void Resize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        _frame = new Color32[width * height];
    }

    /// <summary>
    /// Expects x in 0..ScreenWidth-1 and y counted from the bottom; at width 1080, (5, 2) is index
    /// 2165.
    /// </summary>
    public Color32 PixelAt(int x, int y) => _frame[y * ScreenWidth + x];

    public void Render(Game game)
    {
        // Lowest depth first, so cameras of higher depth paint over it; the sort is stable, so
        // equal depths keep their incoming order.
        var cams = game.AllActive<Camera>().OrderBy(c => c.Depth).ToList();
        // Only the lowest screen camera's colour clears the frame, once, so later cameras add to
        // the picture instead of erasing it.
        var clear = cams.FirstOrDefault(c => c.TargetTexture is null)?.ClearColor ?? ColorF.Black;
        _frame.AsSpan().Fill(clear.ToColor32() with { A = 255 });
        foreach (var cam in cams)
        {
            if (cam.TargetTexture is not null || !cam.Orthographic) continue;
            // A layer is a bit number in the mask: layer 3 is drawn when bit value 8 is set.
            foreach (var sr in game.AllActive<SpriteRenderer>())
                if (sr.Visible && sr.Sprite is { } sp && (cam.CullingMask & (1 << sr.Object.Layer)) != 0) DrawSprite(cam, sr, sp);
        }
        foreach (var g in game.EventSystem.GraphicsInDrawOrder())
            if (g is UIImage img) DrawImage(img);
        FramesRendered++;
    }

    private void DrawSprite(Camera cam, SpriteRenderer sr, Sprite sp)
    {
        var size = sp.WorldSize;
        var m = sr.Transform.WorldMatrix;
        // Corners run round the quad from its lower left, offset so the pivot lands on the local
        // origin: size 2 × 1 with pivot (0.5, 0.5) spans -1..1 by -0.5..0.5. The edges below rely
        // on this order.
        var local = new[]
        {
            new Vector3(-sp.Pivot.X * size.X, -sp.Pivot.Y * size.Y, 0),
            new Vector3((1 - sp.Pivot.X) * size.X, -sp.Pivot.Y * size.Y, 0),
            new Vector3((1 - sp.Pivot.X) * size.X, (1 - sp.Pivot.Y) * size.Y, 0),
            new Vector3(-sp.Pivot.X * size.X, (1 - sp.Pivot.Y) * size.Y, 0),
        };
        var s = local.Select(p => cam.WorldToScreenPoint(Vector3.Transform(p, m))).Select(v => new Vector2(v.X, v.Y)).ToArray();
        // Map screen to the quad's unit square with the inverse of the affine map through three corners.
        var ex = s[1] - s[0];
        var ey = s[3] - s[0];
        var basis = new Matrix3x2(ex.X, ex.Y, ey.X, ey.Y, s[0].X, s[0].Y);
        // A quad with no area on screen, such as one scaled to zero, has no inverse and is
        // skipped.
        if (!Matrix3x2.Invert(basis, out var inv)) return;
        Fill(s, inv, sp, sr.Color, ImageShape.Rectangle, 0, Vector2.One);
    }

    private void DrawImage(UIImage img)
    {
        var rect = img.Rect;
        if (rect is null) return;
        var tint = img.Color;
        var button = img.Object.GetComponentInParent<UIButton>();
        if (button is not null) tint *= button.CurrentTint;
        if (tint.A <= 0) return;
        var r = rect.LocalRect;
        var m = rect.ScreenMatrix;
        // Shrinks the longer side and centres the picture: a 200 × 100 sprite in a 100 × 100 rect
        // has sa 2 and ra 1, so it becomes 100 × 50, moved up by 25.
        if (img.Sprite is { } sp && img.PreserveAspect && sp.Rect.Height > 0 && r.Height > 0)
        {
            float sa = sp.Rect.Width / sp.Rect.Height, ra = r.Width / r.Height;
            r = sa > ra
                ? new RectF(r.X, r.Y + (r.Height - r.Width / sa) / 2, r.Width, r.Width / sa)
                : new RectF(r.X + (r.Width - r.Height * sa) / 2, r.Y, r.Height * sa, r.Height);
        }
        var corners = new[]
        {
            Vector2.Transform(new Vector2(r.X, r.Y), m),
            Vector2.Transform(new Vector2(r.XMax, r.Y), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
            Vector2.Transform(new Vector2(r.X, r.YMax), m),
        };
        var ex = corners[1] - corners[0];
        var ey = corners[3] - corners[0];
        var basis = new Matrix3x2(ex.X, ex.Y, ey.X, ey.Y, corners[0].X, corners[0].Y);
        if (!Matrix3x2.Invert(basis, out var inv)) return;
        // The rounded-corner test works in pixels, so the radius is scaled by the canvas and the
        // size is measured from the transformed edges.
        float scale = rect.Canvas?.ScaleFactor ?? 1f;
        Fill(corners, inv, img.Sprite, tint, img.Shape, img.CornerRadius * scale, new Vector2(ex.Length(), ey.Length()));
    }

    private void Fill(Vector2[] corners, Matrix3x2 toUnit, Sprite? sprite, ColorF tint, ImageShape shape, float radiusPx, Vector2 sizePx)
    {
        float x0 = corners.Min(c => c.X), x1 = corners.Max(c => c.X);
        float y0 = corners.Min(c => c.Y), y1 = corners.Max(c => c.Y);
        // Clips the bounding box to the framebuffer; a shape wholly off screen leaves an empty
        // range and the loops do not run.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), ix1 = Math.Min(ScreenWidth - 1, (int)MathF.Ceiling(x1));
        int iy0 = Math.Max(0, (int)MathF.Floor(y0)), iy1 = Math.Min(ScreenHeight - 1, (int)MathF.Ceiling(y1));
        var tex = sprite?.Texture as Texture2D;
        for (int y = iy0; y <= iy1; y++)
        {
            for (int x = ix0; x <= ix1; x++)
            {
                // Tests the pixel's centre. The upper bound is exclusive, which keeps the sample
                // inside the sprite's rectangle and lets only one of two adjoining quads claim
                // their shared edge.
                var u = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), toUnit);
                if (u.X < 0 || u.X >= 1 || u.Y < 0 || u.Y >= 1) continue;
                if (!InsideShape(u, shape, radiusPx, sizePx)) continue;
                ColorF c = tint;
                if (tex is not null && sprite is not null)
                {
                    // Nearest texel, without filtering: u.X 0.5 in a 64-wide sprite starting at
                    // 128 reads column 160.
                    int tx = (int)(sprite.Rect.X + u.X * sprite.Rect.Width);
                    int ty = (int)(sprite.Rect.Y + u.Y * sprite.Rect.Height);
                    c = tex.GetPixel(tx, ty).ToColorF() * tint;
                }
                if (c.A <= 0) continue;
                ref var dst = ref _frame[y * ScreenWidth + x];
                if (c.A >= 1) { dst = c.ToColor32() with { A = 255 }; continue; }
                var d = dst.ToColorF();
                // Moves each channel towards the source by its alpha: 0.2 under 1.0 at alpha 0.5
                // gives 0.6. The stored alpha stays full.
                dst = new ColorF(d.R + (c.R - d.R) * c.A, d.G + (c.G - d.G) * c.A, d.B + (c.B - d.B) * c.A, 1).ToColor32();
            }
        }
    }

    private static bool InsideShape(Vector2 u, ImageShape shape, float radiusPx, Vector2 sizePx)
    {
        switch (shape)
        {
            case ImageShape.Ellipse:
            {
                // Rescales to -1..1 about the centre, so the unit circle becomes an ellipse
                // filling the rectangle, whatever its proportions.
                var d = (u - new Vector2(0.5f)) * 2;
                return d.LengthSquared() <= 1f;
            }
            case ImageShape.RoundedRectangle:
            {
                // The cap at half the shorter side keeps Clamp's minimum from passing its maximum.
                // In 100 × 40 with radius 30, r is 20; point (5, 5) is nearest to (20, 20), and
                // 450 exceeds 400, so it is outside.
                float r = Math.Min(radiusPx, Math.Min(sizePx.X, sizePx.Y) / 2);
                var p = u * sizePx;
                float cx = Math.Clamp(p.X, r, sizePx.X - r), cy = Math.Clamp(p.Y, r, sizePx.Y - r);
                return (p - new Vector2(cx, cy)).LengthSquared() <= r * r;
            }
            default:
                return true;
        }
    }

    /// <summary>
    /// Parts of the rectangle beyond the screen read as black, so it may overhang any edge; dest
    /// must hold Width × Height pixels.
    /// </summary>
    public void ReadScreen(RectInt rect, Span<Color32> dest)
    {
        for (int row = 0; row < rect.Height; row++)
        {
            int sy = rect.Y + row;
            var line = dest.Slice(row * rect.Width, rect.Width);
            if (sy < 0 || sy >= ScreenHeight) { line.Fill(Color32.Black); continue; }
            for (int i = 0; i < rect.Width; i++)
            {
                int sx = rect.X + i;
                line[i] = sx >= 0 && sx < ScreenWidth ? _frame[sy * ScreenWidth + sx] : Color32.Black;
            }
        }
    }

    /// <summary>
    /// Render skips cameras that have a target texture, so there are no drawn pixels to return.
    /// </summary>
    public void ReadRenderTexture(RenderTexture texture, Span<Color32> dest) => dest.Fill(Color32.Black);

    public void Present(Game game) { }
}
