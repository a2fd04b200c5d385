using System.Numerics;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Content.Figures;

/// <summary>
/// The part of the front of a head that shows the face, in head space: the face outline stretched from the
/// brow (just under the hairline) to the chin and nearly from ear to ear. Hair, hats and bands keep clear of
/// it: whatever part of them would lie in front of it is lifted over its top edge.
/// </summary>
public static class FaceZone
{
    /// <summary>How far beyond the outline things keep clear, as a share of its size.</summary>
    public const float Margin = 0.06f;

    /// <summary>Gap left between the zone's top edge and what was lifted over it.</summary>
    public const float Gap = 0.012f;

    private static Vector3 Hc => Proportions.HeadCenter;

    /// <summary>A head-space point in the outline's unit shape (x and y from −1 to 1 inside it).</summary>
    public static Vector2 Unit(Vector3 p) =>
        new(p.X / Proportions.FaceHalfWidth, (p.Y - Hc.Y - Proportions.FaceCenterY) / Proportions.FaceHalfHeight);

    /// <summary>A unit-shape point to head space, on the front of the skull.</summary>
    public static Vector2 HeadXY(Vector2 unit) =>
        new(unit.X * Proportions.FaceHalfWidth, Hc.Y + Proportions.FaceCenterY + unit.Y * Proportions.FaceHalfHeight);

    /// <summary>Whether a head-space point lies over the face (inside the outline and its margin) and in front of it.</summary>
    public static bool Covers(Vector3 p) => Covers(p, Margin);

    /// <summary>As <see cref="Covers(Vector3)"/> with a margin of one's own (a share of the outline's size).</summary>
    public static bool Covers(Vector3 p, float margin)
    {
        // Cheapest first: behind the face or under its skin needs no look at the outline.
        if (!(p.Z > Hc.Z)) return false;
        float skin = Hc.Z + FigureMeshes.SkullDepth(p.X, p.Y - Hc.Y, Proportions.HeadRadii);
        if (!(p.Z > skin - 0.02f)) return false;
        return InsideOutline(Unit(p) / (1f + margin));
    }

    /// <summary>
    /// Exactly <see cref="FaceOutline.Contains"/>, but most points are decided by the outline's tabulated
    /// radius: only those within <see cref="EdgeSlack"/> of the edge take the bisection.
    /// </summary>
    private static bool InsideOutline(Vector2 unit)
    {
        float l = unit.LengthSquared();
        if (l < Edge.Min - EdgeSlack) return true;
        if (l > Edge.Max + EdgeSlack) return false;
        float e = EdgeRadiusSquared(MathF.Atan2(unit.Y, unit.X));
        if (l < e - EdgeSlack) return true;
        if (l > e + EdgeSlack) return false;
        return FaceOutline.Contains(unit);
    }

    /// <summary>
    /// How far (in squared unit radius) the tabulated edge may be trusted: many times what linear
    /// interpolation between its samples and float rounding in the bisection can be off by.
    /// </summary>
    internal const float EdgeSlack = 2e-4f;

    /// <summary>The outline's squared radius along the ray at <paramref name="angle"/> (radians), from the table.</summary>
    internal static float EdgeRadiusSquared(float angle)
    {
        var r2 = Edge.RadiusSquared;
        float at = angle * (r2.Length / MathF.Tau);
        float k = MathF.Floor(at);
        float f = at - k;
        int i = (int)k % r2.Length;
        if (i < 0) i += r2.Length;
        int j = i + 1 == r2.Length ? 0 : i + 1;
        return r2[i] + (r2[j] - r2[i]) * f;
    }

    /// <summary>The outline's squared radius at evenly spaced angles round the centre, made when first needed.</summary>
    private static class Edge
    {
        public static readonly float[] RadiusSquared = Tabulate(1024);
        public static readonly float Min = RadiusSquared.Min();
        public static readonly float Max = RadiusSquared.Max();

        private static float[] Tabulate(int n)
        {
            var r2 = new float[n];
            for (int i = 0; i < n; i++) r2[i] = FaceOutline.Boundary(i * MathF.Tau / n).LengthSquared();
            return r2;
        }
    }

    /// <summary>Head-space height of the zone's top edge (margin included) over <paramref name="x"/>; null beside it.</summary>
    public static float? TopAt(float x)
    {
        float u = MathF.Abs(x / Proportions.FaceHalfWidth) / (1f + Margin);
        if (u >= 1f) return null;
        // The upper half of the outline: x falls from 1 to 0 as its angle goes from 0 to a quarter turn.
        float lo = 0f, hi = 0.25f;
        for (int i = 0; i < 30; i++)
        {
            float mid = (lo + hi) / 2;
            if (FaceOutline.Point(mid).X > u) lo = mid; else hi = mid;
        }
        float top = FaceOutline.Point((lo + hi) / 2).Y * (1f + Margin);
        return Hc.Y + Proportions.FaceCenterY + top * Proportions.FaceHalfHeight;
    }

    /// <summary>
    /// The mesh with every vertex that would cover the face lifted over the zone's top edge, staying on the
    /// same shell round the skull's centre, so a fringe becomes a hairline and a brim tips up over the brow;
    /// a triangle that still spans the face after that (a band passing across it) is left out.
    /// </summary>
    public static Mesh KeepClear(Mesh mesh)
    {
        var positions = mesh.Positions;
        var r = Proportions.HeadRadii;
        bool changed = false;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            if (!Covers(p) || TopAt(p.X) is not { } top) continue;
            var d = (p - Hc) / r;
            float shell = d.Length();
            float y = top + Gap;
            float dx = p.X / r.X, dy = (y - Hc.Y) / r.Y;
            float z = Hc.Z + r.Z * MathF.Sqrt(MathF.Max(0f, shell * shell - dx * dx - dy * dy));
            positions[i] = new Vector3(p.X, y, MathF.Max(z, Hc.Z));
            changed = true;
        }
        var indices = mesh.Indices;
        var kept = new int[indices.Length];
        int count = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (SpansFace(positions[a], positions[b], positions[c])) { changed = true; continue; }
            kept[count++] = a; kept[count++] = b; kept[count++] = c;
        }
        if (changed)
        {
            mesh.Indices = kept.AsSpan(0, count).ToArray();
            mesh.MarkChanged();
        }
        return mesh;
    }

    /// <summary>Whether any of a grid of points over the triangle covers the face.</summary>
    public static bool SpansFace(Vector3 a, Vector3 b, Vector3 c, float margin = Margin)
    {
        if (!MayCover(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)), margin)) return false;
        const int n = 6;
        Vector3 ab = b - a, ac = c - a;
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n - i; j++)
                if (Covers(a + ab * (i / (float)n) + ac * (j / (float)n), margin)) return true;
        return false;
    }

    /// <summary>
    /// False when nothing in the box can cover the face: it lies behind the face or misses the outline's
    /// square (margin included). Loose by far more than rounding, so it never turns away a point that covers.
    /// </summary>
    private static bool MayCover(Vector3 min, Vector3 max, float margin)
    {
        const float loose = 1e-4f;
        if (max.Z + loose <= Hc.Z) return false;
        float halfX = Proportions.FaceHalfWidth * (1f + margin) * 1.01f + loose;
        float halfY = Proportions.FaceHalfHeight * (1f + margin) * 1.01f + loose;
        float midY = Hc.Y + Proportions.FaceCenterY;
        return min.X <= halfX && max.X >= -halfX && min.Y <= midY + halfY && max.Y >= midY - halfY;
    }
}
