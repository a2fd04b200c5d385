/*
 * Generates a cube and a sphere as plain vertex and index lists, with positions, normals and
 * texture coordinates kept at matching indices. Each shape adds its vertices first and then joins
 * them into triangles that run counter-clockwise seen from outside.
 */
using System.Numerics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Integration.Tests.Window;

/// <summary>Simple solids for window tests and the demo scene.</summary>
internal static class TestMeshes
{
    /// <summary>An axis-aligned cube of side <paramref name="size"/>, flat normals, faces counter-clockwise from outside.</summary>
    public static Mesh Cube(float size = 1f)
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // In each face entry U × V equals N, for example X × Y = Z. That makes the corner order
        // below counter-clockwise from outside; swapping U and V would turn the face inwards.
        float h = size / 2;
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        [
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        ];
        foreach (var (n, u, v) in faces)
        {
            // The index of this face's first corner, read before its corners are added. The second
            // face has b = 4 and gets triangles 4, 5, 6 and 4, 6, 7. Faces share no corners, since
            // each needs its own normal.
            int b = pos.Count;
            var c = n * h;
            pos.AddRange([c - u * h - v * h, c + u * h - v * h, c + u * h + v * h, c - u * h + v * h]);
            nor.AddRange([n, n, n, n]);
            uv.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return new Mesh("Cube") { Positions = pos.ToArray(), Normals = nor.ToArray(), UVs = uv.ToArray(), Indices = idx.ToArray() };
    }

    /// <summary>A UV sphere with smooth normals.</summary>
    public static Mesh Sphere(float radius = 0.5f, int rings = 24, int segments = 48)
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // Runs to segments inclusive: the last column repeats the first one's positions but
            // has u = 1 instead of 0, so a texture does not run backwards across the seam.
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                pos.Add(n * radius);
                nor.Add(n);
                uv.Add(new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // a lies on the upper ring and b directly below it. At the poles a whole ring
                // falls on one point, so one of the two triangles there has practically no area.
                int a = r * stride + s, b = a + stride;
                idx.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        return new Mesh("Sphere") { Positions = pos.ToArray(), Normals = nor.ToArray(), UVs = uv.ToArray(), Indices = idx.ToArray() };
    }
}
