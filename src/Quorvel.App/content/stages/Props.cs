/*
 * Builds the shared scenery meshes from code: primitives, sky and glow, trees, lanterns, garlands
 * and light effects. A public method names its shape with a key and gives Get a lambda; on a miss
 * Get runs it on a fresh MeshBuilder and stores the finished mesh. The builder carries state:
 * Color and Transform apply to whatever is added after they are set, so lambdas set them before a
 * part and put Transform back to identity before parts in the mesh's own space. Seeded generators
 * keep the irregular shapes the same on every run.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Quorvel.App.Content.Caches;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Content.Stages;

/// <summary>
/// Scenery shapes, built once per process and shared by every stage that places them. Colours are in
/// the vertices (a prop is one draw), so props take a white lit material unless they glow.
/// </summary>
public static class Props
{
    private static readonly ConcurrentDictionary<string, Mesh> Cache = SceneContent.NewCache<Mesh>();

    /// <summary>
    /// Scenery stores its meshes through this method too, so keys must be unique across both
    /// classes; prefixes such as "tree-" and "fir-" keep the kinds apart. The key must also stand
    /// for every argument the lambda captures, because a hit ignores build. It becomes the mesh's
    /// name as well.
    /// </summary>
    public static Mesh Get(string key, Action<MeshBuilder> build) =>
        Cache.GetOrAdd(key, k =>
        {
            var b = new MeshBuilder();
            build(b);
            return b.ToMesh(k);
        });

    private static ColorF C(uint hex) => ColorF.FromHex(hex);

    public static Mesh Sphere() => Get("sphere", b => b.Ellipsoid(Vector3.Zero, Vector3.One, 20, 14));

    /// <summary>Radius 1, from y = 0 to 1, closed.</summary>
    public static Mesh Cylinder() => Get("cylinder", b => b.Lathe([new(0, 0, 0), new(0, 1, 1), new(1, 1, 1), new(1, 0, 0)], 18));

    public static Mesh Box() => Get("box", b => b.Box(Vector3.Zero, Vector3.One));

    /// <summary>A floor disc of radius 1 facing up, its texture coordinates the x/z square.</summary>
    public static Mesh Disc() => Get("disc", b =>
    {
        // Here u goes round the disc and v runs from the centre to the rim. The direction of the
        // angle gives the surface its upward side; reversing it would turn the disc face down.
        b.Surface(48, 8, (u, v) =>
        {
            float a = u * MathF.Tau;
            return new Vector3(v * MathF.Cos(a), 0, v * MathF.Sin(a));
        }, wrapU: true, uv: (u, v) =>
        {
            float a = u * MathF.Tau;
            // The centre maps to (0.5, 0.5), the +x rim to (1, 0.5) and the +z rim to (0.5, 0).
            // Only the circle inscribed in the picture is seen; its corners are cut off.
            return new Vector2(0.5f + 0.5f * v * MathF.Cos(a), 0.5f - 0.5f * v * MathF.Sin(a));
        });
    });

    /// <summary>
    /// The sky: part of a cylinder round the stage, seen from inside, coloured by height through
    /// <paramref name="stops"/> (0 = its bottom, 1 = its top).
    /// </summary>
    public static Mesh Sky(string key, float radius, float bottom, float top, float halfAngle, params (float At, ColorF Color)[] stops) =>
        Get("sky-" + key, b =>
        {
            b.Surface(24, 24, (u, v) =>
            {
                // Maps u from 0..1 to −halfAngle..+halfAngle in radians, with u = 0.5 straight
                // behind the dancers at −z. The two side edges are not joined, hence wrapU is
                // false.
                float a = (u - 0.5f) * 2 * halfAngle;
                return new Vector3(MathF.Sin(a) * radius, bottom + (top - bottom) * v, -MathF.Cos(a) * radius);
            }, wrapU: false, color: (_, v) => Painter.Sample(stops, v));
        });

    /// <summary>A soft round glow (sun, moon halo): a disc whose alpha fades to the rim.</summary>
    public static Mesh Glow(string key, ColorF center, ColorF rim) => Get("glow-" + key, b =>
    {
        // The power 0.7 makes the colour leave the centre quickly: a quarter of the way out, the
        // blend is already about 0.38 towards the rim.
        b.Surface(32, 6, (u, v) =>
        {
            // The angle runs backwards so that this upright disc in the x/y plane faces +z,
            // towards the camera.
            float a = -u * MathF.Tau;
            return new Vector3(v * MathF.Cos(a), v * MathF.Sin(a), 0);
        }, wrapU: true, color: (_, v) => ColorF.Lerp(center, rim, MathF.Pow(v, 0.7f)));
    });

    /// <summary>A far silhouette (mountains, skylines): a polygon shaded from <paramref name="low"/> to <paramref name="high"/> by height.</summary>
    public static Mesh Silhouette(string key, IReadOnlyList<Vector2> outline, ColorF low, ColorF high, float y0, float y1) =>
        Get("sil-" + key, b => b.Polygon(outline, 0, p => ColorF.Lerp(low, high, Math.Clamp((p.Y - y0) / MathF.Max(y1 - y0, 1e-3f), 0, 1))));

    // ---- trees ---------------------------------------------------------------------------------------

    public static Mesh PalmTree() => Get("palm", b =>
    {
        var path = new List<Vector3>();
        var radii = new List<float>();
        for (int i = 0; i <= 10; i++)
        {
            float t = i / 10f;
            // The squared term bends the trunk more the higher it gets: x is 0.125 at half height
            // and 0.5 at the top.
            path.Add(new Vector3(0.5f * t * t, 3.2f * t, 0));
            radii.Add(0.13f - 0.05f * t);
        }
        b.Color = C(0x8A6A45);
        b.Tube(path, radii, 9);
        // Fronds and the crown's heart hang from the trunk's last point, so reshaping the trunk
        // carries them along.
        var top = path[^1];
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.Tau / 8 + 0.3f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var frond = new List<Vector3>();
            var fr = new List<float>();
            for (int i = 0; i <= 8; i++)
            {
                float t = i / 8f;
                // The frond lifts slightly, by about 0.03 near t = 0.18, then droops to 0.65 below
                // the crown at its tip, 1.3 out.
                frond.Add(top + dir * (1.3f * t) + new Vector3(0, 0.35f * t - 1.0f * t * t, 0));
                // The sine brings the half-width down to 0.03 at both ends; at the middle it is
                // about 0.17.
                fr.Add(0.03f + 0.16f * MathF.Sin(t * MathF.PI) * (1 - 0.3f * t));
            }
            b.Color = k % 2 == 0 ? C(0x2E8B3A) : C(0x3FA34A);
            b.Transform = Matrix4x4.Identity;
            FlatTube(b, frond, fr, dir);
        }
        b.Color = C(0x6B4A2A);
        b.Ellipsoid(top + new Vector3(0, -0.08f, 0), new Vector3(0.2f, 0.16f, 0.2f), 10, 8);
    });

    /// <summary>A tube squashed flat across <paramref name="flat"/>: leaves, fronds.</summary>
    private static void FlatTube(MeshBuilder b, List<Vector3> path, List<float> radii, Vector3 flat)
    {
        int n = path.Count;
        // The wide axis is horizontal and at right angles to flat, the direction in which the leaf
        // grows. A vertical or zero flat would give a zero cross product and break the
        // normalisation.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat));
        b.Surface(8, n - 1, (u, v) =>
        {
            // Turns v back into a path index. Rounding matters because v * (n − 1) can land just
            // under a whole number, which a bare cast would drop to the previous point. The path
            // needs at least two points and a radius for each.
            int j = (int)MathF.Round(v * (n - 1));
            float a = u * MathF.Tau;
            return path[j] + side * (MathF.Cos(a) * radii[j]) + Vector3.UnitY * (MathF.Sin(a) * radii[j] * 0.18f);
        }, wrapU: true);
    }

    /// <summary>A round-crowned tree: a trunk and clustered foliage; <paramref name="fruit"/> adds dots (oranges).</summary>
    public static Mesh RoundTree(string key, ColorF trunk, ColorF leaves, ColorF leaves2, ColorF? fruit = null, float size = 1f, int seed = 1) =>
        Get("tree-" + key, b =>
        {
            b.Color = trunk;
            // A limb grows downwards from its origin, so the trunk is lifted by its own length to
            // put its foot at y = 0.
            b.Transform = Matrix4x4.CreateTranslation(0, 1.1f * size, 0);
            b.Limb(1.1f * size, 0.07f * size, 0.11f * size, 8);
            // Without this reset the foliage, whose heights are measured from the ground, would be
            // raised by the trunk's length too.
            b.Transform = Matrix4x4.Identity;
            // Fruit draws from the same generator between clusters, so the same seed gives a
            // different crown with fruit than without.
            var rng = new Random(seed);
            for (int i = 0; i < 9; i++)
            {
                var c = new Vector3((float)(rng.NextDouble() - 0.5) * 1.1f, 1.45f + (float)rng.NextDouble() * 0.7f, (float)(rng.NextDouble() - 0.5) * 0.9f) * size;
                float r = (0.38f + (float)rng.NextDouble() * 0.22f) * size;
                b.Color = i % 2 == 0 ? leaves : leaves2;
                b.Ellipsoid(c, new Vector3(r, r * 0.88f, r), 10, 8);
                if (fruit is { } f)
                {
                    b.Color = f;
                    for (int k = 0; k < 3; k++)
                    {
                        // The elevation runs from −0.2 to 0.7 radians, which puts most fruit on
                        // the upper side of its cluster, where foliage below hides less of it.
                        float a = (float)rng.NextDouble() * MathF.Tau, e = (float)rng.NextDouble() * 0.9f - 0.2f;
                        var at = c + new Vector3(MathF.Cos(a) * MathF.Cos(e), MathF.Sin(e), MathF.Sin(a) * MathF.Cos(e)) * r * 0.98f;
                        b.Ellipsoid(at, new Vector3(0.065f, 0.065f, 0.065f) * size, 6, 4);
                    }
                }
            }
        });

    /// <summary>An acacia: a leaning trunk that forks into a flat, wide crown.</summary>
    public static Mesh Acacia() => Get("acacia", b =>
    {
        b.Color = C(0x4A3322);
        var trunk = new List<Vector3> { new(0, 0, 0), new(0.05f, 0.8f, 0), new(0.15f, 1.5f, 0), new(0.2f, 2.0f, 0) };
        b.Tube(trunk, [0.12f, 0.1f, 0.08f, 0.06f], 8);
        // The branches start at 1.95, just under the trunk's top at 2.0, so the joint is buried;
        // their ends at 2.5 reach into the crown.
        foreach (var (dx, dz) in new[] { (-0.9f, 0.1f), (0.9f, -0.1f), (0.2f, 0.6f) })
            b.Tube([new(0.2f, 1.95f, 0), new(0.2f + dx * 0.5f, 2.3f, dz * 0.5f), new(0.2f + dx, 2.5f, dz)], [0.06f, 0.045f, 0.03f], 6);
        var rng = new Random(4);
        for (int i = 0; i < 9; i++)
        {
            // Nine flat blobs step 0.35 apart with up to 0.2 of jitter. Their x radius of 0.45
            // exceeds half the largest gap, 0.55, so they overlap into one crown.
            float x = -1.4f + i * 0.35f + (float)rng.NextDouble() * 0.2f;
            b.Color = i % 2 == 0 ? C(0x4F6B2A) : C(0x5E7A32);
            b.Ellipsoid(new Vector3(x + 0.2f, 2.6f + (float)rng.NextDouble() * 0.12f, (float)(rng.NextDouble() - 0.5) * 0.6f),
                new Vector3(0.45f, 0.16f, 0.5f), 12, 6);
        }
    });

    // ---- lights and decorations ----------------------------------------------------------------------

    /// <summary>A round Chinese lantern: ribbed glowing body (one mesh) — see <see cref="LanternCaps"/> for the gold ends.</summary>
    public static Mesh LanternBody() => Get("lantern-body", b =>
        b.Lathe([new(-0.2f, 0.08f, 0.08f), new(-0.14f, 0.2f, 0.2f), new(0, 0.25f, 0.25f), new(0.14f, 0.2f, 0.2f), new(0.2f, 0.08f, 0.08f)], 20,
            shape: (a, v) => 1f - 0.05f * MathF.Abs(MathF.Sin(a * 5f))));

    /// <summary>
    /// Kept apart from the body so that only the body need glow; both share one origin and have to
    /// be placed with the same transform.
    /// </summary>
    public static Mesh LanternCaps() => Get("lantern-caps", b =>
    {
        b.Color = C(0xE2B13C);
        // Profile points are (height, radius, radius), and a radius of 0 closes an end. The cap
        // starts at 0.18, inside the body's end at 0.2, so no gap shows.
        b.Lathe([new(0.18f, 0, 0), new(0.18f, 0.1f, 0.1f), new(0.24f, 0.1f, 0.1f), new(0.25f, 0, 0)], 12);
        b.Lathe([new(-0.25f, 0, 0), new(-0.24f, 0.1f, 0.1f), new(-0.18f, 0.1f, 0.1f), new(-0.18f, 0, 0)], 12);
        b.Color = C(0xC8242C);
        b.Transform = Matrix4x4.CreateTranslation(0, -0.25f, 0);
        b.Limb(0.22f, 0.02f, 0.045f, 8);
        b.Transform = Matrix4x4.Identity;
        b.Color = C(0x333333);
        // The cord hangs from 0.6 down to 0.24, just into the upper cap, which makes y = 0.6 the
        // point to hang the lantern by.
        b.Transform = Matrix4x4.CreateTranslation(0, 0.6f, 0);
        b.Limb(0.36f, 0.008f, 0.008f, 5);
        b.Transform = Matrix4x4.Identity;
    });

    /// <summary>A Japanese paper lantern (chōchin): a tall glowing cylinder.</summary>
    public static Mesh PaperLantern() => Get("paper-lantern", b =>
        b.Lathe([new(-0.26f, 0.1f, 0.1f), new(-0.2f, 0.16f, 0.16f), new(0, 0.18f, 0.18f), new(0.2f, 0.16f, 0.16f), new(0.26f, 0.1f, 0.1f)], 18,
            shape: (a, v) => 1f - 0.03f * MathF.Abs(MathF.Sin(v * 40f))));

    public static Mesh PaperLanternCaps() => Get("paper-lantern-caps", b =>
    {
        b.Color = C(0x222222);
        // Starting at 0.24 sinks the cap into the paper body, which ends at 0.26.
        b.Lathe([new(0.24f, 0, 0), new(0.24f, 0.11f, 0.11f), new(0.29f, 0.11f, 0.11f), new(0.3f, 0, 0)], 12);
        b.Lathe([new(-0.3f, 0, 0), new(-0.29f, 0.11f, 0.11f), new(-0.24f, 0.11f, 0.11f), new(-0.24f, 0, 0)], 12);
    });

    /// <summary>Beads (flowers) hung along a sagging curve from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static Mesh Garland(string key, Vector3 a, Vector3 b, float sag, float bead, ColorF c1, ColorF c2, int count = 40) =>
        Get("garland-" + key, mb =>
        {
            // Runs to count inclusive, giving count + 1 beads with one on each end point. A count
            // of 0 would divide zero by zero.
            for (int i = 0; i <= count; i++)
            {
                float t = i / (float)count;
                // The factor 4t(1 − t) is 0 at both ends and 1 in the middle, so sag is the drop
                // at mid-span; at a quarter of the way it is 0.75 of that.
                var p = Vector3.Lerp(a, b, t) + new Vector3(0, -sag * 4 * t * (1 - t), 0);
                mb.Color = i % 2 == 0 ? c1 : c2;
                mb.Ellipsoid(p, new Vector3(bead, bead, bead), 6, 4);
            }
        });

    /// <summary>Triangular flags on a sagging string, their colours in turn.</summary>
    public static Mesh Bunting(string key, Vector3 a, Vector3 b, float sag, float size, params ColorF[] colors) =>
        Get("bunting-" + key, mb =>
        {
            // Flags are spaced 1.15 sizes apart, rounded down: a span of 4 with size 0.25 gives
            // 13. A span shorter than one spacing gives only the string; otherwise colors must not
            // be empty.
            int count = (int)(Vector3.Distance(a, b) / (size * 1.15f));
            // Marks where the flags begin, so that the back faces are made for them alone. The
            // string is a tube and is added after that step.
            int v0 = mb.VertexCount, t0 = mb.TriangleCount;
            for (int i = 0; i < count; i++)
            {
                // Each flag takes the middle 80% of its slot, leaving a gap of 20% to the next.
                float t0a = (i + 0.1f) / count, t1a = (i + 0.9f) / count, tm = (i + 0.5f) / count;
                Vector3 P(float t) => Vector3.Lerp(a, b, t) + new Vector3(0, -sag * 4 * t * (1 - t), 0);
                var p0 = P(t0a);
                var p1 = P(t1a);
                var tip = P(tm) + new Vector3(0, -size, 0);
                mb.Color = colors[i % colors.Length];
                int x = mb.Vertex(p0, Vector3.UnitZ, new Vector2(0, 1));
                int y = mb.Vertex(tip, Vector3.UnitZ, new Vector2(0.5f, 0));
                int z = mb.Vertex(p1, Vector3.UnitZ, new Vector2(1, 1));
                mb.Triangle(x, y, z);
            }
            FigureMeshes.AddBackFaces(mb, v0, t0);
            mb.Color = C(0x3A3A3A);
            var path = new List<Vector3>();
            // The same curve as P above; the two have to change together or the flags leave their
            // string.
            for (int i = 0; i <= 16; i++) { float t = i / 16f; path.Add(Vector3.Lerp(a, b, t) + new Vector3(0, -sag * 4 * t * (1 - t), 0)); }
            mb.Tube(path, Enumerable.Repeat(0.008f, path.Count).ToArray(), 4);
        });

    /// <summary>A faceted mirror ball: flat tiles in shades of silver.</summary>
    public static Mesh MirrorBall() => Get("mirror-ball", b =>
    {
        const int seg = 22, rings = 14;
        var rng = new Random(11);
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < seg; i++)
            {
                float p0 = -MathF.PI / 2 + j * MathF.PI / rings, p1 = p0 + MathF.PI / rings;
                float a0 = i * MathF.Tau / seg, a1 = a0 + MathF.Tau / seg;
                Vector3 P(float a, float p) => new(MathF.Cos(p) * MathF.Cos(a), MathF.Sin(p), -MathF.Cos(p) * MathF.Sin(a));
                var q0 = P(a0, p0); var q1 = P(a1, p0); var q2 = P(a1, p1); var q3 = P(a0, p1);
                // One normal for all four corners, which are not shared with other tiles, makes
                // the tile shade flat like a piece of mirror.
                var n = Vector3.Normalize(q0 + q1 + q2 + q3);
                float shade = 0.55f + 0.45f * (float)rng.NextDouble();
                b.Color = new ColorF(shade, shade, shade * 1.05f);
                int x = b.Vertex(q0, n, Vector2.Zero), y = b.Vertex(q1, n, Vector2.UnitX), z = b.Vertex(q2, n, Vector2.One), w = b.Vertex(q3, n, Vector2.UnitY);
                // In the bottom row q0 and q1 meet at the pole, and in the top row q2 and q3 do,
                // so the triangle using both would have no area and is left out.
                if (j > 0) b.Triangle(x, y, z);
                if (j < rings - 1) b.Triangle(x, z, w);
            }
    });

    /// <summary>A beam of light: a long open cone, for a transparent glowing material.</summary>
    public static Mesh Beam() => Get("beam", b =>
    {
        int v0 = b.VertexCount, t0 = b.TriangleCount;
        // The cone starts at the origin with radius 0.04 and opens to 0.54 at 6 units below,
        // fading from alpha 0.45 to 0. Place its origin at the lamp; the back faces added
        // afterwards keep the far wall visible.
        b.Surface(16, 4, (u, v) =>
        {
            float a = u * MathF.Tau, r = 0.04f + 0.5f * v;
            return new Vector3(r * MathF.Cos(a), -v * 6f, -r * MathF.Sin(a));
        }, wrapU: true, color: (_, v) => new ColorF(1, 1, 1, 0.45f * (1 - v)));
        FigureMeshes.AddBackFaces(b, v0, t0);
    });
}
