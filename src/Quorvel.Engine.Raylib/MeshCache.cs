/*
 * Uploads meshes into GPU buffers and draws them from there. Get returns the cached entry while
 * the mesh's version is unchanged; otherwise it completes short attribute arrays, repairs indices,
 * and overwrites the buffers or builds new ones. Draw then binds the entry's vertex array and
 * draws through GlApi, which must be loaded by then. Entries hold their mesh weakly, so buffers of
 * collected meshes stay on the GPU until Sweep or Dispose runs.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Raylib_cs;
using Mesh = Quorvel.Engine.Rendering.Mesh;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// GPU copies of meshes, keyed by mesh id and re-sent when the mesh's version changes. Indices stay
/// 32-bit, so meshes of any size draw in one call.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    /// <summary>
    /// These must equal the layout locations in LitShader's vertex shader.
    /// </summary>
    public const uint AttribPosition = 0, AttribTexCoord = 1, AttribNormal = 2, AttribColor = 3;

    private readonly Dictionary<int, Entry> _meshes = new();

    internal sealed class Entry
    {
        /// <summary>
        /// Weak, so the cache does not keep a mesh alive and Sweep can tell when it is gone.
        /// </summary>
        public required WeakReference<Mesh> Source;
        /// <summary>
        /// A Vao of 0 marks an entry with nothing on the GPU.
        /// </summary>
        public uint Vao, PositionVbo, NormalVbo, UvVbo, ColorVbo, Ebo;
        /// <summary>
        /// int.MinValue marks an entry that has not been uploaded yet.
        /// </summary>
        public int Version = int.MinValue, VertexCount, IndexCount;
        /// <summary>A sphere around the vertices, in the mesh's own space.</summary>
        public Vector3 Center;
        public float Radius;
    }

    public int Count => _meshes.Count;

    /// <summary>The mesh ready to draw (its vertex array bound by <see cref="Draw"/>), or null when it has no triangles.</summary>
    public Entry? Get(Mesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.Indices.Length < 3) return null;
        // On a version mismatch e keeps the old entry, whose buffers may be reused; it is null
        // only for an unknown id.
        if (_meshes.TryGetValue(mesh.Id, out var e) && e.Version == mesh.Version) return e;
        if (e is null)
        {
            e = new Entry { Source = new WeakReference<Mesh>(mesh) };
            _meshes[mesh.Id] = e;
        }
        int n = mesh.VertexCount;
        // Drops a trailing incomplete triangle: 8 indices become 6.
        int indexCount = mesh.Indices.Length - mesh.Indices.Length % 3;
        // The buffers were sized for these counts, so only equal counts can be overwritten in
        // place.
        bool sameShape = e.Vao != 0 && e.VertexCount == n && e.IndexCount == indexCount;
        // Missing values get neutral defaults: a normal along +Z, UV zero, and white, which leaves
        // the shader's colour product unchanged.
        var normals = mesh.Normals.Length >= n ? mesh.Normals : Fill(mesh.Normals, n, Vector3.UnitZ);
        var uvs = mesh.UVs.Length >= n ? mesh.UVs : Fill(mesh.UVs, n, Vector2.Zero);
        var colors = mesh.Colors.Length >= n ? mesh.Colors : Fill(mesh.Colors, n, Color32.White);
        var indices = ClampIndices(mesh.Indices, indexCount, n);
        fixed (Vector3* pos = mesh.Positions)
        fixed (Vector3* nor = normals)
        fixed (Vector2* uv = uvs)
        fixed (Color32* col = colors)
        fixed (int* idx = indices)
        {
            if (sameShape)
            {
                // Animated meshes change every frame: overwrite in place.
                Rlgl.UpdateVertexBuffer(e.PositionVbo, pos, n * 12, 0);
                Rlgl.UpdateVertexBuffer(e.NormalVbo, nor, n * 12, 0);
                Rlgl.UpdateVertexBuffer(e.UvVbo, uv, n * 8, 0);
                Rlgl.UpdateVertexBuffer(e.ColorVbo, col, n * 4, 0);
                // The index buffer binding is part of the vertex array's state, so the array is
                // bound around this update.
                Rlgl.EnableVertexArray(e.Vao);
                Rlgl.UpdateVertexBufferElements(e.Ebo, idx, indexCount * 4, 0);
                Rlgl.DisableVertexArray();
            }
            else
            {
                Release(e);
                // The first upload counts as static; a mesh that comes back with another shape is
                // taken to be changing.
                bool dynamic = e.Version != int.MinValue;
                e.Vao = Rlgl.LoadVertexArray();
                // Bound before the buffers are made, so that it records the attributes and the
                // index buffer and Draw needs to bind nothing else.
                Rlgl.EnableVertexArray(e.Vao);
                e.PositionVbo = Attribute(AttribPosition, pos, n * 12, 3, GlFloat, false, dynamic);
                e.UvVbo = Attribute(AttribTexCoord, uv, n * 8, 2, GlFloat, false, dynamic);
                e.NormalVbo = Attribute(AttribNormal, nor, n * 12, 3, GlFloat, false, dynamic);
                e.ColorVbo = Attribute(AttribColor, col, n * 4, 4, GlUnsignedByte, true, dynamic);
                e.Ebo = Rlgl.LoadVertexBufferElement(idx, indexCount * 4, dynamic);
                Rlgl.DisableVertexArray();
                e.VertexCount = n;
                e.IndexCount = indexCount;
            }
        }
        var (min, max) = mesh.Bounds();
        e.Center = (min + max) * 0.5f;
        // Half the box's diagonal: a 2 × 2 × 1 box has diagonal 3 and radius 1.5.
        e.Radius = Vector3.Distance(min, max) * 0.5f;
        // Set last, so if an earlier step throws, the next Get uploads again.
        e.Version = mesh.Version;
        return e;
    }

    private static uint Attribute(uint index, void* data, int bytes, int components, int type, bool normalized, bool dynamic)
    {
        uint vbo = Rlgl.LoadVertexBuffer(data, bytes, dynamic);
        // Applies to the buffer just loaded, which rlgl leaves bound. Stride 0 means tightly
        // packed values.
        Rlgl.SetVertexAttribute(index, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(index);
        return vbo;
    }

    /// <summary>
    /// The caller must have its shader and uniforms set already.
    /// </summary>
    public static void Draw(Entry e)
    {
        Rlgl.EnableVertexArray(e.Vao);
        GlApi.DrawElementsUInt(e.IndexCount);
        Rlgl.DisableVertexArray();
    }

    private static T[] Fill<T>(T[] given, int n, T value)
    {
        // With n = 4 and one value given, that one is kept and three are filled in.
        var a = new T[n];
        given.AsSpan(0, Math.Min(given.Length, n)).CopyTo(a);
        if (given.Length < n) a.AsSpan(given.Length).Fill(value);
        return a;
    }

    /// <summary>
    /// Returns the given array when its first count indices are valid; otherwise a corrected copy,
    /// so the mesh's own data stays unchanged.
    /// </summary>
    private static int[] ClampIndices(int[] indices, int count, int vertexCount)
    {
        // An index past the vertices would read outside the buffers: point it at vertex 0 instead.
        for (int i = 0; i < count; i++)
        {
            // The unsigned cast catches negatives in the same test: -1 becomes 4,294,967,295.
            if ((uint)indices[i] < (uint)vertexCount) continue;
            var copy = indices[..count];
            for (int j = i; j < count; j++) if ((uint)copy[j] >= (uint)vertexCount) copy[j] = 0;
            return copy;
        }
        return indices;
    }

    private static void Release(Entry e)
    {
        if (e.Vao == 0) return;
        Rlgl.UnloadVertexArray(e.Vao);
        Rlgl.UnloadVertexBuffer(e.PositionVbo);
        Rlgl.UnloadVertexBuffer(e.NormalVbo);
        Rlgl.UnloadVertexBuffer(e.UvVbo);
        Rlgl.UnloadVertexBuffer(e.ColorVbo);
        Rlgl.UnloadVertexBuffer(e.Ebo);
        // Makes a second Release of the same entry do nothing.
        e.Vao = 0;
    }

    /// <summary>Frees meshes nobody holds any more.</summary>
    public void Sweep()
    {
        // Ids are gathered first so that entries are removed after the enumeration; the list is
        // allocated only when something is gone.
        List<int>? gone = null;
        foreach (var (id, e) in _meshes)
            if (!e.Source.TryGetTarget(out _)) (gone ??= new()).Add(id);
        if (gone is null) return;
        foreach (var id in gone) { Release(_meshes[id]); _meshes.Remove(id); }
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) Release(e);
        _meshes.Clear();
    }
}
