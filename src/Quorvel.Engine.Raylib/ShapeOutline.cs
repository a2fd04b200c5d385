using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// Outlines of picture shapes in the picture's own pixels (origin bottom-left, y up), counter-clockwise,
/// with outward normals scaled so that offsetting by them moves each edge by one pixel.
/// </summary>
internal static class ShapeOutline
{
    /// <summary>Fills <paramref name="points"/> with the outline of the shape of <paramref name="size"/> pixels.</summary>
    public static void Build(ImageShape shape, Vector2 size, float radius, List<Vector2> points)
    {
        points.Clear();
        float w = size.X, h = size.Y;
        if (w <= 0 || h <= 0) return;
        if (shape == ImageShape.Ellipse)
        {
            float rx = w / 2, ry = h / 2;
            // Ramanujan's perimeter; a segment every ~4 px keeps edges round at any size.
            float perimeter = MathF.PI * (3 * (rx + ry) - MathF.Sqrt((3 * rx + ry) * (rx + 3 * ry)));
            int n = Math.Clamp((int)(perimeter / 4), 24, 256);
            for (int i = 0; i < n; i++)
            {
                float a = i * MathF.Tau / n - MathF.PI / 2;
                points.Add(new Vector2(rx + rx * MathF.Cos(a), ry + ry * MathF.Sin(a)));
            }
            return;
        }
        float r = shape == ImageShape.RoundedRectangle ? Math.Clamp(radius, 0, Math.Min(w, h) / 2) : 0;
        if (r < 0.5f)
        {
            points.Add(new Vector2(0, 0));
            points.Add(new Vector2(w, 0));
            points.Add(new Vector2(w, h));
            points.Add(new Vector2(0, h));
            return;
        }
        int seg = Math.Clamp((int)MathF.Ceiling(r / 2.5f) + 2, 3, 48);
        Corner(points, new Vector2(w - r, r), r, -MathF.PI / 2, seg);
        Corner(points, new Vector2(w - r, h - r), r, 0, seg);
        Corner(points, new Vector2(r, h - r), r, MathF.PI / 2, seg);
        Corner(points, new Vector2(r, r), r, MathF.PI, seg);
    }

    private static void Corner(List<Vector2> points, Vector2 c, float r, float start, int seg)
    {
        for (int i = 0; i <= seg; i++)
        {
            float a = start + i * (MathF.PI / 2) / seg;
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            // Where two corners meet on a side of zero length, keep one point.
            if (points.Count > 0 && Vector2.DistanceSquared(points[^1], p) < 1e-6f) continue;
            points.Add(p);
        }
        if (points.Count > 2 && Vector2.DistanceSquared(points[0], points[^1]) < 1e-6f) points.RemoveAt(points.Count - 1);
    }

    /// <summary>Outward normals at each point, lengthened at corners so both edges move by one pixel.</summary>
    public static void Normals(List<Vector2> points, List<Vector2> normals)
    {
        normals.Clear();
        int n = points.Count;
        for (int i = 0; i < n; i++)
        {
            var prev = points[(i + n - 1) % n];
            var cur = points[i];
            var next = points[(i + 1) % n];
            var n0 = EdgeNormal(prev, cur);
            var n1 = EdgeNormal(cur, next);
            var avg = n0 + n1;
            if (avg.LengthSquared() < 1e-8f) { normals.Add(n1); continue; }
            avg = Vector2.Normalize(avg);
            float d = Vector2.Dot(avg, n1);
            normals.Add(avg / Math.Max(d, 0.5f));
        }
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b)
    {
        var e = b - a;
        float len = e.Length();
        // Counter-clockwise with y up: the outside is to the right of each edge.
        return len < 1e-6f ? Vector2.Zero : new Vector2(e.Y, -e.X) / len;
    }
}
