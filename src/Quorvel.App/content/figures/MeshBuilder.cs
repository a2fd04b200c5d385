using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Content.Figures;

/// <summary>
/// Gathers smooth-shaded triangles into one <see cref="Mesh"/>. Shapes are grids of points whose
/// normals are averaged over their neighbours (seams and poles welded), so rounded parts shade
/// without creases. Everything added goes through <see cref="Transform"/> and takes <see cref="Color"/>.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color32> _colors = new();
    private readonly List<int> _indices = new();

    /// <summary>Applied to everything added from now on.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    /// <summary>Vertex colour of everything added from now on.</summary>
    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>Share of each round shape's stated segments and rings actually built (1 = full; lower for a far view's mesh).</summary>
    public float Detail { get; set; } = 1f;

    /// <summary><paramref name="n"/> divisions at this builder's <see cref="Detail"/>, never fewer than <paramref name="min"/>.</summary>
    public int Scaled(int n, int min = 6) => Detail >= 1f ? n : Math.Max(Math.Min(n, min), (int)MathF.Round(n * Detail));

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Positions = _positions.ToArray(),
            Normals = _normals.ToArray(),
            UVs = _uvs.ToArray(),
            Colors = _colors.ToArray(),
            Indices = _indices.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Adds a vertex already in this builder's space (no transform applied).</summary>
    public int AddRaw(Vector3 p, Vector3 n, Vector2 uv, Color32 c)
    {
        _positions.Add(p);
        _normals.Add(n);
        _uvs.Add(uv);
        _colors.Add(c);
        return _positions.Count - 1;
    }

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        var (tp, tn) = Apply(p, n);
        return AddRaw(tp, tn, uv, Color.ToColor32());
    }

    public void Triangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    private (Vector3, Vector3) Apply(Vector3 p, Vector3 n)
    {
        var m = Transform;
        var tp = Vector3.Transform(p, m);
        // Normals go through the inverse transpose so squashed shapes still shade right.
        Matrix4x4.Invert(m, out var inv);
        var tn = Vector3.TransformNormal(n, Matrix4x4.Transpose(inv));
        tn = tn.LengthSquared() > 1e-12f ? Vector3.Normalize(tn) : Vector3.UnitY;
        return (tp, tn);
    }

    /// <summary>
    /// A grid surface of (<paramref name="nu"/> + 1) × (<paramref name="nv"/> + 1) points, u across, v along.
    /// Triangles face the side that cross(dP/du, dP/dv) points to. With <paramref name="wrapU"/> the first and
    /// last columns are one seam and their normals are shared; rows whose points coincide (poles) share one normal.
    /// </summary>
    public void Surface(int nu, int nv, Func<float, float, Vector3> point, bool wrapU,
        Func<float, float, Vector2>? uv = null, Func<float, float, ColorF>? color = null)
    {
        int cols = nu + 1, rows = nv + 1;
        var p = new Vector3[cols * rows];
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
                p[j * cols + i] = point((float)i / nu, (float)j / nv);

        var n = new Vector3[p.Length];
        for (int j = 0; j < nv; j++)
            for (int i = 0; i < nu; i++)
            {
                int a = j * cols + i, b = a + 1, c = a + cols + 1, d = a + cols;
                var n1 = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
                var n2 = Vector3.Cross(p[c] - p[a], p[d] - p[a]);
                n[a] += n1 + n2; n[b] += n1; n[c] += n1 + n2; n[d] += n2;
            }
        if (wrapU)
            for (int j = 0; j < rows; j++)
            {
                int first = j * cols, last = first + nu;
                var s = n[first] + n[last];
                n[first] = n[last] = s;
            }
        for (int j = 0; j < rows; j++)
        {
            int row = j * cols;
            bool pole = true;
            for (int i = 1; i < cols && pole; i++) pole = Vector3.DistanceSquared(p[row + i], p[row]) < 1e-12f;
            if (!pole) continue;
            var s = Vector3.Zero;
            for (int i = 0; i < cols; i++) s += n[row + i];
            for (int i = 0; i < cols; i++) n[row + i] = s;
        }

        int baseIndex = _positions.Count;
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                float u = (float)i / nu, v = (float)j / nv;
                var k = j * cols + i;
                var nn = n[k].LengthSquared() > 1e-20f ? Vector3.Normalize(n[k]) : Vector3.UnitY;
                var (tp, tn) = Apply(p[k], nn);
                var c = color?.Invoke(u, v) ?? Color;
                AddRaw(tp, tn, uv?.Invoke(u, v) ?? new Vector2(u, v), c.ToColor32());
            }
        for (int j = 0; j < nv; j++)
            for (int i = 0; i < nu; i++)
            {
                int a = baseIndex + j * cols + i, b = a + 1, c = a + cols + 1, d = a + cols;
                if (Vector3.DistanceSquared(p[a - baseIndex], p[b - baseIndex]) > 1e-14f) Triangle(a, b, c);
                if (Vector3.DistanceSquared(p[c - baseIndex], p[d - baseIndex]) > 1e-14f) Triangle(a, c, d);
            }
    }

    /// <summary>An ellipsoid about <paramref name="center"/>; <paramref name="v0"/>..<paramref name="v1"/> (0 = bottom pole, 1 = top) keeps a band.</summary>
    public void Ellipsoid(Vector3 center, Vector3 radii, int segments = 18, int rings = 12, float v0 = 0f, float v1 = 1f)
    {
        Surface(Scaled(segments), Scaled(rings, 4), (u, v) =>
        {
            float theta = u * MathF.Tau;
            float phi = -MathF.PI / 2 + (v0 + (v1 - v0) * v) * MathF.PI;
            float c = MathF.Cos(phi);
            return center + new Vector3(radii.X * c * MathF.Cos(theta), radii.Y * MathF.Sin(phi), -radii.Z * c * MathF.Sin(theta));
        }, wrapU: true);
    }

    /// <summary>
    /// A solid of revolution about the y axis through profile rows (height, radius across x, radius across z),
    /// listed bottom to top. A row with zero radii closes the shape there. <paramref name="shape"/> can change
    /// the radius by angle (0 = +x, turning towards −z) and by the row's place (0..1).
    /// </summary>
    public void Lathe(IReadOnlyList<Vector3> profile, int segments = 18, Func<float, float, float>? shape = null,
        Func<float, float, ColorF>? color = null)
    {
        int nv = profile.Count - 1;
        // Only the way round is coarsened: each profile row is a row of the shape.
        Surface(Scaled(segments), nv, (u, v) =>
        {
            int j = (int)MathF.Round(v * nv);
            var row = profile[j];
            float theta = u * MathF.Tau;
            float k = shape?.Invoke(theta, v) ?? 1f;
            return new Vector3(row.Y * k * MathF.Cos(theta), row.X, -row.Z * k * MathF.Sin(theta));
        }, wrapU: true, color: color);
    }

    /// <summary>
    /// A rounded limb hanging from the origin down −y: a sphere of <paramref name="topRadius"/> at the top,
    /// tapering to one of <paramref name="bottomRadius"/> at −<paramref name="length"/>. <paramref name="flatten"/>
    /// scales the z depth (1 = round).
    /// </summary>
    public void Limb(float length, float topRadius, float bottomRadius, int segments = 14, float flatten = 1f)
    {
        var rows = new List<Vector3>();
        const int cap = 4;
        for (int k = 0; k <= cap; k++)
        {
            float a = -MathF.PI / 2 + k * (MathF.PI / 2) / cap;
            float r = bottomRadius * MathF.Cos(a);
            rows.Add(new Vector3(-length + bottomRadius * MathF.Sin(a), r, r * flatten));
        }
        for (int k = 1; k <= 3; k++)
        {
            float t = k / 4f;
            float r = bottomRadius + (topRadius - bottomRadius) * t;
            rows.Add(new Vector3(-length + length * t, r, r * flatten));
        }
        for (int k = 0; k <= cap; k++)
        {
            float a = k * (MathF.PI / 2) / cap;
            float r = topRadius * MathF.Cos(a);
            rows.Add(new Vector3(topRadius * MathF.Sin(a), r, r * flatten));
        }
        Lathe(rows, segments);
    }

    /// <summary>An axis-aligned box with flat faces (props and scenery).</summary>
    public void Box(Vector3 center, Vector3 size)
    {
        var h = size / 2;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var nrm in axes)
        {
            var up = MathF.Abs(nrm.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, nrm);
            var c = center + nrm * Vector3.Dot(h, Vector3.Abs(nrm));
            var r = right * Vector3.Dot(h, Vector3.Abs(right));
            var u = up * Vector3.Dot(h, Vector3.Abs(up));
            int a = Vertex(c - r - u, nrm, new Vector2(0, 0));
            int b = Vertex(c + r - u, nrm, new Vector2(1, 0));
            int d = Vertex(c + r + u, nrm, new Vector2(1, 1));
            int e = Vertex(c - r + u, nrm, new Vector2(0, 1));
            Triangle(a, b, d);
            Triangle(a, d, e);
        }
    }

    /// <summary>A flat quad from corner <paramref name="origin"/> spanning <paramref name="right"/> and <paramref name="up"/>, facing cross(right, up).</summary>
    public void Quad(Vector3 origin, Vector3 right, Vector3 up, ColorF? bottom = null, ColorF? top = null,
        Vector2? uv0 = null, Vector2? uv1 = null)
    {
        var nrm = Vector3.Normalize(Vector3.Cross(right, up));
        var a0 = uv0 ?? Vector2.Zero;
        var a1 = uv1 ?? Vector2.One;
        var keep = Color;
        Color = bottom ?? keep;
        int a = Vertex(origin, nrm, a0);
        int b = Vertex(origin + right, nrm, new Vector2(a1.X, a0.Y));
        Color = top ?? keep;
        int c = Vertex(origin + right + up, nrm, a1);
        int d = Vertex(origin + up, nrm, new Vector2(a0.X, a1.Y));
        Color = keep;
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A flat shape in the x/y plane facing +z: a fan from the first outline point's centroid.</summary>
    public void FlatShape(IReadOnlyList<Vector2> outline, float z = 0f, ColorF? center = null)
    {
        var c = Vector2.Zero;
        foreach (var q in outline) c += q;
        c /= outline.Count;
        var keep = Color;
        if (center is { } cc) Color = cc;
        int mid = Vertex(new Vector3(c, z), Vector3.UnitZ, c);
        Color = keep;
        int first = -1, prev = -1;
        foreach (var q in outline)
        {
            int v = Vertex(new Vector3(q, z), Vector3.UnitZ, q);
            if (prev >= 0) Triangle(mid, prev, v);
            else first = v;
            prev = v;
        }
        if (first >= 0 && prev != first) Triangle(mid, prev, first);
    }

    /// <summary>
    /// Any simple polygon (counter-clockwise, in the x/y plane at <paramref name="z"/>, facing +z), cut into
    /// triangles by ear clipping; <paramref name="color"/> can shade the vertices by position.
    /// </summary>
    public void Polygon(IReadOnlyList<Vector2> outline, float z = 0f, Func<Vector2, ColorF>? color = null)
    {
        int n = outline.Count;
        if (n < 3) return;
        float area = 0;
        for (int i = 0, j = n - 1; i < n; j = i++) area += outline[j].X * outline[i].Y - outline[i].X * outline[j].Y;
        var pts = area >= 0 ? outline.ToList() : outline.Reverse().ToList();
        var keep = Color;
        var idx = new int[n];
        for (int i = 0; i < n; i++)
        {
            if (color is not null) Color = color(pts[i]);
            idx[i] = Vertex(new Vector3(pts[i], z), Vector3.UnitZ, pts[i]);
        }
        Color = keep;
        var remaining = Enumerable.Range(0, n).ToList();
        int guard = 0;
        while (remaining.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int k = 0; k < remaining.Count; k++)
            {
                int ia = remaining[(k - 1 + remaining.Count) % remaining.Count], ib = remaining[k], ic = remaining[(k + 1) % remaining.Count];
                Vector2 a = pts[ia], b = pts[ib], c = pts[ic];
                if (Cross(b - a, c - b) <= 1e-9f) continue;
                bool inside = false;
                foreach (int m in remaining)
                {
                    if (m == ia || m == ib || m == ic) continue;
                    if (InTriangle(pts[m], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                Triangle(idx[ia], idx[ib], idx[ic]);
                remaining.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        if (remaining.Count == 3) Triangle(idx[remaining[0]], idx[remaining[1]], idx[remaining[2]]);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    /// <summary>A silhouette strip: heights over x from <paramref name="x0"/> to <paramref name="x1"/>, filled down to <paramref name="baseY"/>, facing +z.</summary>
    public void Skyline(float x0, float x1, float baseY, float z, IReadOnlyList<float> heights, ColorF bottom, ColorF top)
    {
        int n = heights.Count;
        var keep = Color;
        for (int i = 0; i < n - 1; i++)
        {
            float xa = x0 + (x1 - x0) * i / (n - 1), xb = x0 + (x1 - x0) * (i + 1) / (n - 1);
            Color = bottom;
            int a = Vertex(new Vector3(xa, baseY, z), Vector3.UnitZ, new Vector2(0, 0));
            int b = Vertex(new Vector3(xb, baseY, z), Vector3.UnitZ, new Vector2(1, 0));
            Color = top;
            int c = Vertex(new Vector3(xb, heights[i + 1], z), Vector3.UnitZ, new Vector2(1, 1));
            int d = Vertex(new Vector3(xa, heights[i], z), Vector3.UnitZ, new Vector2(0, 1));
            Triangle(a, b, c);
            Triangle(a, c, d);
        }
        Color = keep;
    }

    /// <summary>A tube along a path of points with a radius each (branches, garlands, frames).</summary>
    public void Tube(IReadOnlyList<Vector3> path, IReadOnlyList<float> radii, int segments = 8)
    {
        int n = path.Count;
        var frames = new (Vector3 side, Vector3 up)[n];
        var prevUp = Vector3.UnitY;
        for (int i = 0; i < n; i++)
        {
            var t = i == 0 ? path[1] - path[0] : i == n - 1 ? path[n - 1] - path[n - 2] : path[i + 1] - path[i - 1];
            t = Vector3.Normalize(t);
            var side = Vector3.Cross(prevUp, t);
            if (side.LengthSquared() < 1e-6f) side = Vector3.Cross(Vector3.UnitZ, t);
            side = Vector3.Normalize(side);
            var up = Vector3.Normalize(Vector3.Cross(t, side));
            frames[i] = (side, up);
            prevUp = up;
        }
        Surface(segments, n - 1, (u, v) =>
        {
            int j = (int)MathF.Round(v * (n - 1));
            float a = u * MathF.Tau;
            var (side, up) = frames[j];
            return path[j] + (side * MathF.Cos(a) + up * MathF.Sin(a)) * radii[j];
        }, wrapU: true);
    }
}
