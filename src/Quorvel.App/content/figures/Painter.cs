/*
 * Rasterises shapes into an array of ColorF and turns the result into a texture. Each shape method
 * gives Fill a bounding box and a signed distance function; Fill tests the pixel centres in that
 * box and passes the covered ones to Blend, which composites them over what is there. Shapes
 * therefore layer in call order, while VerticalGradient overwrites the whole picture and belongs
 * before them. Tiling is read as each shape is drawn, so set it first. ToTexture copies the pixels
 * as they stand, so later drawing needs another call.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Content.Figures;

/// <summary>
/// Draws small pictures in memory for textures (cloth patterns, the default face, scenery): filled
/// shapes with soft edges, alpha blended. Coordinates in pixels, (0, 0) at the bottom left, y up.
/// </summary>
public sealed class Painter
{
    /// <summary>
    /// Row by row from the bottom, at y * Width + x; colours are not premultiplied by alpha.
    /// </summary>
    private readonly ColorF[] _px;

    public Painter(int width, int height, ColorF background)
    {
        Width = width;
        Height = height;
        _px = new ColorF[width * height];
        Array.Fill(_px, background);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>When set, shapes wrap round the edges, so the picture tiles without seams.</summary>
    public bool Tiling { get; set; }

    /// <summary>
    /// Tiling does not wrap reads, so x must stay within 0..Width - 1: x = Width would land on the
    /// next row's first pixel.
    /// </summary>
    public ColorF this[int x, int y] => _px[y * Width + x];

    public void Blend(int x, int y, ColorF c, float coverage)
    {
        if (Tiling)
        {
            // % keeps the sign of its left operand, so the size is added to bring negatives into
            // range: -3 in a width of 128 becomes 125.
            x = ((x % Width) + Width) % Width;
            y = ((y % Height) + Height) % Height;
        }
        else if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = c.A * Math.Clamp(coverage, 0f, 1f);
        if (a <= 0) return;
        ref var d = ref _px[y * Width + x];
        // Source-over blending: colours are weighted by alpha, then divided by outA, so half
        // coverage on a clear pixel keeps the full colour at half alpha.
        float outA = a + d.A * (1 - a);
        if (outA <= 1e-6f) { d = ColorF.Clear; return; }
        d = new ColorF(
            (c.R * a + d.R * d.A * (1 - a)) / outA,
            (c.G * a + d.G * d.A * (1 - a)) / outA,
            (c.B * a + d.B * d.A * (1 - a)) / outA,
            outA);
    }

    /// <summary>Fills every pixel whose signed distance (pixels, negative inside) is below zero, with a one-pixel soft edge.</summary>
    public void Fill(float x0, float y0, float x1, float y1, Func<float, float, float> distance, ColorF c)
    {
        // The extra pixel on each side leaves room for the soft edge, which reaches half a pixel
        // past the outline.
        int ix0 = (int)MathF.Floor(x0) - 1, iy0 = (int)MathF.Floor(y0) - 1, ix1 = (int)MathF.Ceiling(x1) + 1, iy1 = (int)MathF.Ceiling(y1) + 1;
        // A tiling box stays unclipped, because Blend wraps whatever lies beyond the edges.
        if (!Tiling)
        {
            ix0 = Math.Max(ix0, 0); iy0 = Math.Max(iy0, 0); ix1 = Math.Min(ix1, Width - 1); iy1 = Math.Min(iy1, Height - 1);
        }
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                // Measured at the pixel's centre: a distance of -0.5 covers it fully, 0 by half,
                // 0.5 not at all.
                float d = distance(x + 0.5f, y + 0.5f);
                if (d < 0.5f) Blend(x, y, c, 0.5f - d);
            }
    }

    public void Circle(float cx, float cy, float r, ColorF c) =>
        Fill(cx - r, cy - r, cx + r, cy + r, (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, c);

    public void Ellipse(float cx, float cy, float rx, float ry, ColorF c, float angle = 0)
    {
        float ca = MathF.Cos(angle), sa = MathF.Sin(angle);
        float m = MathF.Max(rx, ry);
        Fill(cx - m, cy - m, cx + m, cy + m, (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float u = dx * ca + dy * sa, v = -dx * sa + dy * ca;
            // k is 1 on the outline. Scaling by the smaller radius is exact only along the short
            // axis: with radii 10 and 5, a point 12 out on the long axis gets 1, not 2.
            float k = MathF.Sqrt(u * u / (rx * rx) + v * v / (ry * ry));
            return (k - 1) * MathF.Min(rx, ry);
        }, c);
    }

    public void Rect(float x0, float y0, float x1, float y1, ColorF c) =>
        Fill(x0, y0, x1, y1, (x, y) => MathF.Max(MathF.Max(x0 - x, x - x1), MathF.Max(y0 - y, y - y1)), c);

    /// <summary>A thick line with round ends.</summary>
    public void Line(float ax, float ay, float bx, float by, float width, ColorF c)
    {
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx - ax, by - ay);
        // The floor avoids dividing by zero when both ends coincide; the line then becomes a dot.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        float h = width / 2;
        Fill(MathF.Min(ax, bx) - h, MathF.Min(ay, by) - h, MathF.Max(ax, bx) + h, MathF.Max(ay, by) + h, (x, y) =>
        {
            var p = new Vector2(x, y) - a;
            float t = Math.Clamp(Vector2.Dot(p, ab) / len2, 0, 1);
            return (p - ab * t).Length() - h;
        }, c);
    }

    /// <summary>A polygon (any winding) filled by the even-odd rule, with soft edges.</summary>
    public void Polygon(IReadOnlyList<Vector2> pts, ColorF c)
    {
        float x0 = pts.Min(p => p.X), x1 = pts.Max(p => p.X), y0 = pts.Min(p => p.Y), y1 = pts.Max(p => p.Y);
        Fill(x0, y0, x1, y1, (x, y) =>
        {
            var q = new Vector2(x, y);
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
            {
                var a = pts[j];
                var b = pts[i];
                // The uneven comparison counts a vertex shared by two edges once and skips level
                // edges, so the division never sees equal heights.
                if ((b.Y > y) != (a.Y > y) && x < (a.X - b.X) * (y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
                var ab = b - a;
                float t = Math.Clamp(Vector2.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
                best = MathF.Min(best, (q - a - ab * t).Length());
            }
            return inside ? -best : best;
        }, c);
    }

    /// <summary>A vertical gradient over the whole picture, bottom to top.</summary>
    public void VerticalGradient(params (float At, ColorF Color)[] stops)
    {
        for (int y = 0; y < Height; y++)
        {
            float t = (y + 0.5f) / Height;
            var c = Sample(stops, t);
            for (int x = 0; x < Width; x++) _px[y * Width + x] = c;
        }
    }

    internal static ColorF Sample((float At, ColorF Color)[] stops, float t)
    {
        // Stops must be non-empty and in ascending order; positions outside them take the end
        // colours. With stops at 0 and 0.5, t = 0.2 gives k = 0.4.
        if (t <= stops[0].At) return stops[0].Color;
        for (int i = 1; i < stops.Length; i++)
            if (t <= stops[i].At)
            {
                float k = (t - stops[i - 1].At) / MathF.Max(stops[i].At - stops[i - 1].At, 1e-6f);
                return ColorF.Lerp(stops[i - 1].Color, stops[i].Color, k);
            }
        return stops[^1].Color;
    }

    public Texture2D ToTexture(string name, bool smooth = true)
    {
        var t = new Texture2D(Width, Height);
        var span = t.Pixels;
        for (int i = 0; i < _px.Length; i++) span[i] = _px[i].ToColor32();
        t.Name = name;
        t.Smooth = smooth;
        t.Apply();
        return t;
    }
}
