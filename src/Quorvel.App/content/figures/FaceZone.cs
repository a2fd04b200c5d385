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
        var unit = Unit(p) / (1f + margin);
        if (!FaceOutline.Contains(unit)) return false;
        float skin = Hc.Z + FigureMeshes.SkullDepth(p.X, p.Y - Hc.Y, Proportions.HeadRadii);
        return p.Z > Hc.Z && p.Z > skin - 0.02f;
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
        var kept = new List<int>(mesh.Indices.Length);
        for (int t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            if (SpansFace(positions[a], positions[b], positions[c])) { changed = true; continue; }
            kept.Add(a); kept.Add(b); kept.Add(c);
        }
        if (changed)
        {
            mesh.Indices = [.. kept];
            mesh.MarkChanged();
        }
        return mesh;
    }

    /// <summary>Whether any of a grid of points over the triangle covers the face.</summary>
    public static bool SpansFace(Vector3 a, Vector3 b, Vector3 c, float margin = Margin)
    {
        const int n = 6;
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n - i; j++)
                if (Covers(a + (b - a) * (i / (float)n) + (c - a) * (j / (float)n), margin)) return true;
        return false;
    }
}
