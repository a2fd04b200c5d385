using System.Numerics;
using Quorvel.Engine.Core;

namespace Quorvel.Engine.Rendering;

/// <summary>Triangles with positions, normals, texture coordinates and optional vertex colours.</summary>
public sealed class Mesh
{
    private static int s_nextId;

    public Mesh(string name = "Mesh") { Name = name; Id = Interlocked.Increment(ref s_nextId); }

    public int Id { get; }
    public string Name { get; set; }
    public Vector3[] Positions { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] UVs { get; set; } = Array.Empty<Vector2>();
    /// <summary>Per-vertex colours multiplied with the material colour; empty means white.</summary>
    public Color32[] Colors { get; set; } = Array.Empty<Color32>();
    /// <summary>Counter-clockwise triangles seen from outside.</summary>
    public int[] Indices { get; set; } = Array.Empty<int>();

    /// <summary>Bumped after the arrays change, so backends upload again.</summary>
    public int Version { get; private set; }

    public int VertexCount => Positions.Length;

    public void MarkChanged() => Version++;

    /// <summary>Smooth normals from the triangles, area weighted.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Positions.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var fn = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        Version++;
    }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }

    /// <summary>A quad of 1 × 1 in the x/y plane facing +z (towards a camera looking along −z).</summary>
    public static Mesh Quad()
    {
        return new Mesh("Quad")
        {
            Positions = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            UVs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
    }
}
