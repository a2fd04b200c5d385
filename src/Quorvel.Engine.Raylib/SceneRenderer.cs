/*
 * Turns a game's active mesh renderers, sprites and lights into draw calls made straight through
 * Rlgl. Collect runs once per frame and copies what it finds into two item lists plus light and
 * fog state; DrawCamera then runs once per camera and reads that shared state without gathering
 * again. For an item on a visible layer, DrawItem looks up its mesh, tests it against the frustum,
 * may swap in a coarser mesh, and asks Use for a shader variant. EndFrame empties the lists, after
 * which DrawCamera returns at once until the next Collect.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Raylib_cs;
using Material = Quorvel.Engine.Rendering.Material;
using Mesh = Quorvel.Engine.Rendering.Mesh;

namespace Quorvel.Engine.Raylib;

/// <summary>Draws the 3D view of one camera: meshes and sprites, opaque first, then transparent far to near.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly ColorF DefaultAmbient = new(0.35f, 0.35f, 0.4f);

    private readonly TextureCache _textures;
    private readonly MeshCache _meshes;
    /// <summary>
    /// Sprite items share this one mesh; their size and pivot live in the item's matrix and their
    /// picture region in its UvRect.
    /// </summary>
    private readonly Mesh _spriteQuad;
    /// <summary>
    /// Indexed by variant number and filled on demand in Use, so a variant no material asks for is
    /// never built.
    /// </summary>
    private readonly LitShader?[] _shaders = new LitShader?[LitShader.VariantCount];
    // The camera pass each program last had its shared uniforms (camera, lights, fog) for.
    private readonly int[] _programPass = new int[LitShader.VariantCount];
    /// <summary>
    /// Raised before anything is drawn, so the first pass is 1 and the zeros that _programPass
    /// starts with can't be mistaken for a finished upload.
    /// </summary>
    private int _pass;
    private LitShader? _bound;
    private readonly bool _lightPerVertex;
    /// <summary>
    /// Plane normals are scaled to unit length in SetFrustum, so a dot product with a point is a
    /// distance in world units that can be compared with a radius.
    /// </summary>
    private readonly Vector4[] _frustum = new Vector4[6];
    private Vector3 _camPos;
    private Vector3 _camForward;
    private bool _camOrthographic;
    private float _pixelsPerUnit;

    private readonly List<Item> _opaque = new();
    private readonly List<Item> _transparent = new();
    /// <summary>
    /// Key is the depth along the camera's forward axis and Index points into _transparent. Sorting
    /// these small pairs avoids moving the large Item structs, and leaves _transparent in place for
    /// the next camera.
    /// </summary>
    private readonly List<(float Key, int Index)> _order = new();
    /// <summary>
    /// The w component tells the kinds apart: 0 marks xyz as a direction towards a directional
    /// light, 1 marks it as a world position.
    /// </summary>
    private readonly Vector4[] _lightPos = new Vector4[LitShader.MaxLights];
    private readonly Vector3[] _lightColor = new Vector3[LitShader.MaxLights];
    private readonly float[] _lightInvRange = new float[LitShader.MaxLights];
    private int _lightCount;
    private ColorF _ambient, _fogColor;
    private float _fogDensity;

    /// <summary>
    /// A copy of the renderer's state at Collect time; mesh, material and texture are still
    /// references, so changes inside those objects show up when drawing.
    /// </summary>
    private struct Item
    {
        public Matrix4x4 Model;
        public Mesh Mesh;
        public Mesh? FarMesh;
        public float FarPixels;
        public Material Material;
        public Texture? Texture;
        public ColorF Tint;
        public Vector4 UvRect;
        public int Layer;
        public int SortingOrder;
        /// <summary>
        /// Numbered across meshes and sprites together, meshes first, and used as the last
        /// tie-break so equal items keep a stable order from frame to frame.
        /// </summary>
        public int Sequence;
        public bool DoubleSided;
        public bool Transparent;
        /// <summary>
        /// Filled in for sprites and transparent meshes; an opaque mesh leaves it at zero, so it
        /// can't be relied on outside the transparent sort.
        /// </summary>
        public Vector3 Center;
    }

    public SceneRenderer(TextureCache textures, MeshCache meshes, bool lightPerVertex)
    {
        _lightPerVertex = lightPerVertex;
        _textures = textures;
        _meshes = meshes;
        // A unit quad from (0,0) to (1,1) facing +z; sprites scale and shift it by size and pivot.
        _spriteQuad = new Mesh("SpriteQuad")
        {
            Positions = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            UVs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
    }

    /// <summary>Whether anything draws this frame; cameras skip the mesh pass when not.</summary>
    public bool HasItems => _opaque.Count + _transparent.Count > 0;

    /// <summary>Lets go of what the frame drew, so a scene left behind is not held until the next frame's <see cref="Collect"/>.</summary>
    public void EndFrame()
    {
        // This also turns HasItems false. Light, ambient and fog values stay as they were until
        // the next Collect overwrites them.
        _opaque.Clear();
        _transparent.Clear();
    }

    /// <summary>Gathers what every camera of this frame draws, once.</summary>
    public void Collect(Game game)
    {
        _opaque.Clear();
        _transparent.Clear();
        int seq = 0;
        foreach (var mr in game.AllActive<MeshRenderer>())
        {
            if (!mr.Visible || mr.Mesh is not { } mesh || mesh.VertexCount == 0) continue;
            var mat = mr.Material;
            var model = mr.Transform.WorldMatrix;
            bool transparent = mat.Transparent || mr.Blended;
            // Only transparent surfaces are sorted by distance; skip the bounds walk for the rest.
            var center = transparent ? BoundsCenter(mesh, model) : default;
            Add(new Item
            {
                Model = model,
                Mesh = mesh,
                FarMesh = mr.FarMesh,
                FarPixels = mr.FarPixels,
                Material = mat,
                Texture = mat.MainTexture,
                Tint = mat.Color,
                UvRect = new Vector4(0, 0, 1, 1),
                Layer = mr.Object.Layer,
                SortingOrder = mr.SortingOrder,
                Sequence = seq++,
                Transparent = transparent,
                Center = center,
            });
        }
        foreach (var sr in game.AllActive<SpriteRenderer>())
        {
            if (!sr.Visible || sr.Sprite is not { } sp) continue;
            var size = sp.WorldSize;
            if (size.X <= 0 || size.Y <= 0) continue;
            var world = sr.Transform.WorldMatrix;
            // With row vectors the leftmost matrix acts first: scale, then pivot shift, then
            // world. For size 2 × 4 and pivot (0.5, 0.5), the quad's corner (0,0) lands at (−1,−2)
            // and (1,1) at (1,2), which centres the sprite on its transform.
            var model = Matrix4x4.CreateScale(size.X, size.Y, 1)
                        * Matrix4x4.CreateTranslation(-sp.Pivot.X * size.X, -sp.Pivot.Y * size.Y, 0)
                        * world;
            // Floors of 1 keep the divisions below defined for an empty texture. A rect at x 32,
            // 16 wide, in a 64-pixel texture gives u offset 0.5 and u width 0.25.
            float tw = Math.Max(1, sp.Texture.Width), th = Math.Max(1, sp.Texture.Height);
            var mat = sr.Material;
            Add(new Item
            {
                Model = model,
                Mesh = _spriteQuad,
                Material = mat,
                Texture = sp.Texture,
                Tint = sr.Color * mat.Color,
                UvRect = new Vector4(sp.Rect.X / tw, sp.Rect.Y / th, sp.Rect.Width / tw, sp.Rect.Height / th),
                Layer = sr.Object.Layer,
                SortingOrder = sr.SortingOrder,
                Sequence = seq++,
                DoubleSided = true,
                Transparent = mat.Transparent || sr.Blended,
                Center = Vector3.Transform(new Vector3(0.5f, 0.5f, 0), model),
            });
        }
        // List.Sort is not stable, hence the Sequence tie-break. The keys don't depend on a
        // camera, so one sort serves the whole frame.
        _opaque.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Sequence.CompareTo(b.Sequence));

        _lightCount = 0;
        foreach (var light in game.AllActive<Light>())
        {
            // Lights past the limit are dropped in enumeration order, not by brightness or
            // distance.
            if (_lightCount == LitShader.MaxLights) break;
            var c = light.Color;
            _lightColor[_lightCount] = new Vector3(c.R, c.G, c.B) * light.Intensity;
            bool directional = light.Kind == LightKind.Directional;
            _lightPos[_lightCount] = directional
                ? new Vector4(-Vector3.Normalize(light.Transform.Forward), 0)
                : new Vector4(light.Transform.Position, 1);
            // Zero stands for no range at all. The floor on Range avoids dividing by zero: a range
            // of 0 becomes an inverse of 10000.
            _lightInvRange[_lightCount] = directional ? 0f : 1f / Math.Max(light.Range, 1e-4f);
            _lightCount++;
        }
        // With no settings in the scene, fog density is 0, which makes Use pick variants without
        // fog.
        var settings = game.FindFirst<RenderSettings>();
        _ambient = settings?.Ambient ?? DefaultAmbient;
        _fogColor = settings?.FogColor ?? ColorF.Black;
        _fogDensity = settings?.FogDensity ?? 0f;
    }

    private static Vector3 BoundsCenter(Mesh mesh, in Matrix4x4 model)
    {
        var (min, max) = mesh.Bounds();
        return Vector3.Transform((min + max) * 0.5f, model);
    }

    private void Add(in Item item)
    {
        if (item.Transparent) _transparent.Add(item);
        else _opaque.Add(item);
    }

    /// <summary>OpenGL clip space (z from −1 to 1) for the camera's lens.</summary>
    public static Matrix4x4 Projection(Camera cam, float aspect)
    {
        // Both lenses divide by the gap between near and far. Near 0 with far 0 becomes 0.0001 and
        // 0.0011, so the gap does not vanish.
        float n = Math.Max(cam.NearClip, 1e-4f), f = Math.Max(cam.FarClip, n + 1e-3f);
        if (cam.Orthographic)
        {
            // OrthographicSize is half the view's height: a point that far above the axis maps to
            // y = 1.
            float h = Math.Max(cam.OrthographicSize, 1e-6f), w = h * aspect;
            return new Matrix4x4(1 / w, 0, 0, 0, 0, 1 / h, 0, 0, 0, 0, -2 / (f - n), 0, 0, 0, -(f + n) / (f - n), 1);
        }
        // The field of view is vertical and in degrees; dividing by 360 rather than 180 halves the
        // angle. 90° gives t = 1, 60° about 1.73.
        float t = 1f / MathF.Tan(Math.Clamp(cam.FieldOfView, 0.1f, 179f) * MathF.PI / 360f);
        return new Matrix4x4(t / aspect, 0, 0, 0, 0, t, 0, 0, 0, 0, (f + n) / (n - f), -1, 0, 0, 2 * f * n / (n - f), 0);
    }

    /// <summary>
    /// Draws the camera's view into the bound framebuffer of <paramref name="width"/> × <paramref name="height"/>,
    /// with the lens shaped for <paramref name="aspect"/> when given (a reduced copy of the screen keeps the screen's shape).
    /// </summary>
    public void DrawCamera(Camera cam, int width, int height, float? aspect = null)
    {
        // The size check also guards the aspect division below. Returning here leaves the GL state
        // untouched.
        if (!HasItems || width <= 0 || height <= 0) return;
        var view = cam.ViewMatrix;
        var viewProj = view * Projection(cam, aspect ?? (float)width / height);
        _camPos = cam.Transform.Position;
        _camForward = cam.Transform.Forward;
        _camOrthographic = cam.Orthographic;
        // Picture pixels per world unit, at unit depth for a perspective lens.
        _pixelsPerUnit = height * 0.5f * (cam.Orthographic
            ? 1f / Math.Max(cam.OrthographicSize, 1e-6f)
            : 1f / MathF.Tan(Math.Clamp(cam.FieldOfView, 0.1f, 179f) * MathF.PI / 360f));
        var camPos = _camPos;
        // A new pass number makes each program receive the shared uniforms again on its first use,
        // since the camera has changed.
        _pass++;
        // Other drawing may have bound another shader since the last pass, so the remembered
        // binding is dropped and the first item binds afresh.
        _bound = null;
        SetFrustum(viewProj);

        // Raylib queues its own drawing; flushing here gets it drawn before the depth and culling
        // state changes under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        int mask = cam.CullingMask;
        foreach (var item in _opaque)
            if ((mask & (1 << item.Layer)) != 0) DrawItem(item, viewProj);

        if (_transparent.Count > 0)
        {
            _order.Clear();
            for (int i = 0; i < _transparent.Count; i++)
            {
                var it = _transparent[i];
                if ((mask & (1 << it.Layer)) == 0) continue;
                // Depth is measured along the view axis, not as straight-line distance, so it
                // matches how the lens orders surfaces.
                float depth = Vector3.Dot(it.Center - camPos, cam.Transform.Forward);
                _order.Add((depth, i));
            }
            // Lower sorting orders first; within an order the farthest first.
            _order.Sort(_farFirst ??= CompareFarFirst);
            // Transparent items are still tested against opaque depth but write none, so a near
            // one can't block another behind it. The mask goes back on afterwards because a depth
            // clear needs it too.
            Rlgl.DisableDepthMask();
            foreach (var (_, i) in _order) DrawItem(_transparent[i], viewProj);
            Rlgl.EnableDepthMask();
        }

        // DrawItem may have left culling off or set to front faces, so the usual back-face state
        // is restored before other drawing resumes.
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Created once and kept, so sorting doesn't allocate a new delegate for each camera.
    /// </summary>
    private Comparison<(float Key, int Index)>? _farFirst;

    private int CompareFarFirst((float Key, int Index) a, (float Key, int Index) b)
    {
        var ia = _transparent[a.Index];
        var ib = _transparent[b.Index];
        if (ia.SortingOrder != ib.SortingOrder) return ia.SortingOrder.CompareTo(ib.SortingOrder);
        // Swapped operands give descending depth: for a at 10 and b at 3 the result is negative,
        // so a is drawn first.
        int byDepth = b.Key.CompareTo(a.Key);
        return byDepth != 0 ? byDepth : ia.Sequence.CompareTo(ib.Sequence);
    }

    /// <summary>Binds the program the material needs, giving it this pass's shared uniforms the first time.</summary>
    private LitShader Use(Material mat, bool textured)
    {
        bool lit = mat.Lit && mat.Shader is not ("Unlit" or "Sprite");
        // Features are chosen by value: a cutoff, fog density or specular of 0 selects a variant
        // without it. The light count is part of the choice too.
        int v = LitShader.Variant(lit, mat.AlphaCutoff > 0f, _fogDensity > 0f, SpecularOf(mat) > 0f, textured, _lightCount);
        var s = _shaders[v] ??= new LitShader(v, _lightPerVertex);
        if (s != _bound)
        {
            Rlgl.EnableShader(s.Id);
            _bound = s;
        }
        // Uniform values stay with their program across binds, so one upload per program and pass
        // is enough. The setters are given a location but no program, so binding has to come
        // first.
        if (_programPass[v] != _pass)
        {
            _programPass[v] = _pass;
            LitShader.SetVec3(s.CameraPos, _camPos);
            LitShader.SetVec3(s.Ambient, new Vector3(_ambient.R, _ambient.G, _ambient.B));
            LitShader.SetVec3(s.FogColor, new Vector3(_fogColor.R, _fogColor.G, _fogColor.B));
            LitShader.SetFloat(s.FogDensity, _fogDensity);
            // The whole arrays are sent; slots past _lightCount can hold values from an earlier
            // frame, and the count itself travels in the variant.
            LitShader.SetVec4Array(s.LightPos, _lightPos);
            LitShader.SetVec3Array(s.LightColor, _lightColor);
            LitShader.SetFloatArray(s.LightInvRange, _lightInvRange);
            LitShader.SetInt(s.Texture, 0);
        }
        return s;
    }

    /// <summary>The six planes of the camera's view (inside: dot ≥ 0), from the view-projection matrix.</summary>
    private void SetFrustum(in Matrix4x4 m)
    {
        // Row vectors: clip = v · M, so each clip coordinate is a column of M.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // A point is inside when −w ≤ x ≤ w, which gives the planes w + x ≥ 0 and w − x ≥ 0; y and
        // z follow the same pattern.
        _frustum[0] = c4 + c1; _frustum[1] = c4 - c1;
        _frustum[2] = c4 + c2; _frustum[3] = c4 - c2;
        _frustum[4] = c4 + c3; _frustum[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = _frustum[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            _frustum[i] = len > 0 ? p / len : p;
        }
    }

    /// <summary>Whether the mesh's bounding sphere reaches into the view: what lies wholly outside is not sent.</summary>
    private bool InView(MeshCache.Entry gpu, in Matrix4x4 model)
    {
        var c = Vector3.Transform(gpu.Center, model);
        // The rows' lengths are the scales along the model's axes, and the largest is used so the
        // sphere still covers the mesh: scale (1, 3, 2) turns radius 0.5 into 1.5.
        float scale = MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        float r = gpu.Radius * scale;
        for (int i = 0; i < 6; i++)
        {
            var p = _frustum[i];
            // One plane with the sphere fully behind it is enough to reject. With r = 1.5, a
            // distance of −1 stays and −2 is dropped; a sphere just off a frustum corner may still
            // pass, which only costs a draw.
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }

    /// <summary>How many pixels of this camera's picture the mesh's bounding sphere spans.</summary>
    private float SpanPixels(MeshCache.Entry gpu, in Matrix4x4 model)
    {
        var c = Vector3.Transform(gpu.Center, model);
        float scale = MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        float diameter = 2f * gpu.Radius * scale;
        if (_camOrthographic) return diameter * _pixelsPerUnit;
        // For a 600-pixel-high picture at 90°, _pixelsPerUnit is 300, so a sphere of diameter 2 at
        // depth 10 spans 60 pixels.
        float depth = Vector3.Dot(c - _camPos, _camForward);
        // Reaching to the camera or behind it: as large as can be.
        return depth <= gpu.Radius * scale ? float.MaxValue : diameter * _pixelsPerUnit / depth;
    }

    /// <summary>
    /// Read both when picking the variant and when setting the uniform, so the two agree.
    /// </summary>
    private static float SpecularOf(Material mat) => mat.Shader switch { "Standard" => 0.25f, "Face" => 0.12f, _ => 0f };

    private void DrawItem(in Item item, in Matrix4x4 viewProj)
    {
        var gpu = _meshes.Get(item.Mesh);
        if (gpu is null || !InView(gpu, item.Model)) return;
        // The near mesh's bounds decide both visibility and size. A FarPixels of 0 never swaps,
        // and the near mesh stays if the cache has no entry for the far one.
        if (item.FarMesh is { } far && SpanPixels(gpu, item.Model) < item.FarPixels && _meshes.Get(far) is { } farGpu) gpu = farGpu;
        var mat = item.Material;
        // This may upload pixels or create a render target, so it comes before the texture is
        // bound for drawing below.
        uint texture = _textures.GetTextureId(item.Texture);
        // Plain colours skip the texture read: on a software driver it is a good part of a pixel's cost.
        var s = Use(mat, texture != Rlgl.GetTextureIdDefault());
        var model = item.Model;
        LitShader.SetMatrix(s.Mvp, model * viewProj);
        LitShader.SetMatrix(s.Model, model);
        // The inverse transpose keeps normals perpendicular to surfaces under uneven scale. A
        // transform flattened to zero on an axis has no inverse and falls back to identity.
        var normal = Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        normal.M41 = normal.M42 = normal.M43 = 0;
        LitShader.SetMatrix(s.NormalMatrix, normal);
        LitShader.SetVec4(s.UvRect, item.UvRect);
        LitShader.SetInt(s.TwoSided, item.DoubleSided ? 1 : 0);
        var c = item.Tint;
        LitShader.SetVec4(s.Color, new Vector4(c.R, c.G, c.B, c.A));
        var e = mat.Emission;
        LitShader.SetVec3(s.Emission, new Vector3(e.R, e.G, e.B));
        LitShader.SetInt(s.Opaque, item.Transparent ? 0 : 1);
        LitShader.SetFloat(s.AlphaCutoff, mat.AlphaCutoff);
        LitShader.SetFloat(s.Specular, SpecularOf(mat));
        Rlgl.EnableTexture(texture);

        if (item.DoubleSided) Rlgl.DisableBackfaceCulling();
        else
        {
            // A mirrored transform turns the triangles' winding around.
            Rlgl.EnableBackfaceCulling();
            // Face 0 culls front faces and 1 back faces. A scale of (−1, 1, 1) has determinant −1,
            // so the faces that now wind backwards are the ones kept.
            Rlgl.SetCullFace(model.GetDeterminant() < 0 ? 0 : 1);
        }
        MeshCache.Draw(gpu);
    }

    public void Dispose()
    {
        // Only the shaders are freed; the two caches were handed in and are left to their owner.
        // Clearing the slots makes a second call harmless.
        foreach (var s in _shaders) s?.Dispose();
        Array.Clear(_shaders);
    }
}
